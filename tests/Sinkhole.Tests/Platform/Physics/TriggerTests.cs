/*
 * Pins down when trigger enter, stay and leave reports arrive and who receives them. Most tests
 * use a Rig, which puts a TriggerLog on a zone at the origin and on a mover, then teleports the
 * mover along x with one physics step per position. Each log entry carries the step number, so the
 * tests compare whole sequences, which also shows that nothing extra was reported. The remaining
 * tests build their own scene to cover a sleeping body and a body added from inside a report.
 */
namespace Sinkhole.Tests.Platform;

public class TriggerTests
{
    /// <summary>Writes down every trigger report its object receives, with the physics step it came in.</summary>
    sealed class TriggerLog : Component
    {
        public readonly List<string> events = new();
        public readonly List<float> deltaTimes = new();
        /// <summary>
        /// Read at the moment of each report, so the entry gets the current step. It must be set
        /// before the first report arrives.
        /// </summary>
        public Func<int>? step;
        void Note(string kind, Collider other)
        {
            // Gives entries such as "2:enter:Mover". Of() splits them at the colons, so object
            // names must not contain one.
            events.Add($"{step!()}:{kind}:{other.name}");
            deltaTimes.Add(engine.Time.deltaTime);
        }
        protected override void OnTriggerEnter(Collider other) => Note("enter", other);
        protected override void OnTriggerStay(Collider other) => Note("stay", other);
        protected override void OnTriggerExit(Collider other) => Note("leave", other);
    }

    /// <summary>A volume at the origin and a mover scripted along x, one physics step per frame.</summary>
    sealed class Rig : IDisposable
    {
        public readonly PhysicsScene s = new();
        public int step;
        public SceneObject zone = null!, mover = null!;
        public TriggerLog zoneLog = null!, moverLog = null!;

        /// <summary>
        /// The two start 5 apart, out of reach, so the logs are in place before any overlap can
        /// occur.
        /// </summary>
        public Rig(string zoneKind, string moverKind)
        {
            zone = Make("Zone", zoneKind, new Vector3(0, 0, 0), new Vector3(2, 2, 2));
            mover = Make("Mover", moverKind, new Vector3(-5, 0, 0), Vector3.One);
            zoneLog = zone.AddComponent<TriggerLog>();
            zoneLog.step = () => step;
            moverLog = mover.AddComponent<TriggerLog>();
            moverLog.step = () => step;
        }

        // kind: "static" | "static-trigger" | "body" | "body-trigger" | "kinematic-trigger" | "sphere-body"
        SceneObject Make(string name, string kind, Vector3 pos, Vector3 size)
        {
            // The kind is read by its parts: the ending decides the trigger flag, the start
            // decides the shape, and "body" or "kinematic" adds a Rigidbody. A kind with neither
            // word stays static.
            bool trigger = kind.EndsWith("trigger");
            var o = kind.StartsWith("sphere") ? s.Sphere(name, pos, size.X / 2, trigger) : s.Box(name, pos, size, trigger);
            if (kind.Contains("body")) PhysicsScene.Body(o, gravity: false);
            if (kind.Contains("kinematic")) PhysicsScene.Body(o, gravity: false, kinematic: true);
            return o;
        }

        /// <summary>Places the mover at each x in turn and runs one physics step there.</summary>
        public void Script(params float[] xs)
        {
            foreach (var x in xs)
            {
                mover.transform.position = new Vector3(x, 0, 0);
                // Counts up before the frame runs, so reports from the first position carry step
                // 1.
                step++;
                s.Steps(1);
            }
        }

        public void Dispose() => s.Dispose();
    }

    /// <summary>
    /// The zone reaches 1 and the mover 0.5, so they overlap while |x| is below 1.5. In the script
    /// x = 0 enters at step 2, 0.5 and 1.4 stay, and 5 leaves at step 5. Then -1.2 enters at step 7
    /// and -3 leaves at step 8. Steps 1, 6 and 9 are apart and silent.
    /// </summary>
    static readonly string[] Expected =
    {
        "2:enter", "3:stay", "4:stay", "5:leave", "7:enter", "8:leave",
    };

    /// <summary>
    /// Checks that each entry names the expected partner, then drops the name so both sides can be
    /// compared with the same list.
    /// </summary>
    static string[] Of(TriggerLog log, string other)
    {
        var r = new List<string>();
        foreach (var e in log.events)
        {
            var parts = e.Split(':');
            Assert.Equal(other, parts[2]);
            r.Add(parts[0] + ":" + parts[1]);
        }
        return r.ToArray();
    }

    [Theory]
    [InlineData("static-trigger", "body")]          // a loose body walks through a pad
    [InlineData("kinematic-trigger", "static")]     // a volume on a body meets static geometry
    [InlineData("body-trigger", "static")]
    [InlineData("static-trigger", "body-trigger")]  // two volumes, one on a body
    [InlineData("body-trigger", "body")]
    [InlineData("static-trigger", "sphere-body")]
    public void Enter_stay_leave_follow_the_overlap_and_stay_does_not_come_in_the_entering_step(string zoneKind, string moverKind)
    {
        using var r = new Rig(zoneKind, moverKind);
        //          1    2  3  4    5    6   7    8    9
        r.Script(-5, 0, 0.5f, 1.4f, 5, 5, -1.2f, -3, -3);

        Assert.Equal(Expected, Of(r.zoneLog, "Mover"));
        Assert.Equal(Expected, Of(r.moverLog, "Zone"));
        // Inside a report the engine's delta time must be the fixed step.
        Assert.All(r.zoneLog.deltaTimes, dt => Assert.Equal(PhysicsScene.Step, dt));
        Assert.Empty(r.s.errors);
    }

    [Theory]
    [InlineData("static-trigger", "static")]
    [InlineData("static-trigger", "static-trigger")]
    public void Nothing_is_reported_without_a_rigid_body_on_either_side(string zoneKind, string moverKind)
    {
        using var r = new Rig(zoneKind, moverKind);
        // The mover overlaps the zone at steps 2, 3 and 5, so silence here comes from the missing
        // body and not from distance.
        r.Script(-5, 0, 0, 5, 0);
        Assert.Empty(r.zoneLog.events);
        Assert.Empty(r.moverLog.events);
    }

    [Theory]
    [InlineData("static-trigger", "body")]
    [InlineData("body-trigger", "static")]
    public void Ignored_layer_pair_reports_nothing(string zoneKind, string moverKind)
    {
        using var r = new Rig(zoneKind, moverKind);
        r.zone.layer = 5;
        r.mover.layer = 6;
        // The layers are given in the opposite order to zone and mover, and the setting is in
        // place before the first step.
        r.s.physics.IgnoreLayerCollision(6, 5);
        r.Script(-5, 0, 0, 5, 0);
        Assert.Empty(r.zoneLog.events);

        r.s.physics.IgnoreLayerCollision(6, 5, false);
        // The mover already stood at 0 in step 5. Lifting the rule must start the pair afresh with
        // an enter, not a stay.
        r.Script(0);
        Assert.Equal(new[] { "6:enter" }, Of(r.zoneLog, "Mover"));
    }

    [Theory]
    // what is done to the mover while it overlaps, whether its own components hear the leave
    // (destruction happens at the end of the next frame, so its leave comes one step later)
    [InlineData("collider-off", true, 4)]
    [InlineData("inactive", false, 4)]
    [InlineData("destroyed", false, 5)]
    [InlineData("body-removed", true, 4)]   // a static trigger cannot report a mover that lost its body
    public void Leave_comes_once_when_the_other_side_goes_away_and_then_nothing(string how, bool moverHearsIt, int leaveStep)
    {
        using var r = new Rig("static-trigger", "body");
        // Leaves the pair established, with enter at step 2 and stay at step 3, so the change
        // below first takes effect at step 4.
        r.Script(-5, 0, 0);
        var col = r.mover.GetComponent<BoxCollider>()!;
        switch (how)
        {
            case "collider-off": col.enabled = false; break;
            case "inactive": r.mover.SetActive(false); break;
            case "destroyed": Component.Destroy(r.mover); break;
            case "body-removed": Component.Destroy(r.mover.GetComponent<Rigidbody>()); break;
        }
        // Runs on well past the leave, through step 9, so that a repeated leave or a late stay
        // would show in the logs.
        for (int i = 0; i < 6; i++)
        {
            r.step++;
            r.s.Steps(1);
        }

        var before = new List<string> { "2:enter" };
        // Fills the steps up to the leave: only 3 for a leave at step 4, but 3 and 4 when
        // destruction delays it to step 5.
        for (int k = 3; k < leaveStep; k++) before.Add($"{k}:stay");
        var withLeave = new List<string>(before) { $"{leaveStep}:leave" };
        Assert.Equal(withLeave, Of(r.zoneLog, "Mover"));
        // When the mover is deactivated or destroyed its own log must simply stop, while the zone
        // still gets the leave.
        Assert.Equal(moverHearsIt ? withLeave : before, Of(r.moverLog, "Zone"));
        Assert.Equal(0, r.s.physics.TriggerPairCount);

        if (how == "collider-off")
        {
            col.enabled = true;
            // The mover still stands in the zone, so switching its collider on again must begin a
            // new pair. The step is set by hand to mark that entry.
            r.step = 10;
            r.s.Steps(1);
            Assert.Equal("10:enter", Of(r.zoneLog, "Mover")[^1]);
        }
    }

    [Fact]
    public void Switching_the_trigger_off_sends_leave_to_the_other_side_and_its_own_enabled_components()
    {
        using var r = new Rig("static-trigger", "body");
        var quiet = r.zone.AddComponent<TriggerLog>();
        quiet.step = () => r.step;
        // A second log on the same zone, disabled before any contact, must stay empty while the
        // enabled one beside it hears both reports.
        quiet.enabled = false;
        r.Script(-5, 0);
        r.zone.GetComponent<BoxCollider>()!.enabled = false;
        // Two steps, so that the leave shows at step 3 and anything wrongly following it would
        // show at step 4.
        r.Script(0, 0);

        Assert.Equal(new[] { "2:enter", "3:leave" }, Of(r.moverLog, "Zone"));
        Assert.Equal(new[] { "2:enter", "3:leave" }, Of(r.zoneLog, "Mover"));
        Assert.Empty(quiet.events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sleeping_body_is_reported_by_a_volume_that_moves_over_it(bool volumeHasBody)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var crate = s.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = PhysicsScene.Body(crate);
        var zone = s.Box("Zone", new Vector3(-5, 1.5f, 0), new Vector3(2, 1, 2), trigger: true);
        // Without this body the pair still qualifies, because the crate brings one.
        if (volumeHasBody) PhysicsScene.Body(zone, gravity: false, kinematic: true);
        var log = zone.AddComponent<TriggerLog>();
        int step = 0;
        log.step = () => step;
        // Time for the crate to fall asleep. Reports in this phase would be logged as step 0 and
        // fail the comparison below.
        s.Seconds(1.5f);
        Assert.True(rb.IsSleeping());

        // The zone's underside drops to 0.9 while the crate's top is at 1.0, an overlap of 0.1.
        zone.transform.position = new Vector3(0, 1.4f, 0); // its bottom a little into the crate
        step = 1;
        s.Steps(1);
        step = 2;
        s.Steps(1);
        Assert.Equal(new[] { "1:enter:Crate", "2:stay:Crate" }, log.events);
        Assert.True(rb.IsSleeping(), "being reported does not wake it");
    }

    /// <summary>The pull volume's way: a static cube touched by a moving volume gets a body and a push inside the enter report.</summary>
    sealed class Pusher : Component
    {
        public int enters, stays;
        protected override void OnTriggerEnter(Collider other)
        {
            if (!other.sceneObject.CompareTag("Obj")) return;
            enters++;
            // Adds the body during the report itself, so the collider changes from static to
            // body-owned while its pair is being handled.
            var rb = other.GetComponent<Rigidbody>() ?? other.sceneObject.AddComponent<Rigidbody>();
            rb.velocity = new Vector3(0, 0, 10);
        }
        protected override void OnTriggerStay(Collider other)
        {
            if (other.sceneObject.CompareTag("Obj")) stays++;
        }
    }

    [Fact]
    public void Body_added_inside_an_enter_report_is_pushed_at_once_and_the_pair_goes_on_as_stay()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var hole = s.Box("Pull", new Vector3(-3, 0.5f, 0), new Vector3(1.5f, 1, 1.5f), trigger: true);
        var hrb = PhysicsScene.Body(hole, gravity: false, kinematic: true);
        var pusher = hole.AddComponent<Pusher>();
        var cube = s.Box("Cube", new Vector3(0, 0.5f, 0), Vector3.One);
        cube.tag = "Obj";
        // One step while the two are apart, so the cube has been static in the world before the
        // volume touches it.
        s.Steps(1);

        // The volume now reaches x = -0.25, past the cube's side at -0.5.
        hole.transform.position = new Vector3(-1, 0.5f, 0);
        s.Steps(1);
        Assert.Equal(1, pusher.enters);
        var rb = cube.GetComponent<Rigidbody>();
        Assert.NotNull(rb);
        // The collider must know its new body by the end of the same frame.
        Assert.Same(rb, cube.GetComponent<BoxCollider>()!.attachedRigidbody);

        s.Steps(1);
        Assert.Equal(1, pusher.stays);
        // Still one enter: gaining a body must not end the pair and start another.
        Assert.Equal(1, pusher.enters);
        // A speed of 10 covers 0.2 in one step, so 0.15 leaves some room for losses but fails if
        // the push is dropped.
        Assert.True(cube.transform.position.Z > 0.15f, $"pushed to {cube.transform.position}");
        Assert.NotNull(hrb);
    }
}
