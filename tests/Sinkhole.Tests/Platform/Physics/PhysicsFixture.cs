/*
 * Gives physics tests a running engine with a registered and loaded scene, plus helpers that build
 * colliders and bodies in it. Tests place objects, advance with Steps or Seconds, and then read
 * state through physics or errors. Disposing the fixture disposes the engine, so each test holds
 * it in a using.
 */
namespace Sinkhole.Tests;

/// <summary>A headless engine with one scene; every frame is exactly one physics step.</summary>
sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;
    public readonly Engine engine;
    public readonly List<string> errors = new();

    public PhysicsScene(Action<Engine>? build = null)
    {
        var log = new Logger();
        // Keeps error messages only, so a test can assert that nothing failed inside a frame. The
        // sink is set before the engine starts, so errors during loading count too.
        log.Sink = (lvl, msg) => { if (lvl == LogLevel.Error) errors.Add(msg); };
        engine = new Engine(new EngineOptions { Log = log });
        engine.Scenes.Register("T", e => build?.Invoke(e));
        engine.Scenes.LoadNow("T");
    }

    public PhysicsWorld physics => engine.Physics;

    /// <summary>Runs <paramref name="n"/> frames of one physics step each.</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) engine.Frame(Step);
    }

    /// <summary>
    /// Rounds because the float quotient can land just below a whole number, and a plain cast would
    /// then lose a step. 1.5 seconds gives 75 steps.
    /// </summary>
    public void Seconds(float s) => Steps((int)MathF.Round(s / Step));

    /// <summary>
    /// The result is a static collider until Body() is called on it.
    /// </summary>
    public SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = new SceneObject(name, null, engine);
        o.transform.position = position;
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return o;
    }

    public SceneObject Sphere(string name, Vector3 position, float radius, bool trigger = false)
    {
        var o = new SceneObject(name, null, engine);
        o.transform.position = position;
        var c = o.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return o;
    }

    /// <summary>A floor whose top face is at y = 0.</summary>
    public SceneObject Floor(float half = 20f) => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(half * 2, 1, half * 2));

    /// <summary>
    /// Call once per object, since it adds a new Rigidbody each time.
    /// </summary>
    public static Rigidbody Body(SceneObject o, bool gravity = true, bool kinematic = false)
    {
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        rb.isKinematic = kinematic;
        return rb;
    }

    public void Dispose() => engine.Dispose();
}
