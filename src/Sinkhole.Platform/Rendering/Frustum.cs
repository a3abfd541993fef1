using System.Numerics;

namespace Sinkhole.Platform;

/// <summary>Where a box lies against a frustum.</summary>
public enum Sighting { Outside, Partly, Inside }

/// <summary>
/// What a perspective camera sees, as six planes in world space whose normals point inwards: near,
/// far, left, right, top, bottom. A box outside any one plane cannot be seen.
/// </summary>
public readonly struct Frustum
{
    readonly Plane _near, _far, _left, _right, _top, _bottom;

    Frustum(Plane near, Plane far, Plane left, Plane right, Plane top, Plane bottom)
    {
        _near = near; _far = far; _left = left; _right = right; _top = top; _bottom = bottom;
    }

    /// <summary>
    /// The frustum of a camera at <paramref name="position"/> turned by <paramref name="rotation"/>
    /// (looking along its forward), <paramref name="fieldOfView"/> degrees from top to bottom, the
    /// window's <paramref name="aspect"/> (width / height), between the clip planes; every side moved
    /// <paramref name="margin"/> outwards (a camera shake, a shadow beside its object).
    /// </summary>
    public static Frustum Of(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float near, float far, float margin = 0f)
    {
        var fwd = Vector3.Transform(Mathx.Forward, rotation);
        var up = Vector3.Transform(Mathx.Up, rotation);
        var right = Vector3.Transform(Mathx.Right, rotation);
        float tanY = MathF.Tan(fieldOfView * Mathx.Deg2Rad / 2f), tanX = tanY * aspect;
        Plane Through(Vector3 normal, Vector3 point)
        {
            var n = Vector3.Normalize(normal);
            return new Plane(n, -Vector3.Dot(n, point) + margin);
        }
        return new Frustum(
            Through(fwd, position + fwd * near),
            Through(-fwd, position + fwd * far),
            Through(fwd * tanX + right, position),
            Through(fwd * tanX - right, position),
            Through(fwd * tanY - up, position),
            Through(fwd * tanY + up, position));
    }

    /// <summary>Whether <paramref name="b"/> lies outside, partly inside or wholly inside.</summary>
    public Sighting Test(in Bounds b)
    {
        var result = Sighting.Inside;
        if (!Side(_near, b, ref result) || !Side(_far, b, ref result) || !Side(_left, b, ref result) ||
            !Side(_right, b, ref result) || !Side(_top, b, ref result) || !Side(_bottom, b, ref result))
            return Sighting.Outside;
        return result;
    }

    /// <summary>True unless the box lies wholly outside.</summary>
    public bool Touches(in Bounds b) =>
        Reach(_near, b) >= 0f && Reach(_far, b) >= 0f && Reach(_left, b) >= 0f &&
        Reach(_right, b) >= 0f && Reach(_top, b) >= 0f && Reach(_bottom, b) >= 0f;

    /// <summary>The signed distance of the box's farthest corner along the plane's normal.</summary>
    static float Reach(in Plane p, in Bounds b) =>
        Vector3.Dot(p.Normal, b.center) + p.D + MathF.Abs(p.Normal.X) * b.extents.X + MathF.Abs(p.Normal.Y) * b.extents.Y + MathF.Abs(p.Normal.Z) * b.extents.Z;

    static bool Side(in Plane p, in Bounds b, ref Sighting result)
    {
        float centre = Vector3.Dot(p.Normal, b.center) + p.D;
        float radius = MathF.Abs(p.Normal.X) * b.extents.X + MathF.Abs(p.Normal.Y) * b.extents.Y + MathF.Abs(p.Normal.Z) * b.extents.Z;
        if (centre + radius < 0f) return false;
        if (centre - radius < 0f) result = Sighting.Partly;
        return true;
    }

    /// <summary>True when the point lies inside (or on) every plane.</summary>
    public bool Contains(Vector3 p) => Touches(new Bounds(p, Vector3.Zero));
}
