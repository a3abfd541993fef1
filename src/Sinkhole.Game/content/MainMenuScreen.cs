namespace Sinkhole.Game;

/// <summary>
/// The gameplay scene's "ready" screen, over the live level before the first touch: the level
/// pill where the HUD keeps it, and "TAP TO PLAY" with a finger showing the drag. The title with
/// the game's name and balances is the Menu scene's; this one only says the level is waiting.
/// The settings gear sits in the bottom-right corner.
/// </summary>
public static partial class Screens
{
    static SceneObject MainMenu(Transform canvas)
    {
        var root = Ui.Group("MainMenuScreen", canvas);
        // the same pill, in the same place, as the HUD's: starting the level leaves it where it is
        var lvl = Ui.Panel("LevelPill", root.transform, Top, new Vector2(0, 24), new Vector2(170, 64), Color.White.WithAlpha(0.9f), 32f);
        lvl.rectTransform.pivot = new Vector2(0.5f, 0f);
        lvl.shadowDepth = 5f;
        var lvlText = Ui.Label("LevelText", lvl.transform, Centre, Vector2.Zero, new Vector2(170, 64), "LEVEL 01", 30f, Palette.Ink);
        lvlText.outlineColor = Color.Clear;
        lvlText.sceneObject.AddComponent<LevelId_Text>().With(t => { t.PreString = "LEVEL "; t.txt = lvlText; });

        // the prompt, the finger and the move hint sit over the middle of the level, above the hole
        // (which starts low on the screen) and clear of the banner
        var prompt = Ui.Label("TapToPlay", root.transform, Bottom, new Vector2(0, -600), new Vector2(520, 90), "TAP TO PLAY", 64f, Color.White);
        prompt.outlineColor = Palette.Ink;
        prompt.sceneObject.AddComponent<Pulse>();
        var hand = Ui.Panel("Finger", root.transform, Bottom, new Vector2(0, -515), new Vector2(62, 62), Color.White, 0f);
        hand.sprite = "hand";
        hand.sceneObject.AddComponent<Sway>();
        GearButton(root.transform, new Vector2(1f, 0f), new Vector2(-20, 24), 72f, bounce: true);
        return root;
    }
}
