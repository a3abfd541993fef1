/*
 * Lays out the gameplay scene's interface on canvases whose numbers set the stacking: touch field
 * 0, main screens 10, pause menu 30. Build makes the main menu first, because BuildTouchField
 * hangs its hint there, and needs the touch field done before the banner loop reads it. It returns
 * the screen roots in a Set, while the touch field and joystick go back through the Refs passed
 * in.
 */
namespace Sinkhole.Game;

/// <summary>The interface of the gameplay scene: main menu, HUD, result screens, pause menu and the touch field.</summary>
public static partial class Screens
{
    public sealed class Set
    {
        /// <summary>
        /// Null only until Build has assigned them, so read them from the Set it returns.
        /// </summary>
        public SceneObject MainMenu = null!, GamePlay = null!, LevelComplete = null!, LevelFail = null!, Pause = null!, DevButtons = null!, QuitQuestion = null!;
    }

    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards: a positive y offset moves
    /// down, and one from Bottom needs a negative y to move up.
    /// </summary>
    internal static readonly Vector2 Top = new(0.5f, 0f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 1f);

    public static Set Build(GamePlayScene.Refs r)
    {
        var s = new Set();
        var canvas = Ui.Canvas("Screens", 10).transform;
        s.MainMenu = MainMenu(canvas);
        // the hint lives on the main menu: shown there until the finger goes down, never over play
        BuildTouchField(r, s.MainMenu.transform);
        s.GamePlay = Hud(canvas);
        s.LevelComplete = RewardResult(canvas);
        s.LevelFail = FailResult(canvas);

        // everything a player touches or reads stays above the banner; the result screens ask for an interstitial
        foreach (var area in new[] { s.MainMenu, s.GamePlay, s.LevelComplete, s.LevelFail, r.TouchField.sceneObject })
            area.AddComponent<BannerSafeArea>();
        s.LevelComplete.AddComponent<ShowAds>();
        s.LevelFail.AddComponent<AdsCaller_Vorn>();

        var pauseCanvas = Ui.Canvas("PauseCanvas", 30).transform;
        (s.Pause, s.DevButtons, s.QuitQuestion) = PauseMenu(pauseCanvas);
        SaveNotice();
        return s;
    }

    /// <summary>
    /// Needs r.Hole and r.Player set beforehand, as both are dereferenced here.
    /// </summary>
    static void BuildTouchField(GamePlayScene.Refs r, Transform hintParent)
    {
        var canvas = Ui.Canvas("TouchCanvas", 0).transform;
        // Fully transparent, but it blocks touches so that the empty area can still receive the
        // finger.
        var area = Ui.Backdrop("TouchFeild", canvas, Color.Clear, blocksTouches: true).sceneObject;
        var field = area.AddComponent<FixedTouchField>();
        var stick = area.AddComponent<FloatingJoystick>();
        var ring = Ui.Panel("JoystickBase", area.transform, Vector2.Zero, Vector2.Zero, new Vector2(200, 200), new Color(1, 1, 1, 0.35f), 100f);
        ring.outlineColor = new Color(1, 1, 1, 0.8f);
        ring.outlineWidth = 4f;
        var knob = Ui.Panel("JoystickHandle", ring.transform, Centre, Vector2.Zero, new Vector2(90, 90), new Color(1, 1, 1, 0.9f), 45f);
        knob.shadowDepth = 4f;
        stick.background = ring.rectTransform;
        stick.handle = knob.rectTransform;
        stick.handleRange = 70f;
        area.AddComponent<StickClearOfHole>().With(c => { c.stick = stick; c.ring = ring; c.knob = knob; c.hole = r.Hole.transform; });

        var help = Ui.Group("Help", hintParent).transform;
        var hint = Ui.Panel("HelpPill", help, Bottom, new Vector2(0, -430), new Vector2(380, 70), new Color(0.17f, 0.18f, 0.26f, 0.55f), 35f);
        Ui.Label("HelpText", hint.transform, Centre, Vector2.Zero, new Vector2(380, 70), "HOLD & DRAG TO MOVE", 28f, Color.White);
        field.Help = help.sceneObject;

        r.TouchField = field;
        r.Joystick = stick;
        r.Player.joystick = stick;
    }
}
