namespace Sinkhole.Game;

/// <summary>
/// The pause menu: resume (Enter or Esc), restart, quit, the settings gear; and the development
/// build's win and lose buttons. QUIT asks first: back to the title, quit the game, or back to the menu.
/// </summary>
public static partial class Screens
{
    static (SceneObject, SceneObject, SceneObject) PauseMenu(Transform canvas)
    {
        var root = Ui.Group("PauseMenu", canvas);
        Ui.Backdrop("Dim", root.transform, Palette.Dim, blocksTouches: true);
        bool devBuild = canvas.sceneObject.engine.Device.isDevelopmentBuild;
        var card = Ui.Panel("Card", root.transform, Centre, Vector2.Zero, new Vector2(440, devBuild ? 640 : 500), Palette.Panel, 36f);
        card.shadowDepth = 12f;
        var title = Ui.Label("Title", card.transform, Top, new Vector2(0, 70), new Vector2(400, 80), "PAUSED", 60f, Palette.Ink);
        title.outlineColor = Color.Clear;
        var gear = GearButton(card.transform, new Vector2(1f, 0f), new Vector2(-22, 22), 64f, bounce: false);
        BotOnErrand(gear, BotErrand.RemoveAds, BotErrand.Settings);
        SceneControls? C() => GameManager.instance?.GetComponent<SceneControls>();
        var resume = Ui.Button("ResumeButton", card.transform, Top, new Vector2(0, 180), new Vector2(320, 84), "RESUME", Palette.ButtonGreen, () => C()?.Resume()).AsDefault().AsCancel();
        // the bot plays on as a player would: once the window has its focus back, and not while it is on an errand
        var back = resume.sceneObject.AddComponent<BotPress>();
        back.after = 1f;
        back.when = () => !back.engine.Paused && back.engine.Session.BotErrand == BotErrand.None;
        Ui.Button("RestartButton", card.transform, Top, new Vector2(0, 280), new Vector2(320, 84), "RESTART", Palette.ButtonBlue, () => C()?.Restart());
        var quit = Ui.Button("QuitButton", card.transform, Top, new Vector2(0, 380), new Vector2(320, 84), "QUIT", Palette.ButtonRed, () => C()?.AskQuit());
        BotOnErrand(quit, BotErrand.LeaveToTitle);
        var dev = Ui.Group("DevButtons", card.transform);
        Ui.Button("CompleteButton", dev.transform, Top, new Vector2(-80, 505), new Vector2(150, 72), "WIN", Palette.ButtonOrange, () => C()?.Complete(), 32f);
        Ui.Button("FailButton", dev.transform, Top, new Vector2(80, 505), new Vector2(150, 72), "LOSE", Palette.ButtonRed, () => C()?.Fail(), 32f);
        Ui.Label("DevNote", dev.transform, Top, new Vector2(0, 575), new Vector2(400, 40), "development build", 22f, Palette.Ink.WithAlpha(0.5f)).outlineColor = Color.Clear;
        var ask = QuestionCard(root.transform, "QuitQuestion", "LEAVE THE LEVEL?", "Your coins and everything you opened are kept.",
            new Answer("TO THE TITLE", Palette.ButtonBlue, () => C()?.ToTitle()),
            new Answer("QUIT GAME", Palette.ButtonRed, () => C()?.Quit()),
            new Answer("BACK", Palette.ButtonGreen, () => C()?.CloseQuestion(), IsWayBack: true));
        BotOnErrand(ask.transform.Find("Card")!.Find("TO_THE_TITLEAnswer")!.sceneObject.GetComponent<Button>()!, BotErrand.LeaveToTitle);
        root.SetActive(false);
        return (root, dev, ask);
    }

    /// <summary>A button on the way of the bot's errands: ready for the bot only while it is on one of them.</summary>
    internal static void BotOnErrand(Button b, params BotErrand[] errands)
    {
        var press = b.sceneObject.AddComponent<BotPress>();
        press.after = 0.8f;
        press.priority = 5;
        press.when = () => Array.IndexOf(errands, press.engine.Session.BotErrand) >= 0;
    }
}
