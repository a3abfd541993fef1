using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sinkhole.Platform;

/// <summary>Registration: colliders, rigid bodies and triggers joining and leaving the dynamics, static or dynamic where they stand.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The nearest rigid body on the object or a parent that is enabled and simulated.</summary>
    internal static Rigidbody? FindLiveBody(SceneObject o)
    {
        for (var t = o.transform; t != null; t = t.parent)
        {
            var comps = t.sceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.jitterBody != null) return rb;
        }
        return null;
    }

    /// <summary>
    /// An object changed layer: contacts its colliders already have are dropped (the layer filter
    /// decides anew in the next step) and what rested on them wakes.
    /// </summary>
    internal void OnLayerChanged(SceneObject o)
    {
        if (_world == null) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || !c.registered) continue;
            if (c.staticBody != null)
            {
                c.staticBody.Position = c.staticBody.Position; // wakes the bodies touching it
                c.staticBody.ClearContactCache();
            }
            else if (c.holder?.jitterBody is { } body)
            {
                body.ClearContactCache();
                body.SetActivationState(true);
            }
        }
    }

    internal void OnColliderEnabled(Collider c)
    {
        if (c.registered) return;
        c.registered = true;
        Place(c);
    }

    internal void OnColliderDisabled(Collider c)
    {
        if (!c.registered) return;
        Detach(c);
        c.registered = false;
    }

    /// <summary>The collider is gone for good: the body it kept for next time leaves the world.</summary>
    internal void OnColliderDestroyed(Collider c)
    {
        if (c.dormantBody != null && _world != null)
        {
            _world.Remove(c.dormantBody);
            _dormantCount--;
        }
        c.dormantBody = null;
        c.spareShape = null;
        c.spareOffset = null;
    }

    /// <summary>A shape for the collider as it stands: the one it kept (resized) when that is of the right kind, else a new one.</summary>
    static RigidBodyShape ShapeFor(Collider c, in WorldShape ws)
    {
        var spare = c.spareShape;
        c.spareShape = null;
        if (spare is ColliderSphereShape && ws.isSphere || spare is ColliderBoxShape && !ws.isSphere)
        {
            UpdateShapeSize(spare, ws);
            return spare;
        }
        return CreateShape(c, ws);
    }

    /// <summary>Keeps a collider's plain shape (and the offset wrapper it was in) when it leaves a body, for its next placement.</summary>
    static void KeepShape(Collider c, RigidBodyShape shape)
    {
        if (shape is ColliderOffsetShape o) c.spareOffset = o;
        c.spareShape = shape switch
        {
            ColliderOffsetShape w => w.OriginalShape as RigidBodyShape,
            ColliderBoxShape or ColliderSphereShape => shape,
            _ => null,
        };
    }

    /// <summary>Puts a registered collider where it belongs: trigger list, a rigid body, or its own static body.</summary>
    void Place(Collider c)
    {
        if (c.isTrigger)
        {
            c.registeredAsTrigger = true;
            c.listIndex = _triggers.Count;
            _triggers.Add(c);
            return;
        }
        c.registeredAsTrigger = false;
        var rb = FindLiveBody(c.sceneObject);
        if (rb != null) AttachToBody(rb, c);
        else MakeStatic(c);
    }

    /// <summary>Takes a collider out of the dynamics and out of its list (it stays registered).</summary>
    void Detach(Collider c)
    {
        if (c.registeredAsTrigger)
        {
            RemoveAt(_triggers, c);
            c.registeredAsTrigger = false;
            return;
        }
        if (c.holder != null)
        {
            var rb = c.holder;
            RemoveAt(rb.attached, c);
            if (rb.jitterBody != null && c.jitterShape != null)
            {
                rb.jitterBody.RemoveShape(c.jitterShape, MassInertiaUpdateMode.Preserve);
                ApplyMass(rb);
                KeepShape(c, c.jitterShape);
            }
            c.holder = null;
        }
        else if (c.staticBody != null)
        {
            _staticCount--;
            // the body stays in the world without its shape, meeting nothing, until the collider is static again
            if (c.jitterShape != null)
            {
                c.staticBody.RemoveShape(c.jitterShape, MassInertiaUpdateMode.Preserve);
                KeepShape(c, c.jitterShape);
            }
            c.dormantBody = c.staticBody;
            _dormantCount++;
            Unwatch(c);
            c.staticBody = null;
        }
        c.jitterShape = null;
        c.syncedVersion = -1;
    }

    static void RemoveAt(List<Collider> list, Collider c)
    {
        int i = c.listIndex;
        if (i < 0 || i >= list.Count || list[i] != c) { i = list.IndexOf(c); if (i < 0) return; }
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            list[i].listIndex = i;
        }
        list.RemoveAt(last);
        c.listIndex = -1;
    }

    static void RemoveAt(List<Rigidbody> list, Rigidbody rb)
    {
        int i = rb.listIndex;
        if (i < 0 || i >= list.Count || list[i] != rb) { i = list.IndexOf(rb); if (i < 0) return; }
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            list[i].listIndex = i;
        }
        list.RemoveAt(last);
        rb.listIndex = -1;
    }

    void MakeStatic(Collider c)
    {
        c.GetWorldShape(out var ws);
        var body = c.dormantBody;
        if (body != null)
        {
            c.dormantBody = null;
            _dormantCount--;
        }
        else body = NewBody();
        body.Tag = c;
        var shape = ShapeFor(c, ws);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        body.Position = ToJ(ws.center);
        body.Orientation = ToJ(ws.rotation);
        ApplyMaterial(body, c);
        c.staticBody = body;
        c.jitterShape = shape;
        c.holder = null;
        Snapshot(c);
        _staticCount++;
        c.transform.physicsWatcher = this;
    }

    static RigidBodyShape CreateShape(Collider c, in WorldShape ws)
    {
        const float minSize = 1e-3f;
        if (ws.isSphere) return new ColliderSphereShape(c, MathF.Max(ws.radius, minSize));
        var size = Vector3.Max(ws.half * 2f, new Vector3(minSize));
        return new ColliderBoxShape(c, ToJ(size));
    }

    void AttachToBody(Rigidbody rb, Collider c)
    {
        var body = rb.jitterBody!;
        c.GetWorldShape(out var ws);
        var shape = CreateAttachedShape(rb, c, ws);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.jitterShape = shape;
        Hold(rb, c);
        ApplyMaterial(body, c);
        ApplyMass(rb);
        Snapshot(c);
    }

    /// <summary>
    /// Makes now the offset each static collider under <paramref name="o"/> will need when the object
    /// gains a rigid body and the collider moves with it off the body's centre (a bench's seat, a
    /// van's box), so that the hole's first pull on it makes none. With <paramref name="anyPlacement"/>
    /// also for colliders centred on it now: they are to move with a body further up, at a place not
    /// known yet (the offset is set when they join it).
    /// </summary>
    internal void PrepareOffsets(SceneObject o, bool anyPlacement = false)
    {
        _scratchColliders.Clear();
        o.GetComponentsInChildren(_scratchColliders, true);
        foreach (var c in _scratchColliders)
        {
            if (!c.registered || c.registeredAsTrigger || c.spareOffset != null) continue;
            // (one already carried, plainly, by a body further up counts too)
            if (c.staticBody == null && !(anyPlacement && c.holder != null)) continue;
            if (c.jitterShape is not (ColliderBoxShape or ColliderSphereShape)) continue;
            c.GetWorldShape(out var ws);
            LocalPlacement(o.transform, ws, out var local, out var m);
            if (anyPlacement || !IsIdentityPlacement(local, m)) c.spareOffset = new ColliderOffsetShape(c, c.jitterShape, local, m);
        }
        _scratchColliders.Clear();
    }

    /// <summary>The collider now moves with the rigid body.</summary>
    static void Hold(Rigidbody rb, Collider c)
    {
        c.holder = rb;
        c.listIndex = rb.attached.Count;
        rb.attached.Add(c);
    }

    static RigidBodyShape CreateAttachedShape(Rigidbody rb, Collider c, in WorldShape ws)
    {
        var inner = ShapeFor(c, ws);
        LocalPlacement(rb, ws, out var local, out var m);
        // the common case, a centred collider on the body's own object: the plain shape (cheaper contacts)
        if (IsIdentityPlacement(local, m)) return inner;
        var spare = c.spareOffset;
        c.spareOffset = null;
        if (spare != null && ReferenceEquals(spare.OriginalShape, inner))
        {
            spare.Transformation = m;
            spare.Translation = local;
            return spare;
        }
        return new ColliderOffsetShape(c, inner, local, m);
    }

    /// <summary>Where a collider's shape sits inside its body's frame.</summary>
    static void LocalPlacement(Rigidbody rb, in WorldShape ws, out JVector local, out JMatrix rotation) => LocalPlacement(rb.transform, ws, out local, out rotation);

    static void LocalPlacement(Transform body, in WorldShape ws, out JVector local, out JMatrix rotation)
    {
        var bodyRot = body.rotation;
        var inv = Quaternion.Conjugate(bodyRot);
        local = ToJ(Vector3.Transform(ws.center - body.position, inv));
        var localRot = Quaternion.Normalize(inv * ws.rotation);
        rotation = JMatrix.CreateFromQuaternion(ToJ(localRot));
    }

    static void Snapshot(Collider c)
    {
        c.syncedVersion = c.transform.version;
    }

    static void ApplyMaterial(JBody body, Collider c)
    {
        body.Friction = MathF.Max(0f, c.friction);
        body.Restitution = Math.Clamp(c.restitution, 0f, 1f);
    }

    static void ApplyMass(Rigidbody rb)
    {
        var body = rb.jitterBody!;
        float mass = MathF.Max(rb.mass, 1e-4f);
        try { body.SetMassInertia(mass); }
        catch (ArgumentException)
        {
            var inertia = JSymmetricMatrix.Identity * mass;
            body.SetMassInertia(in inertia, mass, false);
        }
        rb.appliedMass = rb.mass;
    }

    /// <summary>A dynamics body, new or taken over, becomes the rigid body's where its transform stands.</summary>
    void Adopt(Rigidbody rb, JBody body)
    {
        var t = rb.transform;
        body.Tag = rb;
        body.Position = ToJ(t.position);
        body.Orientation = ToJ(t.rotation);
        body.DeactivationTime = TimeSpan.FromSeconds(sleepTime);
        rb.jitterBody = body;
        if (rb.colliderRoom > 0) BodyRoom.MakeShapes(body, rb.colliderRoom);
        rb.settingsApplied = false;
        rb.listIndex = _bodies.Count;
        _bodies.Add(rb);
    }

    internal void OnBodyEnabled(Rigidbody rb)
    {
        if (rb.jitterBody != null) return;
        if (TryTakeStatic(rb)) return;
        var body = TakeSpareBody();
        var t = rb.transform;
        Adopt(rb, body);
        ApplySettings(rb);
        ApplyMass(rb);
        // the solid colliders under it that now move with it
        _scratchColliders.Clear();
        rb.sceneObject.GetComponentsInChildren(_scratchColliders, true);
        foreach (var c in _scratchColliders)
        {
            if (!c.registered || c.registeredAsTrigger || c.holder == rb) continue;
            if (FindLiveBody(c.sceneObject) != rb) continue;
            Detach(c);
            AttachToBody(rb, c);
        }
        _scratchColliders.Clear();
        if (!rb.isKinematic && rb.pendingVelocity != Vector3.Zero) body.Velocity = ToJ(rb.pendingVelocity);
        if (!rb.isKinematic && rb.pendingAngular != Vector3.Zero) body.AngularVelocity = ToJ(rb.pendingAngular);
        rb.syncedVersion = t.version;
        rb.wasAwake = true;
    }

    internal void OnBodyDisabled(Rigidbody rb)
    {
        var body = rb.jitterBody;
        if (body == null) return;
        if (TryLeaveStatic(rb)) return;
        _scratchMoved.Clear();
        _scratchMoved.AddRange(rb.attached);
        foreach (var c in _scratchMoved) Detach(c);
        rb.pendingVelocity = Vector3.Zero;
        rb.pendingAngular = Vector3.Zero;
        rb.velocityWritten = false;
        rb.hasPendingPosition = rb.hasPendingRotation = false;
        KeepSpareBody(body);
        rb.jitterBody = null;
        RemoveAt(_bodies, rb);
        // what it carried becomes static (or joins a rigid body further up) where it stands
        foreach (var c in _scratchMoved)
            if (c.registered) Place(c);
        _scratchMoved.Clear();
    }

    /// <summary>
    /// Dynamics bodies a rigid body gave up, waiting for the next one: in the world, static, without
    /// a shape, meeting nothing (a gem that bursts from a diamond gains and loses one every time). A few
    /// are kept; past that they leave the world.
    /// </summary>
    readonly Stack<JBody> _spareBodies = new();
    const int MaxSpareBodies = 64;

    JBody TakeSpareBody()
    {
        if (!_spareBodies.TryPop(out var body)) return NewBody();
        _dormantCount--;
        return body;
    }

    /// <summary>
    /// Makes dynamics bodies now, so that <paramref name="count"/> wait (at most as many as are
    /// kept): for the rigid bodies a level gains in play, one for each collectible the hole pulls at
    /// once, so that the pull makes none.
    /// </summary>
    public void ReserveBodies(int count)
    {
        count = Math.Min(count, MaxSpareBodies);
        while (_spareBodies.Count < count) KeepSpareBody(NewBody());
    }

    JBody NewBody()
    {
        var body = JWorld.CreateRigidBody();
        BodyRoom.Make(body);
        return body;
    }

    void KeepSpareBody(JBody body)
    {
        if (_spareBodies.Count >= MaxSpareBodies || body.Shapes.Count != 0) { _world!.Remove(body); return; }
        body.EnableCcd = false;
        body.MotionType = MotionType.Static; // clears its velocities and puts it to sleep
        body.Tag = null;
        _spareBodies.Push(body);
        _dormantCount++;
    }

    /// <summary>
    /// The common case of a body added at run time (a collectible the hole touches): one solid
    /// collider, centred on the body's own object, standing as static geometry. Its static body turns
    /// dynamic where it stands, shape and all, instead of a new body and shape being made and the
    /// static ones thrown away; <see cref="TryLeaveStatic"/> turns it back when the rigid body goes.
    /// </summary>
    bool TryTakeStatic(Rigidbody rb)
    {
        // a live body above would hold this object's colliders: the general way sorts that out
        if (FindLiveBody(rb.sceneObject) != null) return false;
        _scratchColliders.Clear();
        rb.sceneObject.GetComponentsInChildren(_scratchColliders, true);
        Collider? only = null;
        int solid = 0;
        foreach (var c in _scratchColliders)
        {
            if (!c.registered || c.registeredAsTrigger) continue;
            solid++;
            only = c;
        }
        _scratchColliders.Clear();
        if (solid != 1 || only!.sceneObject != rb.sceneObject || only.staticBody == null || only.jitterShape == null) return false;
        only.GetWorldShape(out var ws);
        var t = rb.transform;
        if (Vector3.DistanceSquared(ws.center, t.position) > 1e-10f || MathF.Abs(Quaternion.Dot(ws.rotation, t.rotation)) < 1f - 1e-6f) return false;

        var body = only.staticBody;
        only.staticBody = null;
        _staticCount--;
        Unwatch(only);
        Adopt(rb, body);
        Hold(rb, only);
        ApplyMaterial(body, only);
        ApplySettings(rb);
        ApplyMass(rb);
        Snapshot(only);
        if (!rb.isKinematic && rb.pendingVelocity != Vector3.Zero) body.Velocity = ToJ(rb.pendingVelocity);
        if (!rb.isKinematic && rb.pendingAngular != Vector3.Zero) body.AngularVelocity = ToJ(rb.pendingAngular);
        rb.syncedVersion = t.version;
        rb.wasAwake = true;
        return true;
    }

    /// <summary>
    /// A rigid body carrying just the collider it took from static geometry (<see cref="TryTakeStatic"/>)
    /// goes: the body turns static where it stands and stays the collider's, as a new static body would.
    /// </summary>
    bool TryLeaveStatic(Rigidbody rb)
    {
        if (rb.attached.Count != 1) return false;
        var c = rb.attached[0];
        if (!c.registered || c.registeredAsTrigger || c.sceneObject != rb.sceneObject || c.jitterShape == null) return false;
        // the shape must stand as static geometry would have it: centred on the object
        c.GetWorldShape(out var ws);
        var t = rb.transform;
        if (Vector3.DistanceSquared(ws.center, t.position) > 1e-10f || MathF.Abs(Quaternion.Dot(ws.rotation, t.rotation)) < 1f - 1e-6f) return false;
        // no other live body further up would take it
        if (t.parent != null && FindLiveBody(t.parent.sceneObject) != null) return false;
        var body = rb.jitterBody!;
        rb.pendingVelocity = Vector3.Zero;
        rb.pendingAngular = Vector3.Zero;
        rb.velocityWritten = false;
        rb.hasPendingPosition = rb.hasPendingRotation = false;
        // (turning static clears its velocities and puts it to sleep)
        body.EnableCcd = false;
        body.MotionType = MotionType.Static;
        body.Position = ToJ(ws.center);
        body.Orientation = ToJ(ws.rotation);
        body.Tag = c;
        rb.attached.Clear();
        c.listIndex = -1;
        rb.jitterBody = null;
        RemoveAt(_bodies, rb);
        c.holder = null;
        c.staticBody = body;
        UpdateShapeSize(c.jitterShape, ws);
        ApplyMaterial(body, c);
        Snapshot(c);
        _staticCount++;
        c.transform.physicsWatcher = this;
        return true;
    }

    void ApplySettings(Rigidbody rb)
    {
        var body = rb.jitterBody!;
        if (rb.settingsApplied && rb.appliedKinematic == rb.isKinematic && rb.appliedGravity == rb.useGravity
            && rb.appliedCcd == (rb.collisionDetectionMode == CollisionDetectionMode.Continuous)
            && rb.appliedConstraints == rb.constraints && rb.appliedDrag == rb.drag
            && rb.appliedAngularDrag == rb.angularDrag && rb.appliedMass == rb.mass)
            return;
        if (!rb.settingsApplied || rb.appliedKinematic != rb.isKinematic)
        {
            body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (rb.isKinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rb.pendingVelocity = rb.pendingAngular = Vector3.Zero;
            }
            body.SetActivationState(true);
        }
        body.AffectedByGravity = rb.useGravity;
        bool continuous = rb.collisionDetectionMode == CollisionDetectionMode.Continuous;
        if (!continuous && body.EnableCcd) body.EnableCcd = false;
        if (!rb.settingsApplied || rb.appliedConstraints != rb.constraints) body.AllowedMotion = ToMotionAxes(rb.constraints);
        float dt = _engine.Time.fixedDeltaTime;
        body.Damping = (DragToDamping(rb.drag, dt), DragToDamping(rb.angularDrag, dt));
        if (rb.settingsApplied && rb.appliedMass != rb.mass) ApplyMass(rb);
        rb.appliedKinematic = rb.isKinematic;
        rb.appliedGravity = rb.useGravity;
        rb.appliedCcd = continuous;
        rb.appliedConstraints = rb.constraints;
        rb.appliedDrag = rb.drag;
        rb.appliedAngularDrag = rb.angularDrag;
        rb.settingsApplied = true;
    }

    /// <summary>Drag per second as the dynamics' velocity loss per step: v / (1 + drag dt).</summary>
    static float DragToDamping(float drag, float dt)
    {
        if (!(drag > 0f)) return 0f;
        return Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);
    }

    /// <summary>
    /// Only turning is locked inside the dynamics. Frozen position axes are held by us around each step
    /// (<see cref="HoldFrozenAxes"/>): a body the solver can neither shift nor turn along a contact's
    /// friction direction gets a NaN impulse there (a body pushed into a wall, unable to rise or turn).
    /// </summary>
    static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
