namespace Sinkhole.Game;

/// <summary>The gameplay scene's main menu: the title, the level pill, "tap to play" and the settings gear.</summary>
public static partial class Screens
{
    static SceneObject MainMenu(Transform canvas)
    {
        var root = Ui.Group("MainMenuScreen", canvas);
        var title = Ui.Label("Title", root.transform, Top, new Vector2(0, 170), new Vector2(520, 120), "SINKHOLE", 96f, Color.White);
        title.outlineColor = Palette.Ink;
        var tagPill = Ui.Panel("TaglinePill", root.transform, Top, new Vector2(0, 258), new Vector2(340, 52), Palette.Ink.WithAlpha(0.7f), 26f);
        Ui.Label("Tagline", tagPill.transform, Centre, Vector2.Zero, new Vector2(340, 52), "swallow everything!", 30f, Color.White);
        var lvl = Ui.Panel("LevelPill", root.transform, Top, new Vector2(0, 330), new Vector2(220, 64), Palette.Ink.WithAlpha(0.8f), 32f);
        var lvlText = Ui.Label("LevelText", lvl.transform, Centre, Vector2.Zero, new Vector2(220, 64), "LEVEL 01", 34f, Color.White);
        lvlText.sceneObject.AddComponent<LevelId_Text>().With(t => { t.PreString = "LEVEL "; t.txt = lvlText; });
        var prompt = Ui.Label("TapToPlay", root.transform, Bottom, new Vector2(0, -260), new Vector2(520, 90), "TAP TO PLAY", 64f, Color.White);
        prompt.outlineColor = Palette.Ink;
        prompt.sceneObject.AddComponent<Pulse>();
        GearButton(root.transform, new Vector2(1f, 0f), new Vector2(-20, 24), 72f, bounce: true);
        return root;
    }
}
