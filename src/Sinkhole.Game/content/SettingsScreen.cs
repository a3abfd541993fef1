namespace Sinkhole.Game;

/// <summary>
/// The settings panel: vibration, music and sound switches, close, and the privacy policy link;
/// and the gear button that opens it from the main menu and the pause menu.
/// </summary>
public static partial class Screens
{
    static readonly Color SwitchOn = Palette.ButtonGreen, SwitchOff = Color.Hex("#B8BCC8");

    /// <summary>Builds the panel, hidden, on a canvas above the pause menu.</summary>
    public static SettingsPanel Settings()
    {
        var canvas = Ui.Canvas("SettingsCanvas", 40).transform;
        var root = Ui.Group("SettingsPanel", canvas);
        var panel = root.AddComponent<SettingsPanel>();
        Ui.Backdrop("Dim", root.transform, Palette.Dim, blocksTouches: true);
        var card = Ui.Panel("Card", root.transform, Centre, new Vector2(0, 10), new Vector2(440, 560), Palette.Panel, 36f);
        card.shadowDepth = 12f;
        card.raycastTarget = true;
        Ribbon(card, "SETTINGS", Palette.ButtonBlue);
        CloseButton(card.transform, panel.close);

        panel.Vibration = Switch(card.transform, 120, "vibration", "VIBRATION", Palette.Purple, panel.VibBtn);
        panel.Music = Switch(card.transform, 225, "music", "MUSIC", Palette.Pink, panel.MusicBtn);
        panel.Sound = Switch(card.transform, 330, "sound", "SOUND", Palette.Orange, panel.SoundBtn);

        var privacy = Pill("PrivacyButton", card.transform, Top, new Vector2(0, 450), new Vector2(280, 60), Palette.Ink.WithAlpha(0.08f));
        privacy.GetComponent<Image>()!.shadowDepth = 0f;
        var link = Ui.Label("PrivacyText", privacy.transform, Centre, Vector2.Zero, new Vector2(280, 60), "Privacy Policy", 28f, Palette.ButtonBlue);
        link.outlineColor = Color.Clear;
        privacy.onClick.AddListener(panel.PrivacyPolicyLink);
        root.SetActive(false);
        return panel;
    }

    /// <summary>One row: a coloured icon, the setting's name, and an ON/OFF pill that flips it.</summary>
    static BttonsOnOff Switch(Transform card, float y, string icon, string title, Color colour, Action press)
    {
        var row = Ui.Group(title + "Row", card);
        Ui.Rect(row).At(Top, new Vector2(0, y), new Vector2(380, 84));
        var badge = Ui.Panel("Icon", row.transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(72, 72), colour, 36f);
        badge.rectTransform.pivot = new Vector2(0f, 0.5f);
        badge.shadowDepth = 4f;
        Ui.Panel("Glyph", badge.transform, Centre, Vector2.Zero, new Vector2(44, 44), Color.White, 0f).sprite = icon;
        var name = Ui.Label("Name", row.transform, new Vector2(0f, 0.5f), new Vector2(88, 0), new Vector2(160, 60), title, 30f, Palette.Ink, TextAlign.Left);
        name.rectTransform.pivot = new Vector2(0f, 0.5f);
        name.outlineColor = Color.Clear;

        var toggle = Pill(title + "Switch", row.transform, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(136, 64), SwitchOn);
        Ui.Rect(toggle.sceneObject).pivot = new Vector2(1f, 0.5f);
        toggle.GetComponent<Image>()!.shadowDepth = 5f;
        toggle.onClick.AddListener(press);
        var mark = Ui.Panel("Mark", toggle.transform, new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(40, 40), Color.White, 0f);
        mark.rectTransform.pivot = new Vector2(0f, 0.5f);
        var state = Ui.Label("State", toggle.transform, new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(74, 56), "ON", 30f, Color.White, TextAlign.Right);
        state.rectTransform.pivot = new Vector2(1f, 0.5f);
        return new BttonsOnOff
        {
            btn = mark, OnState = "check", OffState = "cross",
            back = toggle.GetComponent<Image>(), OnColor = SwitchOn, OffColor = SwitchOff,
            label = state,
        };
    }

    /// <summary>A round red close button on a card's top-right corner.</summary>
    internal static Button CloseButton(Transform card, Action close)
    {
        var b = Pill("CloseButton", card, new Vector2(1f, 0f), new Vector2(18, -18), new Vector2(68, 68), Palette.ButtonRed);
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
