using Sinkhole.Game;

namespace Sinkhole.Tests;

/// <summary>A headless engine with helpers: advance time, press the touch field, hold the stick, find things.</summary>
public sealed class TestHost : IDisposable
{
    public const float Dt = 1f / 60f;
    public Engine Engine { get; }
    public List<string> Lines { get; } = new();

    TestHost(Engine engine)
    {
        Engine = engine;
        engine.Log.Sink = (lvl, msg) => Lines.Add($"{lvl}: {msg}");
    }

    /// <summary>An engine with one scene built by <paramref name="build"/>, loaded.</summary>
    public static TestHost Scene(Action<Engine> build, int seed = 1, IPreferenceStore? prefs = null, bool dev = false)
    {
        SinkholeGame.ResetProcessState();
        var e = new Engine(new EngineOptions { Seed = seed, Prefs = prefs ?? new MemoryPreferenceStore(), DevelopmentBuild = dev });
        var h = new TestHost(e);
        e.Scenes.Register("Test", build);
        e.Scenes.LoadNow("Test");
        return h;
    }

    /// <summary>The game's own scenes, gameplay (or <paramref name="firstScene"/>) loaded.</summary>
    public static TestHost Game(int seed = 1, IPreferenceStore? prefs = null, bool dev = false, Action<Engine>? prepare = null,
        string firstScene = GamePlayScene.Name)
    {
        var e = SinkholeGame.Boot(new EngineOptions { Seed = seed, Prefs = prefs ?? new MemoryPreferenceStore(), DevelopmentBuild = dev },
            firstScene, en => { en.Log.Quiet = true; prepare?.Invoke(en); });
        return new TestHost(e);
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

    public T Find<T>() where T : class => Engine.FindObjectOfType<T>(true) ?? throw new InvalidOperationException($"no {typeof(T).Name}");
    public SceneObject Named(string name) => Engine.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object '{name}'");

    public void Dispose() => Engine.Dispose();
}
