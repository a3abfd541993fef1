namespace Sinkhole.Game;

/// <summary>
/// The settings panel: vibration, music and sound switches, close, and the privacy policy link;
/// and the gear button that opens it from the main menu and the pause menu.
/// </summary>
public static partial class Screens
{
    static readonly Color SwitchOn = Palette.ButtonGreen, SwitchOff = Palette.SwitchOff;

    /// <summary>Distance between two rows of the settings panel, and a row's height.</summary>
    public const float SettingsRowPitch = 92f, SettingsRowHeight = 80f;
    const float SettingsRowsTop = 118f;

    /// <summary>
    /// Builds the panel, hidden, on a canvas above the pause menu. The three switches come first;
    /// each of <paramref name="extraRows"/> then fills a row of its own below them (a
    /// <see cref="SettingsRowWidth"/> × <see cref="SettingsRowHeight"/> rectangle, for example
    /// through <see cref="SwitchRow"/>), and the card grows to hold them.
    /// </summary>
    public static SettingsPanel Settings(params Action<Transform>[] extraRows)
    {
        var canvas = Ui.Canvas("SettingsCanvas", 40).transform;
        var root = Ui.Group("SettingsPanel", canvas);
        var panel = root.AddComponent<SettingsPanel>();
        Ui.Backdrop("Dim", root.transform, Palette.Dim, blocksTouches: true);
        int rows = 3 + extraRows.Length;
        float privacyY = SettingsRowsTop + rows * SettingsRowPitch + 14f;
        var card = Ui.Panel("Card", root.transform, Centre, new Vector2(0, 10), new Vector2(440, privacyY + 96f), Palette.Panel, 36f);
        card.shadowDepth = 12f;
        card.raycastTarget = true;
        Ribbon(card, "SETTINGS", Palette.ButtonBlue);
        var close = CloseButton(card.transform, panel.close);
        // the bot opens the settings to buy the removal of ads or to flip the switches, and closes them once that is done
        var shut = close.sceneObject.AddComponent<BotPress>();
        shut.after = 1f;
        shut.priority = -1;
        shut.when = () => shut.engine.Session.BotErrand != BotErrand.RemoveAds && !SwitchesLeft(shut.engine.Session);

        panel.Vibration = SwitchRow(SettingsRow(card.transform, 0, "VIBRATION"), "vibration", "VIBRATION", Palette.Purple, panel.VibBtn);
        panel.Music = SwitchRow(SettingsRow(card.transform, 1, "MUSIC"), "music", "MUSIC", Palette.Pink, panel.MusicBtn);
        panel.Sound = SwitchRow(SettingsRow(card.transform, 2, "SOUND"), "sound", "SOUND", Palette.Orange, panel.SoundBtn);
        // on its switch errand the bot flips each switch off and back on, top to bottom
        var switches = new[] { panel.Vibration, panel.Music, panel.Sound };
        for (int i = 0; i < switches.Length; i++)
        {
            var flip = switches[i].back!.sceneObject.AddComponent<BotPress>();
            int row = i;
            flip.after = 0.5f;
            flip.when = () => flip.engine.Session is { BotErrand: BotErrand.Settings } s && s.ErrandSwitches / 2 == row;
        }
        for (int i = 0; i < extraRows.Length; i++) extraRows[i](SettingsRow(card.transform, 3 + i, "Extra" + i));

        var privacy = Pill("PrivacyButton", card.transform, Top, new Vector2(0, privacyY), new Vector2(280, 60), Palette.Ink.WithAlpha(0.08f));
        privacy.GetComponent<Image>()!.shadowDepth = 0f;
        var link = Ui.Label("PrivacyText", privacy.transform, Centre, Vector2.Zero, new Vector2(280, 60), "Privacy Policy", 28f, Palette.ButtonBlue);
        link.outlineColor = Color.Clear;
        privacy.onClick.AddListener(panel.PrivacyPolicyLink);
        root.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The bot's switch errand has presses still to make: each of the three switches flipped twice
    /// (off, then back on), then each row of the comfort panel taken round to where it was.
    /// </summary>
    public static bool SwitchesLeft(GameSession session) => session.BotErrand == BotErrand.Settings
        && (session.ErrandSwitches < 2 * 3 || session.ErrandComfort < ComfortPresses);

    public const float SettingsRowWidth = 380f;
    /// <summary>The pill on the right of a row, and the room kept between it and the row's name.</summary>
    const float RowPillWidth = 124f, RowNameGap = 18f;
    /// <summary>Where a row's name starts (right of its icon) and how wide it may be, so it never touches the pill.</summary>
    const float RowNameX = 82f, RowNameWidth = SettingsRowWidth - RowNameX - RowPillWidth - RowNameGap;

    static Transform SettingsRow(Transform card, int index, string name)
    {
        var row = Ui.Group(name + "Row", card);
        Ui.Rect(row).At(Top, new Vector2(0, SettingsRowsTop + index * SettingsRowPitch), new Vector2(SettingsRowWidth, SettingsRowHeight));
        return row.transform;
    }

    /// <summary>Fills a settings row: a coloured icon, the setting's name, and an ON/OFF pill that runs <paramref name="press"/>.</summary>
    public static BttonsOnOff SwitchRow(Transform row, string icon, string title, RoleColour colour, Action press)
    {
        var badge = Ui.Panel("Icon", row, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(68, 68), colour, 34f);
        badge.rectTransform.pivot = new Vector2(0f, 0.5f);
        badge.shadowDepth = 4f;
        Ui.Panel("Glyph", badge.transform, Centre, Vector2.Zero, new Vector2(42, 42), Color.White, 0f).sprite = icon;
        RowName(row, title);

        var toggle = Pill(title + "Switch", row, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(RowPillWidth, 64), SwitchOn);
        Ui.Rect(toggle.sceneObject).pivot = new Vector2(1f, 0.5f);
        toggle.GetComponent<Image>()!.shadowDepth = 5f;
        toggle.onClick.AddListener(press);
        var mark = Ui.Panel("Mark", toggle.transform, new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(40, 40), Color.White, 0f);
        mark.rectTransform.pivot = new Vector2(0f, 0.5f);
        var state = Ui.Label("State", toggle.transform, new Vector2(1f, 0.5f), new Vector2(-14, 0), new Vector2(62, 56), "ON", 28f, Color.White, TextAlign.Right);
        state.rectTransform.pivot = new Vector2(1f, 0.5f);
        return new BttonsOnOff
        {
            btn = mark, OnState = "check", OffState = "cross",
            back = toggle.GetComponent<Image>(), OnColor = SwitchOn, OffColor = SwitchOff,
            label = state,
        };
    }

    /// <summary>A row's name: left of its pill, with room between them at every interface size.</summary>
    static TextLabel RowName(Transform row, string title)
    {
        var name = Ui.Label("Name", row, new Vector2(0f, 0.5f), new Vector2(RowNameX, 0), new Vector2(RowNameWidth, 60), title, 26f, Palette.Ink, TextAlign.Left);
        name.rectTransform.pivot = new Vector2(0f, 0.5f);
        name.outlineColor = Color.Clear;
        return name;
    }

    /// <summary>A pill button on the right of a settings row.</summary>
    static Button RowPill(Transform row, string name, string caption, RoleColour colour, Action press)
    {
        var b = Ui.Button(name, row, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(RowPillWidth, 64), caption, colour, press, 26f);
        Ui.Rect(b.sceneObject).pivot = new Vector2(1f, 0.5f);
        b.GetComponent<Image>()!.shadowDepth = 5f;
        return b;
    }

    /// <summary>
    /// Fills a settings row with the ad kit's remove-ads offer: BUY opens the kit's sheet; once bought
    /// the row says so and takes no more presses.
    /// </summary>
    public static Button NoAdsSettingsRow(Transform row)
    {
        var badge = Ui.Panel("Icon", row, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(68, 68), Palette.ButtonRed, 34f);
        badge.rectTransform.pivot = new Vector2(0f, 0.5f);
        badge.shadowDepth = 4f;
        Ui.Label("Glyph", badge.transform, Centre, Vector2.Zero, new Vector2(60, 60), "AD", 26f, Color.White).outlineColor = Color.Clear;
        Ui.Panel("Slash", badge.transform, Centre, Vector2.Zero, new Vector2(62, 6), Color.White, 3f).sceneObject.transform.localEulerAngles = new Vector3(0, 0, -40);
        RowName(row, "NO ADS");
        var buy = RowPill(row, "NoAdsButton", "BUY", Palette.ButtonGreen, () => RemoveAdsPurchase_Vorn.instance?.Offer());
        var state = row.sceneObject.AddComponent<NoAdsRow>();
        state.button = buy;
        state.caption = buy.transform.Find("Caption")!.sceneObject.GetComponent<TextLabel>();
        var bot = buy.sceneObject.AddComponent<BotPress>();
        bot.after = 0.8f;
        bot.when = () => bot.engine.Session.BotErrand == BotErrand.RemoveAds;
        return buy;
    }

    /// <summary>A round red close button on a card's top-right corner.</summary>
    internal static Button CloseButton(Transform card, Action close)
    {
        var b = Pill("CloseButton", card, new Vector2(1f, 0f), new Vector2(18, -18), new Vector2(68, 68), Palette.ButtonRed).AsCancel();
        Ui.Rect(b.sceneObject).pivot = new Vector2(1f, 0f);
        b.GetComponent<Image>()!.shadowDepth = 5f;
        Ui.Panel("Cross", b.transform, Centre, Vector2.Zero, new Vector2(30, 30), Color.White, 0f).sprite = "cross";
        b.onClick.AddListener(close);
        return b;
    }

    static void OpenSettings() => (GameManager.instance?.SettingsPop as SettingsPanel)?.showSettings();

    /// <summary>
    /// The gear that opens the settings. With <paramref name="bounce"/> it dips on a press and opens
    /// the panel a beat later (on the main menu); without, it opens at once (the pause menu stops
    /// game time, which a delayed opening would wait for).
    /// </summary>
    internal static Button GearButton(Transform parent, Vector2 anchor, Vector2 pos, float size, bool bounce)
    {
        var gear = Pill("SettingsButton", parent, anchor, pos, new Vector2(size, size), Palette.ButtonBlue);
        var rt = Ui.Rect(gear.sceneObject);
        rt.pivot = anchor;
        Ui.Panel("Gear", gear.transform, Centre, Vector2.Zero, new Vector2(size * 0.55f, size * 0.55f), Color.White, 0f).sprite = "gear";
        if (!bounce)
        {
            gear.onClick.AddListener(OpenSettings);
            return gear;
        }
        var rest = rt.anchoredPosition;
        var anim = gear.sceneObject.AddComponent<Animator>();
        anim.AddState(new AnimatorState("Idle", 0f, false, (_, _) => rt.anchoredPosition = rest));
        anim.AddState(new AnimatorState("Pressed", 0.18f, false, (_, k) => rt.anchoredPosition = rest + new Vector2(0, 8f * MathF.Sin(MathF.PI * k))) { next = "Idle" });
        var press = gear.sceneObject.AddComponent<AnimationControll>();
        press.Anim = animTypes.Pressed;
        press.delay = 0.15f;
        press.OnDelayClick.AddListener(OpenSettings);
        return gear;
    }
}
