using System.Globalization;

namespace Sinkhole.Game;

/// <summary>
/// The tide over one area. Every <see cref="Period"/> seconds it goes out for <see cref="Low"/>
/// seconds: the water sinks below the floor and the opening into the area is free. Then the water
/// comes back over the floor (and what lies on it), the opening closes, and a hole still out there
/// is washed back through the opening, faster than it can drive against the water. A sign over the
/// opening counts down to the next turn.
/// </summary>
public sealed class Tide : Component
{
    public float Period = 60f, Low = 30f, Turn = 3f;
    /// <summary>The water over the area, and its heights at low and high tide.</summary>
    public Transform? Water;
    public float WaterLow = -0.5f, WaterHigh = 1.05f;
    /// <summary>What closes the opening while the water is in.</summary>
    public Collider? Barrier;
    /// <summary>The area's floor (min x, min z, max x, max z), the middle of its opening and the way out through it.</summary>
    public float MinX, MinZ, MaxX, MaxZ;
    public Vector2 Opening, Out;
    /// <summary>How wide the opening is.</summary>
    public float OpeningWidth = LevelBuilder.GateWidth;
    /// <summary>Units a second the water washes the hole out.</summary>
    public float washSpeed = 10f;
    public TextLabel? Sign;

    static readonly Color LowColour = Color.Hex("#1B8A5A"), HighColour = Color.Hex("#1565A8"), Hurry = Color.Hex("#D63A2F");

    float _phase = -1f;
    int _shownSeconds = -1;
    bool _shownOpen;

    /// <summary>Seconds into the current cycle (0: the tide has just gone out).</summary>
    public float phase => _phase;
    /// <summary>Low tide: the area can be entered.</summary>
    public bool open => _phase < Low;
    /// <summary>Seconds of low tide left (0 while the water is in).</summary>
    public float openFor => open ? Low - _phase : 0f;
    bool _washedThisTide;

    protected override void Update()
    {
        float dt = engine.Time.deltaTime;
        // a level comes up with the water already out
        if (_phase < 0f) _phase = Turn;
        _phase = (_phase + dt) % Period;

        if (Water != null)
        {
            // 0 while the water is out, 1 while it is in, easing between
            float k = _phase < Low ? (_phase < Turn ? 1f - _phase / Turn : 0f)
                : _phase < Low + Turn ? (_phase - Low) / Turn : 1f;
            float eased = k * k * (3f - 2f * k);
            var w = Water.localPosition;
            Water.localPosition = new Vector3(w.X, Mathx.Lerp(WaterLow, WaterHigh, eased), w.Z);
        }

        var hole = GameManager.instance?.PlayerMovement?.transform;
        bool holeOut = hole != null && Inside(hole.position, 0.5f * hole.localScale.X);
        if (open) _washedThisTide = false;
        if (!open && hole != null && holeOut)
        {
            // one washout a high tide for the report, however often the hole tries the mouth
            if (!_washedThisTide) { _washedThisTide = true; engine.Mechanics.TideWashout(); }
            // the water washes the hole back to the opening and through it
            var p = new Vector2(hole.position.X, hole.position.Z);
            var to = Opening - p;
            var dir = Vector2.Dot(to, Out) > 0.1f ? Vector2.Normalize(to) : Out;
            var step = dir * (washSpeed * dt);
            hole.position = new Vector3(p.X + step.X, hole.position.Y, p.Y + step.Y);
        }
        // the opening closes behind the hole, never on it
        if (Barrier != null)
        {
            bool close = !open && !holeOut && !(hole != null && NearOpening(hole.position, 0.5f * hole.localScale.X));
            if (Barrier.enabled != close) Barrier.enabled = close;
        }
        ShowSign();
    }

    bool Inside(Vector3 p, float r) => p.X > MinX - r && p.X < MaxX + r && p.Z > MinZ - r && p.Z < MaxZ + r;

    bool NearOpening(Vector3 p, float r) => Vector2.Distance(new Vector2(p.X, p.Z), Opening) < OpeningWidth / 2 + r + 0.6f;

    void ShowSign()
    {
        if (Sign == null) return;
        bool o = open;
        int left = (int)MathF.Ceiling(o ? Low - _phase : Period - _phase);
        if (left == _shownSeconds && o == _shownOpen) return;
        _shownSeconds = left;
        _shownOpen = o;
        // low tide counts down to the water coming back, high tide to the way opening again
        bool soon = o && left <= 5;
        var words = soon ? "TIDE COMING " : o ? "LOW TIDE " : "HIGH TIDE ";
        Span<char> text = stackalloc char[32];
        words.AsSpan().CopyTo(text);
        int k = words.Length;
        left.TryFormat(text[k..^1], out int digits, default, CultureInfo.InvariantCulture);
        k += digits;
        text[k++] = 's';
        Sign.SetText(text[..k]);
        Sign.color = soon ? Hurry : o ? LowColour : HighColour;
    }
}
