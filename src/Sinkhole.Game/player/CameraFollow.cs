namespace Sinkhole.Game;

/// <summary>Keeps the camera at a fixed offset from its target, easing after it, always looking the same way
/// (so the stick's forward never swings while the camera catches up).</summary>
public sealed class CameraFollow : Component
{
    public Transform? target;
    public Vector3 offset = new(0, 14, -9);
    /// <summary>How quickly the camera catches up, per second; 0 snaps.</summary>
    public float smoothing = 8f;
    /// <summary>Extra distance for bigger holes: the offset grows with the target's x scale times this.</summary>
    public float zoomWithScale = 0.35f;

    protected override void Start() => Snap();

    public void Snap()
    {
        if (target == null) return;
        transform.position = Wanted();
        transform.rotation = Mathx.LookRotation(-offset, Mathx.Up);
    }

    Vector3 Wanted()
    {
        float zoom = 1f + (target!.lossyScale.X - 1f) * zoomWithScale;
        return target.position + offset * zoom;
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        float k = smoothing <= 0 ? 1f : 1f - MathF.Exp(-smoothing * engine.Time.deltaTime);
        transform.position = Vector3.Lerp(transform.position, Wanted(), k);
        transform.rotation = Mathx.LookRotation(-offset, Mathx.Up);
    }
}
