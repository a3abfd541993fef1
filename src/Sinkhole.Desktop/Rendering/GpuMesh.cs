using System.Numerics;
using Raylib_cs;

namespace Sinkhole.Desktop.Rendering;

/// <summary>
/// Uploads a <see cref="MeshData"/> to the GPU as an indexed raylib mesh: corners that are the same
/// vertex (place, normal and texture coordinates) are stored once, so the vertex stage, which a
/// software renderer runs on the drawing thread, runs once for each (a flat quad's two triangles
/// share two of their corners).
/// </summary>
public static unsafe class GpuMesh
{
    public static Mesh Upload(MeshData data)
    {
        int n = data.VertexCount;
        var index = new Dictionary<(Vector3, Vector3, Vector2), int>(n);
        var order = new int[n];
        var unique = new List<int>(n);
        for (int i = 0; i < n; i++)
        {
            var key = (data.Positions[i], data.Normals[i], data.Uvs[i]);
            if (!index.TryGetValue(key, out int at))
            {
                at = unique.Count;
                unique.Add(i);
                index[key] = at;
            }
            order[i] = at;
        }
        if (unique.Count > ushort.MaxValue) throw new ArgumentException($"A mesh of {unique.Count} distinct vertices does not fit 16-bit indices.", nameof(data));
        var mesh = new Mesh(unique.Count, n / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<float>();
        var nn = mesh.NormalsAs<float>();
        var t = mesh.TexCoordsAs<float>();
        var idx = mesh.IndicesAs<ushort>();
        for (int k = 0; k < unique.Count; k++)
        {
            int i = unique[k];
            var p = data.Positions[i]; var q = data.Normals[i]; var u = data.Uvs[i];
            v[k * 3] = p.X; v[k * 3 + 1] = p.Y; v[k * 3 + 2] = p.Z;
            nn[k * 3] = q.X; nn[k * 3 + 1] = q.Y; nn[k * 3 + 2] = q.Z;
            t[k * 2] = u.X; t[k * 2 + 1] = u.Y;
        }
        for (int i = 0; i < n; i++) idx[i] = (ushort)order[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
