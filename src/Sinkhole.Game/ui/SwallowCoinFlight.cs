namespace Sinkhole.Game;

/// <summary>
/// The coins of play fly to the counter: every coin earned (a swallowed cube, a cube a maker hands
/// over) leaves the hole's place on the screen as a small coin that arcs up into the coin
/// counter's icon, and the counter punches as it lands. The counter shows the balance less the
/// coins still on the way, so its number rises coin by coin as they land. The coins are a pool made
/// with the HUD; when every one is in the air, a coin is counted at once without a flight.
/// </summary>
public sealed class SwallowCoinFlight : Component
{
    /// <summary>The coin images, laid on the HUD's canvas; each is placed by its anchored position from the top-left corner.</summary>
    public RectTransform[] coins = Array.Empty<RectTransform>();
    /// <summary>Where the coins land.</summary>
    public RectTransform? target;
    /// <summary>Popped as each coin lands.</summary>
    public Punch? punch;
    /// <summary>Seconds a flight takes.</summary>
    public float seconds = 0.55f;
    /// <summary>Seconds between two coins of one batch (a maker's pile), so they trail one another.</summary>
    public float trail = 0.05f;
    /// <summary>Canvas units the flight bows up by.</summary>
    public float arc = 90f;

    /// <summary>Per coin: its flight's progress (below 0 while free), the wait before it leaves, where it left.</summary>
    float[] _t = Array.Empty<float>(), _delay = Array.Empty<float>();
    Vector2[] _from = Array.Empty<Vector2>();
    int _batch;
    float _batchAge = 1f;

    /// <summary>Coins in the air: counted in the balance, not yet on the counter.</summary>
    public int inFlight { get; private set; }
    /// <summary>Coins that have landed, for tests.</summary>
    public int landed { get; private set; }

    protected override void Awake()
    {
        _t = new float[coins.Length];
        _delay = new float[coins.Length];
        _from = new Vector2[coins.Length];
        for (int i = 0; i < coins.Length; i++)
        {
            _t[i] = -1f;
            coins[i].sceneObject.SetActive(false);
        }
    }

    /// <summary>One coin earned at <paramref name="world"/>: it flies from there when the HUD shows.</summary>
    public void Launch(Vector3 world)
    {
        if (!isActiveAndEnabled || target == null) return;
        int free = -1;
        for (int i = 0; i < _t.Length; i++) if (_t[i] < 0f) { free = i; break; }
        if (free < 0 || !ScreenProjection.Project(engine, world, out var screen, out _)) return;
        float k = ScreenProjection.CanvasScale(engine);
        if (k <= 0f) return;
        // coins of the same moment leave one after another
        _batch = _batchAge < trail ? _batch + 1 : 0;
        _batchAge = 0f;
        _t[free] = 0f;
        _delay[free] = Math.Min(_batch, 12) * trail;
        _from[free] = screen / k;
        inFlight++;
        var c = coins[free];
        c.anchoredPosition = _from[free];
        c.sceneObject.SetActive(false);
    }

    protected override void Update()
    {
        float dt = engine.Time.unscaledDeltaTime;
        _batchAge += dt;
        if (inFlight == 0 || target == null) return;
        float k = ScreenProjection.CanvasScale(engine);
        var r = target.screenRect;
        var goal = new Vector2(r.x + r.width / 2f, r.y + r.height / 2f) / MathF.Max(k, 1e-4f);
        var delays = _delay;
        for (int i = 0; i < _t.Length; i++)
        {
            if (_t[i] < 0f) continue;
            var c = coins[i];
            if (delays[i] > 0f)
            {
                delays[i] -= dt;
                continue;
            }
            if (!c.sceneObject.activeSelf) c.sceneObject.SetActive(true);
            _t[i] += dt / seconds;
            float p = Mathx.Clamp01(_t[i]);
            // up and over, faster at the end: the coin is thrown at the counter
            float e = p * p * (3f - 2f * p) * 0.6f + p * p * 0.4f;
            var at = Vector2.Lerp(_from[i], goal, e) - new Vector2(0f, arc * 4f * p * (1f - p));
            c.anchoredPosition = at;
            float s = p < 0.15f ? p / 0.15f : 1f - 0.45f * Mathx.Clamp01((p - 0.7f) / 0.3f);
            c.transform.localScale = new Vector3(s, s, 1f);
            if (_t[i] < 1f) continue;
            _t[i] = -1f;
            c.sceneObject.SetActive(false);
            inFlight--;
            landed++;
            punch?.Hit();
        }
    }

    /// <summary>The HUD hidden (the level's end, a reload): every coin in the air counts as landed.</summary>
    protected override void OnDisable()
    {
        for (int i = 0; i < _t.Length; i++)
        {
            if (_t[i] < 0f) continue;
            _t[i] = -1f;
            coins[i].sceneObject.SetActive(false);
        }
        inFlight = 0;
    }
}
