using System.Collections;
using System.Globalization;

namespace Sinkhole.Game;

/// <summary>
/// The gameplay scene's spine: picks the level entry from the stored level numbers, switches the
/// four screens, starts the level on the first touch, reports progression, and makes the game's
/// delayed-callback routine.
/// </summary>
public sealed class GameManager : Component
{
    public static GameManager? instance;

    public bool CanTest;
    public int LevelID;
    public int FPS = 60;
    public float Speed = 1f;
    public Movement? PlayerMovement;
    public List<LevelProperties> Levels = new();
    /// <summary>Seconds a swallowed cube stays away when the remote configuration says nothing usable.</summary>
    public const int DefaultCubeResetTime = 70;
    public int CubeResetTime = DefaultCubeResetTime;
    public SceneObject? MainMenuScreen, GamePlayScreen, LevelCompleteScreen, LevelFailScreen;
    public SceneObject? TouchFeild;
    public Component? SettingsPop;
    public Template? GemPrefeb;
    /// <summary>Gems of diamond bursts, swallowed and put away for the next burst (a burst then makes no new objects).</summary>
    public readonly Stack<CubeProperties> SpareBurstGems = new();
    public Template? DiamondPrefeb;
    public Component? _OneArowAtTime;
    public EasingCurve? BehaviorX, BehaviorY, BehaviorZ;
    public SceneObject? MMCam;

    bool TestMode => CanTest && engine.Device.isDevelopmentBuild;

    protected override void Awake()
    {
        // a controller destroyed together with its scene counts as none
        if (!Alive(instance)) instance = this;

        if (TestMode)
        {
            GameData.LevelNo = LevelID - 1;
            GameData.VisibleLevelId = LevelID - 1;
        }

        engine.Time.targetFrameRate = engine.Time.displayRefreshRate;

        CheckStoredLevel(Levels.Count, engine.Log);

        // past the last level a level is drawn at random, but only when none is in progress: a start
        // or a reload (a retry after a failed level included) opens the one whose pads are being paid
        if (GameData.VisibleLevelId >= Levels.Count)
        {
            int inProgress = engine.Prefs.GetInt(PrefKeys.PadsOfLevel, 0);
            GameData.LevelNo = inProgress >= 1 && inProgress <= Levels.Count ? inProgress - 1 : engine.Random.Range(0, Levels.Count);
        }

        Reset();
        InvokeRepeating(nameof(CollectGC), 5f, 5f);
    }

    /// <summary>More levels than anyone plays; a larger stored count would overflow the level number shown.</summary>
    public const int MaxVisibleLevelId = 999_999;

    /// <summary>
    /// Stored level numbers that no play can produce (a damaged or hand-edited store) are put right
    /// with a warning: a negative or huge count of levels played starts over from level 1 or stops at
    /// the largest, and a level index outside the list (while the count is still inside it) is clamped
    /// as every read clamps it. Run when the game starts, before anything shows a level number, and
    /// again by the controller for its own level list. The warnings go to <paramref name="log"/>.
    /// </summary>
    public static void CheckStoredLevel(int levelCount, Logger log)
    {
        int shown = GameData.VisibleLevelId;
        if (shown < 0 || shown > MaxVisibleLevelId)
        {
            int usable = shown < 0 ? 0 : MaxVisibleLevelId;
            log.Warning($"stored level count {shown} is out of range; level {usable + 1} is shown");
            GameData.VisibleLevelId = usable;
        }
        int no = GameData.LevelNo;
        if (levelCount > 0 && (no < 0 || (no >= levelCount && GameData.VisibleLevelId < levelCount)))
        {
            int usable = Mathx.Clamp(no, 0, levelCount - 1);
            log.Warning($"stored level index {no} is outside the {levelCount} levels; level entry {usable} is played");
            GameData.LevelNo = usable;
        }
    }

    protected override void Start()
    {
        SoundManager.Instance?.PlayBG(SoundType.BG, 0.2f);
        AdsManager.ShowBanner();
    }

    protected override void Update()
    {
        if (!FixedTouchField.Flag && (FixedTouchField.Pressed || StartedByKeys()))
        {
            startGame();
            FixedTouchField.Flag = true;
        }
        if (TestMode)
        {
            engine.Time.timeScale = Speed;
            engine.Time.targetFrameRate = FPS;
        }
    }

    /// <summary>
    /// "Tap to play" without a mouse: Enter, Space or a gamepad's A that no button took, or a
    /// movement key, while the main menu shows.
    /// </summary>
    bool StartedByKeys() =>
        MainMenuScreen is { activeInHierarchy: true } && (engine.UI.submitUnanswered || engine.Input.keyAxes != Vector2.Zero);

    /// <summary>The stored level index clamped to the list (and stored back), and that entry.</summary>
    public LevelProperties CurrentLevel
    {
        get
        {
            int i = Mathx.Clamp(GameData.LevelNo, 0, Levels.Count - 1);
            GameData.LevelNo = i;
            return Levels[GameData.LevelNo];
        }
    }

    /// <summary>The entry the level activator showed last (the one to look at first: the list holds a thousand).</summary>
    internal LevelProperties? shown;

    /// <summary>The level entry whose root is shown, or none; reading it changes nothing stored (unlike <see cref="CurrentLevel"/>).</summary>
    public LevelProperties? ShownLevel
    {
        get
        {
            if (shown?.lvl is { activeInHierarchy: true }) return shown;
            for (int i = 0; i < Levels.Count; i++)
                if (Levels[i].lvl is { activeInHierarchy: true }) return Levels[i];
            return null;
        }
    }

    public void Reset()
    {
        AdsManager.CanShowAd = true;
        PlayerMovement?.Reset();
        CurrentLevel.Reset();
        GameData.IsLvlComplete = false;
        MainMenuScreen?.SetActive(true);
        GamePlayScreen?.SetActive(false);
        LevelCompleteScreen?.SetActive(false);
        LevelFailScreen?.SetActive(false);
        FixedTouchField.Flag = false;
        MMCam?.SetActive(true);
        var fallback = DefaultCubeResetTime.ToString(CultureInfo.InvariantCulture);
        var text = engine.AnalyticsSdk.GetRemoteConfigValue("Cube_Time", fallback);
        CubeResetTime = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : DefaultCubeResetTime;
    }

    public void startGame()
    {
        PlayerMovement?.Player?.OnStartMoving();
        MainMenuScreen?.SetActive(false);
        GamePlayScreen?.SetActive(true);
        MMCam?.SetActive(false);
        string n = (GameData.VisibleLevelId + 1).ToString(CultureInfo.InvariantCulture);
        AnalyticsManager.SendAnalatics("LVL_" + n, "Start");
        engine.AnalyticsSdk.NewProgressionEvent(ProgressionStatus.Start, "LVL_" + n);
    }

    public void LvlComplete()
    {
        GamePlayScreen?.SetActive(false);
        LevelCompleteScreen?.SetActive(true);
        // in the same commit as the level numbers: whichever level is built next starts fresh
        engine.Prefs.SetInt(PrefKeys.PadsOfLevel, 0);
        GameData.LevelNo = GameData.LevelNo + 1;
        GameData.VisibleLevelId = GameData.VisibleLevelId + 1;
        GameData.IsLvlComplete = true;
        engine.AnalyticsSdk.NewProgressionEvent(ProgressionStatus.Complete,
            "LVL_" + GameData.VisibleLevelId.ToString(CultureInfo.InvariantCulture));
    }

    public void LvlFail()
    {
        GamePlayScreen?.SetActive(false);
        LevelFailScreen?.SetActive(true);
        engine.AnalyticsSdk.NewProgressionEvent(ProgressionStatus.Fail,
            "LVL_" + (GameData.VisibleLevelId + 1).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Reloads the scene that is loaded now; everything in it is created anew.</summary>
    public void RestartGame() => engine.Scenes.LoadScene(engine.Scenes.activeScene!.buildIndex);

    /// <summary>A routine that, started on a host, waits <paramref name="t"/> seconds of scaled time and then runs <paramref name="Callback"/> once.
    /// It holds no reference to the controller; the host decides its life.</summary>
    public static IEnumerator Delay(Action Callback, float t)
    {
        yield return new WaitForSeconds(t);
        Callback();
    }

    /// <summary>Called by name every 5 seconds; there is nothing to collect.</summary>
    public void CollectGC() { }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
