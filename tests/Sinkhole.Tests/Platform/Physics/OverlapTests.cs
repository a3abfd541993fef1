/*
 * Checks the physics world's trigger pair count against known geometry and against Jitter's
 * NarrowPhase.Overlap. Each scene holds one trigger and one other collider, so the count is 1 for
 * overlap and 0 for none. The first test uses hand-worked positions of a turned box. The second
 * poses both shapes at random with RandomPose, steps once, and compares the count with Reference,
 * which computes the answer from the returned Geo values without the engine.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sinkhole.Tests.Platform;

/// <summary>The trigger pass's exact shape tests, checked against the dynamics' own (GJK) overlap test.</summary>
public class OverlapTests
{
    /// <summary>
    /// The turned box's edge reaches 0.707 along x. At x = 1.1 the other box's near face is at 0.6,
    /// inside that reach, and at 1.25 it is at 0.75, outside. On the diagonal the turned face lies
    /// 0.5 out: the near corner (0.4, 0.4) is 0.566 away and clear, while (0.25, 0.25) is 0.354
    /// away and inside.
    /// </summary>
    [Theory]
    // a box turned 45 degrees about y at the origin against an unturned unit box
    [InlineData(1.1f, 0f, true)]    // reaches past the near face
    [InlineData(1.25f, 0f, false)]
    [InlineData(0.9f, 0.9f, false)] // bounds overlap, the turned box's face keeps them apart
    [InlineData(0.75f, 0.75f, true)]
    public void Turned_box_overlaps_only_where_its_faces_reach(float x, float z, bool expected)
    {
        using var s = new PhysicsScene();
        var zone = s.Box("Zone", Vector3.Zero, Vector3.One, trigger: true);
        zone.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // A pair is reported only if one side has a body. This one is kinematic and without
        // gravity, so it stays where it was put.
        PhysicsScene.Body(zone, gravity: false, kinematic: true);
        s.Box("Other", new Vector3(x, 0, z), Vector3.One);
        s.Steps(1);
        Assert.Equal(expected ? 1 : 0, s.physics.TriggerPairCount);
    }

    [Theory]
    [InlineData(false, false, 11)]
    [InlineData(true, false, 12)]
    [InlineData(false, true, 13)]
    [InlineData(true, true, 14)]
    public void Random_poses_agree_with_the_dynamics_overlap_test(bool triggerIsSphere, bool otherIsSphere, int seed)
    {
        using var s = new PhysicsScene();
        // A fixed seed per row makes a failing case number repeatable.
        var rnd = new System.Random(seed);
        var a = triggerIsSphere ? s.Sphere("A", Vector3.Zero, 0.5f, trigger: true) : s.Box("A", Vector3.Zero, Vector3.One, trigger: true);
        PhysicsScene.Body(a, gravity: false, kinematic: true);
        var b = otherIsSphere ? s.Sphere("B", Vector3.Zero, 0.5f) : s.Box("B", Vector3.Zero, Vector3.One);
        int checkedCases = 0, overlapping = 0;
        for (int i = 0; i < 300; i++)
        {
            var ga = RandomPose(rnd, a);
            var gb = RandomPose(rnd, b);
            s.Steps(1);
            bool? truth = Reference(ga, gb);
            if (truth == null) continue; // too close to touching to call
            checkedCases++;
            if (truth.Value) overlapping++;
            Assert.True((truth.Value ? 1 : 0) == s.physics.TriggerPairCount, $"case {i}: expected overlap {truth}");
        }
        // At most 49 of the 300 poses may be left undecided, or the test would prove too little.
        Assert.True(checkedCases > 250, $"{checkedCases} cases decided");
        Assert.InRange(overlapping, 30, checkedCases - 30); // both answers are exercised
    }

    /// <summary>
    /// World-space shape: for a sphere, size holds the radius in all three components, for a box
    /// the full edge lengths after scaling.
    /// </summary>
    record struct Geo(bool sphere, Vector3 pos, Quaternion rot, Vector3 size);

    static Geo RandomPose(System.Random rnd, SceneObject o)
    {
        float F(float lo, float hi) => lo + (float)rnd.NextDouble() * (hi - lo);
        var pos = new Vector3(F(-1.6f, 1.6f), F(-1.6f, 1.6f), F(-1.6f, 1.6f));
        // The small offset keeps a draw of all zeros from being normalised, which would give NaN.
        var axis = Vector3.Normalize(new Vector3(F(-1, 1), F(-1, 1), F(-1, 1)) + new Vector3(1e-3f));
        var rot = Quaternion.CreateFromAxisAngle(axis, F(0, MathF.PI));
        var scale = new Vector3(F(0.5f, 1.5f), F(0.5f, 1.5f), F(0.5f, 1.5f));
        o.transform.SetPositionAndRotation(pos, rot);
        // A sphere returns before the scale is applied, so its radius is already the world radius.
        if (o.GetComponent<SphereCollider>() is { } sc)
        {
            sc.radius = F(0.2f, 1f);
            return new Geo(true, pos, rot, new Vector3(sc.radius));
        }
        o.transform.localScale = scale;
        var bc = o.GetComponent<BoxCollider>()!;
        bc.size = new Vector3(F(0.3f, 1.2f), F(0.3f, 1.2f), F(0.3f, 1.2f));
        return new Geo(false, pos, rot, bc.size * scale);
    }

    /// <summary>GJK overlap of the two shapes; null when growing or shrinking them by 2 % changes the answer.</summary>
    static bool? Reference(Geo a, Geo b)
    {
        // Two spheres of radius 0.5 with centres 1 apart are separate at 0.98 and overlapping at
        // 1.02, so the case is undecided.
        bool small = JOverlap(a, b, 0.98f), large = JOverlap(a, b, 1.02f);
        return small == large ? small : null;
    }

    /// <summary>
    /// Scales both shapes by k about their own centres and leaves the poses alone.
    /// </summary>
    static bool JOverlap(Geo a, Geo b, float k)
    {
        RigidBodyShape sa = a.sphere ? new SphereShape(a.size.X * k) : new BoxShape(ToJ(a.size * k));
        RigidBodyShape sb = b.sphere ? new SphereShape(b.size.X * k) : new BoxShape(ToJ(b.size * k));
        JQuaternion qa = new(a.rot.X, a.rot.Y, a.rot.Z, a.rot.W), qb = new(b.rot.X, b.rot.Y, b.rot.Z, b.rot.W);
        JVector pa = ToJ(a.pos), pb = ToJ(b.pos);
        return NarrowPhase.Overlap(sa, sb, qa, qb, pa, pb);
    }

    static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
}
