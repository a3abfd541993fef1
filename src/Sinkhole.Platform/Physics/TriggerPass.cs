using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Sinkhole.Platform;

/// <summary>
/// Trigger volumes: after each step every trigger collider is tested against the other enabled
/// colliders (the dynamics' broad-phase tree, then the exact shape test). A pair is reported only when
/// at least one side moves with a rigid body and the layers collide. Per pair and step:
/// enter on the first step of overlap (no stay in that step), stay on every later step while they
/// overlap, leave on the first step they do not — which includes one of them being switched off, made
/// inactive or destroyed. Reports go out enters first, then stays, then leaves; each reaches every
/// enabled component of the trigger's object (with the other collider) and of the other's object
/// (with the trigger), if the component handles it.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly struct Pair : IEquatable<Pair>
    {
        public readonly Collider trigger, other;
        public Pair(Collider trigger, Collider other) { this.trigger = trigger; this.other = other; }
        public bool Equals(Pair o) => ReferenceEquals(trigger, o.trigger) && ReferenceEquals(other, o.other);
        public override bool Equals(object? obj) => obj is Pair p && Equals(p);
        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(trigger), RuntimeHelpers.GetHashCode(other));
    }

    struct TriggerInfo
    {
        public Collider collider;
        public WorldShape shape;
        public Rigidbody? body;
    }

    struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> list;
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    struct BodyShape
    {
        public Collider collider;
        public WorldShape shape;
    }

    TriggerInfo[] _trig = new TriggerInfo[16];
    BodyShape[] _bodyShapes = new BodyShape[64];
    int _bodyShapeCount;
    // sized for a big hole over a crowded field from the start: growing them in play would make a
    // few arrays in the first minutes of every level
    const int PairRoom = 512;
    HashSet<Pair> _currentSet = new(PairRoom), _nowSet = new(PairRoom);
    List<Pair> _currentList = new(PairRoom), _nowList = new(PairRoom);
    readonly List<Pair> _enters = new(PairRoom), _stays = new(PairRoom), _leaves = new(PairRoom);
    readonly List<IDynamicTreeProxy> _candidates = new(PairRoom);

    /// <summary>Pairs overlapping after the last step (tests).</summary>
    public int TriggerPairCount => _currentList.Count;

    void RunTriggerPass()
    {
        _nowList.Clear();
        _nowSet.Clear();
        int n = _triggers.Count;
        if (_trig.Length < n) Array.Resize(ref _trig, Math.Max(n, _trig.Length * 2));
        bool anyStaticTrigger = false;
        for (int i = 0; i < n; i++)
        {
            ref var ti = ref _trig[i];
            ti.collider = _triggers[i];
            ti.collider.GetWorldShape(out ti.shape);
            ti.body = FindLiveBody(ti.collider.sceneObject);
            if (ti.body == null) anyStaticTrigger = true;
        }
        _bodyShapeCount = 0;
        if (anyStaticTrigger) CollectBodyShapes();
        for (int i = 0; i < n; i++)
        {
            ref var ti = ref _trig[i];
            int layer = ti.collider.sceneObject.layer;
            // trigger against trigger (each pair once)
            for (int j = i + 1; j < n; j++)
            {
                ref var tj = ref _trig[j];
                if (ti.body == null && tj.body == null) continue;
                if (ti.body == tj.body) continue;
                if (!LayersCollide(layer, tj.collider.sceneObject.layer)) continue;
                if (!Overlap.Test(ti.shape, tj.shape)) continue;
                AddNow(new Pair(ti.collider, tj.collider));
            }
            // trigger against solid colliders
            if (ti.body != null) QuerySolids(ref ti, layer);
            else ScanBodies(ref ti, layer);
        }

        // what changed since the last step
        _enters.Clear();
        _stays.Clear();
        _leaves.Clear();
        foreach (var p in _nowList)
        {
            if (_currentSet.Contains(p)) _stays.Add(p);
            else _enters.Add(p);
        }
        foreach (var p in _currentList)
            if (!_nowSet.Contains(p)) _leaves.Add(p);
        (_currentSet, _nowSet) = (_nowSet, _currentSet);
        (_currentList, _nowList) = (_nowList, _currentList);
        _nowSet.Clear();
        _nowList.Clear();
        for (int i = 0; i < n; i++) _trig[i] = default;
        for (int i = 0; i < _bodyShapeCount; i++) _bodyShapes[i] = default;

        for (int i = 0; i < _enters.Count; i++) Dispatch(_enters[i], TriggerKind.Enter);
        for (int i = 0; i < _stays.Count; i++) Dispatch(_stays[i], TriggerKind.Stay);
        for (int i = 0; i < _leaves.Count; i++) Dispatch(_leaves[i], TriggerKind.Exit);
        _enters.Clear();
        _stays.Clear();
        _leaves.Clear();
    }

    void AddNow(Pair p)
    {
        if (_nowSet.Add(p)) _nowList.Add(p);
    }

    /// <summary>A trigger on a rigid body: candidates from the tree (static ones included).</summary>
    void QuerySolids(ref TriggerInfo ti, int layer)
    {
        if (_world == null) return;
        _candidates.Clear();
        var box = new JBoundingBox(ToJ(ti.shape.min), ToJ(ti.shape.max));
        var sink = new ProxySink { list = _candidates };
        _world.DynamicTree.Query(ref sink, in box);
        for (int k = 0; k < _candidates.Count; k++)
        {
            if (_candidates[k] is not IColliderShape cs) continue;
            var o = cs.owner;
            if (!o.registered || o.registeredAsTrigger) continue;
            if (o.holder != null && o.holder == ti.body) continue; // the trigger's own body
            if (!LayersCollide(layer, o.sceneObject.layer)) continue;
            o.GetWorldShape(out var os);
            if (!Overlap.Test(ti.shape, os)) continue;
            AddNow(new Pair(ti.collider, o));
        }
        _candidates.Clear();
    }

    /// <summary>The world shapes of every collider moving with a rigid body, once per step.</summary>
    void CollectBodyShapes()
    {
        for (int b = 0; b < _bodies.Count; b++)
        {
            var att = _bodies[b].attached;
            for (int k = 0; k < att.Count; k++)
            {
                if (_bodyShapeCount == _bodyShapes.Length) Array.Resize(ref _bodyShapes, _bodyShapes.Length * 2);
                ref var e = ref _bodyShapes[_bodyShapeCount++];
                e.collider = att[k];
                att[k].GetWorldShape(out e.shape);
            }
        }
    }

    /// <summary>A trigger without a rigid body: only colliders moving with one can be reported.</summary>
    void ScanBodies(ref TriggerInfo ti, int layer)
    {
        for (int k = 0; k < _bodyShapeCount; k++)
        {
            ref var e = ref _bodyShapes[k];
            if (!ti.shape.BoundsOverlap(e.shape)) continue;
            if (!LayersCollide(layer, e.collider.sceneObject.layer)) continue;
            if (!Overlap.Test(ti.shape, e.shape)) continue;
            AddNow(new Pair(ti.collider, e.collider));
        }
    }

    enum TriggerKind { Enter, Stay, Exit }

    void Dispatch(in Pair p, TriggerKind kind)
    {
        Deliver(p.trigger.sceneObject, p.other, kind);
        if (p.other.sceneObject != p.trigger.sceneObject) Deliver(p.other.sceneObject, p.trigger, kind);
    }

    void Deliver(SceneObject target, Collider other, TriggerKind kind)
    {
        if (target.destroyed || !target.activeInHierarchy) return;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed || !c.enabledHooked) continue;
            var h = c.hooks;
            try
            {
                switch (kind)
                {
                    case TriggerKind.Enter: if (h.HasTriggerEnter) c.OnTriggerEnter(other); break;
                    case TriggerKind.Stay: if (h.HasTriggerStay) c.OnTriggerStay(other); break;
                    default: if (h.HasTriggerExit) c.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { _engine.Log.Exception(e, $"{c.GetType().Name}.OnTrigger{kind} on {c.name}"); }
        }
    }
}
