using Raylib_cs;

namespace Sinkhole.Desktop.Rendering;

/// <summary>Uploads a <see cref="MeshData"/> to the GPU as a raylib mesh (non-indexed triangles).</summary>
public static unsafe class GpuMesh
{
    public static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.VertexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        var v = mesh.VerticesAs<float>();
        var n = mesh.NormalsAs<float>();
        var t = mesh.TexCoordsAs<float>();
        for (int i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i]; var q = data.Normals[i]; var u = data.Uvs[i];
            v[i * 3] = p.X; v[i * 3 + 1] = p.Y; v[i * 3 + 2] = p.Z;
            n[i * 3] = q.X; n[i * 3 + 1] = q.Y; n[i * 3 + 2] = q.Z;
            t[i * 2] = u.X; t[i * 2 + 1] = u.Y;
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
