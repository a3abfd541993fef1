using Sinkhole.Game;

namespace Sinkhole.Tests;

/// <summary>
/// A headless engine with helpers: advance time, press the touch field, hold the stick, find things.
/// Save files go to a temporary data folder of the host's own (removed with it), or to
/// <c>dataDir</c> when a test passes one to see a record survive from one host to the next.
/// </summary>
public sealed class TestHost : IDisposable
{
    public const float Dt = 1f / 60f;
    public Engine Engine { get; }
    /// <summary>Every line logged, from the first scene's building on.</summary>
    public List<string> Lines { get; }
    TempFolder? _ownFolder;

    TestHost(Engine engine, TempFolder? ownFolder, List<string>? lines = null)
    {
        ProcessWide.Check();
        Engine = engine;
        _ownFolder = ownFolder;
        Lines = lines ?? new List<string>();
        var into = Lines;
        engine.Log.Sink = (lvl, msg) => into.Add($"{lvl}: {msg}");
    }

    /// <summary>A start-up step that sends the log to <paramref name="lines"/> before any scene is built.</summary>
    static Action<Engine> Capture(List<string> lines, Action<Engine>? prepare) => en =>
    {
        en.Log.Quiet = true;
        en.Log.Sink = (lvl, msg) => lines.Add($"{lvl}: {msg}");
        prepare?.Invoke(en);
    };

    /// <summary>
    /// The day the wall clock of a test's game starts on when the test gives no clock of its own; it
    /// then goes on with the run's own clock, so a test's runs repeat exactly.
    /// </summary>
    public static readonly DateTimeOffset TestDay = new(2025, 6, 1, 12, 0, 0, TimeSpan.Zero);

    static DateTimeOffset? ClockFrom(TimeProvider? clock) => clock == null ? TestDay : null;

    /// <summary>The folder the host's save files go to.</summary>
    public string DataDir => Engine.DataFolder;

    /// <summary>The given folder, or a temporary one of the host's own.</summary>
    static (string path, TempFolder? own) UseDataDir(string? dataDir)
    {
        if (dataDir != null) return (dataDir, null);
        var own = new TempFolder();
        return (own.Path, own);
    }

    /// <summary>What the gameplay build made (the scene must be loaded).</summary>
    public GamePlayScene.Refs Refs => Engine.Session.GamePlay ?? throw new InvalidOperationException("no gameplay scene was built");

    /// <summary>An engine with one scene built by <paramref name="build"/>, loaded.</summary>
    public static TestHost Scene(Action<Engine> build, int seed = 1, IPreferenceStore? prefs = null, bool dev = false, string? dataDir = null)
    {
        SinkholeGame.ResetProcessState();
        var (path, folder) = UseDataDir(dataDir);
        var e = new Engine(new EngineOptions { Seed = seed, Prefs = prefs ?? new MemoryPreferenceStore(), DevelopmentBuild = dev, DataFolder = path, ClockFrom = TestDay });
        var h = new TestHost(e, folder);
        e.Scenes.Register("Test", build);
        e.Scenes.LoadNow("Test");
        return h;
    }

    /// <summary>
    /// The game's own scenes, the first in build order loaded, as a player starts it on a later
    /// launch: the privacy notice was accepted before and the remote configuration is at hand, so
    /// the launch screen opens the next scene within a few frames.
    /// </summary>
    public static TestHost Launch(Action<Engine>? prepare = null, int seed = 1, IPreferenceStore? prefs = null, string? dataDir = null, TimeProvider? clock = null)
    {
        var (path, folder) = UseDataDir(dataDir);
        var lines = new List<string>();
        var e = SinkholeGame.Launch(new EngineOptions { Seed = seed, Prefs = prefs ?? new MemoryPreferenceStore(), DataFolder = path, Clock = clock, ClockFrom = ClockFrom(clock) },
            prepare: Capture(lines, en =>
            {
                en.Prefs.SetInt(PrefKeys.PP, 1);
                en.AnalyticsSdk.RemoteConfigArrived();
                prepare?.Invoke(en);
            }));
        return new TestHost(e, folder, lines);
    }

    /// <summary>The game's own scenes, gameplay (or <paramref name="firstScene"/>) loaded.</summary>
    public static TestHost Game(int seed = 1, IPreferenceStore? prefs = null, bool dev = false, Action<Engine>? prepare = null, string? dataDir = null,
        string firstScene = GamePlayScene.Name, TimeProvider? clock = null)
    {
        var (path, folder) = UseDataDir(dataDir);
        var lines = new List<string>();
        var e = SinkholeGame.Boot(new EngineOptions { Seed = seed, Prefs = prefs ?? new MemoryPreferenceStore(), DevelopmentBuild = dev, DataFolder = path, Clock = clock, ClockFrom = ClockFrom(clock) },
            firstScene, Capture(lines, prepare));
        return new TestHost(e, folder, lines);
    }

    public void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) Engine.Frame(Dt);
    }

    public void Advance(float seconds) => Frame((int)MathF.Round(seconds / Dt));

    public void PressTouchField()
    {
        Engine.Input.pointerPosition = InputScript.TouchPoint(Engine);
        Engine.Input.pointerHeld = true;
        Frame();
    }

    public void Release()
    {
        Engine.Input.pointerHeld = false;
        Frame();
    }

    public void Stick(float x, float y) => Engine.Input.stickAxes = new Vector2(x, y);

    /// <summary>A root object of this host's engine, made outside any build.</summary>
    public SceneObject Root(string name) => new(name, null, Engine);

    /// <summary>Runs <paramref name="build"/> as the engine builds a scene or a template copy: root objects it makes are this engine's, and their creation hooks run once it is done.</summary>
    public T Built<T>(Func<T> build)
    {
        T made = default!;
        Engine.Build(() => made = build());
        return made;
    }

    public T Find<T>() where T : class => Engine.FindObjectOfType<T>(true) ?? throw new InvalidOperationException($"no {typeof(T).Name}");
    public SceneObject Named(string name) => Engine.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object '{name}'");

    public void Dispose()
    {
        Engine.Dispose();
        _ownFolder?.Dispose();
    }
}
