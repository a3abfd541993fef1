namespace Sinkhole.Game;

/// <summary>Keeps a sign or label in the world turned to the camera: its forward axis points away from it.</summary>
public sealed class LookAtCamera : Component
{
    /// <summary>The camera found when first active; a camera that takes over later is not followed.</summary>
    public Transform? cam;

    protected override void Start() => cam = Camera.main?.transform;

    protected override void Update()
    {
        if (cam == null) return;
        var away = transform.position - cam.position;
        if (away.LengthSquared() < 1e-10f) return;
        transform.rotation = Mathx.LookRotation(away, Mathx.Up);
    }
}
