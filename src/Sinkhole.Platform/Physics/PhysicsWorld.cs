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
    int _dormantCount;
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

    /// <summary>Bodies taking part in the dynamics, static ones included (not the dynamics' own anchor
    /// body, nor the bodies inactive colliders keep for their next time, which meet nothing).</summary>
    public int BodyCount => _world == null ? 0 : _world.RigidBodies.Count - 1 - _dormantCount;
    /// <summary>Solid colliders standing as static geometry.</summary>
    public int StaticColliderCount => _staticCount;
    /// <summary>Rigid bodies that are awake (not sleeping).</summary>
    public int AwakeBodyCount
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
            WorldRoom.Make(w);
            _world = w;
            InstallLayerFilter();
            return w;
        }
    }

    public void Dispose()
    {
        _world?.Dispose();
        _world = null;
        _spareBodies.Clear();
    }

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
