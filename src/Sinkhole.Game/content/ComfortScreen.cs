namespace Sinkhole.Game;

/// <summary>
/// The comfort and accessibility panel, and its pieces for other panels: <see cref="ComfortRows"/>
/// lays its rows on any card, <see cref="ComfortOpener"/> makes the button that opens the panel.
/// </summary>
public static partial class Screens
{
    /// <summary>The rows, top to bottom, with their captions.</summary>
    static readonly (ComfortSetting setting, string caption)[] ComfortCaptions =
    {
        (ComfortSetting.UiScale, "TEXT & BUTTONS"),
        (ComfortSetting.ColourSafe, "COLOUR-SAFE"),
        (ComfortSetting.ReducedShake, "LESS SHAKE"),
        (ComfortSetting.PauseOnFocusLoss, "PAUSE WHEN AWAY"),
        (ComfortSetting.Tips, "TIPS"),
    };

    public const float ComfortRowStep = 96f;

    /// <summary>The panel, hidden, on a canvas above the other panels.</summary>
    public static ComfortPanel ComfortPanel()
    {
        var canvas = Ui.Canvas("ComfortCanvas", 45).transform;
        var root = Ui.Group("ComfortPanel", canvas);
        var panel = root.AddComponent<ComfortPanel>();
        Ui.Backdrop("Dim", root.transform, Palette.Dim, blocksTouches: true);
        float height = 150 + ComfortCaptions.Length * ComfortRowStep + 130;
        var card = Ui.Panel("Card", root.transform, Centre, Vector2.Zero, new Vector2(440, height), Palette.Panel, 36f);
        card.shadowDepth = 12f;
        card.raycastTarget = true;
        var title = Ui.Label("Title", card.transform, Top, new Vector2(0, 62), new Vector2(400, 70), "COMFORT", 52f, Palette.Ink);
        title.outlineColor = Color.Clear;
        ComfortRows(card.transform, 150);
        var done = Ui.Button("DoneButton", card.transform, Bottom, new Vector2(0, -40), new Vector2(260, 80), "DONE", Palette.ButtonGreen, panel.Close, 38f)
            .AsDefault().AsCancel();
        // the bot opens the panel only on its switch errand, and leaves once every row is back where it was
        var leave = done.sceneObject.AddComponent<BotPress>();
        leave.after = 1f;
        leave.priority = -1;
        leave.when = () => !SwitchesLeft(leave.engine.Session);
        root.SetActive(false);
        return panel;
    }

    /// <summary>The rows on a card, the first centred <paramref name="top"/> units below its top edge, <see cref="ComfortRowStep"/> apart.</summary>
    public static void ComfortRows(Transform card, float top)
    {
        for (int i = 0; i < ComfortCaptions.Length; i++)
        {
            var (setting, caption) = ComfortCaptions[i];
            var row = Ui.Group(setting + "Row", card);
            Ui.Rect(row).At(Top, new Vector2(0, top + i * ComfortRowStep), new Vector2(380, 80));
            var name = Ui.Label("Name", row.transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(230, 60), caption, 28f, Palette.Ink, TextAlign.Left);
            name.rectTransform.pivot = new Vector2(0f, 0.5f);
            name.outlineColor = Color.Clear;

            var comfort = row.AddComponent<ComfortRow>();
            comfort.setting = setting;
            var pill = Ui.Button(setting + "Switch", row.transform, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(140, 64), "", Palette.ButtonGreen, comfort.Press, 28f);
            Ui.Rect(pill.sceneObject).pivot = new Vector2(1f, 0.5f);
            pill.GetComponent<Image>()!.shadowDepth = 5f;
            comfort.back = pill.GetComponent<Image>();
            comfort.state = pill.transform.Find("Caption")!.sceneObject.GetComponent<TextLabel>();
            comfort.Show();
            // on its switch errand the bot takes each row round to where it was, top to bottom
            int from = ComfortPressesBefore(i), to = from + ComfortRow.PressesRound(setting);
            var turn = pill.sceneObject.AddComponent<BotPress>();
            turn.after = 0.5f;
            turn.when = () => turn.engine.Session is { BotErrand: BotErrand.Settings } s && s.ErrandComfort >= from && s.ErrandComfort < to;
        }
    }

    /// <summary>The bot's presses of the rows above row <paramref name="row"/> on its switch errand.</summary>
    static int ComfortPressesBefore(int row)
    {
        int n = 0;
        for (int i = 0; i < row; i++) n += ComfortRow.PressesRound(ComfortCaptions[i].setting);
        return n;
    }

    /// <summary>The bot's presses of all the rows on its switch errand.</summary>
    static int ComfortPresses => ComfortPressesBefore(ComfortCaptions.Length);

    /// <summary>
    /// Fills a settings row (a rectangle about 380 × 80) with the way to the comfort panel: the
    /// panel's name on the left and an OPEN pill on the right.
    /// </summary>
    public static Button ComfortSettingsRow(Transform row, ComfortPanel panel)
    {
        var badge = Ui.Panel("Icon", row, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(68, 68), Palette.Teal, 34f);
        badge.rectTransform.pivot = new Vector2(0f, 0.5f);
        badge.shadowDepth = 4f;
        Ui.Panel("Glyph", badge.transform, Centre, Vector2.Zero, new Vector2(44, 44), Color.White, 0f).sprite = "star";
        RowName(row, "COMFORT");
        var open = RowPill(row, "ComfortButton", "OPEN", Palette.Purple, panel.Open);
        // on its switch errand, once the three switches are back on, the bot goes on to the comfort rows
        var go = open.sceneObject.AddComponent<BotPress>();
        go.after = 0.5f;
        go.when = () => go.engine.Session is { BotErrand: BotErrand.Settings } s && s.ErrandSwitches >= 2 * 3 && s.ErrandComfort < ComfortPresses;
        return open;
    }

    /// <summary>The settings panel with two more rows: the way to the comfort panel (built with it) and the ad kit's remove-ads offer.</summary>
    public static SettingsPanel SettingsWithComfort()
    {
        var comfort = ComfortPanel();
        return Settings(row => ComfortSettingsRow(row, comfort), row => NoAdsSettingsRow(row));
    }
}
