using System.Numerics;

namespace Sinkhole.Platform;

/// <summary>The physics of one engine (dynamics by Jitter2; trigger volumes by an overlap pass after each step).</summary>
public sealed partial class PhysicsWorld
{
    readonly Engine _engine;
    readonly bool[,] _ignore = new bool[32, 32];

    internal PhysicsWorld(Engine engine) { _engine = engine; }

    public Vector3 gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Layers whose pairs do not collide (and do not report triggers).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        _ignore[a, b] = ignore;
        _ignore[b, a] = ignore;
    }

    public bool GetIgnoreLayerCollision(int a, int b) => _ignore[a, b];

    internal void OnColliderEnabled(Collider c) { }
    internal void OnColliderDisabled(Collider c) { }
    internal void OnBodyEnabled(Rigidbody b) { }
    internal void OnBodyDisabled(Rigidbody b) { }
    internal Vector3 GetVelocity(Rigidbody b) => b.pendingVelocity;
    internal void SetVelocity(Rigidbody b, Vector3 v) => b.pendingVelocity = v;
    internal Vector3 GetAngularVelocity(Rigidbody b) => b.pendingAngular;
    internal void SetAngularVelocity(Rigidbody b, Vector3 v) => b.pendingAngular = v;
    internal void MoveRotation(Rigidbody b, Quaternion q) => b.transform.rotation = q;
    internal void MovePosition(Rigidbody b, Vector3 p) => b.transform.position = p;

    /// <summary>One physics step: the engine steps, then trigger reports go out.</summary>
    internal void Step(float dt)
    {
        // placeholder until the Jitter2 world lands: integrate velocities of bodies only
        foreach (var o in _engine.Objects)
        {
            if (!o.activeInHierarchy) continue;
            var rb = o.GetComponent<Rigidbody>();
            if (rb == null || !rb.enabled || rb.isKinematic) continue;
            o.transform.position += rb.pendingVelocity * dt;
        }
    }
}
