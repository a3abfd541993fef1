namespace Sinkhole.Game;

/// <summary>
/// Keeps a sign or label in the world turned to the camera: its forward axis points away from it,
/// world up kept as up. It keeps the camera it found when first active; when that camera stops
/// rendering (the gameplay scene's ready-screen camera hands over to the play camera on the first
/// touch) it turns to the camera that renders now, so signs never face a camera no one looks through.
/// </summary>
public sealed class LookAtCamera : Component
{
    /// <summary>The camera found when first active (or the one that took over from it).</summary>
    public Transform? cam;
    Camera? _lens;

    protected override void Start() => Find();

    void Find()
    {
        _lens = Camera.Main(engine);
        cam = _lens?.transform;
    }

    protected override void Update()
    {
        if (_lens != null && !_lens.isActiveAndEnabled) Find();
        if (cam == null) return;
        var away = transform.position - cam.position;
        if (away.LengthSquared() < 1e-10f) return;
        transform.rotation = Mathx.LookRotation(away, Mathx.Up);
    }
}
