namespace Sinkhole.Platform;

/// <summary>
/// A prefab: a named factory that builds a fresh object tree with its designer values. Copying a
/// template builds one; creation hooks of the new components run after the whole tree is built.
/// </summary>
public sealed class Template
{
    readonly Func<Transform?, SceneObject> _build;
    public string name { get; }

    public Template(string name, Func<Transform?, SceneObject> build)
    {
        this.name = name;
        _build = build;
    }

    public SceneObject Instantiate(Transform? parent = null) => Instantiate(null, null, parent);

    public SceneObject Instantiate(System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation, Transform? parent = null)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("No engine is running.");
        SceneObject obj = null!;
        engine.Build(() =>
        {
            obj = _build(parent);
            if (parent != null && obj.transform.parent != parent) obj.transform.SetParent(parent, false);
            if (rotation.HasValue) obj.transform.rotation = rotation.Value;
            if (position.HasValue) obj.transform.position = position.Value;
        });
        return obj;
    }
}
