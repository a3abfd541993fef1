using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sinkhole.Platform;

/// <summary>Ray casts against the solid colliders.</summary>
public sealed partial class PhysicsWorld
{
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
