using System.Numerics;

namespace Sinkhole.Platform;

public enum CollisionDetectionMode { Discrete, Continuous }
public enum RigidbodyInterpolation { None, Interpolate }

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1, FreezePositionY = 2, FreezePositionZ = 4,
    FreezeRotationX = 8, FreezeRotationY = 16, FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
}

/// <summary>
/// A rigid body: adding one at run time makes the object's colliders dynamic where they stand;
/// removing it makes them static again. A body at rest reports a velocity that compares equal to zero.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public CollisionDetectionMode collisionDetectionMode = CollisionDetectionMode.Discrete;
    public RigidbodyInterpolation interpolation = RigidbodyInterpolation.None;
    public RigidbodyConstraints constraints = RigidbodyConstraints.None;

    internal object? bodyHandle = null;
    internal Vector3 pendingVelocity, pendingAngular;

    public Vector3 velocity
    {
        get => engine.Physics.GetVelocity(this);
        set => engine.Physics.SetVelocity(this, value);
    }

    public Vector3 angularVelocity
    {
        get => engine.Physics.GetAngularVelocity(this);
        set => engine.Physics.SetAngularVelocity(this, value);
    }

    public Vector3 position => transform.position;
    public Quaternion rotation => transform.rotation;

    /// <summary>Turns the body to <paramref name="rot"/> in the next physics step.</summary>
    public void MoveRotation(Quaternion rot) => engine.Physics.MoveRotation(this, rot);
    public void MovePosition(Vector3 pos) => engine.Physics.MovePosition(this, pos);

    protected internal override void OnEnable() => engine.Physics.OnBodyEnabled(this);
    protected internal override void OnDisable() => engine.Physics.OnBodyDisabled(this);
}
