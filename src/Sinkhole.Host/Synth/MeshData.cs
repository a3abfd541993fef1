
namespace Sinkhole.Host;

/// <summary>
/// A triangle list on the CPU, built in the renderer's right-handed local space with
/// counter-clockwise front faces. Flat triangles get their face normal, so facets read as facets.
/// </summary>
public sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();

    public int VertexCount => Positions.Count;

    /// <summary>A flat-shaded triangle (counter-clockwise seen from the front).</summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        n = len > 1e-12f ? n / len : Vector3.UnitY;
        Tri(a, b, c, n, n, n);
    }

    public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc,
        Vector2 ua = default, Vector2 ub = default, Vector2 uc = default)
    {
        Positions.Add(a); Positions.Add(b); Positions.Add(c);
        Normals.Add(na); Normals.Add(nb); Normals.Add(nc);
        Uvs.Add(ua); Uvs.Add(ub); Uvs.Add(uc);
    }

    /// <summary>A flat quad a-b-c-d, counter-clockwise seen from the front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Tri(a, b, c);
        Tri(a, c, d);
    }

    /// <summary>Moves and scales everything added so far (used to assemble props from parts).</summary>
    public MeshData Append(MeshData other, Vector3 scale, Vector3 offset)
    {
        for (int i = 0; i < other.VertexCount; i++)
        {
            Positions.Add(other.Positions[i] * scale + offset);
            var n = other.Normals[i] / scale;
            Normals.Add(Vector3.Normalize(n));
            Uvs.Add(other.Uvs[i]);
        }
        return this;
    }

    /// <summary>Axis-aligned bounds, for tests and for placing props.</summary>
    public (Vector3 min, Vector3 max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }

    /// <summary>The box around every vertex in the game's space (the mesh is built with z mirrored), as the engine keeps a mesh's box.</summary>
    public Bounds GameBounds()
    {
        if (VertexCount == 0) return default;
        var (min, max) = Bounds();
        var b = Platform.Bounds.FromMinMax(min, max);
        return b with { center = new Vector3(b.center.X, b.center.Y, -b.center.Z) };
    }
}
