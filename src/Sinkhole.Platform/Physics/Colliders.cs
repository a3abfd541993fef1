using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sinkhole.Platform;

/// <summary>
/// A collider. Without a rigid body on its object (or a parent) it is static geometry. Switching it
/// off (enabled = false) takes it out of collisions and of trigger reports. A trigger volume
/// collides with nothing and reports enter, stay and leave.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    /// <summary>Offset of the shape from the object, in local space.</summary>
    public Vector3 center;
    public float friction = 0.6f;
    public float restitution;

    /// <summary>The rigid body this collider moves with, if any: the nearest enabled one on its object or a parent.</summary>
    public Rigidbody? attachedRigidbody => PhysicsWorld.FindLiveBody(sceneObject);

    // ---- physics bookkeeping, owned by the world ----
    internal bool registered;          // enabled on an active object and known to the world
    internal bool registeredAsTrigger; // in the world's trigger list (else solid)
    internal int listIndex = -1;       // slot in the world's static, trigger or body list
    internal Rigidbody? holder;        // the body whose shapes include ours (null: our own static body)
    internal JBody? staticBody;
    internal RigidBodyShape? jitterShape;
    internal int syncedVersion = -1;
    internal Vector3 syncedGeometry, syncedCenter;
    internal float syncedFriction, syncedRestitution;

    protected internal override void OnEnable() => engine.Physics.OnColliderEnabled(this);
    protected internal override void OnDisable() => engine.Physics.OnColliderDisabled(this);

    /// <summary>World-space bounds of the shape.</summary>
    public abstract (Vector3 min, Vector3 max) bounds { get; }

    /// <summary>Size of a box, or (radius, 0, 0) of a sphere: compared to notice changes.</summary>
    internal abstract Vector3 geometryKey { get; }

    /// <summary>The shape in world space, from the transform (scaled by the world scale).</summary>
    internal void GetWorldShape(out WorldShape s)
    {
        var t = transform;
        var rot = t.rotation;
        var scale = t.lossyScale;
        var m = t.localToWorldMatrix;
        s = default;
        s.center = Vector3.Transform(center, m);
        s.rotation = rot;
        if (this is SphereCollider sc)
        {
            s.isSphere = true;
            s.radius = sc.radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            var r = new Vector3(s.radius);
            s.min = s.center - r;
            s.max = s.center + r;
        }
        else
        {
            var size = ((BoxCollider)this).size;
            s.half = Vector3.Abs(size * scale) * 0.5f;
            s.axisX = Vector3.Transform(Vector3.UnitX, rot);
            s.axisY = Vector3.Transform(Vector3.UnitY, rot);
            s.axisZ = Vector3.Transform(Vector3.UnitZ, rot);
            var ex = Vector3.Abs(s.axisX) * s.half.X + Vector3.Abs(s.axisY) * s.half.Y + Vector3.Abs(s.axisZ) * s.half.Z;
            s.min = s.center - ex;
            s.max = s.center + ex;
        }
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    internal override Vector3 geometryKey => size;

    public override (Vector3 min, Vector3 max) bounds
    {
        get
        {
            GetWorldShape(out var s);
            return (s.min, s.max);
        }
    }
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override Vector3 geometryKey => new(radius, 0, 0);

    public override (Vector3 min, Vector3 max) bounds
    {
        get
        {
            GetWorldShape(out var s);
            return (s.min, s.max);
        }
    }
}
