namespace Sinkhole.Host;

public sealed partial class Autoplay
{
    /// <summary>Seconds between two decisions about what to do next.</summary>
    const double DecisionPeriod = 0.25;
    /// <summary>A coin maker's pile is worth the trip from this many cubes, or once the maker is full.</summary>
    const int WorthwhilePile = 8;

    GameManager? _scanned;
    LevelData? _level;
    double _nextDecision;

    // ---- what the level holds, read once per scene
    readonly List<CubeProperties> _collectibles = new();
    /// <summary>Per collectible: what keeps it out of a hole too small for it (null for those that always go in).</summary>
    FitsHole?[] _fits = Array.Empty<FitsHole?>();
    double[] _skipUntil = Array.Empty<double>();
    readonly List<UnlockStall> _pads = new();
    readonly List<AutoCubeMaker> _makers = new();
    readonly List<ConvertCubesToGem> _converters = new();
    /// <summary>Solid machines the hole drives round: the object, and its circle (centre x, z and radius).</summary>
    readonly List<(SceneObject obj, Vector2 centre, float radius)> _obstacles = new();
    /// <summary>Per area: the pad whose payment opens it (null for the first area, or none found).</summary>
    UnlockStall?[] _gatePads = Array.Empty<UnlockStall?>();
    /// <summary>Per area: the gate object closing it, if the level built one.</summary>
    SceneObject?[] _gates = Array.Empty<SceneObject?>();
    bool[] _open = Array.Empty<bool>();
    /// <summary>The tide over one of the areas, if the level has one.</summary>
    Tide? _tide;
    int _tidal = -1;
    /// <summary>Low tide must last this much longer for the bot to go out into the tidal area.</summary>
    const float TideMargin = 8f;

    // ---- the job
    BotJob _job;
    bool _hasTarget;
    Vector2 _target;
    int _targetArea = -1;
    bool _stand;
    /// <summary>The machine the job uses (x, z), and the way its front faces (zero for none).</summary>
    Vector2 _machine, _front;
    int _goal = -1;
    UnlockStall? _paying;
    int _taking = -1;
    double[] _makerSkipUntil = Array.Empty<double>();
    double _now;
    ConvertCubesToGem? _converting;

    /// <summary>Reads what the bot needs of the level the controller chose.</summary>
    void Scan(Engine engine, GameManager gm)
    {
        _scanned = gm;
        _tide = null;
        _tidal = -1;
        _job = BotJob.None;
        _hasTarget = false;
        _goal = -1;
        _paying = null;
        _converting = null;
        _taking = -1;
        _nextDecision = 0;
        _bestDistance = float.MaxValue;
        _escapeUntil = 0;
        _detour = -1;

        LevelProperties? current = null;
        if (gm.Levels.Count > 0) current = gm.Levels[Mathx.Clamp(GameData.LevelNo, 0, gm.Levels.Count - 1)];
        _level = current?.data;

        _collectibles.Clear();
        foreach (var cp in engine.FindObjectsOfType<CubeProperties>(true))
            if (cp.canRegenrate && InLevel(cp.sceneObject, current)) _collectibles.Add(cp);
        _skipUntil = new double[_collectibles.Count];
        _fits = new FitsHole?[_collectibles.Count];
        for (int i = 0; i < _collectibles.Count; i++) _fits[i] = _collectibles[i].GetComponent<FitsHole>();

        InLevelAll(engine, current, _pads);
        InLevelAll(engine, current, _makers);
        _makerSkipUntil = new double[_makers.Count];
        _converters.Clear();
        foreach (var c in engine.FindObjectsOfType<ConvertCubesToGem>(true))
            if (InLevel(c.sceneObject, current)) _converters.Add(c);

        ScanStalls(engine, current);
        _obstacles.Clear();
        foreach (var m in _makers) AddObstacle(m.sceneObject);
        foreach (var c in _converters) AddObstacle(c.sceneObject);
        foreach (var st in _stalls) AddObstacle(st.sceneObject);
        // a tunnel's hill (what holds a layer volume): driven round like a machine
        foreach (var v in engine.FindObjectsOfType<ChangeBallLayer>(true))
            if (InLevel(v.sceneObject, current)) AddObstacle(v.transform.parent?.sceneObject ?? v.sceneObject);

        int areas = _level?.Areas.Length ?? 0;
        _gatePads = new UnlockStall?[areas];
        _gates = new SceneObject?[areas];
        _open = new bool[areas];
        if (_level == null) return;
        foreach (var pd in _level.Pads)
        {
            if (pd.Reward != PadReward.Gate || pd.Area <= 0 || pd.Area >= areas) continue;
            foreach (var pad in _pads)
                if (pad.FileName == pd.FileName) _gatePads[pd.Area] = pad;
        }
        if (current?.built != null)
            foreach (var kv in current.built.Gates)
                if (kv.Key >= 0 && kv.Key < areas) _gates[kv.Key] = kv.Value;
        _tide = current?.built?.Tide;
        _tidal = _tide != null && _level.Tide != null ? _level.Tide.Area : -1;
    }

    /// <summary>A machine's solid parts as a circle on the floor (its guarded object shows only once its pad is paid).</summary>
    void AddObstacle(SceneObject machine)
    {
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        var colliders = new List<BoxCollider>();
        machine.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var col in colliders)
        {
            if (col.isTrigger) continue;
            var (min, max) = col.bounds;
            x0 = MathF.Min(x0, min.X); z0 = MathF.Min(z0, min.Z); x1 = MathF.Max(x1, max.X); z1 = MathF.Max(z1, max.Z);
        }
        if (x0 > x1) return;
        var half = new Vector2(x1 - x0, z1 - z0) * 0.5f;
        _obstacles.Add((machine, new Vector2(x0, z0) + half, half.Length()));
    }

    /// <summary>Every <typeparamref name="T"/> of the chosen level into <paramref name="into"/>.</summary>
    static void InLevelAll<T>(Engine engine, LevelProperties? current, List<T> into) where T : Component
    {
        into.Clear();
        foreach (var c in engine.FindObjectsOfType<T>(true))
            if (InLevel(c.sceneObject, current)) into.Add(c);
    }

    /// <summary>Under the chosen level's root, or anywhere when the scene has no level entries (a test scene).</summary>
    static bool InLevel(SceneObject o, LevelProperties? level) => RunReport.Under(o, level?.lvl);

    /// <summary>Area i can be entered: the first area always; a later one once the pad that opens it is paid
    /// (or, with no such pad, once its gate is gone).</summary>
    void UpdateOpenAreas()
    {
        for (int i = 0; i < _open.Length; i++)
        {
            if (i == 0) { _open[i] = true; continue; }
            // out on the tidal area only while the tide stays out long enough to come back
            if (i == _tidal) { _open[i] = _tide!.openFor > TideMargin; continue; }
            var pad = _gatePads[i];
            if (pad != null) { _open[i] = pad.data.getUnlock_status(); continue; }
            var gate = _gates[i];
            _open[i] = gate == null || !gate.activeInHierarchy;
        }
    }

    /// <summary>The area a point lies in, or -1 (outside every floor, or a scene without areas).</summary>
    int AreaOf(Vector2 p) => _level == null ? -1 : LevelBuilder.AreaAt(_level, p);

    bool Reachable(Vector2 p)
    {
        if (_level == null) return true;
        int a = AreaOf(p);
        return a >= 0 && _open[a];
    }

    void Decide(Vector2 hole, double now)
    {
        _now = now;
        UpdateOpenAreas();
        if (GoUpgrade()) return;
        var pad = NextPad();
        int coins = GameData.Coins, gems = GameData.GemsCount;
        if (pad != null)
        {
            bool inGems = pad.ReduseType == textEnum.Gems;
            int have = inGems ? gems : coins;
            int need = pad.data.Unlock_Cost;
            // once on the pad, stay while there is anything to pay with
            if (have >= need || (ReferenceEquals(_paying, pad) && have > 0)) { Pay(pad); return; }
            if (inGems)
            {
                var conv = Converter(hole);
                // go to the converter with coins for a gem; once on it, stay while any coin is left
                bool canConvert = conv != null && coins >= (ReferenceEquals(_converting, conv) ? 1 : Math.Max(1, conv.Ratio) + 1);
                // a gem press is worth the trip for a gem or two only while there is nothing to mix:
                // leaving the mixer for a single gem costs the second it takes to start again
                var gemMaker = BestMaker(hole, textEnum.Gems, canConvert ? Math.Min(GemsWorthLeavingTheMixer, need - have) : 1);
                if (gemMaker != null) { Take(gemMaker); return; }
                if (canConvert)
                {
                    Convert(conv!);
                    return;
                }
            }
        }
        _paying = null;
        _converting = null;
        if (TendStalls(hole)) return;
        var maker = BestMaker(hole, textEnum.Cubes, WorthwhilePile) ?? BestMaker(hole, textEnum.Gems, 3);
        if (maker != null) { Take(maker); return; }
        if (Collect(hole, now, pad != null && pad.ReduseType == textEnum.Gems)) return;
        // nothing left to swallow until things come back: pay what there is
        if (pad != null && (pad.ReduseType == textEnum.Gems ? gems : coins) > 0) { Pay(pad); return; }
        _job = BotJob.Wander;
        _hasTarget = false;
    }

    /// <summary>The locked pad on show in an open area with the lowest price still to pay.</summary>
    UnlockStall? NextPad()
    {
        UnlockStall? best = null;
        for (int i = 0; i < _pads.Count; i++)
        {
            var p = _pads[i];
            if (!p.sceneObject.activeInHierarchy || p.data.getUnlock_status()) continue;
            if (!Reachable(Flat(StandPoint(p.sceneObject)))) continue;
            if (best == null || p.data.Unlock_Cost < best.data.Unlock_Cost) best = p;
        }
        return best;
    }

    /// <summary>The nearest maker on show in an open area that hands over <paramref name="kind"/> and holds at least
    /// <paramref name="least"/> cubes (or is full).</summary>
    AutoCubeMaker? BestMaker(Vector2 hole, textEnum kind, int least)
    {
        AutoCubeMaker? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < _makers.Count; i++)
        {
            var m = _makers[i];
            if (m.Type != kind || !m.sceneObject.activeInHierarchy || _makerSkipUntil[i] > _now) continue;
            int cubes = m.data.currentCubes;
            if (cubes <= 0 || (cubes < least && cubes < m.data.Limit)) continue;
            var at = Flat(StandPoint(m.sceneObject));
            if (!Reachable(at)) continue;
            float d = Vector2.DistanceSquared(at, hole);
            if (d < bestD) { bestD = d; best = m; }
        }
        return best;
    }

    /// <summary>Gems a press must hold (or all that is still missing) before the bot leaves a mixer it can use for it.</summary>
    const int GemsWorthLeavingTheMixer = 4;

    ConvertCubesToGem? Converter(Vector2 hole)
    {
        ConvertCubesToGem? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < _converters.Count; i++)
        {
            var c = _converters[i];
            if (!c.sceneObject.activeInHierarchy) continue;
            var at = Flat(StandPoint(c.sceneObject));
            if (!Reachable(at)) continue;
            float d = Vector2.DistanceSquared(at, hole);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    void Pay(UnlockStall pad)
    {
        _paying = pad;
        _converting = null;
        GoTo(BotJob.Pay, Flat(StandPoint(pad.sceneObject)), stand: true);
    }

    void Take(AutoCubeMaker maker)
    {
        _taking = _makers.IndexOf(maker);
        _paying = null;
        _converting = null;
        GoTo(BotJob.Maker, Flat(StandPoint(maker.sceneObject)), stand: true, maker.sceneObject);
    }

    void Convert(ConvertCubesToGem conv)
    {
        _paying = null;
        _converting = conv;
        GoTo(BotJob.Convert, Flat(StandPoint(conv.sceneObject)), stand: true, conv.sceneObject);
    }

    void GoTo(BotJob job, Vector2 at, bool stand, SceneObject? machine = null)
    {
        _job = job;
        _hasTarget = true;
        // a spot by a wall is used from as near as the hole fits
        if (stand) at = Fit(at);
        _target = at;
        _targetArea = AreaOf(at);
        _stand = stand;
        // a machine is used from the spot in front of it: the bot goes round it, not into its back
        _front = Vector2.Zero;
        if (machine != null)
        {
            _machine = Flat(machine.transform.position);
            var f = at - _machine;
            if (f.LengthSquared() > 0.25f) _front = Vector2.Normalize(f);
        }
    }

    /// <summary>
    /// Heads for the nearest collectible lying in an open area that the hole can swallow as it is
    /// (gems count as nearer when gems are wanted, a bigger thing as nearer by what it is worth).
    /// False when there is none.
    /// </summary>
    bool Collect(Vector2 hole, double now, bool gemsWanted)
    {
        if (_goal >= 0 && (!Usable(_collectibles[_goal], now) || !Fits(_goal))) _goal = -1;
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < _collectibles.Count; i++)
        {
            var cp = _collectibles[i];
            if (_skipUntil[i] > now || !Usable(cp, now) || !Fits(i)) continue;
            var p = cp.transform.position;
            var at = new Vector2(p.X, p.Z);
            if (!Reachable(at)) continue;
            float d = Vector2.DistanceSquared(at, hole);
            if (gemsWanted && cp.Cube_Type != CubeType.cube) d *= 0.15f;
            else if (cp.worth > 1) d /= MathF.Sqrt(cp.worth);
            // keep the goal unless another is clearly nearer, so the hole does not dither between two
            if (i == _goal) d *= 0.7f;
            if (d < bestD) { bestD = d; best = i; }
        }
        _goal = best;
        if (best < 0) return false;
        var g = _collectibles[best].transform.position;
        GoTo(BotJob.Collect, new Vector2(g.X, g.Z), stand: false);
        return true;
    }

    /// <summary>Collectible <paramref name="i"/> goes into the hole as it is now.</summary>
    bool Fits(int i) => _fits[i] is not { } f || f.fits;

    static bool Usable(CubeProperties cp, double now) =>
        cp.sceneObject.activeInHierarchy && !cp.AnimObj && cp.transform.position.Y > -0.5f;

    /// <summary>A maker the hole cannot get to (a grown hole by a wall) is left alone for a while.</summary>
    void SkipMaker(double now)
    {
        if (_taking < 0 || _taking >= _makerSkipUntil.Length) return;
        _makerSkipUntil[_taking] = now + 20;
        _taking = -1;
        _nextDecision = 0;
    }

    void SkipGoal(double now)
    {
        if (_goal < 0) return;
        _skipUntil[_goal] = now + 10;
        _goal = -1;
        _nextDecision = 0;
    }

    /// <summary>Where to stand to use a thing: the middle of its trigger volume, else its position.</summary>
    static Vector3 StandPoint(SceneObject o)
    {
        var col = o.GetComponent<BoxCollider>();
        if (col == null || !col.isTrigger) return o.transform.position;
        var (min, max) = col.bounds;
        return (min + max) * 0.5f;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
