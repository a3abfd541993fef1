/*
 * Decides whether two collider shapes intersect, working only on world-space values, so no
 * transform or physics body is read here. Collider.GetWorldShape fills a WorldShape: a sphere gets
 * radius and bounds and leaves the axes and half extents zero, a box gets those and leaves the
 * radius zero. Overlap.Test rejects by bounds first, then picks the exact test for the pair of
 * kinds.
 */
using System.Numerics;

namespace Sinkhole.Platform;

/// <summary>A collider's shape in world space: an oriented box or a sphere, with its axis-aligned bounds.</summary>
internal struct WorldShape
{
    public bool isSphere;
    public Vector3 center;
    public Quaternion rotation;
    public Vector3 axisX, axisY, axisZ; // unit axes of a box
    public Vector3 half;                // half extents of a box
    public float radius;
    public Vector3 min, max;

    public readonly bool BoundsOverlap(in WorldShape o) =>
        min.X <= o.max.X && max.X >= o.min.X &&
        min.Y <= o.max.Y && max.Y >= o.min.Y &&
        min.Z <= o.max.Z && max.Z >= o.min.Z;

    public readonly Vector3 Axis(int i) => i == 0 ? axisX : i == 1 ? axisY : axisZ;
    public readonly float Half(int i) => i == 0 ? half.X : i == 1 ? half.Y : half.Z;
}

/// <summary>Exact overlap tests of boxes and spheres (touching counts as overlapping).</summary>
internal static class Overlap
{
    public static bool Test(in WorldShape a, in WorldShape b)
    {
        if (!a.BoundsOverlap(b)) return false;
        if (a.isSphere && b.isSphere) return SphereSphere(a, b);
        if (a.isSphere) return SphereBox(a, b);
        // Swapped because SphereBox needs the sphere first; overlap is symmetric, so the answer is
        // the same.
        if (b.isSphere) return SphereBox(b, a);
        return BoxBox(a, b);
    }

    static bool SphereSphere(in WorldShape a, in WorldShape b)
    {
        float r = a.radius + b.radius;
        return Vector3.DistanceSquared(a.center, b.center) <= r * r;
    }

    static bool SphereBox(in WorldShape s, in WorldShape box)
    {
        var d = s.center - box.center;
        // closest point of the box to the sphere centre, in the box's axes
        float dist2 = 0f;
        for (int i = 0; i < 3; i++)
        {
            float p = Vector3.Dot(d, box.Axis(i));
            float h = box.Half(i);
            // Distance beyond the face along this axis, zero between the faces: with h = 1, p =
            // 1.5 gives 0.5, p = -1.2 gives 0.2 and p = 0.4 gives 0.
            float excess = p > h ? p - h : p < -h ? -h - p : 0f;
            dist2 += excess * excess;
        }
        return dist2 <= s.radius * s.radius;
    }

    /// <summary>Separating-axis test of two oriented boxes (15 axes).</summary>
    static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        const float eps = 1e-6f;
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        var d = b.center - a.center;
        Span<float> t = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            var ai = a.Axis(i);
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(ai, b.Axis(j));
                // The margin matters when edges are parallel: their cross product is almost zero,
                // and rounding alone could then look like a gap.
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
            t[i] = Vector3.Dot(d, ai);
        }
        float ra, rb;
        // a's face axes
        for (int i = 0; i < 3; i++)
        {
            ra = a.Half(i);
            rb = b.half.X * ar[i * 3] + b.half.Y * ar[i * 3 + 1] + b.half.Z * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ra + rb) return false;
        }
        // b's face axes
        for (int j = 0; j < 3; j++)
        {
            ra = a.half.X * ar[j] + a.half.Y * ar[3 + j] + a.half.Z * ar[6 + j];
            rb = b.Half(j);
            // The offset t is held in a's axes, so column j of r projects it onto b's axis j.
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + rb) return false;
        }
        // edge-edge axes a_i x b_j
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                ra = a.Half(i1) * ar[i2 * 3 + j] + a.Half(i2) * ar[i1 * 3 + j];
                rb = b.Half(j1) * ar[i * 3 + j2] + b.Half(j2) * ar[i * 3 + j1];
                // For i = j = 0 the axis in a's frame is (0, -r[6], r[3]), so the offset projects
                // to t[2] * r[3] - t[1] * r[6]. The axis is not normalised; both sides scale
                // alike.
                float tij = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tij) > ra + rb) return false;
            }
        }
        return true;
    }
}
