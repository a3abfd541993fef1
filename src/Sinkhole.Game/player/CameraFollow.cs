namespace Sinkhole.Game;

/// <summary>
/// The camera rig: keeps the camera at a fixed offset from its target, easing after it, always
/// looking the same way (so the stick's forward never swings while the camera catches up). On top
/// of the followed place it adds <see cref="rigOffset"/> along the camera's own right, up and
/// forward axes. Near the level's borders it holds back so the picture stays over the floor rather
/// than over the grass beyond the walls.
/// </summary>
public sealed class CameraFollow : Component
{
    public Transform? target;
    public Vector3 offset = new(0, 14, -9);
    /// <summary>How quickly the camera catches up, per second; 0 snaps.</summary>
    public float smoothing = 8f;
    /// <summary>Extra distance for bigger holes: the offset grows with the target's x scale times this.</summary>
    public float zoomWithScale = 0.35f;
    /// <summary>Added to the followed place in the camera's axes (right, up, forward).</summary>
    public Vector3 rigOffset;
    /// <summary>Keep the picture over the level's floor near its borders.</summary>
    public bool keepOverLevel = true;
    /// <summary>The level whose floors bound the picture; when none is set, the level the flow controller shows.</summary>
    public Transform? level;
    /// <summary>However close to a border, the target stays within this fraction of the half screen
    /// from the middle sideways; upwards (where the counters are) within <see cref="keepBelowTop"/>;
    /// and downwards never lower than <see cref="keepAboveBottom"/> of the play view's height above
    /// its bottom edge, the play view being the window above the banner while one shows. So the
    /// hole stays in the comfortable middle, never down at the banner.</summary>
    public float keepInView = 0.7f;
    public float keepBelowTop = 0.45f;
    public float keepAboveBottom = 0.32f;

    /// <summary>The margins the last placement kept the target in (fractions of the half screen from its middle).</summary>
    public ViewMargins keep { get; private set; }

    Camera? _camera;
    Transform? _measured;
    GroundRect _bounds;
    bool _hasBounds, _settled;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        Snap();
    }

    /// <summary>Puts the camera where it wants to be at once.</summary>
    public void Snap()
    {
        if (target == null) return;
        transform.rotation = View;
        transform.position = Wanted();
    }

    /// <summary>Measure the level's floors again (after floors were shown or hidden).</summary>
    public void RefreshBounds() => _measured = null;

    Quaternion View => Mathx.LookRotation(-offset, Mathx.Up);

    Vector3 Wanted()
    {
        float zoom = 1f + (target!.lossyScale.X - 1f) * zoomWithScale;
        var view = View;
        var eye = target.position + offset * zoom + Vector3.Transform(rigOffset, view);
        if (!keepOverLevel || _camera == null || !Bounds(out var b)) return eye;
        var screen = engine.Input.screenSize;
        float aspect = screen.Y > 0f ? screen.X / screen.Y : 1f;
        // the banner's share of the window's height: the play view ends where it begins
        float banner = screen.Y > 0f ? Mathx.Clamp(engine.BannerInset.Inset * ScreenProjection.CanvasScale(engine) / screen.Y, 0f, 0.5f) : 0f;
        float bottom = 1f - 2f * banner - keepAboveBottom * (2f - 2f * banner);
        keep = new ViewMargins(keepInView, MathF.Max(0f, bottom), keepBelowTop);
        return GroundView.Clamp(eye, view, _camera.fieldOfView, aspect, target.position, b, keep);
    }

    bool Bounds(out GroundRect b)
    {
        var root = level ?? ShownLevel();
        if (root != _measured)
        {
            _measured = root;
            _hasBounds = root != null && GroundView.Measure(root, out _bounds);
        }
        b = _bounds;
        return _hasBounds;
    }

    static Transform? ShownLevel() => GameManager.instance?.ShownLevel?.lvl?.transform;

    protected override void LateUpdate()
    {
        if (target == null) return;
        // the first frame places the camera where every start-up step (level shown, hole placed,
        // pull-back applied) wants it, without a glide from where it was built
        if (!_settled)
        {
            _settled = true;
            Snap();
            return;
        }
        float k = smoothing <= 0 ? 1f : 1f - MathF.Exp(-smoothing * engine.Time.deltaTime);
        transform.rotation = View;
        transform.position = Vector3.Lerp(transform.position, Wanted(), k);
    }
}
