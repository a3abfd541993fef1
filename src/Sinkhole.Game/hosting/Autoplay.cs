namespace Sinkhole.Game;

/// <summary>
/// A bot that plays the game as a player would: it presses the buttons marked for it
/// (<see cref="BotPress"/>) with the pointer, taps the touch field to start a level, then steers
/// the hole towards the nearest collectible lying in the level, with a little seeded wander so
/// different seeds play differently.
/// </summary>
public sealed class Autoplay
{
    readonly Rng _rng;
    Vector2 _wander;
    double _nextRefresh;
    CubeProperties? _goal;
    int _stage;
    bool _pressing;
    // goals the hole could not get closer to are left alone for a while
    readonly Dictionary<CubeProperties, double> _skip = new();
    float _bestDistance;
    double _goalSince;

    public Autoplay(int seed) { _rng = new Rng(seed); }

    /// <summary>Buttons the bot has pressed, for reports and tests.</summary>
    public int buttonPresses { get; private set; }

    /// <summary>Sets the input for the coming frame.</summary>
    public void Drive(Engine engine)
    {
        var input = engine.Input;
        if (PressButtons(engine)) return;
        var gm = GameManager.instance;
        if (gm == null) return;
        if (!FixedTouchField.Flag)
        {
            // press and release the touch field once to start the level
            input.stickAxes = Vector2.Zero;
            input.pointerPosition = InputScript.TouchPoint(engine);
            input.pointerHeld = _stage++ % 2 == 0;
            return;
        }
        input.pointerHeld = false;
        if (SteerToUpgrades(engine, gm)) return;
        Steer(engine, gm);
    }

    /// <summary>
    /// With the gems for an upgrade it may buy (its marked gems button would be ready), drives into
    /// the level's upgrade zone and stays there: the panel opens, and the marked buttons buy.
    /// </summary>
    bool SteerToUpgrades(Engine engine, GameManager gm)
    {
        var panels = GamePlayScene.Last?.UpgradePanels;
        int level = GameData.LevelNo;
        if (panels == null || level < 0 || level >= panels.Count || panels[level].sceneObject.activeSelf) return false;
        var zones = gm.CurrentLevel.built?.UpgradeZones;
        SceneObject? zone = null;
        for (int i = 0; zones != null && i < zones.Count && zone == null; i++)
            if (zones[i].activeInHierarchy) zone = zones[i];
        if (zone == null || !WouldBuy(panels[level])) return false;
        var d = zone.transform.position - gm.PlayerMovement!.transform.position;
        var v = new Vector2(d.X, d.Z);
        engine.Input.stickAxes = v.LengthSquared() < 0.25f ? Vector2.Zero : Mathx.ClampLength(v * 0.5f, 1f);
        return true;
    }

    static bool WouldBuy(Upgrading panel)
    {
        var entries = panel.UpgradeButtons;
        for (int i = 0; i < entries.Length; i++)
            if (entries[i].coinsBtn?.GetComponent<BotPress>()?.when is { } when && when()) return true;
        return false;
    }

    /// <summary>Presses the best ready button: down this frame, up the next. True while it does.</summary>
    bool PressButtons(Engine engine)
    {
        var input = engine.Input;
        if (_pressing)
        {
            input.pointerHeld = false;
            _pressing = false;
            return true;
        }
        BotPress? best = null;
        double now = engine.Time.realtimeSinceStartup;
        var shown = BotPress.Shown;
        for (int i = 0; i < shown.Count; i++)
        {
            var b = shown[i];
            if (b.Ready(now) && (best == null || b.priority > best.priority)) best = b;
        }
        if (best?.GetComponent<RectTransform>() is not { } rt) return false;
        input.stickAxes = Vector2.Zero;
        input.pointerPosition = rt.screenRect.center;
        input.pointerHeld = true;
        _pressing = true;
        buttonPresses++;
        return true;
    }

    void Steer(Engine engine, GameManager gm)
    {
        var input = engine.Input;
        var hole = gm.PlayerMovement!.transform.position;
        double now = engine.Time.time;
        if (_goal != null)
        {
            float dist = Vector3.Distance(_goal.transform.position, hole);
            if (dist < _bestDistance - 0.25f) { _bestDistance = dist; _goalSince = now; }
            else if (now - _goalSince > 1.5) { _skip[_goal] = now + 10; _goal = null; }
        }
        if (now >= _nextRefresh || _goal == null || !_goal.sceneObject.activeInHierarchy || _goal.AnimObj)
        {
            _nextRefresh = now + 0.5;
            var next = Nearest(engine, hole, now);
            if (next != _goal) { _goal = next; _bestDistance = float.MaxValue; _goalSince = now; }
            _wander = new Vector2(_rng.Range(-0.35f, 0.35f), _rng.Range(-0.35f, 0.35f));
        }
        if (_goal == null) { input.stickAxes = _wander; return; }
        var d = _goal.transform.position - hole;
        var v = new Vector2(d.X, d.Z);
        if (v.LengthSquared() > 1e-6f) v = Vector2.Normalize(v);
        input.stickAxes = Mathx.ClampLength(v + _wander * 0.5f, 1f);
    }

    CubeProperties? Nearest(Engine engine, Vector3 from, double now)
    {
        CubeProperties? best = null;
        float bestD = float.MaxValue;
        foreach (var o in engine.Objects)
        {
            if (!o.activeInHierarchy || o.tag != "Obj") continue;
            var cp = o.GetComponent<CubeProperties>();
            if (cp == null || cp.AnimObj || !cp.canRegenrate) continue;
            if (_skip.TryGetValue(cp, out var until) && until > now) continue;
            var p = o.transform.position;
            if (p.Y < -0.5f) continue;
            float dd = Vector3.DistanceSquared(p, from);
            if (dd < bestD) { bestD = dd; best = cp; }
        }
        return best;
    }
}
