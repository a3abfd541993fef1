using System.Numerics;
using Raylib_cs;

namespace Sinkhole.Desktop.Rendering;

/// <summary>
/// Instances of one mesh with one material, collected during a frame and drawn with one
/// instanced call. The buffer only grows; a steady frame allocates nothing.
/// </summary>
public sealed unsafe class InstanceBatch
{
    Matrix4x4[] _items = new Matrix4x4[16];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>The instance matrices as raylib gets them (colour in the bottom row).</summary>
    public ReadOnlySpan<Matrix4x4> Items => _items.AsSpan(0, Count);

    /// <summary>Adds an instance: a view-space model matrix (row-vector convention) and its colour.</summary>
    public void Add(in Matrix4x4 viewModel, Vector4 color)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        // raylib wants column-vector matrices; the free bottom row then carries the colour
        var t = Matrix4x4.Transpose(viewModel);
        t.M41 = color.X; t.M42 = color.Y; t.M43 = color.Z; t.M44 = color.W;
        _items[Count++] = t;
    }

    /// <summary>Draws every instance in one call; returns 1 when it drew, 0 when empty.</summary>
    public int Draw(Mesh mesh, Material material)
    {
        if (Count == 0) return 0;
        fixed (Matrix4x4* p = _items) Raylib.DrawMeshInstanced(mesh, material, p, Count);
        return 1;
    }
}
