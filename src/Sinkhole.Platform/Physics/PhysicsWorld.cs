using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sinkhole.Platform;

/// <summary>
/// The physics of one engine. Jitter2 does the dynamics; trigger volumes are an overlap pass of our
/// own after each step.
///
/// A collider without an enabled rigid body on its object or a parent is static geometry (a static
/// body of its own, moved when its transform changes). An enabled rigid body owns a body with the
/// shapes of every solid collider under it whose nearest rigid body it is. Enabling or disabling a
/// rigid body moves those colliders between static and dynamic where they stand. Trigger colliders
/// are not in the dynamics at all: they collide with nothing and are only seen by the trigger pass.
///
/// One step (<see cref="Step"/>): changed settings and moved static / kinematic transforms go to the
/// dynamics; the dynamics step; awake dynamic bodies write their pose back to their transforms; the
/// trigger pass reports enter, stay and leave.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Speeds below this (units or radians per second) read as zero: the body is at rest.</summary>
    public const float RestSpeed = 1e-3f;

    readonly Engine _engine;
    readonly bool[,] _ignore = new bool[32, 32];
    World? _world;
    Vector3 _appliedGravity = new(float.NaN);

    int _staticCount;                               // solid colliders with a static body of their own
    readonly List<Collider> _movedStatics = new(); // ... whose transform changed since the last step
    readonly List<Collider> _changed = new(); // settings changed since the last step
    readonly List<Collider> _triggers = new();
    readonly List<Rigidbody> _bodies = new();
    readonly List<Collider> _scratchColliders = new();
    readonly List<Collider> _scratchMoved = new();

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _rayPre = RayPreFilter;
    }

    public Vector3 gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Substeps of the dynamics per physics step (more: stiffer stacks, more cost).</summary>
    public int substeps { get; set; } = 1;

    /// <summary>Seconds a body must stay nearly still before it sleeps.</summary>
    public float sleepTime { get; set; } = 0.5f;

    /// <summary>Layers whose pairs do not collide (and do not report triggers).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        _ignore[a, b] = ignore;
        _ignore[b, a] = ignore;
        _ignoredPairs = 0;
        foreach (var x in _ignore) if (x) _ignoredPairs++;
        InstallLayerFilter();
    }

    int _ignoredPairs;
    LayerFilter? _layerFilter;

    /// <summary>The dynamics ask the layer filter only while some layer pair is ignored (it costs contact speed).</summary>
    void InstallLayerFilter()
    {
        if (_world == null) return;
        _layerFilter ??= new LayerFilter(this);
        var f = _ignoredPairs == 0 ? null : _layerFilter;
        _world.BroadPhaseFilter = f;
        _world.NarrowPhaseFilter = f;
    }

    public bool GetIgnoreLayerCollision(int a, int b) => _ignore[a, b];

    internal bool LayersCollide(int a, int b) => _ignoredPairs == 0 || !_ignore[a & 31, b & 31];

    // ---------------------------------------------------------------- counts (tests, bench)

    /// <summary>Bodies the dynamics currently hold, static ones included (not the dynamics' own anchor body).</summary>
    public int bodyCount => _world == null ? 0 : _world.RigidBodies.Count - 1;
    /// <summary>Solid colliders standing as static geometry.</summary>
    public int staticColliderCount => _staticCount;
    /// <summary>Rigid bodies that are awake (not sleeping).</summary>
    public int awakeBodyCount
    {
        get
        {
            int n = 0;
            foreach (var rb in _bodies) if (rb.jitterBody!.IsActive) n++;
            return n;
        }
    }

    World JWorld
    {
        get
        {
            if (_world != null) return _world;
            var w = new World();
            w.AllowDeactivation = true;
            _world = w;
            InstallLayerFilter();
            return w;
        }
    }

    public void Dispose()
    {
        _world?.Dispose();
        _world = null;
    }

    // ---------------------------------------------------------------- registration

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
            }
            c.holder = null;
        }
        else if (c.staticBody != null)
        {
            _staticCount--;
            _world!.Remove(c.staticBody);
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
        var w = JWorld;
        c.GetWorldShape(out var ws);
        var body = w.CreateRigidBody();
        body.Tag = c;
        var shape = CreateShape(c, ws);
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
        c.holder = rb;
        c.listIndex = rb.attached.Count;
        rb.attached.Add(c);
        ApplyMaterial(body, c);
        ApplyMass(rb);
        Snapshot(c);
    }

    static RigidBodyShape CreateAttachedShape(Rigidbody rb, Collider c, in WorldShape ws)
    {
        var inner = CreateShape(c, ws);
        LocalPlacement(rb, ws, out var local, out var m);
        // the common case, a centred collider on the body's own object: the plain shape (cheaper contacts)
        if (IsIdentityPlacement(local, m)) return inner;
        return new ColliderOffsetShape(c, inner, local, m);
    }

    /// <summary>Where a collider's shape sits inside its body's frame.</summary>
    static void LocalPlacement(Rigidbody rb, in WorldShape ws, out JVector local, out JMatrix rotation)
    {
        var bodyRot = rb.transform.rotation;
        var inv = Quaternion.Conjugate(bodyRot);
        local = ToJ(Vector3.Transform(ws.center - rb.transform.position, inv));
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

    internal void OnBodyEnabled(Rigidbody rb)
    {
        if (rb.jitterBody != null) return;
        var w = JWorld;
        var body = w.CreateRigidBody();
        body.Tag = rb;
        var t = rb.transform;
        body.Position = ToJ(t.position);
        body.Orientation = ToJ(t.rotation);
        body.DeactivationTime = TimeSpan.FromSeconds(sleepTime);
        rb.jitterBody = body;
        rb.settingsApplied = false;
        rb.listIndex = _bodies.Count;
        _bodies.Add(rb);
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
        _scratchMoved.Clear();
        _scratchMoved.AddRange(rb.attached);
        foreach (var c in _scratchMoved) Detach(c);
        rb.pendingVelocity = Vector3.Zero;
        rb.pendingAngular = Vector3.Zero;
        rb.velocityWritten = false;
        rb.hasPendingPosition = rb.hasPendingRotation = false;
        _world!.Remove(body);
        rb.jitterBody = null;
        RemoveAt(_bodies, rb);
        // what it carried becomes static (or joins a rigid body further up) where it stands
        foreach (var c in _scratchMoved)
            if (c.registered) Place(c);
        _scratchMoved.Clear();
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
        body.EnableCcd = rb.collisionDetectionMode == CollisionDetectionMode.Continuous;
        if (!rb.settingsApplied || rb.appliedConstraints != rb.constraints) body.AllowedMotion = ToMotionAxes(rb.constraints);
        float dt = _engine.Time.fixedDeltaTime;
        body.Damping = (DragToDamping(rb.drag, dt), DragToDamping(rb.angularDrag, dt));
        if (rb.settingsApplied && rb.appliedMass != rb.mass) ApplyMass(rb);
        rb.appliedKinematic = rb.isKinematic;
        rb.appliedGravity = rb.useGravity;
        rb.appliedCcd = body.EnableCcd;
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
    /// friction direction gets a NaN impulse there (a hole pushed into a wall, unable to rise or turn).
    /// </summary>
    static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    // ---------------------------------------------------------------- velocity and moves

    // Before a body exists (and for kinematic bodies, which move by their transform) the velocity is
    // only kept. A dynamic body reads back what was written until the next step; after a step it
    // reads the dynamics' value, and exactly zero while it sleeps or barely moves.

    internal Vector3 GetVelocity(Rigidbody b)
    {
        var body = b.jitterBody;
        if (body == null || b.isKinematic) return b.pendingVelocity;
        Vector3 v = ToN(body.Velocity);
        if (b.velocityWritten) return v;
        if (!body.IsActive) return Vector3.Zero;
        return v.LengthSquared() < RestSpeed * RestSpeed ? Vector3.Zero : v;
    }

    internal void SetVelocity(Rigidbody b, Vector3 v)
    {
        b.pendingVelocity = v;
        var body = b.jitterBody;
        if (body == null || b.isKinematic) return;
        body.Velocity = ToJ(v); // frozen axes are cleared before the step
        if (v != Vector3.Zero) body.SetActivationState(true);
        b.velocityWritten = true;
    }

    internal Vector3 GetAngularVelocity(Rigidbody b)
    {
        var body = b.jitterBody;
        if (body == null || b.isKinematic) return b.pendingAngular;
        Vector3 w = ToN(body.AngularVelocity);
        if (b.velocityWritten) return w;
        if (!body.IsActive) return Vector3.Zero;
        return w.LengthSquared() < RestSpeed * RestSpeed ? Vector3.Zero : w;
    }

    internal void SetAngularVelocity(Rigidbody b, Vector3 w)
    {
        b.pendingAngular = w;
        var body = b.jitterBody;
        if (body == null || b.isKinematic) return;
        body.AngularVelocity = ToJ(w);
        if (w != Vector3.Zero) body.SetActivationState(true);
        b.velocityWritten = true;
    }

    internal void MoveRotation(Rigidbody b, Quaternion q)
    {
        if (b.jitterBody == null) { b.transform.rotation = q; return; }
        b.pendingRotation = Quaternion.Normalize(q);
        b.hasPendingRotation = true;
    }

    internal void MovePosition(Rigidbody b, Vector3 p)
    {
        if (b.jitterBody == null) { b.transform.position = p; return; }
        b.pendingPosition = p;
        b.hasPendingPosition = true;
    }

    // ---------------------------------------------------------------- the step

    /// <summary>One physics step: transforms to the dynamics, the dynamics step, poses back, then trigger reports.</summary>
    internal void Step(float dt)
    {
        if (_world == null && _triggers.Count == 0) return;
        var w = JWorld;
        if (_appliedGravity != gravity)
        {
            w.Gravity = ToJ(gravity);
            _appliedGravity = gravity;
        }
        if (w.SubstepCount != Math.Max(1, substeps)) w.SubstepCount = Math.Max(1, substeps);

        SyncChangedColliders();
        SyncStatics();
        SyncBodiesIn(dt);

        w.Step(dt, false);

        SyncBodiesOut();
        RunTriggerPass();
    }

    internal void OnColliderChanged(Collider c)
    {
        if (c.changeQueued) return;
        c.changeQueued = true;
        _changed.Add(c);
    }

    /// <summary>Colliders whose settings (trigger flag, size, centre, material) changed since the last step.</summary>
    void SyncChangedColliders()
    {
        for (int i = 0; i < _changed.Count; i++)
        {
            var c = _changed[i];
            c.changeQueued = false;
            if (!c.registered) continue;
            if (c.isTrigger != c.registeredAsTrigger)
            {
                Detach(c);
                Place(c);
            }
            else if (c.staticBody != null) UpdateStatic(c);
            else if (c.holder != null) UpdateAttached(c.holder, c);
        }
        _changed.Clear();
    }

    /// <summary>A transform carrying static colliders changed: they are moved before the next step.</summary>
    internal void OnTransformChanged(Transform t)
    {
        var comps = t.sceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && c.staticBody != null && !c.poseQueued)
            {
                c.poseQueued = true;
                _movedStatics.Add(c);
            }
        }
    }

    void Unwatch(Collider c)
    {
        var comps = c.sceneObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider o && o != c && o.staticBody != null) return;
        c.transform.physicsWatcher = null;
    }

    /// <summary>Static colliders whose transform changed since the last step.</summary>
    void SyncStatics()
    {
        for (int i = 0; i < _movedStatics.Count; i++)
        {
            var c = _movedStatics[i];
            c.poseQueued = false;
            if (c.staticBody != null && c.transform.version != c.syncedVersion) UpdateStatic(c);
        }
        _movedStatics.Clear();
    }

    void UpdateStatic(Collider c)
    {
        var body = c.staticBody!;
        c.GetWorldShape(out var ws);
        UpdateShapeSize(c.jitterShape!, ws);
        body.Position = ToJ(ws.center);
        body.Orientation = ToJ(ws.rotation);
        ApplyMaterial(body, c);
        Snapshot(c);
    }

    static void UpdateShapeSize(RigidBodyShape shape, in WorldShape ws)
    {
        const float minSize = 1e-3f;
        if (shape is ColliderBoxShape box)
        {
            var size = ToJ(Vector3.Max(ws.half * 2f, new Vector3(minSize)));
            if (box.Size != size) box.Size = size;
        }
        else if (shape is ColliderSphereShape sphere)
        {
            float r = MathF.Max(ws.radius, minSize);
            if (sphere.Radius != r) sphere.Radius = r;
        }
    }

    void SyncBodiesIn(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.jitterBody!;
            ApplySettings(rb);
            var t = rb.transform;
            if (rb.isKinematic)
            {
                // a kinematic body is where its transform is: moves go to the transform
                if (rb.hasPendingRotation) t.rotation = rb.pendingRotation;
                if (rb.hasPendingPosition) t.position = rb.pendingPosition;
                rb.hasPendingPosition = rb.hasPendingRotation = false;
            }
            // moved by game code since we last wrote it: the body follows (a jump, not interpolated)
            if (t.version != rb.syncedVersion)
            {
                body.Position = ToJ(t.position);
                body.Orientation = ToJ(t.rotation);
                rb.syncedVersion = t.version;
                rb.posesValid = false;
            }
            if (rb.hasPendingPosition)
            {
                body.Position = ToJ(rb.pendingPosition);
                rb.hasPendingPosition = false;
                rb.wasAwake = true; // written back after the step even if it sleeps
            }
            if (rb.hasPendingRotation)
            {
                body.Orientation = ToJ(rb.pendingRotation);
                rb.hasPendingRotation = false;
                rb.wasAwake = true;
            }
            if (rb.isKinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            else if ((rb.constraints & RigidbodyConstraints.FreezePosition) != 0)
            {
                rb.heldPosition = ToN(body.Position);
                HoldFrozenAxes(rb, body);
            }
            // colliders carried by the body that were moved or resized relative to it
            var att = rb.attached;
            for (int k = att.Count - 1; k >= 0; k--)
            {
                if (k >= att.Count) continue;
                var c = att[k];
                if (c.transform.version != c.syncedVersion) UpdateAttached(rb, c);
            }
        }
    }

    void UpdateAttached(Rigidbody rb, Collider c)
    {
        var body = rb.jitterBody!;
        c.GetWorldShape(out var ws);
        if (!SamePlacement(rb, c.jitterShape, ws))
        {
            var local = CreateAttachedShape(rb, c, ws);
            body.RemoveShape(c.jitterShape!, MassInertiaUpdateMode.Preserve);
            body.AddShape(local, MassInertiaUpdateMode.Preserve);
            c.jitterShape = local;
            ApplyMass(rb);
        }
        ApplyMaterial(body, c);
        Snapshot(c);
    }

    static bool IsIdentityPlacement(in JVector local, in JMatrix m)
    {
        const float eps = 1e-6f;
        return local.LengthSquared() < eps * eps
               && MathF.Abs(m.M11 - 1) + MathF.Abs(m.M22 - 1) + MathF.Abs(m.M33 - 1)
               + MathF.Abs(m.M12) + MathF.Abs(m.M13) + MathF.Abs(m.M21) + MathF.Abs(m.M23) + MathF.Abs(m.M31) + MathF.Abs(m.M32) < 1e-5f;
    }

    static bool SamePlacement(Rigidbody rb, RigidBodyShape? shape, in WorldShape ws)
    {
        const float minSize = 1e-3f;
        if (shape is ColliderBoxShape or ColliderSphereShape)
        {
            LocalPlacement(rb, ws, out var l, out var r);
            if (!IsIdentityPlacement(l, r)) return false;
            return shape is ColliderBoxShape pb
                ? ToN(pb.Size) == Vector3.Max(ws.half * 2f, new Vector3(minSize))
                : ((ColliderSphereShape)shape).Radius == MathF.Max(ws.radius, minSize);
        }
        if (shape is not ColliderOffsetShape a) return false;
        const float eps = 1e-5f;
        LocalPlacement(rb, ws, out var local, out var m);
        if ((a.Translation - local).LengthSquared() > eps * eps) return false;
        var t = a.Transformation;
        if (MathF.Abs(t.M11 - m.M11) + MathF.Abs(t.M12 - m.M12) + MathF.Abs(t.M13 - m.M13)
            + MathF.Abs(t.M21 - m.M21) + MathF.Abs(t.M22 - m.M22) + MathF.Abs(t.M23 - m.M23)
            + MathF.Abs(t.M31 - m.M31) + MathF.Abs(t.M32 - m.M32) + MathF.Abs(t.M33 - m.M33) > 1e-4f)
            return false;
        return a.OriginalShape switch
        {
            BoxShape box => ToN(box.Size) == Vector3.Max(ws.half * 2f, new Vector3(minSize)),
            SphereShape sphere => sphere.Radius == MathF.Max(ws.radius, minSize),
            _ => false,
        };
    }

    void SyncBodiesOut()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.jitterBody!;
            rb.velocityWritten = false;
            if (!rb.isKinematic && (rb.constraints & RigidbodyConstraints.FreezePosition) != 0) HoldFrozenAxes(rb, body);
            bool awake = body.IsActive;
            bool interpolated = rb.interpolation == RigidbodyInterpolation.Interpolate && !rb.isKinematic;
            if (!rb.isKinematic && (awake || rb.wasAwake || (interpolated && rb.posesValid && !SamePose(rb))))
            {
                var pos = ToN(body.Position);
                var rot = ToN(body.Orientation);
                if (interpolated)
                {
                    if (rb.posesValid)
                    {
                        rb.prevPosition = rb.curPosition;
                        rb.prevRotation = rb.curRotation;
                    }
                    else
                    {
                        rb.prevPosition = pos;
                        rb.prevRotation = rot;
                    }
                    rb.curPosition = pos;
                    rb.curRotation = rot;
                    rb.posesValid = true;
                }
                WritePose(rb, pos, rot);
            }
            rb.wasAwake = awake;
        }
    }

    /// <summary>Frozen position axes: no speed along them, and back where the step began.</summary>
    static void HoldFrozenAxes(Rigidbody rb, JBody body)
    {
        var c = rb.constraints;
        var v = body.Velocity;
        var p = body.Position;
        var held = rb.heldPosition;
        var nv = v;
        var np = p;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) { nv.X = 0f; np.X = held.X; }
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) { nv.Y = 0f; np.Y = held.Y; }
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) { nv.Z = 0f; np.Z = held.Z; }
        if (nv != v) body.Velocity = nv;
        if (np != p) body.Position = np;
    }

    static bool SamePose(Rigidbody rb) => rb.prevPosition == rb.curPosition && rb.prevRotation == rb.curRotation;

    static void WritePose(Rigidbody rb, Vector3 pos, Quaternion rot)
    {
        var t = rb.transform;
        t.SetPositionAndRotation(pos, rot);
        rb.syncedVersion = t.version;
        var att = rb.attached;
        for (int k = 0; k < att.Count; k++) att[k].syncedVersion = att[k].transform.version;
    }

    /// <summary>
    /// After the frame's physics steps: interpolated bodies show the pose <paramref name="alpha"/> of the
    /// way from the second-last step to the last (alpha: the part of a step the frame clock is ahead).
    /// </summary>
    internal void Interpolate(float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.interpolation != RigidbodyInterpolation.Interpolate || rb.isKinematic || !rb.posesValid) continue;
            if (SamePose(rb)) continue;
            WritePose(rb, Vector3.Lerp(rb.prevPosition, rb.curPosition, alpha),
                Quaternion.Slerp(rb.prevRotation, rb.curRotation, alpha));
        }
    }

    // ---------------------------------------------------------------- ray casts

    public const int IgnoreRaycastLayer = 2;
    /// <summary>Every layer but layer 2.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    readonly DynamicTree.RayCastFilterPre _rayPre;
    int _rayMask;

    bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape s && (_rayMask & (1 << (s.obj.layer & 31))) != 0;

    /// <summary>
    /// The nearest solid collider hit by the ray within <paramref name="maxDistance"/>, among the layers
    /// of <paramref name="layerMask"/> (by default all but layer 2). Trigger volumes are never hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        if (_world == null) return false;
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        _rayMask = layerMask;
        if (!_world.DynamicTree.RayCast(ToJ(origin), ToJ(dir), MathF.Min(maxDistance, float.MaxValue), _rayPre, null,
                out var proxy, out var normal, out var lambda))
            return false;
        if (proxy is not IColliderShape cs) return false;
        hit = new RaycastHit(cs.owner, origin + dir * lambda, ToN(normal), lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, maxDistance, out hit, layerMask);

    // ---------------------------------------------------------------- helpers

    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Vector3 ToN(JVector v) => new(v.X, v.Y, v.Z);
    internal static Quaternion ToN(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Collision layers for contacts: asked when shapes first meet and for every contact found.</summary>
    sealed class LayerFilter : IBroadPhaseFilter, INarrowPhaseFilter
    {
        readonly PhysicsWorld _owner;
        public LayerFilter(PhysicsWorld owner) { _owner = owner; }

        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            a is not IColliderShape ca || b is not IColliderShape cb || _owner.LayersCollide(ca.obj.layer, cb.obj.layer);

        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            a is not IColliderShape ca || b is not IColliderShape cb || _owner.LayersCollide(ca.obj.layer, cb.obj.layer);
    }
}

/// <summary>What a ray cast hit.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public Collider collider { get; }
    public Vector3 point { get; }
    public Vector3 normal { get; }
    public float distance { get; }
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
