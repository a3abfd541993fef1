namespace Sinkhole.Game;

/// <summary>
/// The level's end: the reward screen (a plain claim, and five times as much for a video, with
/// reward coins bursting from the pressed button into the coin counter) and the fail screen
/// (retry, or skip the level for a video). Both cards drop in from the top, and a timer bar drains
/// under the title.
/// </summary>
public static partial class Screens
{
    /// <summary>Coins for completing a level; the video claim gives <see cref="RewardMultiply"/> times as much.</summary>
    public const int RewardCoins = 50;
    public const int RewardMultiply = 5;
    /// <summary>Coins in the burst that flies to the counter after a claim.</summary>
    public const int RewardBurstCoins = 10;
    /// <summary>The plain claim comes up a moment after the video offer.</summary>
    const float PlainClaimAfter = 1f;

    static readonly Color RewardRibbon = Color.Hex("#FFB400"), RewardGold = Color.Hex("#FFE27A");
    static readonly RoleColour FailRibbon = Palette.ButtonRed;

    static SceneObject RewardResult(Transform canvas)
    {
        var root = Ui.Group("LevelCompleteScreen", canvas);
        // a lighter dim: the finished landmark shows above the card
        Ui.Backdrop("Dim", root.transform, Palette.Dim.WithAlpha(0.32f), blocksTouches: true);
        // the HUD is hidden at the level's end: this counter takes its place and catches the coins
        var counterIcon = CoinCounter(root.transform, 1.0f, 1f);
        var card = DroppingCard(root.transform, 560f, RewardCardRestY);
        Ribbon(card, "LEVEL COMPLETE!", RewardRibbon);
        LevelLabel(card, 92);

        // three stars that fill in one by one
        var stars = new RectTransform[3];
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 86f, y = i == 1 ? 146f : 158f, size = i == 1 ? 84f : 68f;
            Ui.Panel("StarSlot", card.transform, Top, new Vector2(x, y), new Vector2(size, size), Palette.Ink.WithAlpha(0.12f), 0f).sprite = "star";
            var star = Ui.Panel("Star", card.transform, Top, new Vector2(x, y), new Vector2(size, size), RewardRibbon, 0f);
            star.sprite = "star";
            stars[i] = star.rectTransform;
        }

        // the prize: a big coin in a sunburst
        var glow = Ui.Panel("Glow", card.transform, Top, new Vector2(0, 236), new Vector2(96, 96), Color.Hex("#FFF1B8"), 48f);
        Ui.Panel("Rays", glow.transform, Centre, Vector2.Zero, new Vector2(124, 124), RewardGold, 0f).sprite = "star";
        Ui.Panel("Coin", glow.transform, Centre, Vector2.Zero, new Vector2(66, 66), Color.White, 33f).sprite = "coin";
        // the bar is the video offer's: it drains and, as designed, nothing happens when it is empty
        var offer = Ui.Label("OfferText", card.transform, Top, new Vector2(0, 314), new Vector2(360, 28), RewardMultiply + "\u00d7 VIDEO OFFER", 21f, Palette.Ink.WithAlpha(0.6f));
        offer.outlineColor = Color.Clear;
        var bar = Bar(card.transform, 338, Palette.Coin);

        // the video claim: five times the coins
        var multi = Pill("MultiButton", card.transform, Top, new Vector2(0, 408), new Vector2(380, 100), Palette.ButtonGreen);
        var video = Ui.Panel("VideoBadge", multi.transform, new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(72, 72), Color.White, 36f);
        video.rectTransform.pivot = new Vector2(0f, 0.5f);
        Ui.Panel("Play", video.transform, Centre, new Vector2(4, 0), new Vector2(40, 40), Palette.ButtonGreen, 0f).sprite = "play";
        var multipleText = Ui.Label("MultipleText", multi.transform, Centre, new Vector2(20, 0), new Vector2(180, 90), "250", 56f, Color.White, TextAlign.Right);
        Ui.Panel("Coin", multi.transform, Centre, new Vector2(145, 0), new Vector2(56, 56), Color.White, 28f).sprite = "coin";
        var times = Ui.Panel("Times", multi.transform, new Vector2(1f, 0f), new Vector2(10, -16), new Vector2(76, 46), Palette.ButtonRed, 23f);
        times.rectTransform.pivot = new Vector2(1f, 0f);
        times.shadowDepth = 4f;
        Ui.Label("TimesText", times.transform, Centre, Vector2.Zero, new Vector2(76, 46), "x" + RewardMultiply, 30f, Color.White);
        // the bot watches the video every second level when one has loaded, as a player with a network
        // might, and asks once a showing (the network check takes a moment); otherwise it takes the plain claim
        BotPress.ForVideo(multi.sceneObject, after: 1f, priority: 2, worth: () => GameData.VisibleLevelId % 2 == 0);

        // the plain claim, smaller, a moment later
        // Enter claims the plain reward: no key starts a video by surprise
        var normal = Pill("ClaimButton", card.transform, Top, new Vector2(0, 506), new Vector2(250, 60), Palette.Ink.WithAlpha(0.65f)).AsDefault();
        normal.GetComponent<Image>()!.shadowDepth = 0f;
        Ui.Label("ClaimText", normal.transform, Centre, new Vector2(-38, 0), new Vector2(120, 56), "CLAIM", 32f, Color.White, TextAlign.Right);
        var normalText = Ui.Label("NoramlText", normal.transform, Centre, new Vector2(40, 0), new Vector2(80, 56), "50", 32f, RewardGold, TextAlign.Right);
        Ui.Panel("Coin", normal.transform, Centre, new Vector2(100, 0), new Vector2(34, 34), Color.White, 17f).sprite = "coin";
        normal.sceneObject.AddComponent<BotPress>().priority = 1;
        root.AddComponent<EnableLater>().With(l => { l.obj = normal.sceneObject; l.time = PlainClaimAfter; });

        // the burst: drawn over everything on the screen, moved onto the pressed button first
        var gen = Ui.Group("CoinsGenerator", root.transform);
        Ui.Rect(gen).At(Centre, Vector2.Zero, new Vector2(10, 10));
        var coins = gen.AddComponent<CoinsGenerator>();
        coins.endingPosition = counterIcon.transform;
        coins.coin = RewardCoin;
        coins.InitDelay = 0.2f;
        coins.randomDifference = 60f;
        coins.totalNumOfCoins = RewardBurstCoins;

        var reward = root.AddComponent<MultiRewardOnVideo>();
        reward.Bar = bar;
        reward.Behavior = EasingCurve.Linear();
        reward.multiply = RewardMultiply;
        reward.MultiBtn = multi;
        reward.NormalBtn = normal;
        reward.MultipleText = multipleText;
        reward.NoramlText = normalText;
        reward.PriceAmount = RewardCoins;
        reward.coinsGen = coins;
        // the burst comes out of the prize coin, above the buttons, so it never hides the amounts
        multi.onClick.AddListener(() => AdsManager.ShowRewardedAd(() => { BurstFrom(coins, glow.sceneObject.transform); reward.Rewarded(); }, null));
        normal.onClick.AddListener(() => { BurstFrom(coins, glow.sceneObject.transform); reward.NormalReward(); });

        var party = root.AddComponent<Celebration>();
        party.stars = stars;
        root.SetActive(false);
        return root;
    }

    static SceneObject FailResult(Transform canvas)
    {
        var root = Ui.Group("LevelFailScreen", canvas);
        Ui.Backdrop("Dim", root.transform, Palette.Dim, blocksTouches: true);
        var card = DroppingCard(root.transform, 560f);
        Ribbon(card, "LEVEL FAILED", FailRibbon);
        LevelLabel(card, 92);
        var sub = Ui.Label("Subtitle", card.transform, Top, new Vector2(0, 160), new Vector2(420, 50), "So close... try again!", 30f, Palette.Ink.WithAlpha(0.7f));
        sub.outlineColor = Color.Clear;
        var bar = Bar(card.transform, 235, FailRibbon);

        var skip = Pill("SkipButton", card.transform, Top, new Vector2(0, 290), new Vector2(360, 100), Palette.ButtonOrange);
        var video = Ui.Panel("VideoBadge", skip.transform, new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(68, 68), Color.White, 34f);
        video.rectTransform.pivot = new Vector2(0f, 0.5f);
        Ui.Panel("Play", video.transform, Centre, new Vector2(4, 0), new Vector2(38, 38), Palette.ButtonOrange, 0f).sprite = "play";
        Ui.Label("SkipText", skip.transform, Centre, new Vector2(34, 0), new Vector2(250, 90), "SKIP LEVEL", 42f, Color.White);

        var retry = Ui.Button("RetryButton", card.transform, Top, new Vector2(0, 410), new Vector2(300, 92), "RETRY", Palette.ButtonBlue, static () => { }, 44f).AsDefault();
        retry.sceneObject.AddComponent<BotPress>().after = 1f;

        var fail = root.AddComponent<FailScreen>();
        fail.Bar = bar;
        fail.Behavior = EasingCurve.Linear();
        fail.RewardBtn = skip;
        fail.NormalBtn = retry;
        skip.onClick.AddListener(() => AdsManager.ShowRewardedAd(fail.Skip, null));
        retry.onClick.AddListener(fail.Retry);
        root.SetActive(false);
        return root;
    }

    /// <summary>A reward coin: a coin image that pops in, waits a moment and speeds off to its target.</summary>
    public static readonly Template RewardCoin = new("RewardCoin", parent =>
    {
        var o = new SceneObject("RewardCoin", parent);
        o.AddComponent<RectTransform>().At(Centre, Vector2.Zero, new Vector2(58, 58));
        var img = o.AddComponent<Image>();
        img.sprite = "coin";
        img.raycastTarget = false;
        var move = o.AddComponent<MoveCoins>();
        move.speed = 2.2f;
        move.Delay = 0.25f;
        // a little pull-back, then a rush into the counter
        move.behavior = new EasingCurve(new Keyframe(0, 0, -0.6f, -0.6f), new Keyframe(0.25f, -0.06f, 0, 0), new Keyframe(1, 1, 2.2f, 0));
        return o;
    });

    /// <summary>Puts the generator on <paramref name="from"/>, so the coins burst from there.</summary>
    static void BurstFrom(CoinsGenerator gen, Transform from) =>
        UiSpace.Place(gen.transform, UiSpace.PositionAt(gen.transform, from));

    /// <summary>Where a dropping card comes to rest: a little below the window's middle.</summary>
    const float CardRestY = 10f;
    /// <summary>The reward card rests lower, leaving the top of the window to the finished landmark.</summary>
    const float RewardCardRestY = 128f;

    /// <summary>A white card that drops in from above the screen and settles with a little bounce, each time its screen shows.</summary>
    static Image DroppingCard(Transform root, float height, float restY = CardRestY)
    {
        var rest = Ui.Group("CardRest", root);
        Ui.Rect(rest).At(Centre, new Vector2(0, restY), new Vector2(10, 10));
        var card = Ui.Panel("Card", root, Centre, new Vector2(0, -1100), new Vector2(470, height), Palette.Panel, 36f);
        card.shadowDepth = 12f;
        card.sceneObject.AddComponent<MoveUi>().With(m =>
        {
            m.TargetPostion = rest.transform;
            m.curve = new EasingCurve(new Keyframe(0, 0, 0, 5f), new Keyframe(0.28f, 1.035f, 0, 0), new Keyframe(0.45f, 1f, 0, 0), new Keyframe(1, 1, 0, 0));
        });
        return card;
    }

    static void Ribbon(Image card, string title, RoleColour colour)
    {
        var band = Ui.Panel("Ribbon", card.transform, Top, new Vector2(0, -30), new Vector2(510, 110), colour, 28f);
        band.rectTransform.pivot = new Vector2(0.5f, 0f);
        band.shadowDepth = 8f;
        var t = Ui.Label("Title", band.transform, Centre, Vector2.Zero, new Vector2(500, 110), title, 50f, Color.White);
        t.outlineColor = Palette.Ink.WithAlpha(0.5f);
    }

    /// <summary>The number of the level just played: the screen shows before the stored numbers move on.</summary>
    static void LevelLabel(Image card, float y)
    {
        var lvlText = Ui.Label("LevelText", card.transform, Top, new Vector2(0, y), new Vector2(400, 56), "LEVEL 01", 40f, Palette.Ink);
        lvlText.outlineColor = Color.Clear;
        lvlText.sceneObject.AddComponent<LevelId_Text>().With(l => { l.PreString = "LEVEL "; l.txt = lvlText; });
    }

    /// <summary>The draining timer bar: a pale track with a fill that empties from the right.</summary>
    static Image Bar(Transform card, float y, RoleColour colour)
    {
        var track = Ui.Panel("BarTrack", card, Top, new Vector2(0, y), new Vector2(360, 26), Palette.Ink.WithAlpha(0.12f), 13f);
        var fill = Ui.Panel("Bar", track.transform, Centre, Vector2.Zero, new Vector2(360, 26), colour, 13f);
        fill.fillMethod = FillMethod.Horizontal;
        return fill;
    }

    /// <summary>A raised pill button with no caption of its own; its content is laid on it.</summary>
    internal static Button Pill(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, RoleColour colour)
    {
        var img = Ui.Panel(name, parent, anchor, pos, size, colour, size.Y / 2, raycast: true);
        img.shadowDepth = 8f;
        return img.sceneObject.AddComponent<Button>();
    }
}
