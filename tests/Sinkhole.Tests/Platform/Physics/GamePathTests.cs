/*
 * Plays a collectible's way from resting cube to counted one against a hole that drives over it.
 * Hole builds a moving body with a wide pull trigger and a narrow swallow trigger, both carrying a
 * Volume that reacts to colliders tagged "Obj". The pull volume gives the cube a body and a push
 * on enter, and the swallow volume hands the cube over to its own Update, which steers it down to
 * the aim, counts it and deactivates it. A cube that was pushed but not swallowed drops its body
 * after a second at rest and is static again. The tests run both endings and read the counters in
 * Cube.
 */
namespace Sinkhole.Tests.Platform;

/// <summary>The road of a collectible, with small stand-ins for the hole and the cube logic.</summary>
public class GamePathTests
{
    sealed class Mover : Component
    {
        public Vector3 v;
        /// <summary>
        /// Setting the velocity again in each fixed step keeps the hole at constant speed whatever
        /// contacts do to it.
        /// </summary>
        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.velocity = v;
    }

    /// <summary>Pull volume: one push towards the hole on enter. Swallow volume: hands the cube over on every step inside.</summary>
    sealed class Volume : Component
    {
        public bool pull;
        public Transform? aim;
        protected override void OnTriggerEnter(Collider other)
        {
            if (!pull || !other.sceneObject.CompareTag("Obj")) return;
            var cube = other.GetComponent<Cube>()!;
            var dir = Vector3.Normalize(aim!.position - other.transform.position);
            // Halving Y after normalising makes the push flatter and slower than 3. With the aim
            // 2.25 to the left and 1.75 below, the direction (-0.79, -0.61) becomes (-0.79,
            // -0.31), a velocity of about (-2.4, -0.9).
            dir.Y *= 0.5f;
            cube.Body().velocity = dir * 3f;
            cube.pushes++;
        }
        protected override void OnTriggerStay(Collider other)
        {
            // Needs the cube to overlap for a second step, since stay is not reported in the
            // entering step.
            if (pull || !other.sceneObject.CompareTag("Obj")) return;
            other.GetComponent<Cube>()!.Swallow(other, aim!);
        }
    }

    sealed class Cube : Component
    {
        public int pushes, handovers, counted;
        public Rigidbody? rb;
        public Collider? col;
        public Transform? aim;
        /// <summary>
        /// Seconds spent at zero velocity since the last call of Body().
        /// </summary>
        public float restTime;
        public bool swallowing;

        /// <summary>
        /// Hands out the cube's body, adding one only when the field is null, and restarts the rest
        /// timer so that a new push gets its full second.
        /// </summary>
        public Rigidbody Body()
        {
            rb ??= AddComponent<Rigidbody>();
            rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
            restTime = 0;
            return rb;
        }

        public void Swallow(Collider other, Transform target)
        {
            handovers++;
            Body();
            col = other;
            // With the collider off the cube can sink through the floor, and the swallow volume
            // loses its pair, so no second hand-over follows.
            col.enabled = false;
            aim = target;
            swallowing = true;
        }

        protected override void Update()
        {
            if (swallowing)
            {
                var d = aim!.position - transform.position;
                // Shrinking the height difference before normalising makes the cube travel mostly
                // sideways until it is nearly over the aim. The speed stays 3.
                d.Y /= 5f;
                rb!.velocity = Vector3.Normalize(d) * 3f;
                // The aim hangs 1.5 below the hole, so the cube counts only once its centre is
                // under that height.
                if (transform.position.Y < aim.position.Y)
                {
                    counted++;
                    col!.enabled = true;
                    Destroy(rb);
                    rb = null;
                    // Ends the steering in the same frame as the count, so the cube cannot be
                    // counted twice.
                    swallowing = false;
                    sceneObject.SetActive(false);
                }
                return;
            }
            // Compares with exact zero, so the timer runs only if a resting body reads a velocity
            // of precisely zero.
            if (rb != null && rb.velocity == Vector3.Zero)
            {
                restTime += engine.Time.deltaTime;
                if (restTime >= 1f)
                {
                    Destroy(rb);
                    rb = null;
                }
            }
        }
    }

    static (SceneObject hole, Transform aim) Hole(PhysicsScene s, Vector3 at, Vector3 velocity)
    {
        var hole = new SceneObject("Hole", null, s.engine) { tag = "Player" };
        hole.transform.position = at;
        var rb = hole.AddComponent<Rigidbody>();
        rb.useGravity = false;
        // Height and tilt are locked so the hole slides level over the floor and the volumes keep
        // their height.
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        hole.AddComponent<Mover>().v = velocity;
        var aim = new SceneObject("Reachto", hole.transform);
        aim.transform.localPosition = new Vector3(0, -1.5f, 0);
        // The pull box reaches 2 from the centre and the swallow box 0.6, so an approaching cube
        // is pushed before it is handed over.
        foreach (var (name, size, pull) in new[] { ("Pull", 4f, true), ("Swallow", 1.2f, false) })
        {
            var v = new SceneObject(name, hole.transform);
            var box = v.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(size, 2, size);
            var vol = v.AddComponent<Volume>();
            vol.pull = pull;
            vol.aim = aim.transform;
        }
        return (hole, aim.transform);
    }

    /// <summary>
    /// Makes a cube without a body, which is static until a volume calls Body().
    /// </summary>
    static Cube MakeCube(PhysicsScene s, Vector3 at)
    {
        var o = s.Box("Cube", at, new Vector3(0.5f, 0.5f, 0.5f));
        o.tag = "Obj";
        o.layer = 10;
        return o.AddComponent<Cube>();
    }

    [Fact]
    public void Hole_driving_over_a_cube_pushes_it_once_swallows_it_once_and_counts_it_once()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var cube = MakeCube(s, new Vector3(0, 0.25f, 0));
        Hole(s, new Vector3(-6, 0, 0), new Vector3(2, 0, 0));

        // At speed 2 the hole goes from x = -6 to 6 in this time, well past the cube.
        s.Seconds(6f);

        Assert.Equal(1, cube.pushes);
        Assert.Equal(1, cube.handovers);
        Assert.Equal(1, cube.counted);
        Assert.False(cube.sceneObject.activeInHierarchy);
        Assert.Empty(s.errors);
    }

    [Fact]
    public void Pushed_cube_comes_to_rest_reads_zero_velocity_and_loses_its_body_a_second_later()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var cube = MakeCube(s, new Vector3(0, 0.25f, 0));
        s.Steps(1);
        cube.Body().velocity = new Vector3(3, 0, 1);
        s.Steps(5);
        Assert.NotEqual(Vector3.Zero, cube.rb!.velocity);

        int frames = 0;
        // The limit of 300 frames, 6 seconds, ends the loop if the body is never dropped.
        while (cube.rb != null && frames < 300) { s.Steps(1); frames++; }

        Assert.Null(cube.rb);
        Assert.InRange(frames * PhysicsScene.Step, 1f, 3.5f); // about a second of sliding to rest, then a second at rest
        Assert.Equal(2, s.physics.StaticColliderCount);      // the floor and the cube, static again where it stopped
        var p = cube.transform.position;
        Assert.True(p.X > 0.3f && MathF.Abs(p.Y - 0.25f) < 0.02f, $"rests at {p}");
    }
}
