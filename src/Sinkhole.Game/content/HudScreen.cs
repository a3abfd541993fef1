namespace Sinkhole.Game;

/// <summary>The heads-up display during play: coin and gem counters, the level pill, the level's progress, pause, and the one-time tips.</summary>
public static partial class Screens
{
    static SceneObject Hud(Transform canvas)
    {
        var root = Ui.Group("GamePlayScreen", canvas);
        // coin and gem counters on the left, the level label and pause on the right; the coin
        // counter follows the coins landing in it almost at once
        var coinIcon = CoinCounter(root.transform, 0f, 8f);

        var gems = Ui.Panel("GemCounter", root.transform, new Vector2(0f, 0f), new Vector2(20, 100), new Vector2(172, 64), Palette.Ink.WithAlpha(0.75f), 32f);
        gems.rectTransform.pivot = Vector2.Zero;
        var gemIcon = Ui.Panel("GemIcon", gems.transform, new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(50, 50), Palette.GemIcon, 12f);
        gemIcon.rectTransform.pivot = new Vector2(0f, 0.5f);
        gemIcon.sprite = "gem";
        var gemText = Ui.Label("GemText", gems.transform, new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(104, 60), "0", 38f, Color.White, TextAlign.Right);
        gemText.rectTransform.pivot = new Vector2(1f, 0.5f);
        gemText.sceneObject.AddComponent<UIUpdate>().With(u => { u.TextType = textEnum.Gems; u.Text = gemText; u.Delay = 0.3f; u.Speed = 1.5f; });

        // beside the pause button, so it keeps clear of the counters in a narrow window at a large interface size
        var lvl = Ui.Panel("LevelPill", root.transform, new Vector2(1f, 0f), new Vector2(-104, 28), new Vector2(150, 64), Color.White.WithAlpha(0.9f), 32f);
        lvl.rectTransform.pivot = new Vector2(1f, 0f);
        lvl.shadowDepth = 5f;
        var lvlText = Ui.Label("LevelText", lvl.transform, Centre, Vector2.Zero, new Vector2(136, 64), "LEVEL 01", 30f, Palette.Ink);
        lvlText.outlineColor = Color.Clear;
        lvlText.sceneObject.AddComponent<LevelId_Text>().With(t => { t.PreString = "LEVEL "; t.txt = lvlText; });

        LevelProgressBar(root.transform);
        Tips(root.transform);

        var pause = Ui.Button("PauseButton", root.transform, new Vector2(1f, 0f), new Vector2(-20, 24), new Vector2(72, 72), "II", Palette.ButtonBlue,
            () => GameManager.instance?.GetComponent<SceneControls>()?.TogglePause(), 34f);
        Ui.Rect(pause.sceneObject).pivot = new Vector2(1f, 0f);
        pause.navigable = false; // Esc, B and Start pause; the arrows steer the hole
        // the bot's errands (the title, the removal of ads) start from the pause menu
        var errand = pause.sceneObject.AddComponent<BotPress>();
        errand.after = 0.5f;
        errand.priority = 5;
        errand.when = () => errand.engine.Session.BotErrand != BotErrand.None && GameManager.instance?.GetComponent<SceneControls>() is { isPaused: false };
        AdScreens.InGameAd(root);
        CoinFlights(root, coinIcon);
        return root;
    }

    /// <summary>Under the level pill: the pads paid of the pads in the level, the landmark's icon at the end.</summary>
    static void LevelProgressBar(Transform hud)
    {
        var back = Ui.Panel("LevelProgress", hud, new Vector2(1f, 0f), new Vector2(-20, 108), new Vector2(236, 40), Palette.Ink.WithAlpha(0.75f), 20f);
        back.rectTransform.pivot = new Vector2(1f, 0f);
        var progress = back.sceneObject.AddComponent<LevelProgress>();
        var track = Ui.Panel("Track", back.transform, new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(172, 18), Color.White.WithAlpha(0.25f), 9f);
        track.rectTransform.pivot = new Vector2(0f, 0.5f);
        var fill = Ui.Panel("Fill", track.transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(172, 18), Palette.Progress, 9f);
        fill.rectTransform.pivot = new Vector2(0f, 0.5f);
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        var count = Ui.Label("Count", track.transform, Centre, new Vector2(0, 0), new Vector2(172, 32), "0/0", 22f, Color.White);
        count.outlineColor = Palette.Ink.WithAlpha(0.8f);
        var badge = Ui.Panel("Landmark", back.transform, new Vector2(1f, 0.5f), new Vector2(6, 0), new Vector2(56, 56), Color.White, 28f);
        badge.rectTransform.pivot = new Vector2(1f, 0.5f);
        badge.shadowDepth = 4f;
        badge.outlineColor = Palette.Progress;
        badge.outlineWidth = 4f;
        var icon = Ui.Panel("Icon", badge.transform, Centre, Vector2.Zero, new Vector2(40, 40), Color.White, 0f);
        icon.sprite = "fountain";
        progress.fill = fill;
        progress.count = count;
        progress.landmark = icon;
    }

    /// <summary>The one-time tips' lines, by <see cref="TipKind"/>.</summary>
    public static readonly string[] TipLines =
    {
        "Drive over a maker to collect",
        "Stand here to turn coins to gems",
        "This pad takes gems, not coins",
        "Stand here to buy upgrades",
        "Stand here to restock the stall",
        "Too big! Grow your hole first",
    };

    /// <summary>The tip's bubble and its arrow, placed over what the tip is about.</summary>
    static void Tips(Transform hud)
    {
        var group = Ui.Group("Tips", hud);
        var board = group.AddComponent<TipBoard>();
        var bubble = Ui.Panel("TipBubble", group.transform, Vector2.Zero, Vector2.Zero, new Vector2(420, 58), Palette.TipBack, 29f);
        bubble.rectTransform.pivot = new Vector2(0.5f, 1f);
        bubble.shadowDepth = 5f;
        var text = Ui.Label("TipText", bubble.transform, Centre, Vector2.Zero, new Vector2(400, 58), "", 25f, Color.White);
        text.outlineColor = Color.Clear;
        var arrow = Ui.Panel("TipArrow", group.transform, Vector2.Zero, Vector2.Zero, new Vector2(38, 32), Palette.TipArrow, 0f);
        arrow.rectTransform.pivot = new Vector2(0.5f, 1f);
        arrow.sprite = "chevron";
        board.bubble = bubble.rectTransform;
        board.text = text;
        board.arrow = arrow.rectTransform;
        board.lines = TipLines;
    }

    /// <summary>Coins in the air at most; more at once are counted without a flight.</summary>
    const int FlyingCoins = 24;

    /// <summary>The coins of play, drawn over the HUD, flying from the hole into the counter's icon.</summary>
    static void CoinFlights(SceneObject hud, Image coinIcon)
    {
        var group = Ui.Group("CoinFlights", hud.transform);
        var coins = new RectTransform[FlyingCoins];
        for (int i = 0; i < coins.Length; i++)
        {
            var c = Ui.Panel("FlyingCoin", group.transform, Vector2.Zero, Vector2.Zero, new Vector2(34, 34), Color.White, 17f);
            c.sprite = "coin";
            c.rectTransform.pivot = new Vector2(0.5f, 0.5f);
            coins[i] = c.rectTransform;
        }
        var flight = hud.AddComponent<SwallowCoinFlight>();
        flight.coins = coins;
        flight.target = coinIcon.rectTransform;
        flight.punch = coinIcon.transform.parent!.sceneObject.GetComponent<Punch>();
        coinIcon.transform.parent!.Find("CoinText")!.sceneObject.GetComponent<UIUpdate>()!.landing = flight;
    }

    /// <summary>
    /// The coin counter pill in the top-left corner. The reward screen shows one in the same
    /// place, so the HUD's counter seems to stay while the level's end covers the HUD; reward
    /// coins fly to its icon and it counts up as they land.
    /// </summary>
    internal static Image CoinCounter(Transform parent, float delay, float speed)
    {
        var coins = Ui.Panel("CoinCounter", parent, new Vector2(0f, 0f), new Vector2(20, 24), new Vector2(172, 64), Palette.Ink.WithAlpha(0.75f), 32f);
        coins.rectTransform.pivot = Vector2.Zero;
        var coinIcon = Ui.Panel("CoinIcon", coins.transform, new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(50, 50), Palette.Coin, 25f);
        coinIcon.rectTransform.pivot = new Vector2(0f, 0.5f);
        coinIcon.outlineColor = Color.Hex("#E09A00");
        coinIcon.outlineWidth = 4f;
        var coinText = Ui.Label("CoinText", coins.transform, new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(104, 60), "0", 38f, Color.White, TextAlign.Right);
        coinText.rectTransform.pivot = new Vector2(1f, 0.5f);
        coinText.sceneObject.AddComponent<UIUpdate>().With(u => { u.TextType = textEnum.Cubes; u.Text = coinText; u.Delay = delay; u.Speed = speed; });
        // a pop as coins land in it
        coins.sceneObject.AddComponent<Punch>();
        return coinIcon;
    }
}
