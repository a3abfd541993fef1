/*
 * Builds small scenes, advances them in fixed physics steps and compares positions, velocities,
 * sleep and ray hits with numbers worked out by hand. Every test makes its own PhysicsScene, so
 * nothing carries over between tests. The usual course is to place boxes, give some of them a
 * Rigidbody, step until things settle, change something between steps, then step again and look at
 * the outcome. A step lasts 0.02 seconds. Positions are centres and box sizes are full lengths, so
 * a unit crate resting on a surface at height h has its centre at h + 0.5.
 */
namespace Sinkhole.Tests.Platform;

public class DynamicsTests
{
    /// <summary>Writes a fixed velocity every physics step, as the player's hole does.</summary>
    sealed class VelocityWriter : Component
    {
        public Vector3 v;
        /// <summary>
        /// Has to be assigned before the next physics step, because FixedUpdate uses it without a
        /// null check.
        /// </summary>
        public Rigidbody? rb;
        protected override void FixedUpdate() => rb!.velocity = v;
    }

    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("sphere", 0.5f)]
    public void Falling_body_comes_to_rest_on_static_box_with_velocity_exactly_zero(string shape, float restY)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var o = shape == "box" ? s.Box("Crate", new Vector3(0.3f, 3, -0.2f), Vector3.One)
                               : s.Sphere("Ball", new Vector3(0.3f, 3, -0.2f), 0.5f);
        var rb = PhysicsScene.Body(o);

        s.Steps(10);
        // Ten steps are 0.2 seconds. This bound and the speed below both ask for a downward
        // acceleration of roughly 5 or more, so they prove falling without pinning down gravity.
        Assert.True(o.transform.position.Y < 2.9f, "it falls");
        Assert.True(rb.velocity.Y < -1f);

        s.Seconds(3f);
        // The last argument rounds both sides to one decimal, which forgives the small overlap a
        // contact solver leaves; the next check limits how deep it may be.
        Assert.Equal(restY, o.transform.position.Y, 1);
        Assert.True(o.transform.position.Y > 0.45f, "it rests on the floor, not in it");
        // Vector equality is exact, so the jitter a solver leaves in a resting body would fail
        // here. The body has to be truly stopped, not just slow.
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.True(rb.velocity.LengthSquared() < 1e-10f);
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
        Assert.True(rb.IsSleeping(), "a body at rest sleeps");
        // The static floor is in the world too, so zero also shows that static bodies are not
        // counted as awake.
        Assert.Equal(0, s.physics.AwakeBodyCount);
        Assert.Empty(s.errors);
    }

    [Theory]
    [InlineData(3f, 0f, -2f, 50)]
    [InlineData(0f, 5f, 0f, 10)]   // y is frozen: no vertical drift
    [InlineData(-1.5f, 2f, 4f, 37)]
    public void Velocity_written_each_step_moves_the_body_by_velocity_times_step(float x, float y, float z, int steps)
    {
        using var s = new PhysicsScene();
        var o = s.Box("Hole", new Vector3(1, 0.25f, 2), new Vector3(1, 0.5f, 1));
        var rb = PhysicsScene.Body(o, gravity: false);
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var w = o.AddComponent<VelocityWriter>();
        w.rb = rb;
        w.v = new Vector3(x, y, z);
        s.Steps(1); // the writer's physics-step hook runs from its first active frame on
        var start = o.transform.position;

        s.Steps(steps);

        // The y part is left out because that axis is frozen. For the first row, 50 steps of 0.02
        // seconds at (3, 0, -2) give a move of (3, 0, -2).
        var expected = start + new Vector3(x, 0, z) * (steps * PhysicsScene.Step);
        Assert.Equal(0.25f, start.Y);
        Assert.True(Vector3.Distance(expected, o.transform.position) < 1e-4f, $"at {o.transform.position}, expected {expected}");
        // The writer sets y again in each step, yet the frozen axis reads back as zero: in the
        // second row (0, 5, 0) becomes (0, 0, 0).
        Assert.Equal(new Vector3(x, 0, z), rb.velocity);
    }

    [Fact]
    public void Adding_a_rigid_body_makes_a_static_box_dynamic_where_it_stands_and_removing_it_makes_it_static_again()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var crate = s.Box("Crate", new Vector3(2, 3, 1), Vector3.One);
        // The turn gives the crate a rotation that could be lost when its body is added or
        // removed; it is compared exactly at the end.
        crate.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        s.Steps(20);
        // Exact equality: without a Rigidbody the crate must not move at all, although it hangs in
        // the air.
        Assert.Equal(new Vector3(2, 3, 1), crate.transform.position);
        Assert.Null(crate.GetComponent<BoxCollider>()!.attachedRigidbody);

        var rb = PhysicsScene.Body(crate);
        Assert.Same(rb, crate.GetComponent<BoxCollider>()!.attachedRigidbody);
        s.Steps(2);
        var p = crate.transform.position;
        // The narrow window catches a body that starts at another height or with a speed of its
        // own.
        Assert.True(p.Y < 3f && p.Y > 2.99f, $"starts falling from where it stood, at {p}");
        Assert.Equal(2f, p.X, 4);
        Assert.Equal(1f, p.Z, 4);

        s.Seconds(3f);
        Assert.Equal(0.5f, crate.transform.position.Y, 1);
        var rest = crate.transform.position;
        var restRot = crate.transform.rotation;

        Component.Destroy(rb);
        // The collider lets go of the body as soon as it is destroyed, before any step has run.
        Assert.Null(crate.GetComponent<BoxCollider>()!.attachedRigidbody);
        s.Steps(1);

        // a heavy box dropped on it lands on top and does not move it
        var probe = s.Box("Probe", rest + new Vector3(0, 3, 0), Vector3.One);
        // Fifty times the default mass of 1, so a crate that was still dynamic would be likely to
        // show some movement under the impact.
        PhysicsScene.Body(probe).mass = 50f;
        s.Seconds(3f);
        Assert.Equal(rest, crate.transform.position);
        Assert.Equal(restRot, crate.transform.rotation);
        // Half the crate plus half the probe, 0.5 + 0.5, lies between the two centres.
        Assert.Equal(rest.Y + 1f, probe.transform.position.Y, 1);
        Assert.Empty(s.errors);
    }

    [Theory]
    // what happens to a static shelf (top at y = 1.1) after it was placed; where a crate dropped on it rests
    [InlineData("moved", 1.6f)]        // moved to x = 10: the crate dropped there lands on it
    [InlineData("scaled", 1.8f)]       // local scale y 3: top at 1.3
    [InlineData("resized", 2.0f)]      // collider size y 1: top at 1.5
    [InlineData("parent-moved", 1.6f)] // its parent moved it to x = 10
    public void Static_collider_changed_after_placing_collides_where_and_as_big_as_it_now_is(string change, float restY)
    {
        using var s = new PhysicsScene();
        // The root stands at the origin, so putting the shelf under it leaves the shelf's position
        // as it was.
        var root = new SceneObject("Shelves", null, s.engine);
        var shelf = s.Box("Shelf", new Vector3(0, 1, 0), new Vector3(2, 0.2f, 2));
        shelf.transform.SetParent(root.transform);
        // The shelf has to be in the physics world before it is changed; otherwise only its first
        // placing would be tested.
        s.Steps(2);
        float x = 0;
        switch (change)
        {
            case "moved": shelf.transform.position = new Vector3(10, 1, 0); x = 10; break;
            case "scaled": shelf.transform.localScale = new Vector3(1, 3, 1); break;
            case "resized": shelf.GetComponent<BoxCollider>()!.size = new Vector3(2, 1, 2); break;
            case "parent-moved": root.transform.position = new Vector3(10, 0, 0); x = 10; break;
        }
        var crate = s.Box("Crate", new Vector3(x, 3, 0), Vector3.One);
        PhysicsScene.Body(crate);
        // The second crate goes to the other of the two places, x = 0 or x = 10. When the shelf
        // was moved, that is its old place, so a collider left behind would catch the crate.
        var other = s.Box("Other", new Vector3(10 - x, 3, 0), Vector3.One);
        PhysicsScene.Body(other);

        s.Seconds(2f);
        Assert.Equal(restY, crate.transform.position.Y, 1);
        // There is no floor in this scene, so whatever misses the shelf keeps falling.
        Assert.True(other.transform.position.Y < -5f, "nothing is left where the shelf was not");
    }

    [Theory]
    [InlineData("collider-off")]
    [InlineData("inactive")]
    [InlineData("moved")]
    [InlineData("became-dynamic")]
    public void Sleeping_body_wakes_and_falls_when_its_static_support_goes(string how)
    {
        using var s = new PhysicsScene();
        var shelf = s.Box("Shelf", new Vector3(0, 1, 0), new Vector3(2, 0.2f, 2));
        // Placed exactly at rest: shelf centre 1, plus 0.1 to its top, plus half a crate, makes
        // 1.6. It can then fall asleep within the two seconds.
        var crate = s.Box("Crate", new Vector3(0, 1.6f, 0), Vector3.One);
        var rb = PhysicsScene.Body(crate);
        s.Seconds(2f);
        Assert.True(rb.IsSleeping());

        switch (how)
        {
            case "collider-off": shelf.GetComponent<BoxCollider>()!.enabled = false; break;
            case "inactive": shelf.SetActive(false); break;
            case "moved": shelf.transform.position = new Vector3(10, 1, 0); break;
            // The shelf itself starts to fall here, so the crate must wake although its support
            // has neither vanished nor been moved by hand.
            case "became-dynamic": PhysicsScene.Body(shelf); break;
        }
        s.Seconds(1f);
        // A sleeping body is not moved by gravity, so getting below zero proves that the change to
        // the shelf woke it.
        Assert.True(crate.transform.position.Y < 0f, $"crate at {crate.transform.position}");
        Assert.False(rb.IsSleeping());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // made ready first: the wheel's offset in the body is made then and used now
    public void Child_colliders_move_with_the_parents_rigid_body(bool madeReady)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var cart = new SceneObject("Cart", null, s.engine);
        cart.transform.position = new Vector3(0, 3, 0);
        var wheel = s.Box("Wheel", Vector3.Zero, new Vector3(2, 0.5f, 2));
        wheel.transform.SetParent(cart.transform, false);
        // With the cart at y = 3 this puts the wheel's centre at 2, well clear of the floor.
        wheel.transform.localPosition = new Vector3(0, -1, 0);
        if (madeReady)
        {
            s.Steps(1);
            // Runs between two steps, so the collider is already in the world when the body is
            // prepared, and a step follows in which a body that came alive too early would fall.
            cart.PrepareRigidbody();
            s.Steps(1);
            Assert.Equal(3f, cart.transform.position.Y); // still static
        }
        var rb = PhysicsScene.Body(cart);
        // A collider without a body on its own object belongs to the one on its parent.
        Assert.Same(rb, wheel.GetComponent<BoxCollider>()!.attachedRigidbody);

        s.Seconds(3f);
        // The wheel's half height of 0.25 plus the offset of 1 puts the cart's centre at 1.25.
        Assert.Equal(1.25f, cart.transform.position.Y, 1); // the wheel's bottom on the floor
        Assert.Equal(Vector3.Zero, rb.velocity);
    }

    [Fact]
    public void A_rigid_body_made_ready_before_it_is_added_is_a_new_one_making_the_object_dynamic_where_it_stands()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var crate = s.Box("Crate", new Vector3(1, 3, 0), Vector3.One);
        crate.PrepareRigidbody();
        s.Steps(5);
        // Preparing must stay invisible to game code: no component can be found until one is
        // really added.
        Assert.Null(crate.GetComponent<Rigidbody>());
        Assert.Equal(new Vector3(1, 3, 0), crate.transform.position); // still static
        // Added directly and not through the scene helper, so that the next line sees the
        // component's own defaults.
        var rb = crate.AddComponent<Rigidbody>();
        Assert.Equal((1f, true, false), (rb.mass, rb.useGravity, rb.isKinematic));
        Assert.Same(rb, crate.GetComponent<BoxCollider>()!.attachedRigidbody);
        s.Seconds(3f);
        Assert.Equal(0.5f, crate.transform.position.Y, 1);
        Assert.Empty(s.errors);
    }

    [Fact]
    public void Dynamics_bodies_made_ahead_carry_the_rigid_bodies_added_later_as_new_ones_would()
    {
        // the lists of what a body touches are given room by name: a library update that renames them shows here
        Assert.True(BodyRoom.Make(new Jitter2.World().CreateRigidBody()));

        using var s = new PhysicsScene();
        s.Floor();
        // Exactly as many as the crates that get a body below. The count after the steps shows
        // that waiting bodies are not reported.
        s.physics.ReserveBodies(3);
        s.Steps(5); // the waiting bodies sleep as static ones, meeting nothing
        Assert.Equal(1, s.physics.BodyCount); // the floor
        // ToArray matters: a lazy query would create new crates each time it is walked through.
        // The gaps of half a unit let the crates fall separately before they stack.
        var crates = new[] { 1f, 2.5f, 4f }.Select(y => s.Box("Crate", new Vector3(0, y, 0), Vector3.One)).ToArray();
        s.Steps(5);
        Assert.All(crates, c => Assert.True(c.transform.position.Y > 0.9f, "nothing landed on the waiting bodies"));
        var bodies = crates.Select(c => PhysicsScene.Body(c)).ToArray();
        // The floor and three crates. A reserved body counted next to the crate that uses it would
        // push this above four.
        Assert.Equal(4, s.physics.BodyCount);
        s.Seconds(3f);
        // stacked where they fell, one on another, at rest
        Assert.Equal(new[] { 0.5f, 1.5f, 2.5f }, crates.Select(c => MathF.Round(c.transform.position.Y, 1)));
        Assert.All(bodies, b => Assert.Equal(Vector3.Zero, b.velocity));
        Assert.Empty(s.errors);
    }

    [Fact]
    public void A_child_that_gains_and_loses_a_body_of_its_own_starts_each_time_at_rest_and_goes_back_to_its_parent_where_it_is()
    {
        // a burst gem under the hole: its body and its place in the hole's body are used again each time
        using var s = new PhysicsScene();
        var cart = new SceneObject("Cart", null, s.engine);
        cart.transform.position = new Vector3(0, 3, 0);
        var wheel = s.Box("Wheel", Vector3.Zero, new Vector3(2, 0.5f, 2));
        wheel.transform.SetParent(cart.transform, false);
        wheel.transform.localPosition = new Vector3(0, -1, 0);
        // Kinematic and without gravity, the cart stays at y = 3 as a fixed frame for the wheel's
        // local positions.
        var cartRb = PhysicsScene.Body(cart, gravity: false, kinematic: true);
        var col = wheel.GetComponent<BoxCollider>()!;
        Assert.Same(cartRb, col.attachedRigidbody);
        s.Steps(1);
        // Taken while the wheel belongs to the cart; each round has to come back to this number,
        // so a body left over from a round shows.
        int bodies = s.physics.BodyCount;
        // The first round starts fresh; state left in a reused body can show only from the second
        // round on.
        for (int round = 0; round < 3; round++)
        {
            var rb = PhysicsScene.Body(wheel, gravity: false);
            Assert.Same(rb, col.attachedRigidbody);
            Assert.Equal(Vector3.Zero, rb.velocity);
            s.Steps(5);
            Assert.Equal(0f, wheel.transform.localPosition.X, 5); // nothing left of the last round's push
            rb.velocity = new Vector3(5, 0, 0);
            // Thirty steps at 5 units per second make about 3 units. The wheel is 2 wide, so
            // beyond 2.5 it no longer overlaps its old place.
            s.Steps(30);
            Assert.True(wheel.transform.localPosition.X > 2.5f); // clear of where it stood

            Component.Destroy(rb);
            s.Steps(1);
            Assert.Same(cartRb, col.attachedRigidbody);
            Assert.Equal(bodies, s.physics.BodyCount);
            // back on the cart where the push left it: a crate dropped there lands on it
            var at = wheel.transform.position;
            var crate = s.Box("Crate", at + new Vector3(0, 2, 0), Vector3.One);
            PhysicsScene.Body(crate);
            s.Seconds(1.5f);
            // The wheel's centre is at 2 and its top at 2.25, so the crate's centre belongs at
            // 2.75, give or take 0.1.
            Assert.InRange(crate.transform.position.Y, 2.65f, 2.85f); // on the wheel's top at 2.25
            Component.Destroy(crate);
            // Puts the wheel back under the cart, since the next round expects its local x to be
            // zero before it is pushed.
            wheel.transform.localPosition = new Vector3(0, -1, 0);
            s.Steps(1);
        }
        Assert.Empty(s.errors);
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("destroyed")]
    [InlineData("collider-off")]
    public void Objects_made_inactive_or_destroyed_leave_the_world(string how)
    {
        using var s = new PhysicsScene();
        var shelf = s.Box("Shelf", new Vector3(0, 1, 0), new Vector3(2, 0.2f, 2));
        var loose = s.Box("Loose", new Vector3(5, 1, 0), Vector3.One);
        // Without gravity the loose box stays where it is, so only the change made below can take
        // it out of the world.
        PhysicsScene.Body(loose, gravity: false);
        s.Steps(1);
        Assert.Equal(2, s.physics.BodyCount);
        // The loose box has a Rigidbody, so its collider is not counted as static; only the shelf
        // is.
        Assert.Equal(1, s.physics.StaticColliderCount);

        foreach (var o in new[] { shelf, loose })
        {
            switch (how)
            {
                case "inactive": o.SetActive(false); break;
                case "destroyed": Component.Destroy(o); break;
                case "collider-off": o.GetComponent<BoxCollider>()!.enabled = false; break;
            }
        }
        s.Steps(1);
        Assert.Equal(how == "collider-off" ? 1 : 0, s.physics.BodyCount); // a body without colliders stays a body
        Assert.Equal(0, s.physics.StaticColliderCount);

        // Dropped where the shelf stood: the counts could be right while a collider still blocked
        // the way, and this would show it.
        var crate = s.Box("Crate", new Vector3(0, 3, 0), Vector3.One);
        PhysicsScene.Body(crate);
        s.Seconds(1.5f);
        Assert.True(crate.transform.position.Y < -2f, "the shelf is gone");
    }

    [Fact]
    public void Kinematic_body_ignores_gravity_carries_others_and_follows_its_transform()
    {
        using var s = new PhysicsScene();
        var platform = s.Box("Platform", new Vector3(0, 2, 0), new Vector3(3, 0.2f, 3));
        // Gravity is switched on deliberately; being kinematic has to win over it.
        var prb = PhysicsScene.Body(platform, gravity: true, kinematic: true);
        var crate = s.Box("Crate", new Vector3(0, 4, 0), Vector3.One);
        PhysicsScene.Body(crate);

        s.Seconds(2f);
        Assert.Equal(new Vector3(0, 2, 0), platform.transform.position);
        // Platform centre 2, plus 0.1 to its top, plus half a crate.
        Assert.Equal(2.6f, crate.transform.position.Y, 1);
        Assert.Equal(Vector3.Zero, prb.velocity);

        platform.transform.position = new Vector3(20, 2, 0); // moved away by game code
        s.Seconds(1f);
        Assert.Equal(new Vector3(20, 2, 0), platform.transform.position);
        // The crate was at rest on the platform, so it has to notice that a kinematic support was
        // moved away by its transform.
        Assert.True(crate.transform.position.Y < 0f, "the crate lost its support and fell");
    }

    [Fact]
    public void Velocity_written_to_a_sleeping_body_reads_back_at_once_and_wakes_it()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var cube = s.Box("Cube", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = PhysicsScene.Body(cube);
        s.Seconds(1.5f);
        Assert.True(rb.IsSleeping());

        rb.velocity = new Vector3(4, 0, 0);
        // Read before any step has run, so the written value must be visible at once and not only
        // after the next step.
        Assert.Equal(new Vector3(4, 0, 0), rb.velocity);
        s.Steps(5);
        Assert.False(rb.IsSleeping());
        // Without friction five steps at 4 units per second would make 0.4; half of that leaves
        // room for the floor slowing the cube.
        Assert.True(cube.transform.position.X > 0.2f, $"cube at {cube.transform.position}");
        Assert.True(rb.velocity.X > 0f);
    }

    [Fact]
    public void Turning_a_pushed_body_kinematic_stops_it_where_it_is()
    {
        using var s = new PhysicsScene();
        var cube = s.Box("Diamond", new Vector3(0, 2, 0), Vector3.One);
        var rb = PhysicsScene.Body(cube);
        s.Steps(1);
        rb.velocity = new Vector3(3, 0, 0);
        s.Steps(5);
        rb.isKinematic = true;
        s.Steps(1);
        // Taken after one step as a kinematic body, so the exact comparison below starts from the
        // place where it stopped.
        var p = cube.transform.position;
        Assert.Equal(Vector3.Zero, rb.velocity);
        rb.velocity = new Vector3(0, 5, 0); // kept, but a kinematic body moves only with its transform
        s.Steps(10);
        Assert.Equal(p, cube.transform.position);

        cube.transform.position = p + new Vector3(0, 4, 0); // the burst rise
        s.Steps(1);
        Assert.Equal(p + new Vector3(0, 4, 0), cube.transform.position);
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.None)]
    [InlineData(RigidbodyInterpolation.Interpolate)]
    public void Interpolated_body_moves_smoothly_at_sixty_frames_a_second(RigidbodyInterpolation mode)
    {
        using var s = new PhysicsScene();
        var o = s.Box("Hole", Vector3.Zero, Vector3.One);
        var rb = PhysicsScene.Body(o, gravity: false);
        rb.interpolation = mode;
        var w = o.AddComponent<VelocityWriter>();
        w.rb = rb;
        w.v = new Vector3(6, 0, 0); // 0.1 per frame
        // Half a second of running in, so that the writer is active and the body at full speed
        // before the moves are measured.
        for (int i = 0; i < 30; i++) s.engine.Frame(1 / 60f);

        var steps = new List<float>();
        float last = o.transform.position.X;
        // Sixty frames of 1/60 second hold only about fifty steps of 1/50 second. Without
        // interpolation some ten frames therefore show no move, and the others jump by 0.12.
        for (int i = 0; i < 60; i++)
        {
            s.engine.Frame(1 / 60f);
            float x = o.transform.position.X;
            steps.Add(x - last);
            last = x;
            float lag = rb.position.X - x;
            // One step at 6 units per second is 0.12, the furthest the shown position may trail;
            // the small extra on both ends is for rounding.
            Assert.InRange(lag, -1e-4f, 6 * PhysicsScene.Step + 1e-4f); // never ahead of the dynamics, at most a step behind
        }
        if (mode == RigidbodyInterpolation.None)
            Assert.Contains(steps, d => d == 0f); // frames without a physics step stand still
        else
            Assert.All(steps, d => Assert.InRange(d, 0.09f, 0.11f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MoveRotation_and_MovePosition_are_applied_in_the_next_step(bool kinematic)
    {
        using var s = new PhysicsScene();
        var o = s.Box("Hole", Vector3.Zero, Vector3.One);
        var rb = PhysicsScene.Body(o, gravity: false, kinematic: kinematic);
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        s.Steps(1);

        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        rb.MoveRotation(target);
        rb.MovePosition(new Vector3(3, 0, -1));
        // Both requests wait for the step: the transform must not change at once, for a kinematic
        // body either.
        Assert.Equal(Quaternion.Identity, o.transform.rotation);
        Assert.Equal(Vector3.Zero, o.transform.position);
        s.Steps(1);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped; 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(target, o.transform.rotation)) > 0.99999f, $"rotation {o.transform.rotation}");
        Assert.True(Vector3.Distance(new Vector3(3, 0, -1), o.transform.position) < 1e-4f, $"position {o.transform.position}");
        // Five more steps without a new request: a move that left speed behind in the body would
        // carry it past the target.
        s.Steps(5);
        Assert.True(MathF.Abs(Quaternion.Dot(target, o.transform.rotation)) > 0.99999f, "and it stays turned");
        Assert.True(Vector3.Distance(new Vector3(3, 0, -1), o.transform.position) < 1e-4f, "and stays there");
    }

    [Fact]
    public void Frozen_rotation_axes_turn_only_about_world_y()
    {
        using var s = new PhysicsScene();
        var o = s.Box("Hole", Vector3.Zero, Vector3.One);
        var rb = PhysicsScene.Body(o, gravity: false);
        // With no drag the turn can be worked out: 3 radians per second over ten steps of 0.02
        // seconds is 0.6 radians.
        rb.angularDrag = 0f;
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        s.Steps(1);
        rb.angularVelocity = new Vector3(2, 3, 4);
        s.Steps(10);
        // Turning about world y leaves this vector alone, so any difference is a tilt about one of
        // the frozen axes.
        var up = Vector3.Transform(Vector3.UnitY, o.transform.rotation);
        Assert.True(Vector3.Distance(Vector3.UnitY, up) < 1e-4f, $"up is {up}");
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 3f * 10 * PhysicsScene.Step);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, o.transform.rotation)) > 0.9999f, $"turned to {o.transform.rotation}");
        Assert.Equal(new Vector3(0, 3, 0), rb.angularVelocity);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, true)]
    [InlineData(CollisionDetectionMode.Continuous, false)]
    public void Continuous_collision_detection_stops_a_fast_body_at_a_thin_wall(CollisionDetectionMode mode, bool tunnels)
    {
        using var s = new PhysicsScene();
        s.Box("Wall", Vector3.Zero, new Vector3(0.05f, 4, 4));
        var shot = s.Box("Shot", new Vector3(-2, 0, 0), new Vector3(0.2f, 0.2f, 0.2f));
        var rb = PhysicsScene.Body(shot, gravity: false);
        rb.collisionDetectionMode = mode;
        s.Steps(1);
        // From x = -2 one step leads to x = 2. The shot is only 0.2 wide, so at neither end does
        // it touch the wall, and contacts found at the end of a step miss it.
        rb.velocity = new Vector3(200, 0, 0); // 4 units per step
        s.Steps(3);
        Assert.Equal(tunnels, shot.transform.position.X > 0f);
    }

    /// <summary>
    /// The resting height is half the leg's scale minus its local y. In the third row that is 0.25
    /// + 1 = 1.25 before and, with the scale doubled to 1, 0.5 + 1 = 1.5 after.
    /// </summary>
    [Theory]
    // a body whose only collider is on a child: centred or below its centre, then scaled or moved
    [InlineData(0f, 1f, 0f, 0.5f, 1.0f)]    // centred, scaled to 2: rests twice as high
    [InlineData(-1f, 1f, -1f, 1.5f, 2.0f)]  // off centre, scaled to 2
    [InlineData(-1f, 0.5f, -1f, 1.25f, 1.5f)] // off centre and half as large, then grown to 1
    [InlineData(-1f, 1f, -2f, 1.5f, 3.0f)]  // off centre, moved a unit further down and scaled
    [InlineData(0f, 1f, -1f, 0.5f, 2.0f)]   // centred, then off centre and scaled
    public void A_child_collider_scaled_or_moved_within_its_body_carries_the_body_at_its_new_size(float y0, float scale0, float y1, float restBefore, float restAfter)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var crate = new SceneObject("Crate", null, s.engine);
        crate.transform.position = new Vector3(0, 4, 0);
        var leg = s.Box("Leg", Vector3.Zero, Vector3.One);
        leg.transform.SetParent(crate.transform, false);
        leg.transform.localPosition = new Vector3(0, y0, 0);
        leg.transform.localScale = new Vector3(scale0);
        var rb = PhysicsScene.Body(crate);
        // Keeps the crate upright on landing, so its height depends only on the leg's size and
        // offset.
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        s.Seconds(2f);
        Assert.Equal(restBefore, crate.transform.position.Y, 1);

        leg.transform.localPosition = new Vector3(0, y1, 0);
        // Size and offset change while the body exists, so its mass centre and shape offset have
        // to follow as well.
        leg.transform.localScale = new Vector3(2f * scale0);
        crate.transform.position += new Vector3(0, 3, 0); // lifted clear, to land again at the new size
        s.Seconds(2f);
        Assert.Equal(restAfter, crate.transform.position.Y, 1);
    }

    [Theory]
    // speeds in units per second at 50 steps a second; the box is 0.2 thin, so it sweeps past 0.05 a step
    [InlineData(CollisionDetectionMode.Discrete, 200f, 200f, false)]
    [InlineData(CollisionDetectionMode.Continuous, 0.5f, 0.5f, false)]
    [InlineData(CollisionDetectionMode.Continuous, 200f, 200f, true)]
    [InlineData(CollisionDetectionMode.Continuous, 200f, 2f, true)]   // slowed, but not yet to half the share
    [InlineData(CollisionDetectionMode.Continuous, 200f, 1f, false)]  // slowed below half: plain contacts again
    public void A_continuous_body_sweeps_only_while_it_is_fast_for_its_size(CollisionDetectionMode mode, float first, float then, bool sweeps)
    {
        using var s = new PhysicsScene();
        var shot = s.Box("Shot", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.6f));
        var rb = PhysicsScene.Body(shot, gravity: false);
        rb.collisionDetectionMode = mode;
        // Without drag the body still has the written speed when it is judged.
        rb.drag = 0f;
        s.Steps(1);
        rb.velocity = new Vector3(first, 0, 0);
        s.Steps(1);
        // Sweeping starts above 0.05 a step and ends below half of that, 0.025. From 200, a speed
        // of 2 makes 0.04 a step and keeps it on, while 1 makes 0.02 and turns it off. The step in
        // between is needed for the first speed to take effect.
        rb.velocity = new Vector3(then, 0, 0);
        s.Steps(1);
        Assert.Equal(sweeps, rb.sweeping);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Layer_matrix_decides_whether_bodies_collide(bool ignore)
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        floor.layer = 11;
        var crate = s.Box("Crate", new Vector3(0, 2, 0), Vector3.One);
        crate.layer = 10;
        PhysicsScene.Body(crate);
        // Called in both cases, so the false row checks that naming a pair without ignoring it
        // leaves the two colliding.
        s.physics.IgnoreLayerCollision(10, 11, ignore);

        s.Seconds(1.5f);
        if (ignore) Assert.True(crate.transform.position.Y < -2f, "falls through the floor");
        else Assert.Equal(0.5f, crate.transform.position.Y, 1);
    }

    [Theory]
    [InlineData("crate")]
    [InlineData("floor")]
    public void Layer_change_into_an_ignored_pair_lets_a_resting_body_fall_through(string which)
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var crate = s.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = PhysicsScene.Body(crate);
        // Has no effect yet, as neither object is on layer 10; the pair becomes an ignored one
        // only when one of them changes layer below.
        s.physics.IgnoreLayerCollision(10, 0);
        s.Seconds(1.5f);
        Assert.Equal(0.5f, crate.transform.position.Y, 1);
        // The crate must be asleep first, so that the layer change alone has to wake it, whichever
        // of the two objects was changed.
        Assert.True(rb.IsSleeping());

        (which == "crate" ? crate : floor).layer = 10;
        s.Seconds(1f);
        Assert.True(crate.transform.position.Y < -1f, $"crate at {crate.transform.position}");
    }

    [Fact]
    public void Body_whose_only_collider_is_switched_off_falls_through_the_floor_and_lands_again_when_it_is_back()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var cube = s.Box("Cube", new Vector3(0, 0.5f, 0), Vector3.One);
        PhysicsScene.Body(cube);
        s.Seconds(1f);
        Assert.Equal(0.5f, cube.transform.position.Y, 1);

        var col = cube.GetComponent<BoxCollider>()!;
        // The body stays in the world without a shape: gravity still moves it, but nothing can
        // hold it up.
        col.enabled = false;
        s.Seconds(0.5f);
        Assert.True(cube.transform.position.Y < -0.5f, "sinks through");

        // Lifted before the collider comes back, so that it does not reappear inside the floor and
        // get pushed out.
        cube.transform.position = new Vector3(0, 3, 0);
        col.enabled = true;
        s.Seconds(2f);
        Assert.Equal(0.5f, cube.transform.position.Y, 1);
    }

    [Fact]
    public void Ray_cast_hits_the_nearest_solid_collider_and_skips_triggers_and_layer_two()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        // The trigger and the layer 2 box both lie between the ray's start and the floor, so
        // hitting the floor proves that both were passed over.
        s.Box("Zone", new Vector3(0, 2, 0), new Vector3(2, 1, 2), trigger: true);
        var cash = s.Box("Cash", new Vector3(0, 3, 0), new Vector3(1, 0.2f, 1));
        cash.layer = 2;
        s.Steps(1);

        // The direction is two units long on purpose: the distance still has to come back as 5, in
        // world units and not in multiples of the direction.
        Assert.True(s.physics.Raycast(new Vector3(0, 5, 0), new Vector3(0, -2, 0), 10f, out var hit));
        Assert.Same(floor.GetComponent<BoxCollider>(), hit.collider);
        Assert.Equal(5f, hit.distance, 3);
        Assert.Equal(0f, hit.point.Y, 3);
        Assert.Equal(1f, hit.normal.Y, 3);

        // From y = 5 a reach of 4.5 ends at 0.5, above the floor's top at 0.
        Assert.False(s.physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 4.5f, out _), "floor beyond reach");
        Assert.True(s.physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out hit, 1 << 2), "layer 2 when asked for");
        Assert.Same(cash.GetComponent<BoxCollider>(), hit.collider);
        floor.layer = 7;
        // The mask takes out the floor on layer 7 and the cash on layer 2; the trigger does not
        // count, so nothing is left to hit. No step ran since the layer change, so the cast must
        // see new layers at once.
        Assert.False(s.physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out _, ~(1 << 7 | 1 << 2)), "masked out");
        floor.layer = 0;
        cash.layer = 0;
        Assert.True(s.physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit, 10f));
        // On layer 0 the cash is hit by default, and with its top at 3.1 it comes before the
        // floor.
        Assert.Same(cash.GetComponent<BoxCollider>(), hit.collider);
    }

    // Pushed into a wall's face while it cannot rise, sink or turn (as the hole is), a body comes out
    // of every step with a finite velocity, also where the contact's friction points in a direction
    // the body cannot move in at all. Each of these starts meets such a contact within a few steps.
    [Theory]
    [InlineData(0.00232132338f, 29.2306137f, 6.19762135f)]
    [InlineData(0.00778479967f, 29.2817001f, 5.74538946f)]
    [InlineData(0.00591609022f, 29.2199574f, 0f)]
    [InlineData(0.00343576027f, 29.2203445f, 0f)]
    public void A_body_frozen_in_height_and_turn_pushed_into_a_wall_stays_finite_and_outside(float gap, float z, float angle)
    {
        using var s = new PhysicsScene();
        s.Box("Wall", new Vector3(4.625f, 6f, 29.5f), new Vector3(12.75f, 12f, 1f)); // face at x = -1.75
        const float y = 2.64615393f;
        // The sphere's radius is 2, so its surface starts just the gap away from the wall's face,
        // closer than one step's travel of up to 0.12.
        var o = s.Sphere("Hole", new Vector3(-1.75f - 2f - gap, y, z), 2f);
        var rb = PhysicsScene.Body(o, gravity: false);
        rb.mass = 50f;
        rb.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        var w = o.AddComponent<VelocityWriter>();
        w.rb = rb;
        // The angles give a direction with a positive x part, so the sphere is pressed into the
        // wall; the first two rows also slide it along towards negative z.
        w.v = new Vector3(6f * MathF.Cos(angle), 0f, 6f * MathF.Sin(angle));

        for (int i = 0; i < 40; i++)
        {
            // One step at a time, so that a failure names the step in which the numbers first went
            // wrong.
            s.Steps(1);
            var p = o.transform.position;
            var v = rb.velocity;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z) && float.IsFinite(v.X) && float.IsFinite(v.Z), $"step {i}: at {p}, moving {v}");
            // Compared exactly: a frozen axis must not drift even by a rounding error, however
            // hard the contact pushes.
            Assert.Equal(y, p.Y);
            Assert.Equal(Quaternion.Identity, o.transform.rotation);
            // The centre may go at most 0.3 beyond the point of touching at x = -3.75, which
            // allows for contact softness but not for passing through.
            Assert.True(p.X < -1.75f - 2f + 0.3f, $"step {i}: pushed through the wall's face, at {p}");
        }
        Assert.Empty(s.errors);
    }
}
