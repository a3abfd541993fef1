namespace Sinkhole.Game;

/// <summary>The level complete and level fail screens.</summary>
public static partial class Screens
{
    static SceneObject Result(Transform canvas, string name, string title, string subtitle, string button, Color buttonColour, Color ribbon)
    {
        var root = Ui.Group(name, canvas);
        Ui.Backdrop("Dim", root.transform, Palette.Dim, blocksTouches: true);
        var card = Ui.Panel("Card", root.transform, Centre, new Vector2(0, -20), new Vector2(460, 420), Palette.Panel, 36f);
        card.shadowDepth = 12f;
        var band = Ui.Panel("Ribbon", card.transform, Top, new Vector2(0, -30), new Vector2(500, 110), ribbon, 28f);
        band.rectTransform.pivot = new Vector2(0.5f, 0f);
        band.shadowDepth = 8f;
        var t = Ui.Label("Title", band.transform, Centre, Vector2.Zero, new Vector2(500, 110), title, 50f, Color.White);
        t.outlineColor = Palette.Ink.WithAlpha(0.5f);
        var lvlText = Ui.Label("LevelText", card.transform, Centre, new Vector2(0, -40), new Vector2(400, 60), "LEVEL 01", 40f, Palette.Ink);
        lvlText.outlineColor = Color.Clear;
        // the screen shows before the level numbers move on, so both show the level just played
        lvlText.sceneObject.AddComponent<LevelId_Text>().With(l => { l.PreString = "LEVEL "; l.txt = lvlText; });
        var sub = Ui.Label("Subtitle", card.transform, Centre, new Vector2(0, 20), new Vector2(420, 50), subtitle, 30f, Palette.Ink.WithAlpha(0.7f));
        sub.outlineColor = Color.Clear;
        Ui.Button(button + "Button", card.transform, Centre, new Vector2(0, 130), new Vector2(300, 96), button, buttonColour,
            () => GameManager.instance?.RestartGame(), 46f)
            .sceneObject.AddComponent<BotPress>().after = 1.5f;
        root.SetActive(false);
        return root;
    }
}
