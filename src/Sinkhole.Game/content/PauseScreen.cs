namespace Sinkhole.Game;

/// <summary>The pause menu: resume (Enter or Esc), restart, quit, the settings gear; and the development build's win and lose buttons.</summary>
public static partial class Screens
{
    static (SceneObject, SceneObject) PauseMenu(Transform canvas)
    {
        var root = Ui.Group("PauseMenu", canvas);
        Ui.Backdrop("Dim", root.transform, Palette.Dim, blocksTouches: true);
        bool devBuild = canvas.sceneObject.engine.Device.isDevelopmentBuild;
        var card = Ui.Panel("Card", root.transform, Centre, Vector2.Zero, new Vector2(440, devBuild ? 640 : 500), Palette.Panel, 36f);
        card.shadowDepth = 12f;
        var title = Ui.Label("Title", card.transform, Top, new Vector2(0, 70), new Vector2(400, 80), "PAUSED", 60f, Palette.Ink);
        title.outlineColor = Color.Clear;
        GearButton(card.transform, new Vector2(1f, 0f), new Vector2(-22, 22), 64f, bounce: false);
        SceneControls? C() => GameManager.instance?.GetComponent<SceneControls>();
        Ui.Button("ResumeButton", card.transform, Top, new Vector2(0, 180), new Vector2(320, 84), "RESUME", Palette.ButtonGreen, () => C()?.Resume()).AsDefault().AsCancel();
        Ui.Button("RestartButton", card.transform, Top, new Vector2(0, 280), new Vector2(320, 84), "RESTART", Palette.ButtonBlue, () => C()?.Restart());
        Ui.Button("QuitButton", card.transform, Top, new Vector2(0, 380), new Vector2(320, 84), "QUIT", Palette.ButtonRed, () => C()?.Quit());
        var dev = Ui.Group("DevButtons", card.transform);
        Ui.Button("CompleteButton", dev.transform, Top, new Vector2(-80, 505), new Vector2(150, 72), "WIN", Palette.ButtonOrange, () => C()?.Complete(), 32f);
        Ui.Button("FailButton", dev.transform, Top, new Vector2(80, 505), new Vector2(150, 72), "LOSE", Palette.ButtonRed, () => C()?.Fail(), 32f);
        Ui.Label("DevNote", dev.transform, Top, new Vector2(0, 575), new Vector2(400, 40), "development build", 22f, Palette.Ink.WithAlpha(0.5f)).outlineColor = Color.Clear;
        root.SetActive(false);
        return (root, dev);
    }
}
