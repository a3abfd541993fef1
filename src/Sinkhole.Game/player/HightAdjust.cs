namespace Sinkhole.Game;

/// <summary>
/// Pulls the camera back on narrow, tall screens: the narrower the screen, the further back along
/// the view, up to 7 units; 3:4 and anything wider keep the rig's offset as designed. A desktop
/// window can change shape at any time, so the pull-back is worked out again whenever the window's
/// size changes, always from the designed offset.
/// </summary>
public sealed class HightAdjust : Component
{
    /// <summary>The camera rig on the same object.</summary>
    public CameraFollow? cam;
    /// <summary>The correction last applied.</summary>
    public Vector3 Offset;
    /// <summary>The rig's offset as designed.</summary>
    public Vector3 init;
    Vector2 _appliedFor;

    protected override void Start()
    {
        cam = GetComponent<CameraFollow>();
        if (cam == null) return;
        init = cam.rigOffset;
        adjustHeight();
    }

    protected override void Update()
    {
        if (cam != null && engine.Input.screenSize != _appliedFor) adjustHeight();
    }

    void adjustHeight()
    {
        var screen = engine.Input.screenSize;
        _appliedFor = screen;
        if (screen.Y <= 0f) return;
        float r = screen.X / screen.Y;
        float z = Mathx.Clamp(r * 23.33333f - 17.5f, -7f, 0f);
        Offset = new Vector3(0f, 0f, z);
        cam!.rigOffset = init + Offset;
    }
}
