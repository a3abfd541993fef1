namespace Sinkhole.Host;

/// <summary>
/// One level as the run played it, for the report's <c>levels</c>: when it was first touched,
/// when its first pad was paid, the longest stretch without a purchase (a pad paid off or an
/// upgrade bought), the balances and the hole's step at its start and at its end (or at the end of
/// the run, while it is unfinished), the upgrade rows at MAX, the stalls' customers served and
/// the coins they paid, the fingerprint of its build, and when it was completed.
/// </summary>
public sealed class LevelRecord
{
    /// <summary>The level's shown number (from 1).</summary>
    public int Level;
    /// <summary>Index of the level entry in the level list.</summary>
    public int Index;
    /// <summary>Game seconds of the first touch.</summary>
    public double StartedAt;
    public double? FirstPadAt;
    public double LastPurchaseAt;
    public double LongestWithoutPurchase;
    public int CoinsAtStart, GemsAtStart, HoleStepAtStart;
    public int CoinsAtEnd, GemsAtEnd, HoleStepAtEnd;
    public readonly List<string> UpgradesAtMax = new();
    /// <summary>Game seconds since the run began at which the level was completed.</summary>
    public double? CompletedAt;
    /// <summary>The stalls' customers served and the coins they paid, by the run's count, at the level's start and end.</summary>
    public int CustomersAtStart, CustomersAtEnd;
    public long StallCoinsAtStart, StallCoinsAtEnd;
    /// <summary>Lucky diamonds swallowed and tides that washed the hole out, by the run's count, at the level's start and end.</summary>
    public int LuckyAtStart, LuckyAtEnd, WashoutsAtStart, WashoutsAtEnd, VideoUpgradesAtStart, VideoUpgradesAtEnd, CarPushesAtStart, CarPushesAtEnd;
    /// <summary>The fingerprint of the level's build (see <see cref="LevelBuilder.Built.Layout"/>).</summary>
    public string Layout = "";
    /// <summary>Purchases made in the level: pads paid and upgrades bought.</summary>
    public int Purchases;
    /// <summary>Game seconds from the first touch of each purchase (for the benches; two in one frame are one entry).</summary>
    public readonly List<double> PurchaseTimes = new();

    /// <summary>The longest stretch without a purchase by <paramref name="now"/>: an unfinished level's open stretch counts too.</summary>
    public double LongestBy(double now) => CompletedAt.HasValue ? LongestWithoutPurchase : Math.Max(LongestWithoutPurchase, now - LastPurchaseAt);

    /// <summary>The report's object for the level, keys as the report names them.</summary>
    public Dictionary<string, object?> ToReport(double now)
    {
        var o = new Dictionary<string, object?>
        {
            ["level"] = Level,
            ["firstPadAt"] = FirstPadAt.HasValue ? Math.Round(FirstPadAt.Value, 3) : null,
            ["longestWithoutPurchase"] = Math.Round(LongestBy(now), 3),
            ["coinsAtStart"] = CoinsAtStart,
            ["gemsAtStart"] = GemsAtStart,
            ["coinsAtEnd"] = CoinsAtEnd,
            ["gemsAtEnd"] = GemsAtEnd,
            ["holeStepAtStart"] = HoleStepAtStart,
            ["holeStepAtEnd"] = HoleStepAtEnd,
            ["upgradesAtMax"] = UpgradesAtMax.ToArray(),
            ["customersServed"] = CustomersAtEnd - CustomersAtStart,
            ["stallCoins"] = StallCoinsAtEnd - StallCoinsAtStart,
            ["luckyDiamondsCaught"] = LuckyAtEnd - LuckyAtStart,
            ["tideWashouts"] = WashoutsAtEnd - WashoutsAtStart,
            ["carPushes"] = CarPushesAtEnd - CarPushesAtStart,
            ["videoUpgrades"] = VideoUpgradesAtEnd - VideoUpgradesAtStart,
            ["layout"] = Layout,
        };
        if (CompletedAt.HasValue) o["completedAt"] = Math.Round(CompletedAt.Value, 3);
        return o;
    }
}

/// <summary>
/// Follows the levels of a run frame by frame (after each frame, like <see cref="CompletionWatch"/>):
/// a level's record begins at its first touch, a paid pad or a stored upgrade level going up is a
/// purchase, and the level's completion closes it. A level started again before it is finished
/// (a retry, a restart) goes on in the same record. Nothing is allocated while a level plays.
/// </summary>
public sealed class LevelLog
{
    readonly List<LevelRecord> _levels = new();
    LevelRecord? _open;
    GameManager? _scene;
    int _paid, _upgrades;
    bool _started, _wasComplete;

    public IReadOnlyList<LevelRecord> Levels => _levels;

    /// <summary>The record of the level being played, if it has been touched.</summary>
    public LevelRecord? Current => _open;

    public void Watch(Engine engine)
    {
        var gm = GameManager.instance;
        if (gm == null || gm.Levels.Count == 0) return;
        double now = engine.Time.time;
        if (!ReferenceEquals(gm, _scene))
        {
            // a new scene: the counts start from what it shows, and the level has not been touched in it
            _scene = gm;
            _started = false;
            _wasComplete = GameData.IsLvlComplete;
        }
        if (!_started && FixedTouchField.Flag)
        {
            _started = true;
            Begin(engine, gm, now);
        }
        var open = _open;
        if (!_started || open == null) return;

        int paid = PaidPads(gm, open.Index), upgrades = UpgradeLevels(engine, open.Index);
        int bought = Math.Max(0, paid - _paid) + Math.Max(0, upgrades - _upgrades);
        if (paid > _paid && !open.FirstPadAt.HasValue) open.FirstPadAt = now - open.StartedAt;
        _paid = paid;
        _upgrades = upgrades;
        if (bought > 0 && !open.CompletedAt.HasValue)
        {
            open.Purchases += bought;
            open.PurchaseTimes.Add(now - open.StartedAt);
            open.LongestWithoutPurchase = Math.Max(open.LongestWithoutPurchase, now - open.LastPurchaseAt);
            open.LastPurchaseAt = now;
        }

        bool complete = GameData.IsLvlComplete;
        if (!open.CompletedAt.HasValue)
        {
            End(engine, open);
            if (complete && !_wasComplete) open.CompletedAt = now;
        }
        _wasComplete = complete;
    }

    void Begin(Engine engine, GameManager gm, double now)
    {
        int index = Math.Clamp(GameData.LevelNo, 0, gm.Levels.Count - 1);
        int shown = GameData.VisibleLevelId + 1;
        _paid = PaidPads(gm, index);
        _upgrades = UpgradeLevels(engine, index);
        if (_open != null && _open.Level == shown && _open.Index == index && !_open.CompletedAt.HasValue) return;
        _open = new LevelRecord
        {
            Level = shown,
            Index = index,
            StartedAt = now,
            LastPurchaseAt = now,
            CoinsAtStart = GameData.Coins,
            GemsAtStart = GameData.GemsCount,
            HoleStepAtStart = HoleStep(engine),
            CustomersAtStart = engine.Stalls.customersServed,
            StallCoinsAtStart = engine.Stalls.coinsPaid,
            LuckyAtStart = engine.Mechanics.luckyDiamondsCaught,
            WashoutsAtStart = engine.Mechanics.tideWashouts,
            VideoUpgradesAtStart = engine.Session.VideoUpgrades,
            CarPushesAtStart = engine.Mechanics.carPushes,
            Layout = gm.Levels[index].built?.Layout ?? "",
        };
        _levels.Add(_open);
        End(engine, _open);
    }

    /// <summary>The balances, the hole's step and the rows at MAX as they stand now.</summary>
    static void End(Engine engine, LevelRecord r)
    {
        r.CoinsAtEnd = GameData.Coins;
        r.GemsAtEnd = GameData.GemsCount;
        r.HoleStepAtEnd = HoleStep(engine);
        r.CustomersAtEnd = engine.Stalls.customersServed;
        r.StallCoinsAtEnd = engine.Stalls.coinsPaid;
        r.LuckyAtEnd = engine.Mechanics.luckyDiamondsCaught;
        r.WashoutsAtEnd = engine.Mechanics.tideWashouts;
        r.VideoUpgradesAtEnd = engine.Session.VideoUpgrades;
        r.CarPushesAtEnd = engine.Mechanics.carPushes;
        var panel = Panel(engine, r.Index);
        if (panel == null) return;
        // rows reach MAX one at a time, so the list only ever grows: it is rebuilt only when it would change
        int max = 0;
        foreach (var e in panel.UpgradeButtons) if (e.isMax) max++;
        if (max == r.UpgradesAtMax.Count) return;
        r.UpgradesAtMax.Clear();
        foreach (var e in panel.UpgradeButtons) if (e.isMax) r.UpgradesAtMax.Add(e.Name);
    }

    static int HoleStep(Engine engine) => engine.Prefs.GetInt(PrefKeys.currentHoleSize, PrefKeys.currentHoleSizeDefault);

    static int PaidPads(GameManager gm, int index)
    {
        var built = index < gm.Levels.Count ? gm.Levels[index].built : null;
        if (built == null) return 0;
        int n = 0;
        var pads = built.Pads;
        for (int i = 0; i < pads.Count; i++) if (pads[i].data.IsUnlocked) n++;
        return n;
    }

    static Upgrading? Panel(Engine engine, int index)
    {
        var panels = engine.Session.GamePlay?.UpgradePanels;
        return panels != null && panels.TryGetValue(index, out var panel) && Component.Alive(panel) ? panel : null;
    }

    static int UpgradeLevels(Engine engine, int index)
    {
        var panel = Panel(engine, index);
        if (panel == null) return 0;
        int n = 0;
        var entries = panel.UpgradeButtons;
        for (int i = 0; i < entries.Length; i++) n += entries[i].storedLvl;
        return n;
    }

    /// <summary>The report's <c>levels</c>: one object per level played in the run.</summary>
    public List<Dictionary<string, object?>> Report(Engine engine)
    {
        var list = new List<Dictionary<string, object?>>(_levels.Count);
        foreach (var r in _levels) list.Add(r.ToReport(engine.Time.time));
        return list;
    }
}
