namespace Sinkhole.Game;

/// <summary>The interface of the gameplay scene: main menu, HUD, result screens, pause menu and the touch field.</summary>
public static class Screens
{
    public sealed class Set
    {
        public SceneObject MainMenu = null!, GamePlay = null!, LevelComplete = null!, LevelFail = null!, Pause = null!, DevButtons = null!;
    }

    static readonly Vector2 Top = new(0.5f, 0f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 1f);

    public static Set Build(GamePlayScene.Refs r)
    {
        var s = new Set();
        var canvas = Ui.Canvas("Screens", 10).transform;
        s.MainMenu = MainMenu(canvas);
        // the hint lives on the main menu: shown there until the finger goes down, never over play
        BuildTouchField(r, s.MainMenu.transform);
        s.GamePlay = Hud(canvas);
        s.LevelComplete = Result(canvas, "LevelCompleteScreen", "LEVEL COMPLETE!", "Great swallowing!", "NEXT", Palette.ButtonGreen, Color.Hex("#FFD23F"));
        s.LevelFail = Result(canvas, "LevelFailScreen", "LEVEL FAILED", "So close... try again!", "RETRY", Palette.ButtonOrange, Color.Hex("#F25F5C"));

        var pauseCanvas = Ui.Canvas("PauseCanvas", 30).transform;
        (s.Pause, s.DevButtons) = PauseMenu(pauseCanvas);
        return s;
    }

    static void BuildTouchField(GamePlayScene.Refs r, Transform hintParent)
    {
        var canvas = Ui.Canvas("TouchCanvas", 0).transform;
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

        var help = Ui.Group("Help", hintParent).transform;
        var hint = Ui.Panel("HelpPill", help, Bottom, new Vector2(0, -150), new Vector2(380, 70), new Color(0.17f, 0.18f, 0.26f, 0.55f), 35f);
        Ui.Label("HelpText", hint.transform, Centre, Vector2.Zero, new Vector2(380, 70), "HOLD & DRAG TO MOVE", 28f, Color.White);
        field.Help = help.sceneObject;

        r.TouchField = field;
        r.Joystick = stick;
        r.Player.joystick = stick;
    }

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
        return root;
    }

    static SceneObject Hud(Transform canvas)
    {
        var root = Ui.Group("GamePlayScreen", canvas);
        // coin counter, gem counter and the level label along the top
        var coins = Ui.Panel("CoinCounter", root.transform, new Vector2(0f, 0f), new Vector2(20, 24), new Vector2(160, 64), Palette.Ink.WithAlpha(0.75f), 32f);
        coins.rectTransform.pivot = Vector2.Zero;
        var coinIcon = Ui.Panel("CoinIcon", coins.transform, new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(50, 50), Palette.Coin, 25f);
        coinIcon.rectTransform.pivot = new Vector2(0f, 0.5f);
        coinIcon.outlineColor = Color.Hex("#E09A00");
        coinIcon.outlineWidth = 4f;
        var coinText = Ui.Label("CoinText", coins.transform, new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(90, 60), "0", 38f, Color.White, TextAlign.Right);
        coinText.rectTransform.pivot = new Vector2(1f, 0.5f);
        coinText.sceneObject.AddComponent<UIUpdate>().With(u => { u.TextType = textEnum.Cubes; u.Text = coinText; u.Delay = 0.3f; u.Speed = 1.5f; });

        var gems = Ui.Panel("GemCounter", root.transform, new Vector2(0f, 0f), new Vector2(20, 100), new Vector2(160, 64), Palette.Ink.WithAlpha(0.75f), 32f);
        gems.rectTransform.pivot = Vector2.Zero;
        var gemIcon = Ui.Panel("GemIcon", gems.transform, new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(50, 50), Palette.Gem, 12f);
        gemIcon.rectTransform.pivot = new Vector2(0f, 0.5f);
        gemIcon.sprite = "gem";
        var gemText = Ui.Label("GemText", gems.transform, new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(90, 60), "0", 38f, Color.White, TextAlign.Right);
        gemText.rectTransform.pivot = new Vector2(1f, 0.5f);
        gemText.sceneObject.AddComponent<UIUpdate>().With(u => { u.TextType = textEnum.Gems; u.Text = gemText; u.Delay = 0.3f; u.Speed = 1.5f; });

        var lvl = Ui.Panel("LevelPill", root.transform, Top, new Vector2(0, 24), new Vector2(170, 64), Color.White.WithAlpha(0.9f), 32f);
        lvl.rectTransform.pivot = new Vector2(0.5f, 0f);
        lvl.shadowDepth = 5f;
        var lvlText = Ui.Label("LevelText", lvl.transform, Centre, Vector2.Zero, new Vector2(170, 64), "LEVEL 01", 30f, Palette.Ink);
        lvlText.outlineColor = Color.Clear;
        lvlText.sceneObject.AddComponent<LevelId_Text>().With(t => { t.PreString = "LEVEL "; t.txt = lvlText; });

        var pause = Ui.Button("PauseButton", root.transform, new Vector2(1f, 0f), new Vector2(-20, 24), new Vector2(72, 72), "II", Palette.ButtonBlue,
            () => GameManager.instance?.GetComponent<SceneControls>()?.TogglePause(), 34f);
        Ui.Rect(pause.sceneObject).pivot = new Vector2(1f, 0f);
        return root;
    }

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
            () => GameManager.instance?.RestartGame(), 46f);
        root.SetActive(false);
        return root;
    }

    static (SceneObject, SceneObject) PauseMenu(Transform canvas)
    {
        var root = Ui.Group("PauseMenu", canvas);
        Ui.Backdrop("Dim", root.transform, Palette.Dim, blocksTouches: true);
        bool devBuild = Engine.Current!.Device.isDevelopmentBuild;
        var card = Ui.Panel("Card", root.transform, Centre, Vector2.Zero, new Vector2(440, devBuild ? 540 : 400), Palette.Panel, 36f);
        card.shadowDepth = 12f;
        var title = Ui.Label("Title", card.transform, Top, new Vector2(0, 70), new Vector2(400, 80), "PAUSED", 60f, Palette.Ink);
        title.outlineColor = Color.Clear;
        SceneControls? C() => GameManager.instance?.GetComponent<SceneControls>();
        Ui.Button("ResumeButton", card.transform, Top, new Vector2(0, 180), new Vector2(320, 84), "RESUME", Palette.ButtonGreen, () => C()?.Resume());
        Ui.Button("RestartButton", card.transform, Top, new Vector2(0, 285), new Vector2(320, 84), "RESTART", Palette.ButtonBlue, () => C()?.Restart());
        var dev = Ui.Group("DevButtons", card.transform);
        Ui.Button("CompleteButton", dev.transform, Top, new Vector2(-80, 400), new Vector2(150, 72), "WIN", Palette.ButtonOrange, () => C()?.Complete(), 32f);
        Ui.Button("FailButton", dev.transform, Top, new Vector2(80, 400), new Vector2(150, 72), "LOSE", Palette.ButtonRed, () => C()?.Fail(), 32f);
        Ui.Label("DevNote", dev.transform, Top, new Vector2(0, 470), new Vector2(400, 40), "development build", 22f, Palette.Ink.WithAlpha(0.5f)).outlineColor = Color.Clear;
        root.SetActive(false);
        return (root, dev);
    }
}
