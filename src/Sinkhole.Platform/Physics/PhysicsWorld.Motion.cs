using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sinkhole.Platform;

/// <summary>Velocity and moves: what a rigid body reads and writes between steps.</summary>
public sealed partial class PhysicsWorld
{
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
}
