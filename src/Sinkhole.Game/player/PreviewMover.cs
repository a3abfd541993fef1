namespace Sinkhole.Game;

/// <summary>Moves the preview's hole with the joystick, relative to the camera, and keeps the camera behind it.</summary>
public sealed class PreviewMover : Component
{
    public Joystick? joystick;
    public Transform? cameraRig;
    public float speed = 6f;
    public Vector3 cameraOffset = new(0f, 19f, -12f);
    public Vector3 lookAhead = new(0f, 0f, 5f);
    public int clicks;

    protected override void Update()
    {
        var axes = joystick != null ? joystick.Direction : engine.Input.deviceAxes;
        if (axes != Vector2.Zero)
        {
            var fwd = cameraRig != null ? cameraRig.forward : Mathx.Forward;
            var flat = Mathx.Normalized(new Vector3(fwd.X, 0f, fwd.Z));
            var right = new Vector3(flat.Z, 0f, -flat.X);
            var p = transform.position + (right * axes.X + flat * axes.Y) * speed * engine.Time.deltaTime;
            p.X = Mathx.Clamp(p.X, -10.5f, 10.5f);
            p.Z = Mathx.Clamp(p.Z, -10.5f, 22.5f);
            transform.position = p;
        }
        Follow();
    }

    public void Follow()
    {
        if (cameraRig == null) return;
        cameraRig.position = transform.position + cameraOffset;
        // look a little ahead of the hole, so the field in front of it is in view
        cameraRig.rotation = Mathx.LookRotation(lookAhead - cameraOffset);
    }
}
