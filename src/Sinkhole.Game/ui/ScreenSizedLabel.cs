namespace Sinkhole.Game;

/// <summary>
/// Keeps a sign or label in the level readable on every window and at every interface size: its
/// object is scaled so that its main text, <see cref="height"/> world units tall at its built scale,
/// shows between <see cref="minHeight"/> and <see cref="maxHeight"/> canvas units tall (so it follows
/// the comfort text size as the screens do); <see cref="emphasis"/> grows it on top of that. With
/// <see cref="keepOnScreen"/> it also slides back inside the window when it would be cut at an edge
/// (<see cref="halfWidth"/> world units each side at its built scale).
/// </summary>
public sealed class ScreenSizedLabel : Component
{
    public float height = 0.4f;
    public float minHeight = 16f;
    public float maxHeight = 34f;
    public float emphasis = 1f;
    public bool keepOnScreen;
    public float halfWidth = 1f;
    /// <summary>Pixels kept free between a label that keeps on screen and the window's edge.</summary>
    public float edgeMargin = 6f;
    /// <summary>Only the parent's own scale (its pop) comes on top of the chosen size, not the scale of
    /// what the parent hangs on: the +N over a grown hole stays the size of the +N over a small one.</summary>
    public bool parentPopOnly;
    Vector3 _scale, _local;
    bool _measured;

    protected override void Awake() => Measure();

    void Measure()
    {
        if (_measured) return;
        _measured = true;
        _scale = transform.localScale;
        _local = transform.localPosition;
    }

    protected override void LateUpdate()
    {
        Measure();
        var parent = transform.parent;
        float lossy = parent != null ? MathF.Abs(parent.lossyScale.Y) : 1f;
        if (lossy < 1e-3f) return; // popped away: nothing to size
        // the scale that shows on screen on top of the chosen size
        float parentScale = parentPopOnly && parent != null ? MathF.Abs(parent.localScale.Y) : lossy;
        var at = parent != null ? parent.TransformPoint(_local) : _local;
        if (!ScreenProjection.Project(engine, at, out var screen, out var ppu)) return;
        // measured as built: the parent's own animation comes on top of the size chosen here
        float basePx = height * MathF.Abs(_scale.Y) * ppu;
        if (basePx <= 1e-4f) return;
        float k = ScreenProjection.CanvasScale(engine);
        float px = Mathx.Clamp(basePx, minHeight * k, maxHeight * k) * emphasis;
        float s = px / basePx;
        px *= parentScale;
        transform.localScale = _scale * (s * parentScale / lossy);
        if (!keepOnScreen) return;

        // slide sideways (and down from the top edge) by what the label would stick out
        float half = halfWidth * MathF.Abs(_scale.X) * parentScale * ppu * s;
        float w = engine.Input.screenSize.X, m = edgeMargin * k;
        float dx = 0f, dy = 0f;
        if (screen.X - half < m) dx = m - (screen.X - half);
        else if (screen.X + half > w - m) dx = (w - m) - (screen.X + half);
        float top = screen.Y - px;
        if (top < m) dy = m - top;
        if (dx == 0f && dy == 0f)
        {
            transform.localPosition = _local;
            return;
        }
        var cam = Camera.Main(engine)!.transform;
        var shift = (cam.right * dx - Vector3.Transform(Mathx.Up, cam.rotation) * dy) / ppu;
        transform.localPosition = parent != null ? parent.InverseTransformPoint(at + shift) : at + shift;
    }
}
