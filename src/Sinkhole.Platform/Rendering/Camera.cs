namespace Sinkhole.Platform;

/// <summary>A camera. The active one with the highest <see cref="depth"/> renders.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 500f;
    public float depth;
    public Color backgroundColor = new(0.55f, 0.8f, 0.95f);

    protected internal override void OnEnable() => engine.Cameras.Add(this);
    protected internal override void OnDisable() => engine.Cameras.Remove(this);

    /// <summary>The active, enabled camera of <paramref name="engine"/> with the highest depth: the one that renders.</summary>
    public static Camera? Main(Engine engine)
    {
        Camera? best = null;
        foreach (var c in engine.Cameras)
            if (best == null || c.depth > best.depth) best = c;
        return best;
    }
}
