using System.Numerics;

namespace Sinkhole.Platform;

/// <summary>An axis-aligned box: its centre and half its size along each axis.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 extents)
{
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;
    public Vector3 size => extents * 2f;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>The smallest box holding both.</summary>
    public Bounds Encapsulate(in Bounds other) => FromMinMax(Vector3.Min(min, other.min), Vector3.Max(max, other.max));

    /// <summary>This box (in local space) through <paramref name="m"/> (row-vector, local to world): the world box around it.</summary>
    public Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        var e = extents;
        var x = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * e.X;
        var y = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * e.Y;
        var z = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * e.Z;
        return new Bounds(c, x + y + z);
    }

    /// <summary>Reaching <paramref name="down"/> further below (where an object's shadow may fall).</summary>
    public Bounds ReachingDown(float down) => down <= 0f ? this : new Bounds(center - new Vector3(0, down / 2f, 0), extents + new Vector3(0, down / 2f, 0));

    public bool Contains(Vector3 p) => MathF.Abs(p.X - center.X) <= extents.X && MathF.Abs(p.Y - center.Y) <= extents.Y && MathF.Abs(p.Z - center.Z) <= extents.Z;
}
