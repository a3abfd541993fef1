using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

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
/// removing it (Component.Destroy) makes them static again where they are. A body at rest reports a
/// velocity that compares equal to zero. The fields may be changed at any time; the world picks the
/// changes up before its next step.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    /// <summary>Linear drag per second (0: none).</summary>
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    /// <summary>Kinematic bodies follow their transform (and MovePosition / MoveRotation), unmoved by forces and contacts.</summary>
    public bool isKinematic;
    /// <summary>Continuous: fast bodies do not tunnel through thin geometry (swept contacts).</summary>
    public CollisionDetectionMode collisionDetectionMode = CollisionDetectionMode.Discrete;
    /// <summary>Interpolate: between physics steps the transform shows the pose between the last two steps (smooth on screen, one step behind).</summary>
    public RigidbodyInterpolation interpolation = RigidbodyInterpolation.None;
    /// <summary>Frozen axes are world axes.</summary>
    public RigidbodyConstraints constraints = RigidbodyConstraints.None;

    // ---- physics bookkeeping, owned by the world ----
    internal JBody? jitterBody;
    internal readonly List<Collider> attached = new();
    /// <summary>Colliders its dynamics body has room for, from <see cref="ReserveColliders"/>.</summary>
    internal int colliderRoom;
    internal int listIndex = -1;
    internal int syncedVersion = -1;
    internal bool velocityWritten; // set since the last step: read back as written
    internal bool wasAwake;
    internal bool hasPendingPosition, hasPendingRotation;
    internal Vector3 pendingPosition;
    internal Quaternion pendingRotation;
    internal Vector3 pendingVelocity, pendingAngular;
    internal Vector3 heldPosition; // where the frozen position axes stay during a step
    // the last two poses of the dynamics, for interpolated bodies
    internal Vector3 prevPosition, curPosition;
    internal Quaternion prevRotation, curRotation;
    internal bool posesValid;
    // settings as last given to the dynamics
    internal float appliedMass = float.NaN, appliedDrag = float.NaN, appliedAngularDrag = float.NaN;
    internal bool appliedGravity, appliedKinematic, appliedCcd;
    internal RigidbodyConstraints appliedConstraints;
    internal bool settingsApplied;

    /// <summary>True while its contacts are swept: a continuous body moving fast for its size.</summary>
    public bool sweeping => jitterBody is { } b && b.EnableCcd;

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

    /// <summary>Where the dynamics have the body (an interpolated transform may show it a little behind).</summary>
    public Vector3 position => jitterBody != null && !isKinematic ? PhysicsWorld.ToN(jitterBody.Position) : transform.position;
    public Quaternion rotation => jitterBody != null && !isKinematic ? PhysicsWorld.ToN(jitterBody.Orientation) : transform.rotation;

    /// <summary>True while the dynamics have put the body to sleep (at rest, costing nothing).</summary>
    public bool IsSleeping() => jitterBody != null && !jitterBody.IsActive && !velocityWritten;

    /// <summary>Wakes a sleeping body at the next step.</summary>
    public void WakeUp() => jitterBody?.SetActivationState(true);

    /// <summary>Turns the body to <paramref name="rot"/> in the next physics step.</summary>
    public void MoveRotation(Quaternion rot) => engine.Physics.MoveRotation(this, rot);
    /// <summary>Moves the body to <paramref name="pos"/> in the next physics step.</summary>
    public void MovePosition(Vector3 pos) => engine.Physics.MovePosition(this, pos);

    /// <summary>
    /// As a body just made: the designer values at their defaults, nothing left of the dynamics. A
    /// rigid body taken off an object waits on it and is used again, renewed, the next time the object
    /// gets one (a collectible gains and loses one with every touch of the hole), so that costs nothing.
    /// </summary>
    internal void Renew()
    {
        mass = 1f; drag = 0f; angularDrag = 0.05f; useGravity = true; isKinematic = false;
        collisionDetectionMode = CollisionDetectionMode.Discrete;
        interpolation = RigidbodyInterpolation.None;
        constraints = RigidbodyConstraints.None;
        jitterBody = null;
        attached.Clear();
        listIndex = -1; syncedVersion = -1;
        velocityWritten = wasAwake = hasPendingPosition = hasPendingRotation = posesValid = settingsApplied = false;
        pendingPosition = pendingVelocity = pendingAngular = heldPosition = prevPosition = curPosition = Vector3.Zero;
        pendingRotation = prevRotation = curRotation = Quaternion.Identity;
        appliedMass = appliedDrag = appliedAngularDrag = float.NaN;
        appliedGravity = appliedKinematic = appliedCcd = false;
        appliedConstraints = RigidbodyConstraints.None;
        colliderRoom = 0;
        ClearLifeState();
    }

    /// <summary>
    /// Room for <paramref name="count"/> colliders moving with this body at once, made now: for a body
    /// that carries others' colliders for a moment (the hole, each gem of a burst until it scatters),
    /// so that their joining makes nothing.
    /// </summary>
    public void ReserveColliders(int count)
    {
        attached.EnsureCapacity(count);
        colliderRoom = Math.Max(colliderRoom, count);
        if (jitterBody != null) BodyRoom.MakeShapes(jitterBody, colliderRoom);
    }

    protected internal override void OnEnable() => engine.Physics.OnBodyEnabled(this);
    protected internal override void OnDisable() => engine.Physics.OnBodyDisabled(this);
}
