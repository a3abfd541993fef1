namespace Sinkhole.Game;

/// <summary>What a one-time tip is about.</summary>
public enum TipKind { Maker, Converter, GemPad, UpgradeZone, Stall, TooBig }

/// <summary>
/// One-time tips: the first time the player comes near a cube maker, the gem converter, a pad paid
/// in gems, the upgrade zone, a stall or a thing too big for the hole, one short line shows over
/// it with an arrow pointing at it. It is stored as seen the moment it shows, so it never shows
/// again, and it goes once the player moves on (the hole a few steps further, or the thing out of
/// view). The comfort panel's TIPS switch keeps them all from showing.
/// </summary>
public sealed class TipBoard : Component
{
    /// <summary>The bubble with the line, and the arrow under it; both anchored at the canvas's top-left, by their bottom middle.</summary>
    public RectTransform? bubble;
    public TextLabel? text;
    public RectTransform? arrow;
    /// <summary>The line of each tip, by <see cref="TipKind"/>.</summary>
    public string[] lines = Array.Empty<string>();
    /// <summary>A thing is met within this distance of the hole (and on screen); a thing too big for the hole, within this one of its rim.</summary>
    public float meetDistance = 8f, tooBigDistance = 1.2f;
    /// <summary>The tip goes once the hole is this far from where it was when the tip came, after it has shown a moment.</summary>
    public float moveOnDistance = 5f, atLeast = 3f;
    /// <summary>Canvas units between the arrow's tip and the thing, and the widest a bubble gets.</summary>
    public float lift = 6f, maxWidth = 500f;

    TipKind? _showing;
    Transform? _target;
    Vector3 _holeAt;
    double _since, _nextLook;
    LevelBuilder.Built? _scanned;
    readonly List<FitsHole> _things = new();

    /// <summary>The tip on screen now, if any.</summary>
    public TipKind? showing => _showing;

    /// <summary>What the tip on screen is about.</summary>
    public Transform? target => _target;

    public static string KeyOf(TipKind kind) => kind switch
    {
        TipKind.Maker => PrefKeys.TipMaker,
        TipKind.Converter => PrefKeys.TipConverter,
        TipKind.GemPad => PrefKeys.TipGemPad,
        TipKind.UpgradeZone => PrefKeys.TipUpgradeZone,
        TipKind.Stall => PrefKeys.TipStall,
        _ => PrefKeys.TipTooBig,
    };

    /// <summary>The tip was shown before (in this run or an earlier one).</summary>
    public bool Seen(TipKind kind) => engine.Prefs.GetInt(KeyOf(kind), 0) == 1;

    /// <summary>Tips are on: the comfort panel's switch.</summary>
    public static bool On(Engine engine) => engine.Prefs.GetInt(PrefKeys.TipsOn, PrefKeys.TipsOnDefault) == 1;
    public static void SetOn(Engine engine, bool on) => engine.Prefs.SetInt(PrefKeys.TipsOn, on ? 1 : 0);

    protected override void Start() => Hide();

    protected override void OnDisable() => Hide();

    protected override void Update()
    {
        var gm = GameManager.instance;
        var hole = gm?.PlayerMovement?.transform;
        var cam = Camera.Main(engine);
        if (hole == null || cam == null || !FixedTouchField.Flag || !On(engine)) { Hide(); return; }
        double now = engine.Time.time;
        var screen = engine.Input.screenSize;
        if (_showing.HasValue)
        {
            bool gone = _target == null || !_target.sceneObject.activeInHierarchy;
            bool movedOn = now - _since >= atLeast &&
                (Vector3.DistanceSquared(hole.position, _holeAt) >= moveOnDistance * moveOnDistance || !GroundView.OnScreen(cam, screen, Anchor(_target!)));
            if (gone || movedOn) Hide();
            else Place(cam, screen);
            return;
        }
        if (now < _nextLook) return;
        _nextLook = now + 0.25;
        var built = gm!.ShownLevel?.built;
        if (built == null) return;
        if (!ReferenceEquals(built, _scanned)) Scan(built);
        for (int k = 0; k <= (int)TipKind.TooBig; k++)
        {
            var kind = (TipKind)k;
            if (Seen(kind)) continue;
            _looking = kind;
            var t = Find(kind, built, hole, cam, screen);
            if (t == null) continue;
            Show(kind, t, hole.position, now, cam, screen);
            return;
        }
    }

    void Scan(LevelBuilder.Built built)
    {
        _scanned = built;
        _things.Clear();
        foreach (var g in built.ThingGroups) g.GetComponentsInChildren(_things, includeInactive: true);
    }

    /// <summary>The nearest thing of the kind that the hole has come near and that shows on screen.</summary>
    Transform? Find(TipKind kind, LevelBuilder.Built b, Transform hole, Camera cam, Vector2 screen)
    {
        Transform? best = null;
        float bestD = float.MaxValue;
        void Consider(Transform t, float within)
        {
            if (!t.sceneObject.activeInHierarchy) return;
            float d = Flat(t.position - hole.position);
            if (d > within * within || d >= bestD || !GroundView.OnScreen(cam, screen, Anchor(t), 20f)) return;
            bestD = d;
            best = t;
        }
        float reach = meetDistance;
        switch (kind)
        {
            case TipKind.Maker: foreach (var m in b.Makers) Consider(m.transform, reach); break;
            case TipKind.Converter: foreach (var c in b.Converters) Consider(c.transform, reach); break;
            case TipKind.UpgradeZone: foreach (var z in b.UpgradeZones) Consider(z.transform, reach); break;
            case TipKind.Stall: foreach (var s in b.Stalls) Consider(s.transform, reach); break;
            case TipKind.GemPad:
                foreach (var p in b.Pads)
                    if (p.ReduseType == textEnum.Gems && !p.data.getUnlock_status()) Consider(p.transform, reach);
                break;
            default:
            {
                // a thing the hole has pushed against: within a little of its rim and not going in
                float rim = hole.lossyScale.X * 0.5f;
                foreach (var f in _things)
                    if (!f.fits && !f.GetComponent<CubeProperties>()!.AnimObj) Consider(f.transform, rim + f.width * 0.5f + tooBigDistance);
                break;
            }
        }
        return best;
    }

    static float Flat(Vector3 v) => v.X * v.X + v.Z * v.Z;

    /// <summary>How high over each kind of thing the arrow points: over the signs and labels it carries, so they stay readable.</summary>
    static float Height(TipKind kind) => kind switch
    {
        TipKind.Maker => 3.6f,
        TipKind.Converter => 3.6f,
        TipKind.Stall => 4.3f,
        TipKind.UpgradeZone => 2.8f,
        TipKind.GemPad => 3.9f,
        _ => 1.6f,
    };

    /// <summary>The point the arrow points at.</summary>
    Vector3 Anchor(Transform t) => t.position + new Vector3(0, Height(_showing ?? _looking), 0);

    /// <summary>The kind being looked for while no tip shows.</summary>
    TipKind _looking;

    void Show(TipKind kind, Transform t, Vector3 holeAt, double now, Camera cam, Vector2 screen)
    {
        engine.Prefs.SetInt(KeyOf(kind), 1);
        _showing = kind;
        _target = t;
        _holeAt = holeAt;
        _since = now;
        string line = (int)kind < lines.Length ? lines[(int)kind] : "";
        if (text != null) text.text = line;
        if (bubble != null)
        {
            float width = MathF.Min(maxWidth, 0.56f * (text?.fontSize ?? 26f) * line.Length + 48f);
            bubble.sizeDelta = new Vector2(width, bubble.sizeDelta.Y);
            if (text != null) Ui.Rect(text.sceneObject).sizeDelta = new Vector2(width - 24f, bubble.sizeDelta.Y);
            bubble.sceneObject.SetActive(true);
        }
        arrow?.sceneObject.SetActive(true);
        Place(cam, screen);
    }

    void Hide()
    {
        _showing = null;
        _target = null;
        bubble?.sceneObject.SetActive(false);
        arrow?.sceneObject.SetActive(false);
    }

    /// <summary>The counters and the level's pill and bar take the top of the screen, in canvas units.</summary>
    const float HudBottom = 190f;

    /// <summary>Over the thing, kept on the screen below the counters and clear of the hole.</summary>
    void Place(Camera cam, Vector2 screen)
    {
        if (_target == null || bubble == null || arrow == null) return;
        if (!GroundView.ToScreen(cam, screen, Anchor(_target), out var px)) return;
        var canvas = sceneObject.GetComponentInParent<Canvas>();
        float k = canvas?.scaleFactor ?? 1f;
        if (k <= 0f) return;
        var at = px / k;
        var size = screen / k;
        float half = bubble.sizeDelta.X / 2f, h = bubble.sizeDelta.Y, ah = arrow.sizeDelta.Y;
        float x = Mathx.Clamp(at.X, half + 10f, MathF.Max(half + 10f, size.X - half - 10f));
        float arrowY = at.Y - lift;
        float y = MathF.Max(arrowY - ah, HudBottom + h);
        // never over the hole: above it where there is room, else below it
        var hole = GameManager.instance?.PlayerMovement?.transform;
        if (hole != null && GroundView.ToScreen(cam, screen, hole.position, out var hp)
            && GroundView.ToScreen(cam, screen, hole.position + new Vector3(hole.lossyScale.X * 0.5f + 0.3f, 0, 0), out var edge))
        {
            var c = hp / k;
            float r = MathF.Max(20f, MathF.Abs(edge.X - hp.X) / k) + 12f;
            bool across = MathF.Abs(c.X - x) < half + r;
            if (across && y > c.Y - r && y - h < c.Y + r)
                y = c.Y - r - h >= HudBottom ? c.Y - r : c.Y + r + h;
        }
        bubble.anchoredPosition = new Vector2(x, y);
        arrow.anchoredPosition = new Vector2(Mathx.Clamp(at.X, 20f, size.X - 20f), arrowY);
    }
}
