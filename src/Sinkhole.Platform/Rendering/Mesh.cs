using System.Numerics;

namespace Sinkhole.Platform;

/// <summary>
/// A mesh as the engine knows it: a name, its place in the <see cref="MeshLibrary"/> that made it,
/// and the few facts about its form that drawing and floor checks read. The game names its meshes;
/// the host makes the geometry for each name, and the renderer files its draws by <see cref="id"/>.
/// The facts describe the box the mesh is taken for (the unit box centred on the origin unless
/// set), in the mesh's own units: the transform's scale multiplies them.
/// </summary>
public sealed class Mesh
{
    internal Mesh(MeshLibrary library, int id, string name, float halfWidth, float top, float bottom, bool shiny, bool flat, bool round)
    {
        this.library = library;
        this.id = id;
        this.name = name;
        this.halfWidth = halfWidth;
        this.top = top;
        this.bottom = bottom;
        this.shiny = shiny;
        this.flat = flat;
        this.round = round;
        bounds = new Bounds(new Vector3(0f, (top - bottom) / 2f, 0f), new Vector3(halfWidth, (top + bottom) / 2f, halfWidth));
    }

    /// <summary>
    /// The box around the mesh's geometry in its own units: the box of the facts until the host that
    /// makes the geometry measures it (a tree stands above its origin, a plane is flat).
    /// </summary>
    public Bounds bounds { get; set; }

    public MeshLibrary library { get; }
    /// <summary>The mesh's place in its library, from 0.</summary>
    public int id { get; }
    public string name { get; }
    /// <summary>Half the footprint's width along x and z.</summary>
    public float halfWidth { get; }
    /// <summary>How far the top stands above the origin (a floor's walking height).</summary>
    public float top { get; }
    /// <summary>How far the bottom lies below the origin (where a blob shadow is measured from).</summary>
    public float bottom { get; }
    /// <summary>Cut and polished: drawn with a highlight.</summary>
    public bool shiny { get; }
    /// <summary>Flat as a sheet: casts no blob shadow.</summary>
    public bool flat { get; }
    /// <summary>Round seen from above: its blob shadow is a little narrower than a box's.</summary>
    public bool round { get; }

    public override string ToString() => name;
}

/// <summary>
/// The meshes a game draws with, in the order they were added: a mesh's <see cref="Mesh.id"/> is its
/// place here. The renderer sizes its batches by <see cref="Count"/> and draws only this library's meshes.
/// </summary>
public sealed class MeshLibrary : IReadOnlyList<Mesh>
{
    readonly List<Mesh> _meshes = new();

    public int Count => _meshes.Count;
    public Mesh this[int index] => _meshes[index];

    /// <summary>A new mesh named <paramref name="name"/>; the facts left out are the unit box's.</summary>
    public Mesh Add(string name, float halfWidth = 0.5f, float top = 0.5f, float bottom = 0.5f, bool shiny = false, bool flat = false, bool round = false)
    {
        var m = new Mesh(this, _meshes.Count, name, halfWidth, top, bottom, shiny, flat, round);
        _meshes.Add(m);
        return m;
    }

    /// <summary>True when <paramref name="mesh"/> was made by this library.</summary>
    public bool Contains(Mesh? mesh) => mesh != null && ReferenceEquals(mesh.library, this);

    public IEnumerator<Mesh> GetEnumerator() => _meshes.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
