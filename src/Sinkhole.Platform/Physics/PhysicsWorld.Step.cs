using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sinkhole.Platform;

/// <summary>One physics step: settings and moved transforms to the dynamics, the dynamics step, poses back to the transforms, the trigger pass.</summary>
public sealed partial class PhysicsWorld
{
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
            if (rb.appliedCcd) Sweep(body, dt);
        }
    }

    /// <summary>A continuous body moves farther than this share of its thinnest side in a step: its contacts are swept.</summary>
    internal const float SweepShare = 0.25f;

    /// <summary>
    /// Swept contacts cost a cast through the tree for every such body in every step, so a continuous
    /// body sweeps only while it is fast for its size (a thing the hole pulls in, a fast hole), and
    /// goes back to plain contacts once it has slowed to half of that.
    /// </summary>
    static void Sweep(JBody body, float dt)
    {
        float step = body.Velocity.Length() * dt;
        bool on = body.EnableCcd;
        // at rest or crawling: nothing to measure
        if (step < 0.01f) { if (on) body.EnableCcd = false; return; }
        float thin = float.MaxValue;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var box = shapes[i].WorldBoundingBox;
            var size = box.Max - box.Min;
            thin = MathF.Min(thin, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
        }
        if (shapes.Count == 0) thin = 0f;
        float reach = SweepShare * thin;
        bool fast = on ? step > reach * 0.5f : step > reach;
        if (fast != on) body.EnableCcd = fast;
    }

    void UpdateAttached(Rigidbody rb, Collider c)
    {
        var body = rb.jitterBody!;
        c.GetWorldShape(out var ws);
        if (!SamePlacement(rb, c.jitterShape, ws))
        {
            if (!Refit(rb, c.jitterShape!, ws))
            {
                var local = CreateAttachedShape(rb, c, ws);
                body.RemoveShape(c.jitterShape!, MassInertiaUpdateMode.Preserve);
                body.AddShape(local, MassInertiaUpdateMode.Preserve);
                c.jitterShape = local;
            }
            ApplyMass(rb);
        }
        ApplyMaterial(body, c);
        Snapshot(c);
    }

    /// <summary>
    /// The shape a collider already has in its body made to fit again (resized, moved within the
    /// body), so that a thing shrinking into the hole makes no new shape on every step; false when
    /// it needs one of the other kind (a centred shape that is now off centre, or the other way).
    /// </summary>
    static bool Refit(Rigidbody rb, RigidBodyShape shape, in WorldShape ws)
    {
        LocalPlacement(rb, ws, out var local, out var m);
        bool centred = IsIdentityPlacement(local, m);
        if (shape is ColliderOffsetShape a)
        {
            if (centred || a.OriginalShape is not RigidBodyShape inner) return false;
            UpdateShapeSize(inner, ws);
            a.Transformation = m;
            a.Translation = local;
            return true;
        }
        if (!centred || shape is not (ColliderBoxShape or ColliderSphereShape)) return false;
        UpdateShapeSize(shape, ws);
        return true;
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
}
