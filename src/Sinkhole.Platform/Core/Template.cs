namespace Sinkhole.Platform;

/// <summary>
/// A prefab: a named factory that builds a fresh object tree with its designer values. Copying a
/// template builds one; creation hooks of the new components run after the whole tree is built.
/// </summary>
public sealed class Template
{
    readonly Func<Transform?, SceneObject> _build;
    readonly Action _buildPending;
    /// <summary>The copy being built: its arguments and, once built, the result.</summary>
    Pending _pending;

    struct Pending
    {
        public Transform? parent;
        public System.Numerics.Vector3? position;
        public System.Numerics.Quaternion? rotation;
        public SceneObject? result;
    }

    public string name { get; }

    public Template(string name, Func<Transform?, SceneObject> build)
    {
        this.name = name;
        _build = build;
        _buildPending = BuildPending;
    }

    public SceneObject Instantiate(Transform? parent = null) => Instantiate(null, null, parent);

    /// <summary>A copy under <paramref name="parent"/> (in its engine), or a root copy made while a scene or template is built.</summary>
    public SceneObject Instantiate(System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation, Transform? parent = null) =>
        Instantiate(parent?.sceneObject.engine ?? Engine.Building
            ?? throw new InvalidOperationException($"a root copy of '{name}' made outside a build names its engine."), position, rotation, parent);

    /// <summary>A copy in <paramref name="engine"/>: a root one unless a parent is given.</summary>
    public SceneObject Instantiate(Engine engine, System.Numerics.Vector3? position = null, System.Numerics.Quaternion? rotation = null, Transform? parent = null)
    {
        // No closure per copy: the arguments wait in a field for the cached build call. A copy made
        // while this one is built (a creation hook that copies the same template) saves and puts
        // back the outer copy's arguments and result.
        var outer = _pending;
        _pending = new Pending { parent = parent, position = position, rotation = rotation };
        try
        {
            engine.Build(_buildPending);
            return _pending.result!;
        }
        finally { _pending = outer; }
    }

    void BuildPending()
    {
        var p = _pending;
        var obj = _build(p.parent);
        if (p.parent != null && obj.transform.parent != p.parent) obj.transform.SetParent(p.parent, false);
        if (p.rotation.HasValue) obj.transform.rotation = p.rotation.Value;
        if (p.position.HasValue) obj.transform.position = p.position.Value;
        _pending.result = obj;
    }
}
