/*
 * Times one settling-boxes scene twice per round, in a plain Jitter2 World and in the project's
 * engine, and prints both rows and their ratio. Run parses the options, then calls Bare and
 * Engine, which each build a scene outside the step timings and hand a step delegate and an awake
 * counter to the shared Measure. Both sides take placement from StaticPos, LoosePos and LooseRot,
 * so a change to sizes or body settings on one side has to be matched on the other, or the ratio
 * stops comparing like with like. The hole, the zones and the layer filter exist only on the
 * engine side.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sinkhole.Platform;

namespace Sinkhole.Bench;

/// <summary>
/// 10,000 static collectibles on a floor and 200 loose boxes dropped among them, stepped at 0.02 s:
/// once through the engine (scene objects, colliders, rigid bodies, transform sync, trigger pass) and
/// once as the same bodies in a bare Jitter2 world. Figures only.
/// </summary>
static class PhysicsStress
{
    /// <summary>
    /// Seconds per step on both sides; the bare world's damping is derived from it too, so the two
    /// change together.
    /// </summary>
    const float Dt = 0.02f;
    /// <summary>
    /// Centre to centre: with cubes of 0.5 this leaves gaps of 1.0, wide enough for a loose box to
    /// fall through to the floor.
    /// </summary>
    const float Spacing = 1.5f;
    const float CubeSize = 0.5f;

    sealed record Options(int statics, int loose, int steps, int rounds, bool hole, int zones, bool layerFilter = false)
    {
        /// <summary>
        /// Settable, unlike the init-only positional properties, because Run switches it on for the
        /// last round after parsing is done.
        /// </summary>
        public bool printLoad { get; set; }
    }

    /// <summary>
    /// Returns 2 on an unknown option before anything is measured, otherwise 0; the figures never
    /// influence the exit code.
    /// </summary>
    public static int Run(string[] args)
    {
        var o = new Options(10_000, 200, 500, 5, false, 0);
        for (int i = 0; i < args.Length; i++)
        {
            // Options with a value read it through ++i, which also moves the loop past it; flags
            // such as --hole take none.
            switch (args[i])
            {
                case "--statics": o = o with { statics = int.Parse(args[++i]) }; break;
                case "--loose": o = o with { loose = int.Parse(args[++i]) }; break;
                case "--steps": o = o with { steps = int.Parse(args[++i]) }; break;
                case "--rounds": o = o with { rounds = int.Parse(args[++i]) }; break;
                case "--hole": o = o with { hole = true }; break;
                case "--zones": o = o with { zones = int.Parse(args[++i]) }; break;
                case "--ignore-layers": o = o with { layerFilter = true }; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        Console.WriteLine($"physics-stress: {o.statics} static boxes, {o.loose} loose boxes, {o.steps} steps of {Dt} s, {o.rounds} rounds{(o.hole ? ", moving hole with two trigger volumes" : "")}{(o.zones > 0 ? $", {o.zones} static trigger zones" : "")}{(o.layerFilter ? ", one ignored layer pair" : "")}");
        Console.WriteLine($"{"round",5} {"run",-8} {"mean ms",8} {"settle ms",9} {"rest ms",8} {"max ms",7} {"B/step",8} {"awake",6}");
        var mean = new List<double>();
        var settle = new List<double>();
        var rest = new List<double>();
        for (int r = 1; r <= o.rounds; r++)
        {
            // alternate the order so that neither side always runs on a warmer machine
            o.printLoad = r == o.rounds;
            Result bare, eng;
            if (r % 2 == 1) { bare = Bare(o); eng = Engine(o); }
            else { eng = Engine(o); bare = Bare(o); }
            Print(r, "jitter2", bare);
            Print(r, "engine", eng);
            // With a single round its figures are kept after all, because the ratio lists would
            // otherwise stay empty and Median would give NaN.
            if (r == 1 && o.rounds > 1) continue; // the first round warms the JIT up
            // Each ratio pairs two runs of the same round, so a machine that slows down between
            // rounds affects both halves. With 5 rounds, 4 ratios remain.
            mean.Add(eng.mean / bare.mean);
            settle.Add(eng.settle / bare.settle);
            rest.Add(eng.rest / bare.rest);
        }
        Console.WriteLine($"ratio engine / bare (median of {mean.Count} rounds): mean {Median(mean):F2}x, settling {Median(settle):F2}x, at rest {Median(rest):F2}x");
        return 0;
    }

    struct Result
    {
        public double mean, settle, rest, max, bytesPerStep;
        public int awake;
    }

    /// <summary>
    /// The column widths repeat those of the header line in Run; change both together.
    /// </summary>
    static void Print(int round, string name, Result r) =>
        Console.WriteLine($"{round,5} {name,-8} {r.mean,8:F3} {r.settle,9:F3} {r.rest,8:F3} {r.max,7:F3} {r.bytesPerStep,8:F0} {r.awake,6}");

    /// <summary>
    /// Lays n cubes out row by row on a square grid about the origin, resting on the floor at y =
    /// 0. For n = 10,000 the side is 100 and half is 75, so i = 101 lands in column 1, row 1, at
    /// (-73.5, 0.25, -73.5). The division i / side is an integer one and must come before the
    /// multiplication.
    /// </summary>
    static Vector3 StaticPos(int i, int n)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        float half = side * Spacing / 2;
        return new Vector3(i % side * Spacing - half, CubeSize / 2, i / side * Spacing - half);
    }

    static Vector3 LoosePos(int i)
    {
        // a loose cloud above the middle of the field, staggered so they land on cubes and floor
        int side = 10;
        // Layers of 10 x 10, each 1.2 above the last, with i % 7 adding up to 0.9 of height. Box
        // 123 is in layer 1, column 3, row 2: x = -1.83, y = 2 + 1.2 + 0.6 = 3.8, z = -3.09.
        return new Vector3(i % side * 1.1f - 5.5f + 0.37f, 2f + i / (side * side) * 1.2f + (i % 7) * 0.15f, i / side % side * 1.1f - 5.5f + 0.21f);
    }

    /// <summary>
    /// Depends on the index alone, so both sides and each round drop identically turned boxes.
    /// </summary>
    static Quaternion LooseRot(int i) => Quaternion.CreateFromYawPitchRoll(i * 0.7f, i * 0.3f, i * 0.11f);

    /// <summary>
    /// Runs the step delegate and times each call on its own; the awake delegate is called once,
    /// after the last step.
    /// </summary>
    static Result Measure(Action step, Func<int> awake, int steps)
    {
        var times = new double[steps];
        long bytes0 = 0;
        // Leaves the first steps out of the allocation count only, not out of the times: 500 steps
        // give 50 left out and 450 counted.
        int warm = Math.Min(50, steps / 5);
        var sw = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            if (i == warm) bytes0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            step();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        // Settling is the mean of the first 100 steps and rest that of the last 100; with fewer
        // than 200 steps the two windows overlap.
        var r = new Result
        {
            mean = Avg(times, 0, steps),
            settle = Avg(times, 0, Math.Min(100, steps)),
            rest = Avg(times, Math.Max(0, steps - 100), steps),
            bytesPerStep = (double)bytes / Math.Max(1, steps - warm),
            awake = awake(),
        };
        foreach (var t in times) r.max = Math.Max(r.max, t);
        return r;
    }

    /// <summary>
    /// Sorts the caller's list in place, so its round order is lost. An even count averages the
    /// middle two, and an empty list gives NaN.
    /// </summary>
    static double Median(List<double> v)
    {
        v.Sort();
        return v.Count == 0 ? double.NaN : v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    /// <summary>
    /// Mean over from inclusive to to exclusive; the lower bound of 1 on the divisor makes an empty
    /// range give 0 instead of NaN.
    /// </summary>
    static double Avg(double[] a, int from, int to)
    {
        double s = 0;
        for (int i = from; i < to; i++) s += a[i];
        return s / Math.Max(1, to - from);
    }

    // ---------------------------------------------------------------- bare Jitter2

    static Result Bare(Options o)
    {
        using var w = new World();
        w.AllowDeactivation = true;
        var floor = w.CreateRigidBody();
        // Preserve leaves mass and inertia alone when the shape is added, which a static body does
        // not need. The box is 1 high and centred at -0.5, so its top is at y = 0.
        floor.AddShape(new BoxShape(new JVector(400, 1, 400)), MassInertiaUpdateMode.Preserve);
        floor.MotionType = MotionType.Static;
        floor.Position = new JVector(0, -0.5f, 0);
        floor.Friction = 0.6f;
        for (int i = 0; i < o.statics; i++)
        {
            var b = w.CreateRigidBody();
            b.AddShape(new BoxShape(CubeSize), MassInertiaUpdateMode.Preserve);
            b.MotionType = MotionType.Static;
            var p = StaticPos(i, o.statics);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.Friction = 0.6f;
        }
        var loose = new RigidBody[o.loose];
        for (int i = 0; i < o.loose; i++)
        {
            var b = w.CreateRigidBody();
            b.AddShape(new BoxShape(CubeSize), MassInertiaUpdateMode.Preserve);
            // Has to follow AddShape, since the inertia is worked out from the shapes attached;
            // Preserve above kept it from being computed twice.
            b.SetMassInertia(1f);
            var p = LoosePos(i);
            var q = LooseRot(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
            b.Friction = 0.6f;
            // The angular part is the fraction lost per step when velocity is divided by 1 + 0.05
            // * Dt: 1 - 1 / 1.001, or about 0.000999. Linear damping is 0.
            b.Damping = (0f, 1f - 1f / (1f + 0.05f * Dt));
            b.DeactivationTime = TimeSpan.FromSeconds(0.5);
            // Counterpart of the Continuous collision mode set on the engine's loose boxes.
            b.EnableCcd = true;
            loose[i] = b;
        }
        // False keeps the step on the calling thread, and Measure's allocation counter sees that
        // thread alone.
        return Measure(() => w.Step(Dt, false), () =>
        {
            int n = 0;
            foreach (var b in loose) if (b.IsActive) n++;
            return n;
        }, o.steps);
    }

    // ---------------------------------------------------------------- through the engine

    sealed class HoleMover : Component
    {
        public Rigidbody? rb;
        float _t;
        protected override void FixedUpdate()
        {
            // Speed 4 with a heading that turns at 0.5 rad/s traces a circle of radius 4 / 0.5 =
            // 8, so the hole keeps meeting new cubes.
            _t += engine.Time.deltaTime;
            rb!.velocity = new Vector3(MathF.Cos(_t * 0.5f), 0, MathF.Sin(_t * 0.5f)) * 4f;
        }
    }

    /// <summary>
    /// The callbacks do no more than count, so what they add to a step is mostly the engine's
    /// trigger handling.
    /// </summary>
    sealed class HoleVolume : Component
    {
        public int enters, stays;
        protected override void OnTriggerEnter(Collider other) => enters++;
        protected override void OnTriggerStay(Collider other) => stays++;
    }

    /// <summary>
    /// The method shares its name with the engine type; after new, C# looks up a type, so new
    /// Engine below still finds the class.
    /// </summary>
    static Result Engine(Options o)
    {
        var log = new Sinkhole.Platform.Logger { Quiet = true };
        using var engine = new Engine(new EngineOptions { Log = log });
        var bodies = new List<Rigidbody>();
        // The builder runs once per load, therefore twice here, and fills the captured bodies list
        // each time.
        engine.Scenes.Register("Stress", e =>
        {
            var floor = new SceneObject("Floor");
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);
            for (int i = 0; i < o.statics; i++)
            {
                var c = new SceneObject("Cube");
                c.tag = "Obj";
                c.layer = 10;
                c.transform.position = StaticPos(i, o.statics);
                // The cube's size is set through the scale, the collider being left at its
                // default; the floor sets the collider's size instead.
                c.transform.localScale = new Vector3(CubeSize);
                c.AddComponent<BoxCollider>();
            }
            for (int i = 0; i < o.loose; i++)
            {
                var c = new SceneObject("Loose");
                c.tag = "Obj";
                c.layer = 10;
                c.transform.position = LoosePos(i);
                c.transform.rotation = LooseRot(i);
                c.transform.localScale = new Vector3(CubeSize);
                c.AddComponent<BoxCollider>();
                var rb = c.AddComponent<Rigidbody>();
                rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
                bodies.Add(rb);
            }
            if (o.hole)
            {
                var hole = new SceneObject("Hole");
                hole.tag = "Player";
                hole.transform.position = new Vector3(0, 0.1f, 0);
                var rb = hole.AddComponent<Rigidbody>();
                rb.useGravity = false;
                // Height and tilt are locked, so the hole slides in the XZ plane and contacts can
                // turn it about Y only.
                rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
                hole.AddComponent<HoleMover>().rb = rb;
                foreach (var (name, size) in new[] { ("Pull", 3f), ("Swallow", 1.5f) })
                {
                    // Parented to the hole, so both volumes travel with its body; they share a
                    // centre, the 1.5 one inside the 3 one.
                    var v = new SceneObject(name, hole.transform);
                    var box = v.AddComponent<BoxCollider>();
                    box.isTrigger = true;
                    box.size = new Vector3(size, 1, size);
                    v.AddComponent<HoleVolume>();
                }
            }
            for (int i = 0; i < o.zones; i++)
            {
                // pads on the field, as unlock points and stalls lie
                var z = new SceneObject("Zone");
                // Six zones to a row, 6 apart: zone 0 is at (-15, 0.5, -15) and zone 7 at (-9,
                // 0.5, -9). 36 zones make a centred square; more add rows towards +Z.
                z.transform.position = new Vector3((i % 6 - 2.5f) * 6f, 0.5f, (i / 6 - 2.5f) * 6f);
                var box = z.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(3, 1, 3);
                z.AddComponent<HoleVolume>();
            }
        });
        if (o.layerFilter) engine.Physics.IgnoreLayerCollision(20, 21); // layers nobody uses: the filter runs, rejects nothing
        var sw = Stopwatch.StartNew();
        engine.Scenes.LoadNow("Stress");
        double load = sw.Elapsed.TotalMilliseconds;
        // Drops the bodies of the first load, which the second replaces; otherwise the awake count
        // would query those as well.
        bodies.Clear();
        sw.Restart();
        engine.Scenes.LoadNow("Stress"); // a level ends: the scene is rebuilt
        double reload = sw.Elapsed.TotalMilliseconds;
        if (o.printLoad) Console.WriteLine($"      engine scene load {load:F1} ms, reload {reload:F1} ms ({engine.Physics.BodyCount} bodies)");
        return Measure(() => engine.Frame(Dt), () =>
        {
            int n = 0;
            foreach (var b in bodies) if (!b.IsSleeping()) n++;
            return n;
        }, o.steps);
    }
}
