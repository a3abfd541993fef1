/*
 * Checks the engine's timing, random numbers, rotations, transforms and easing curves against
 * values that can be worked out by hand. The timing and transform tests run inside a TestHost,
 * while the others call the math directly. Forward is +z, right is +x and up is +y, and the
 * expected vectors follow from that.
 */
namespace Sinkhole.Tests.Platform;

/// <summary>Physics steps, frame time, the random source and the math of the left-handed world.</summary>
[Collection(ProcessWide.Name)]
public class ClockAndMathTests
{
    /// <summary>
    /// Counts physics steps and keeps the deltaTime seen inside the last one, which must be the
    /// fixed 0.02 and not the frame's time.
    /// </summary>
    sealed class StepCounter : Component
    {
        public int steps;
        public float seenDelta;
        protected override void FixedUpdate() { steps++; seenDelta = engine.Time.deltaTime; }
    }

    [Theory]
    [InlineData(1f, 60, 50)]    // one second of frames: 50 steps of 0.02 s
    [InlineData(0.5f, 60, 25)]  // half speed: half the steps
    [InlineData(0f, 60, 0)]     // frozen: none
    public void Physics_steps_accumulate_scaled_frame_time(float timeScale, int frames, int expectedSteps)
    {
        StepCounter c = null!;
        using var h = TestHost.Scene(_ => c = new SceneObject("c").AddComponent<StepCounter>());
        h.Frame(); // Start
        // The first frame may already have stepped, so counting starts again after it.
        c.steps = 0;
        h.Engine.Time.timeScale = timeScale;
        h.Frame(frames);
        // One step either way is allowed, because time left over from before and float rounding
        // can shift a step across the edge of the run.
        Assert.InRange(c.steps, expectedSteps - 1, expectedSteps + 1);
        if (expectedSteps > 0) Assert.Equal(0.02f, c.seenDelta);
    }

    [Fact]
    public void Random_ranges_follow_the_house_rules_and_repeat_with_the_seed()
    {
        // Both sources must make the same calls in the same order to stay equal. That is why b
        // draws values that are then thrown away.
        var a = new Rng(7); var b = new Rng(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int n = a.Range(0, 3);
            Assert.Equal(n, b.Range(0, 3));
            seen.Add(n);
            float f = a.Range(0.3f, 0.7f);
            b.Range(0.3f, 0.7f);
            Assert.InRange(f, 0.3f, 0.7f);
            Assert.True(a.insideUnitSphere.LengthSquared() <= 1f);
            // A property can't stand alone as a statement, so ToString is there only to make b
            // draw.
            b.insideUnitSphere.ToString();
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen.OrderBy(x => x)); // the upper end never comes
        // An empty range gives its lower end.
        Assert.Equal(5, a.Range(5, 5));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]   // no turn: forward stays +z
    [InlineData(90f, 1f, 0f, 0f)]  // a quarter turn about y: forward becomes right (+x)
    [InlineData(180f, 0f, 0f, -1f)]
    public void Rotations_about_y_turn_forward_towards_right(float yaw, float x, float y, float z)
    {
        var f = Mathx.Rotate(Mathx.Euler(0, yaw, 0), Mathx.Forward);
        // Same is stricter than the float error of a rotation, so the result is first rounded to
        // four decimals.
        Assert.True(Mathx.Same(new Vector3(x, y, z), Vector3.Round(f * 1e4f) / 1e4f), $"{f}");
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.6f, 0f, 0.8f)]
    [InlineData(0f, -0.6f, 0.8f)]
    public void Look_rotation_looks_along_the_direction(float x, float y, float z)
    {
        var d = Vector3.Normalize(new Vector3(x, y, z));
        var q = Mathx.LookRotation(d, Mathx.Up);
        Assert.True((Mathx.Rotate(q, Mathx.Forward) - d).Length() < 1e-5f);
        // Up should stay in the upper half, except when looking almost straight up or down, where
        // it lies nearly flat.
        Assert.True(Mathx.Rotate(q, Mathx.Up).Y > 0 || MathF.Abs(y) > 0.99f);
    }

    [Theory]
    [InlineData(30f, 45f, 10f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 10f, 90f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Mathx.Euler(x, y, z);
        var back = Mathx.Euler(Mathx.ToEuler(q));
        // The rotations are compared and not the angles, since different angle triples can
        // describe the same turn.
        Assert.True(Mathx.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Interpolations_clamp_unless_asked_not_to_and_equality_is_below_1e10()
    {
        Assert.Equal(new Vector3(2, 0, 0), Mathx.Lerp(Vector3.Zero, new Vector3(2, 0, 0), 3f));
        Assert.Equal(new Vector3(6, 0, 0), Mathx.LerpUnclamped(Vector3.Zero, new Vector3(2, 0, 0), 3f));
        // The squared distance is what is compared: 1e-6 squared is 1e-12, below the limit, while
        // 1e-4 squared is 1e-8, above it.
        Assert.True(Mathx.Same(new Vector3(0, 0, 0), new Vector3(1e-6f, 0, 0)));
        Assert.False(Mathx.Same(new Vector3(0, 0, 0), new Vector3(1e-4f, 0, 0)));
        // Halves go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4.
        Assert.Equal(2, Mathx.RoundToInt(2.5f));
        Assert.Equal(4, Mathx.RoundToInt(3.5f));
    }

    [Fact]
    public void World_transforms_follow_the_parents()
    {
        using var h = TestHost.Scene(_ => { });
        var p = h.Root("p");
        p.transform.localPosition = new Vector3(10, 0, 0);
        p.transform.localRotation = Mathx.Euler(0, 90, 0);
        p.transform.localScale = new Vector3(2, 2, 2);
        var c = new SceneObject("c", p.transform);
        c.transform.localPosition = new Vector3(0, 0, 1);
        // The child's (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and then moved by 10
        // along x.
        Assert.True((c.transform.position - new Vector3(12, 0, 0)).Length() < 1e-4f);
        c.transform.position = new Vector3(10, 4, 0);
        // Setting the world position works backwards: less the parent's place it is (0, 4, 0), the
        // turn about y leaves that alone, and halving gives 2.
        Assert.True((c.transform.localPosition - new Vector3(0, 2, 0)).Length() < 1e-4f);
        c.transform.SetParent(null, true);
        Assert.True((c.transform.position - new Vector3(10, 4, 0)).Length() < 1e-4f);
        // Detaching while keeping the world placement moves the parent's scale of 2 into the
        // child's own.
        Assert.Equal(2f, c.transform.localScale.X, 4);
    }

    [Fact]
    public void Easing_curves_pass_through_their_keys_and_hold_their_ends()
    {
        // Both keys have zero slopes, so the curve starts and ends flat and passes through the
        // middle by symmetry.
        var c = new EasingCurve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 0, 0));
        Assert.Equal(0f, c.Evaluate(-1f));
        Assert.Equal(0.5f, c.Evaluate(0.5f), 4);
        Assert.Equal(1f, c.Evaluate(2f));
        Assert.True(c.Evaluate(0.1f) < 0.1f); // eases in
        var lin = EasingCurve.Linear();
        Assert.Equal(0.25f, lin.Evaluate(0.25f), 4);
    }
}
