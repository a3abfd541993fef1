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
    bool _isTrigger;
    Vector3 _center;
    float _friction = 0.6f, _restitution;

    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; Changed(); } }
    }

    /// <summary>Offset of the shape from the object, in local space.</summary>
    public Vector3 center
    {
        get => _center;
        set { if (_center != value) { _center = value; Changed(); } }
    }

    public float friction
    {
        get => _friction;
        set { if (_friction != value) { _friction = value; Changed(); } }
    }

    public float restitution
    {
        get => _restitution;
        set { if (_restitution != value) { _restitution = value; Changed(); } }
    }

    /// <summary>A setting changed: the world picks it up before its next step.</summary>
    protected void Changed()
    {
        if (registered) engine.Physics.OnColliderChanged(this);
    }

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
    internal bool changeQueued, poseQueued;
    /// <summary>Kept while the collider is out of the dynamics, for its next time in them (switching a
    /// collider off and on, or its object, costs no new body or shape): its static body, in the world
    /// without a shape, its plain shape and the offset wrapper it had inside a rigid body.</summary>
    internal JBody? dormantBody;
    internal RigidBodyShape? spareShape;
    internal ColliderOffsetShape? spareOffset;

    protected internal override void OnEnable() => engine.Physics.OnColliderEnabled(this);
    protected internal override void OnDisable() => engine.Physics.OnColliderDisabled(this);
    protected internal override void OnDestroy() => engine.Physics.OnColliderDestroyed(this);

    /// <summary>World-space bounds of the shape.</summary>
    public abstract (Vector3 min, Vector3 max) bounds { get; }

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
    Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set { if (_size != value) { _size = value; Changed(); } }
    }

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
    float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; Changed(); } }
    }

    public override (Vector3 min, Vector3 max) bounds
    {
        get
        {
            GetWorldShape(out var s);
            return (s.min, s.max);
        }
    }
}
