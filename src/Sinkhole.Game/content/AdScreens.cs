namespace Sinkhole.Game;

/// <summary>Designer values of the ad and analytics stand-ins.</summary>
public static class AdContent
{
    /// <summary>Real seconds from the analytics start to this session's remote configuration, while online.</summary>
    public const float RemoteConfigFetchSeconds = 2.8f;
    /// <summary>Real seconds a connectivity check takes.</summary>
    public const float ConnectivityCheckSeconds = 0.15f;
    /// <summary>Real seconds from asking for an ad to its fill.</summary>
    public const float LoadSeconds = 1.5f;
    /// <summary>Real seconds before a failed load is tried again, after 1, 2, 3, 4 or more failures in a row.</summary>
    public static readonly float[] RetrySeconds = { 10f, 20f, 40f, 60f };
    /// <summary>
    /// Real seconds between the game asking for an interstitial and the kit putting it up; the kit
    /// also waits while the game holds the moment (an unlock's reveal under the far camera).
    /// </summary>
    public const float InterstitialShowLatency = 0.6f;
    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public const float InterstitialCloseAfter = 5f;
    /// <summary>Real seconds a rewarded video plays before the reward is earned.</summary>
    public const float RewardedVideoSeconds = 10f;
    /// <summary>Real seconds the "reward earned" card stays before the video closes by itself.</summary>
    public const float RewardedCloseAfterReward = 1.2f;
    /// <summary>Height of the banner strip, in canvas units; screens keep it free while it shows.</summary>
    public const float BannerHeight = 84f;
    public const float BannerRefreshSeconds = 45f;
    public const float ToastLongSeconds = 3.5f, ToastShortSeconds = 2f;
    /// <summary>The privacy policy page (a placeholder address until the publisher's page is known).</summary>
    public const string PrivacyPolicy = "https://www.example.com/sinkhole/privacy";
    /// <summary>The in-game interstitial: seconds between two, and the countdown before each.</summary>
    public const int InGameAdEvery = 60, InGameCountdown = 5;

    public static readonly HouseAd[] HouseAds =
    {
        new("JELLY JUMP", "Bounce to the very top!", Color.Hex("#FF6FB5"), Palette.Yellow, "star"),
        new("GEM MINER", "Dig deep, get rich!", Palette.Blue, Palette.Diamond.standard, "diamond"),
        new("COIN RUSH", "Tap. Stack. Win!", Palette.ButtonGreen, Palette.Coin.standard, "coin"),
    };
}

/// <summary>
/// The process-wide ad and notice services and the overlays they draw: the banner strip, the
/// interstitial, the rewarded video, the offline notice and the toast, each on a canvas above every
/// screen; and the in-game ad countdown panel of the HUD.
/// </summary>
public static class AdScreens
{
    static readonly Vector2 Top = new(0.5f, 0f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 1f);
    static readonly Vector2 Left = new(0f, 0.5f), Right = new(1f, 0.5f);

    /// <summary>The kit's object, kept across scene loads: made once, before the first scene.</summary>
    public static SceneObject CreateServices(Engine engine)
    {
        SceneObject root = null!;
        engine.Build(() => root = BuildServices());
        return root;
    }

    static SceneObject BuildServices()
    {
        var root = new SceneObject("AdKit");
        Component.DontDestroyOnLoad(root);
        var kit = root.AddComponent<IntitializeAdmobAds_Vorn>();
        kit.loadSeconds = AdContent.LoadSeconds;
        kit.retrySeconds = AdContent.RetrySeconds;
        kit.bannerRefreshSeconds = AdContent.BannerRefreshSeconds;
        kit.bannerHeight = AdContent.BannerHeight;
        kit.showLatencySeconds = AdContent.InterstitialShowLatency;
        // an unlock's reveal and the level's celebration are the player's moments: the ad waits until
        // the far camera has gone back and the stars are in
        kit.holdWhile = () => GameManager.instance?.PlayerMovement?.FarCamera is { activeSelf: true }
            || root.engine.Time.realtimeSinceStartup < root.engine.Session.MomentUntil;
        root.AddComponent<CheckInternetConnectivity_Vorn>().checkSeconds = AdContent.ConnectivityCheckSeconds;
        var ids = root.AddComponent<AssignAdIds_Vorn>();
        ids.privacypolicy = AdContent.PrivacyPolicy;
        // the kit's own placements go through a caller that requests nothing when enabled
        ids.adsCaller = root.AddComponent<AdsCaller_Vorn>().With(c => c.isSplash = true);
        root.AddComponent<GeneralScript>();
        root.AddComponent<WatchRewardedVideoAd_Vorn>();
        root.AddComponent<AdsInitilizer>();
        var check = root.AddComponent<CheckInternet>();
        root.AddComponent<VideoCommand>();

        var purchase = root.AddComponent<RemoveAdsPurchase_Vorn>();

        var ads = Ui.Canvas("AdCanvas", 100, root.transform).transform;
        kit.bannerStrip = Banner(ads);
        kit.interstitialView = Interstitial(ads);
        kit.rewardedView = RewardedVideo(ads);
        purchase.sheet = Screens.QuestionCard(ads, "RemoveAdsSheet", "REMOVE ADS?", "No banner and no ad breaks, for good.\nVideos you choose for rewards stay.",
            new Answer("REMOVE ADS", Palette.ButtonGreen, purchase.Confirm),
            new Answer("NOT NOW", Palette.ButtonBlue, purchase.Decline, IsWayBack: true));
        var buy = purchase.sheet.transform.Find("Card")!.Find("REMOVE_ADSAnswer")!.sceneObject.AddComponent<BotPress>();
        buy.after = 0.8f;
        buy.when = () => buy.engine.Session.BotErrand == BotErrand.RemoveAds;
        check.Popup = OfflineBadge(Ui.Canvas("NoticeCanvas", 90, root.transform).transform);
        root.engine.Toast.view = ToastPill(Ui.Canvas("ToastCanvas", 110, root.transform).transform);
        return root;
    }

    static Image Badge(Transform parent, Vector2 anchor, Vector2 pos)
    {
        var badge = Ui.Panel("AdBadge", parent, anchor, pos, new Vector2(46, 28), Palette.Yellow, 8f);
        Ui.Label("Text", badge.transform, Centre, Vector2.Zero, new Vector2(46, 28), "Ad", 20f, Palette.Ink).outlineColor = Color.Clear;
        return badge;
    }

    static Image Icon(string name, Transform parent, Vector2 anchor, Vector2 pos, float size, AdCreative creative)
    {
        var back = Ui.Panel(name, parent, anchor, pos, new Vector2(size, size), Color.White, size * 0.24f);
        back.shadowDepth = size * 0.05f;
        var icon = Ui.Panel("Icon", back.transform, Centre, Vector2.Zero, new Vector2(size * 0.7f, size * 0.7f), Color.White, 0f);
        creative.icon = icon;
        return back;
    }

    static TextLabel Ink(TextLabel l)
    {
        l.outlineColor = Color.Clear;
        return l;
    }

    /// <summary>A round button drawn with a cross (and, over it, what a caller adds).</summary>
    static Button CloseButton(Transform parent, Vector2 anchor, Vector2 pos, float size, Action onClick, out SceneObject cross)
    {
        var img = Ui.Panel("CloseButton", parent, anchor, pos, new Vector2(size, size), Palette.Ink.WithAlpha(0.75f), size / 2f, raycast: true);
        img.outlineColor = Color.White.WithAlpha(0.8f);
        img.outlineWidth = 3f;
        var b = img.sceneObject.AddComponent<Button>().AsCancel(); // Esc or B once it may be closed
        b.onClick.AddListener(onClick);
        var icon = Ui.Panel("Cross", img.transform, Centre, Vector2.Zero, new Vector2(size * 0.5f, size * 0.5f), Color.White, 0f);
        icon.sprite = "cross";
        cross = icon.sceneObject;
        return b;
    }

    static BannerStrip Banner(Transform canvas)
    {
        var o = new SceneObject("Banner", canvas);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(0f, AdContent.BannerHeight);
        var strip = o.AddComponent<Image>();
        strip.color = Color.Hex("#FFFDF7");
        strip.cornerRadius = 0f;
        strip.raycastTarget = true; // a tap on the banner does not reach the game below
        var edge = Ui.Panel("Edge", o.transform, Top, Vector2.Zero, new Vector2(0, 3), Palette.Ink.WithAlpha(0.18f), 0f);
        edge.rectTransform.anchorMin = Vector2.Zero;
        edge.rectTransform.anchorMax = new Vector2(1f, 0f);
        var view = o.AddComponent<BannerStrip>();
        var c = view.creative;
        c.ads = AdContent.HouseAds;
        Badge(o.transform, new Vector2(0f, 0f), new Vector2(8, 8));
        c.backdrop = Icon("AppIcon", o.transform, Left, new Vector2(62, 4), 62f, c);
        c.title = Ink(BannerText("Title", o.transform, -10, 34, 27f, Palette.Ink));
        c.tagline = Ink(BannerText("Tagline", o.transform, 20, 28, 21f, Palette.Ink.WithAlpha(0.6f)));
        c.tagline.bold = false;
        var install = Ui.Panel("Install", o.transform, Right, new Vector2(-14, 2), new Vector2(132, 54), Palette.ButtonGreen, 27f);
        install.shadowDepth = 4f;
        Ui.Label("Text", install.transform, Centre, Vector2.Zero, new Vector2(132, 54), "INSTALL", 24f, Color.White);
        o.SetActive(false);
        return view;
    }

    /// <summary>A line of the banner between the app icon and INSTALL, as wide as the strip leaves: it never runs under the button.</summary>
    static TextLabel BannerText(string name, Transform strip, float y, float height, float size, Color colour)
    {
        var l = Ui.Label(name, strip, Left, new Vector2(138, y), new Vector2(0, height), "", size, colour, TextAlign.Left);
        var rt = l.rectTransform;
        rt.anchorMin = new Vector2(0f, 0.5f);
        rt.anchorMax = new Vector2(1f, 0.5f);
        rt.pivot = new Vector2(0f, 0.5f);
        // from the icon's right to a little short of INSTALL (132 wide, 14 from the edge)
        rt.sizeDelta = new Vector2(-(138f + 132f + 14f + 10f), height);
        return l;
    }

    static InterstitialView Interstitial(Transform canvas)
    {
        var root = Ui.Group("Interstitial", canvas);
        var view = root.AddComponent<InterstitialView>();
        view.closeAfter = AdContent.InterstitialCloseAfter;
        var c = view.creative;
        c.ads = AdContent.HouseAds;
        Ui.Backdrop("Shade", root.transform, new Color(0.04f, 0.04f, 0.09f, 0.94f), blocksTouches: true);
        // narrow and short enough to keep a margin round it in a phone-shaped window at the large interface size
        var card = Ui.Panel("Card", root.transform, Centre, Vector2.Zero, new Vector2(452, 800), Color.White, 34f);
        card.shadowDepth = 10f;
        var art = Ui.Panel("Art", card.transform, Top, Vector2.Zero, new Vector2(452, 480), Color.White, 34f);
        c.backdrop = art;
        // soft circles behind the icon make the art look less flat
        Ui.Panel("Glow", art.transform, Centre, new Vector2(0, 10), new Vector2(350, 350), Color.White.WithAlpha(0.18f), 175f);
        Ui.Panel("Glow2", art.transform, Centre, new Vector2(0, 10), new Vector2(280, 280), Color.White.WithAlpha(0.2f), 140f);
        Icon("AppIcon", art.transform, Centre, new Vector2(0, 10), 200f, c);
        Badge(art.transform, new Vector2(0f, 0f), new Vector2(18, 18));
        c.title = Ink(Ui.Label("Title", card.transform, Top, new Vector2(0, 510), new Vector2(420, 72), "", 56f, Palette.Ink));
        c.tagline = Ink(Ui.Label("Tagline", card.transform, Top, new Vector2(0, 580), new Vector2(420, 42), "", 28f, Palette.Ink.WithAlpha(0.65f)));
        Ink(Ui.Label("Stars", card.transform, Top, new Vector2(0, 622), new Vector2(420, 38), "\u2605\u2605\u2605\u2605\u2605  4.8", 26f, Palette.Orange));
        var play = Ui.Panel("PlayFree", card.transform, Bottom, new Vector2(0, -36), new Vector2(320, 90), Palette.ButtonGreen, 45f);
        play.shadowDepth = 8f;
        Ui.Label("Text", play.transform, Centre, Vector2.Zero, new Vector2(320, 90), "PLAY FREE", 42f, Color.White);
        var close = CloseButton(card.transform, new Vector2(1f, 0f), new Vector2(-16, 16), 66f, () => view.Close(), out var cross);
        // the bot closes it a second after it can, as a player who saw the cross would
        close.sceneObject.AddComponent<BotPress>().With(p => { p.after = AdContent.InterstitialCloseAfter + 1f; p.priority = 100; });
        view.closeButton = close;
        view.closeIcon = cross;
        view.closeCountdown = Ui.Label("Countdown", close.transform, Centre, Vector2.Zero, new Vector2(66, 66), "5", 32f, Color.White);
        root.SetActive(false);
        return view;
    }

    static RewardedVideoView RewardedVideo(Transform canvas)
    {
        var root = Ui.Group("RewardedVideo", canvas);
        var view = root.AddComponent<RewardedVideoView>();
        view.videoSeconds = AdContent.RewardedVideoSeconds;
        view.closeAfterReward = AdContent.RewardedCloseAfterReward;
        var c = view.creative;
        c.ads = AdContent.HouseAds;
        Ui.Backdrop("Black", root.transform, new Color(0.02f, 0.02f, 0.04f, 1f), blocksTouches: true);
        var frame = Ui.Panel("Video", root.transform, Centre, new Vector2(0, -10), new Vector2(520, 720), Color.White, 26f);
        c.backdrop = frame;
        Ui.Panel("Floor", frame.transform, Bottom, new Vector2(0, -40), new Vector2(440, 70), Color.White.WithAlpha(0.22f), 35f);
        c.title = Ui.Label("Title", frame.transform, Top, new Vector2(0, 50), new Vector2(500, 80), "", 62f, Color.White);
        c.title.outlineColor = Palette.Ink.WithAlpha(0.45f);
        c.tagline = Ui.Label("Tagline", frame.transform, Top, new Vector2(0, 130), new Vector2(500, 44), "", 30f, Color.White);
        var bouncer = Icon("Bouncer", frame.transform, Centre, Vector2.Zero, 170f, c);
        view.bouncer = bouncer.rectTransform;

        var playing = Ui.Group("Playing", root.transform);
        view.playing = playing;
        var pill = Ui.Panel("Remaining", playing.transform, new Vector2(1f, 0f), new Vector2(-20, 28), new Vector2(230, 60), Palette.Ink.WithAlpha(0.8f), 30f);
        view.remaining = Ui.Label("Text", pill.transform, Centre, Vector2.Zero, new Vector2(230, 60), "", 28f, Color.White);
        var track = Ui.Panel("Track", playing.transform, Bottom, new Vector2(0, -70), new Vector2(480, 22), Color.White.WithAlpha(0.25f), 11f);
        var fill = Ui.Panel("Fill", track.transform, Centre, Vector2.Zero, new Vector2(480, 22), Palette.Yellow, 11f);
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        view.progress = fill;
        CloseButton(root.transform, new Vector2(0f, 0f), new Vector2(20, 28), 60f, () => view.Close(), out _);

        var earned = Ui.Group("Earned", root.transform);
        view.earned = earned;
        var card = Ui.Panel("Card", earned.transform, Centre, Vector2.Zero, new Vector2(420, 300), Color.White, 36f);
        card.shadowDepth = 10f;
        var tick = Ui.Panel("Tick", card.transform, Top, new Vector2(0, 36), new Vector2(130, 130), Palette.ButtonGreen, 65f);
        Ui.Panel("Check", tick.transform, Centre, Vector2.Zero, new Vector2(80, 80), Color.White, 0f).sprite = "check";
        Ink(Ui.Label("Text", card.transform, Top, new Vector2(0, 190), new Vector2(400, 70), "REWARD EARNED!", 44f, Palette.Ink));
        earned.SetActive(false);
        root.SetActive(false);
        return view;
    }

    /// <summary>
    /// The offline notice: a small round badge under the balance counters, out of the play field's
    /// way; hovering it or tapping it shows what it means for a few seconds.
    /// </summary>
    static SceneObject OfflineBadge(Transform canvas)
    {
        var root = Ui.Group("OfflinePopup", canvas);
        var dot = Ui.Panel("Icon", root.transform, Vector2.Zero, new Vector2(24, 178), new Vector2(56, 56), Palette.ButtonRed, 28f, raycast: true);
        dot.rectTransform.pivot = Vector2.Zero;
        dot.outlineColor = Color.White;
        dot.outlineWidth = 3f;
        dot.shadowDepth = 4f;
        Ui.Label("Mark", dot.transform, Centre, new Vector2(0, -1), new Vector2(56, 56), "!", 40f, Color.White);
        var tap = dot.sceneObject.AddComponent<Button>();
        tap.navigable = false;
        var bubble = Ui.Panel("Message", root.transform, Vector2.Zero, new Vector2(90, 172), new Vector2(330, 96), Color.White.WithAlpha(0.97f), 22f);
        bubble.rectTransform.pivot = Vector2.Zero;
        bubble.shadowDepth = 6f;
        bubble.outlineColor = Palette.ButtonRed.standard.WithAlpha(0.7f);
        bubble.outlineWidth = 3f;
        Ink(Ui.Label("Title", bubble.transform, Top, new Vector2(0, 30), new Vector2(306, 36), "No internet connection", 25f, Palette.Ink));
        var sub = Ink(Ui.Label("Text", bubble.transform, Top, new Vector2(0, 64), new Vector2(306, 30), "Videos and rewards need the network", 19f, Palette.Ink.WithAlpha(0.6f)));
        sub.bold = false;
        var badge = root.AddComponent<OfflineBadge>();
        badge.button = tap;
        badge.message = bubble.sceneObject;
        bubble.sceneObject.SetActive(false);
        root.SetActive(false);
        return root;
    }

    static ToastView ToastPill(Transform canvas)
    {
        var area = Ui.Group("ToastArea", canvas);
        area.AddComponent<BannerSafeArea>();
        var pill = Ui.Panel("Toast", area.transform, Bottom, new Vector2(0, -64), new Vector2(470, 66), Palette.Ink.WithAlpha(0.9f), 33f);
        var label = Ui.Label("Text", pill.transform, Centre, Vector2.Zero, new Vector2(450, 66), "", 27f, Color.White);
        label.outlineColor = Color.Clear;
        var view = pill.sceneObject.AddComponent<ToastView>();
        view.pill = pill;
        view.label = label;
        view.longSeconds = AdContent.ToastLongSeconds;
        view.shortSeconds = AdContent.ToastShortSeconds;
        pill.sceneObject.SetActive(false);
        return view;
    }

    /// <summary>Above every panel of play (the upgrade panel, the settings, the comfort panel, the pause menu), under the ads themselves.</summary>
    public const int CountdownOrder = 60;

    /// <summary>
    /// The HUD's in-game ad: its countdown, and the component that runs it. The countdown is a
    /// compact pill on a canvas of its own above every panel, so an ad never arrives unannounced
    /// while a panel is open; it sits under the level pill on the right, in the strip of sky and far
    /// floor where no pad's label stands near the hole. It shows only while the HUD does.
    /// </summary>
    public static ShowAd_InGame InGameAd(SceneObject hud)
    {
        var canvas = Ui.Canvas("AdCountdownCanvas", CountdownOrder).transform;
        var panel = Ui.Panel("AdTimer", canvas, new Vector2(1f, 0f), new Vector2(-20, 108), new Vector2(236, 60), Palette.Ink.WithAlpha(0.88f), 30f);
        panel.rectTransform.pivot = new Vector2(1f, 0f);
        panel.shadowDepth = 5f;
        panel.outlineColor = Palette.Yellow.WithAlpha(0.9f);
        panel.outlineWidth = 3f;
        Ui.Label("Caption", panel.transform, new Vector2(0f, 0.5f), new Vector2(18, 0), new Vector2(150, 40), "AD BREAK IN", 22f, Color.White, TextAlign.Left)
            .With(l => { l.outlineColor = Color.Clear; l.rectTransform.pivot = new Vector2(0f, 0.5f); });
        var timer = Ui.Label("Timer", panel.transform, new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(62, 52), "", 38f, Palette.Yellow, TextAlign.Right);
        timer.rectTransform.pivot = new Vector2(1f, 0.5f);
        panel.sceneObject.SetActive(false);
        var ad = hud.AddComponent<ShowAd_InGame>();
        ad.adTimer = panel.sceneObject;
        ad.Timer = timer;
        ad.adAfterEach = AdContent.InGameAdEvery;
        ad.CountBefore = AdContent.InGameCountdown;
        return ad;
    }
}
