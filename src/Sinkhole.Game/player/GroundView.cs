namespace Sinkhole.Game;

/// <summary>A rectangle of level floor: its x and z extents and the height of its top.</summary>
public readonly record struct GroundRect(float minX, float minZ, float maxX, float maxZ, float y)
{
    public bool Contains(Vector2 xz) => xz.X >= minX && xz.X <= maxX && xz.Y >= minZ && xz.Y <= maxZ;

    public GroundRect Union(in GroundRect o) =>
        new(MathF.Min(minX, o.minX), MathF.Min(minZ, o.minZ), MathF.Max(maxX, o.maxX), MathF.Max(maxZ, o.maxZ), MathF.Max(y, o.y));
}

/// <summary>How far from the middle of the screen a followed target may be pushed, as fractions of
/// the half width (either side) and of the half height (down and up).</summary>
public readonly record struct ViewMargins(float side, float bottom, float top);

/// <summary>
/// What a camera sees of the ground, and where a following camera may stand so that near a border
/// the picture stays over the level's floor instead of filling with what lies beyond it. The screen
/// is in -1..1 both ways (v up); the camera has no roll, as the follow cameras never do.
/// </summary>
public static class GroundView
{
    /// <summary>How far up the screen (0 the middle, 1 the top edge) the picture keeps over the level's far border.</summary>
    public const float FarRow = 0.6f;
    /// <summary>Ground further than this is "the horizon" for the sums below.</summary>
    const float Far = 400f;

    /// <summary>
    /// Where the ray through screen point (u, v) of a camera at <paramref name="eye"/> meets the
    /// ground plane at height <paramref name="groundY"/>. Rays that never come down to it, or meet it
    /// beyond the horizon distance, stop at that distance (and the result is false).
    /// </summary>
    public static bool Hit(Vector3 eye, Quaternion rotation, float fovY, float aspect, float u, float v, float groundY, out Vector2 xz)
    {
        float tanV = MathF.Tan(fovY * Mathx.Deg2Rad / 2f);
        var d = Vector3.Transform(new Vector3(u * tanV * aspect, v * tanV, 1f), rotation);
        float h = eye.Y - groundY;
        bool hit = d.Y < -1e-5f && h > 0f;
        float t = hit ? h / -d.Y : float.PositiveInfinity;
        var flat = new Vector2(d.X, d.Z);
        float reach = t * flat.Length();
        if (!hit || reach > Far)
        {
            flat = flat.LengthSquared() > 1e-12f ? Vector2.Normalize(flat) * Far : Vector2.Zero;
            xz = new Vector2(eye.X, eye.Z) + flat;
            return false;
        }
        xz = new Vector2(eye.X + d.X * t, eye.Z + d.Z * t);
        return true;
    }

    /// <summary>
    /// Where <paramref name="world"/> shows through <paramref name="camera"/> on a screen of
    /// <paramref name="screen"/> pixels (x right, y down); false when it lies behind the camera.
    /// </summary>
    public static bool ToScreen(Camera camera, Vector2 screen, Vector3 world, out Vector2 pixel)
    {
        var t = camera.transform;
        var local = Vector3.Transform(world - t.position, Quaternion.Inverse(t.rotation));
        if (local.Z <= 0.01f || screen.Y <= 0f) { pixel = default; return false; }
        float tanV = MathF.Tan(camera.fieldOfView * Mathx.Deg2Rad / 2f), aspect = screen.X / screen.Y;
        float u = local.X / (local.Z * tanV * aspect), v = local.Y / (local.Z * tanV);
        pixel = new Vector2((u + 1f) / 2f * screen.X, (1f - v) / 2f * screen.Y);
        return true;
    }

    /// <summary>The point shows on the screen, at least <paramref name="margin"/> pixels inside its edges.</summary>
    public static bool OnScreen(Camera camera, Vector2 screen, Vector3 world, float margin = 0f) =>
        ToScreen(camera, screen, world, out var p) && p.X >= margin && p.Y >= margin && p.X <= screen.X - margin && p.Y <= screen.Y - margin;

    /// <summary>The union of the active floors (the meshes the hole cuts) under <paramref name="root"/>.</summary>
    public static bool Measure(Transform root, out GroundRect rect)
    {
        rect = default;
        bool any = false;
        Walk(root, ref rect, ref any);
        return any;
    }

    static void Walk(Transform t, ref GroundRect rect, ref bool any)
    {
        var o = t.sceneObject;
        if (!o.activeInHierarchy) return;
        var mr = o.GetComponent<MeshRenderer>();
        if (mr != null && mr.enabled && mr.visible && mr.receivesCutout)
        {
            var r = Footprint(t, mr.mesh);
            rect = any ? rect.Union(r) : r;
            any = true;
        }
        var ch = t.children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i], ref rect, ref any);
    }

    /// <summary>The x/z box around a floor mesh (the box its mesh is taken for; a unit block without one) and its top.</summary>
    static GroundRect Footprint(Transform t, Mesh? mesh)
    {
        var m = t.localToWorldMatrix;
        float half = mesh?.halfWidth ?? 0.5f, top = mesh?.top ?? 0.5f;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) == 0 ? -half : half, top, (i & 2) == 0 ? -half : half), m);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        return new GroundRect(minX, minZ, maxX, maxZ, Vector3.Transform(new Vector3(0, top, 0), m).Y);
    }

    /// <summary>
    /// The camera position <paramref name="eye"/>, moved along the ground (its height kept) so that
    /// what the camera sees stays inside <paramref name="bounds"/> where the view is small enough to
    /// fit: the whole depth of the picture, and sideways the widest band of rows, from the bottom of
    /// the screen up, that fits the level's width. A view wider than the level is centred on it; one
    /// deeper than the level keeps its bottom edge on the level's south border.
    /// Whatever the bounds, the camera never moves so far that <paramref name="target"/> leaves the
    /// part of the screen <paramref name="keep"/> marks out, unless it was outside it to begin with.
    /// </summary>
    public static Vector3 Clamp(Vector3 eye, Quaternion rotation, float fovY, float aspect, Vector3 target, in GroundRect bounds, in ViewMargins keep)
    {
        if (eye.Y - bounds.y <= 0.01f) return eye;
        float y = bounds.y;
        var at = new Vector3(0f, eye.Y, 0f); // the same camera standing over the origin: offsets from its place
        Hit(at, rotation, fovY, aspect, -1f, -1f, y, out var bl);
        Hit(at, rotation, fovY, aspect, 1f, -1f, y, out var br);
        bool farSeen = Hit(at, rotation, fovY, aspect, -1f, 1f, y, out var tl) & Hit(at, rotation, fovY, aspect, 1f, 1f, y, out var tr);
        float zNear = MathF.Min(bl.Y, br.Y), zFar = MathF.Max(tl.Y, tr.Y);
        float l0 = MathF.Min(bl.X, br.X), r0 = MathF.Max(bl.X, br.X);
        float l1 = MathF.Min(tl.X, tr.X), r1 = MathF.Max(tl.X, tr.X);

        // depth: the bottom edge no nearer than the south border, and the row <see cref="FarRow"/>
        // (when it meets the ground at all) no further than the north one: the strip above it, far
        // off under the counters, may show what lies beyond rather than push the hole up the screen.
        // A picture deeper than the level keeps its bottom edge on the south border.
        farSeen &= Hit(at, rotation, fovY, aspect, 0f, FarRow, y, out var farRow);
        float lowZ = bounds.minZ - zNear, highZ = bounds.maxZ - farRow.Y;
        float cz = farSeen && lowZ <= highZ ? Mathx.Clamp(eye.Z, lowZ, highZ) : MathF.Max(eye.Z, lowZ);
        Hit(at, rotation, fovY, aspect, 0f, -Mathx.Clamp01(keep.bottom), y, out var kLow);
        Hit(at, rotation, fovY, aspect, 0f, Mathx.Clamp01(keep.top), y, out var kHigh);
        cz = Mathx.Clamp(cz, MathF.Min(target.Z - kHigh.Y, eye.Z), MathF.Max(target.Z - kLow.Y, eye.Z));

        // sideways: the picture widens with depth; keep inside the rows that fit the level's width
        float width = bounds.maxX - bounds.minX;
        float w0 = r0 - l0, w1 = r1 - l1;
        float cx;
        if (w0 > width) cx = (bounds.minX - l0 + bounds.maxX - r0) / 2f;
        else
        {
            float f = w1 <= width ? 1f : (width - w0) / (w1 - w0);
            cx = Fit(eye.X, bounds.minX - Mathx.Lerp(l0, l1, f), bounds.maxX - Mathx.Lerp(r0, r1, f));
        }
        // the target's row after the depth clamp, and how wide the picture is there
        float ft = zFar - zNear > 1e-4f ? Mathx.Clamp01((target.Z - cz - zNear) / (zFar - zNear)) : 0f;
        float lt = Mathx.Lerp(l0, l1, ft), rt = Mathx.Lerp(r0, r1, ft);
        float k = Mathx.Clamp01(keep.side);
        cx = Mathx.Clamp(cx, MathF.Min(target.X - k * rt, eye.X), MathF.Max(target.X - k * lt, eye.X));
        return new Vector3(cx, eye.Y, cz);
    }

    /// <summary><paramref name="v"/> clamped to [lo, hi]; the middle when the range is empty.</summary>
    static float Fit(float v, float lo, float hi) => lo <= hi ? Mathx.Clamp(v, lo, hi) : (lo + hi) / 2f;
}
