namespace Sinkhole.Game;

/// <summary>
/// The floating stick never hides the hole: where its ring would lie over the hole on the screen
/// (a press on or near the hole, the natural move), the ring thins to an outline and the knob turns
/// see-through, so the hole and what falls into it stay in sight. The stick answers as before.
/// </summary>
public sealed class StickClearOfHole : Component
{
    public FloatingJoystick? stick;
    public Image? ring, knob;
    /// <summary>The hole and its radius in world units at scale 1.</summary>
    public Transform? hole;
    public float holeRadius = 0.5f;
    /// <summary>How see-through the stick is over the hole (share of its own opacity).</summary>
    public float overHole = 0.25f;
    Color _ring, _ringEdge, _knob;
    bool _measured;
    float _shown = 1f;

    /// <summary>The share of its opacity the stick is drawn at now, for tests.</summary>
    public float opacity => _shown;

    protected override void LateUpdate()
    {
        if (stick == null || ring == null || knob == null || hole == null) return;
        if (!_measured)
        {
            _measured = true;
            _ring = ring.color; _ringEdge = ring.outlineColor; _knob = knob.color;
        }
        float goal = 1f;
        if (stick.baseShown && ScreenProjection.Project(engine, hole.position, out var at, out var ppu))
        {
            var r = ring.rectTransform.screenRect;
            float holePx = holeRadius * MathF.Abs(hole.lossyScale.X) * ppu;
            float reach = r.width / 2f + holePx;
            if (Vector2.DistanceSquared(r.center, at) < reach * reach) goal = overHole;
        }
        // a quick ease, so sliding over the hole does not flicker
        float step = 8f * engine.Time.unscaledDeltaTime;
        _shown = _shown < goal ? MathF.Min(goal, _shown + step) : MathF.Max(goal, _shown - step);
        ring.color = _ring.WithAlpha(_ring.a * _shown);
        ring.outlineColor = _ringEdge.WithAlpha(_ringEdge.a * MathF.Max(_shown, 0.6f));
        knob.color = _knob.WithAlpha(_knob.a * _shown);
        knob.shadowDepth = _shown > 0.5f ? 4f : 0f;
    }
}
