using System.Numerics;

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

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? attachedRigidbody => sceneObject.GetComponentInParent<Rigidbody>();

    /// <summary>Physics bookkeeping (owned by the world).</summary>
    internal object? shapeHandle = null;

    protected internal override void OnEnable() => engine.Physics.OnColliderEnabled(this);
    protected internal override void OnDisable() => engine.Physics.OnColliderDisabled(this);

    /// <summary>World-space bounds of the shape.</summary>
    public abstract (Vector3 min, Vector3 max) bounds { get; }
}

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    public override (Vector3 min, Vector3 max) bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            var c = Vector3.Transform(center, m);
            var h = size / 2;
            // extent of an oriented box: |M| * h
            var ex = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            return (c - ex, c + ex);
        }
    }
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    public override (Vector3 min, Vector3 max) bounds
    {
        get
        {
            var c = transform.TransformPoint(center);
            var s = transform.lossyScale;
            float r = radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            return (c - new Vector3(r), c + new Vector3(r));
        }
    }
}
