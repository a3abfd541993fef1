namespace Sinkhole.Game;

/// <summary>
/// Where the rendering camera shows a point of the world: window pixels (y down) and how many
/// pixels one world unit spans there, as the renderer draws world labels; and the interface's size
/// in pixels per canvas unit, comfort text size included.
/// </summary>
public static class ScreenProjection
{
    /// <summary>The reference canvas every screen is laid out on.</summary>
    static readonly Vector2 Reference = new(540, 960);

    /// <summary>False when there is no camera or the point is behind it.</summary>
    public static bool Project(Engine engine, Vector3 world, out Vector2 screen, out float pixelsPerUnit)
    {
        screen = default;
        pixelsPerUnit = 0f;
        var cam = Camera.Main(engine);
        var size = engine.Input.screenSize;
        if (cam == null || size.Y <= 0f) return false;
        var t = cam.transform;
        var local = Vector3.Transform(world - t.position, Quaternion.Conjugate(t.rotation));
        if (local.Z <= 0.05f) return false;
        float tanV = MathF.Tan(cam.fieldOfView * Mathx.Deg2Rad / 2f);
        float aspect = size.X / size.Y;
        float u = local.X / (local.Z * tanV * aspect), v = local.Y / (local.Z * tanV);
        screen = new Vector2((u + 1f) * 0.5f * size.X, (1f - v) * 0.5f * size.Y);
        pixelsPerUnit = size.Y / (2f * tanV * local.Z);
        return true;
    }

    /// <summary>Window pixels per canvas unit of a full-window canvas, the player's interface scale included.</summary>
    public static float CanvasScale(Engine engine)
    {
        var s = engine.Input.screenSize;
        return MathF.Min(s.X / Reference.X, s.Y / Reference.Y) * engine.UI.userScale;
    }
}
