/*
 * Holds the parent and child links of the scene graph and turns local pose into world values on
 * demand. Local setters store their value and call MarkDirty, which flags the cached world matrix,
 * rotation and scale of this transform and its whole subtree; the getters rebuild a flagged cache
 * through the parent's own getter. World setters convert into the parent's space and then go
 * through the local setters, so they invalidate the same way. SetParent relinks both sides of the
 * tree before the scene object works out its active state again.
 */
using System.Numerics;

namespace Sinkhole.Platform;

/// <summary>Position, rotation and scale of a scene object, local to its parent, with world values through the parents.</summary>
public sealed class Transform
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    readonly List<Transform> _children = new();
    Matrix4x4 _world;
    Vector3 _lossyScale;
    Quaternion _rotation;
    /// <summary>
    /// One flag per cache, because each getter rebuilds only its own value: reading the matrix
    /// leaves rotation and scale still flagged.
    /// </summary>
    bool _dirty = true, _scaleDirty = true, _rotationDirty = true;

    internal Transform(SceneObject owner) { sceneObject = owner; }

    public SceneObject sceneObject { get; }
    public string name => sceneObject.name;
    public Transform? parent => _parent;
    public IReadOnlyList<Transform> children => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int i) => _children[i];

    /// <summary>Bumped on every change of this transform or an ancestor; lets readers cache derived values.</summary>
    public int version { get; private set; }

    /// <summary>Told of every change while static colliders sit on this object (they are moved with it).</summary>
    internal PhysicsWorld? physicsWatcher;
    /// <summary>Told of the next change while this object's renderers sit still in the culling grid.</summary>
    internal CullingGrid? cullWatcher;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Mathx.ToEuler(_localRotation);
        set => localRotation = Mathx.Euler(value);
    }

    /// <summary>Row-vector matrix taking local points to world points.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                // With row vectors the leftmost factor applies first: scale, rotate, translate,
                // then the parent's matrix. Unrotated, with scale 2 and position (5,0,0), local
                // point (1,0,0) lands on (7,0,0).
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                            * Matrix4x4.CreateTranslation(_localPosition);
                _world = _parent == null ? local : local * _parent.localToWorldMatrix;
                _dirty = false;
            }
            return _world;
        }
    }

    public Vector3 position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.localToWorldMatrix);
        set
        {
            if (_parent == null) localPosition = value;
            else
            {
                Matrix4x4.Invert(_parent.localToWorldMatrix, out var inv);
                localPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion rotation
    {
        get
        {
            if (_parent == null) return _localRotation;
            if (_rotationDirty)
            {
                // The right-hand factor turns first, so the local rotation applies inside the
                // parent's. Normalizing stops rounding error from growing down a deep chain.
                _rotation = Quaternion.Normalize(_parent.rotation * _localRotation);
                _rotationDirty = false;
            }
            return _rotation;
        }
        set => localRotation = _parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
    }

    public Vector3 eulerAngles
    {
        get => Mathx.ToEuler(rotation);
        set => rotation = Mathx.Euler(value);
    }

    /// <summary>World scale, ignoring skew (kept until this transform or a parent changes).</summary>
    public Vector3 lossyScale
    {
        get
        {
            if (_parent == null) return _localScale;
            if (_scaleDirty)
            {
                // Multiplied per axis, with rotation ignored: parent (2,1,1) and child (3,1,1)
                // give (6,1,1).
                _lossyScale = _parent.lossyScale * _localScale;
                _scaleDirty = false;
            }
            return _lossyScale;
        }
    }

    public Vector3 forward => Vector3.Transform(Mathx.Forward, rotation);
    public Vector3 right => Vector3.Transform(Mathx.Right, rotation);
    public Vector3 up => Vector3.Transform(Mathx.Up, rotation);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        rotation = rot;
        position = pos;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Moves this transform under <paramref name="newParent"/>; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Checked before anything is changed, so a throw leaves the tree intact. A cycle would
        // make MarkDirty and the world getters recurse without end.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own descendant.");
        // World values must be read before the relink, since their getters go through _parent.
        Vector3 pos = position;
        Quaternion rot = rotation;
        Vector3 scale = lossyScale;
        bool wasActive = sceneObject.activeInHierarchy;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            // Divides out the new parent's scale per axis: world scale 6 under a parent scale of 2
            // becomes local 3.
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            MarkDirty();
            rotation = rot;
            position = pos;
        }
        else MarkDirty();
        // Must follow the relink, because the active state is computed from the new parent.
        sceneObject.OnParentChanged(wasActive);
    }

    /// <summary>
    /// A near-zero parent scale returns the value undivided, which avoids an infinite or NaN local
    /// scale.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public Transform? Find(string childName)
    {
        foreach (var c in _children)
            if (c.name == childName) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>
    /// Only unlinks: caches and version stay as they were, and neither the watchers nor the active
    /// state hear of it.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    void MarkDirty()
    {
        // Flags are set before the watchers run, so a watcher reading this transform gets fresh
        // values. The walk doesn't stop at children already flagged, as their version must still
        // rise and their watchers must still be told.
        _dirty = _scaleDirty = _rotationDirty = true;
        version++;
        physicsWatcher?.OnTransformChanged(this);
        cullWatcher?.OnMoved(this);
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }
}
