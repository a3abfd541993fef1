namespace Sinkhole.Game;

/// <summary>
/// The welcome-back gift. The machines make nothing while the game is closed; beside them, a
/// returning player is given what each unlocked cube maker of the level in progress would have
/// made in the time away: at its speed, no more than its limit, paid as it pays (coins, or gems for
/// a gem maker). Time away counts from the latest wall-clock time the game
/// ever recorded (<see cref="AwayClock"/>), at most a week.
///
/// The gift is worked out once when the game starts and waits in the store until it is claimed
/// (a gift left unclaimed is still there at the next start, and a new one adds to it); the
/// "welcome back" card on the title shows it, and the rewarded video doubles it. One per engine
/// (<c>engine.WelcomeBack</c>).
/// </summary>
public sealed class WelcomeBack : IEngineService<WelcomeBack>
{
    readonly Engine _engine;
    WelcomeBack(Engine engine) { _engine = engine; }
    public static WelcomeBack Create(Engine engine) => new(engine);

    /// <summary>A cube maker as the gift sees it: its limit and speed, and how it pays.</summary>
    public readonly record struct Machine(int Limit, float Speed, textEnum Hands);

    /// <summary>Cubes made while away, and the coins and gems they pay.</summary>
    public readonly record struct Gift(int Cubes, int Coins, int Gems)
    {
        public bool Any => Coins > 0 || Gems > 0;
    }

    /// <summary>The gift was worked out for this run.</summary>
    public bool begun { get; private set; }
    /// <summary>Seconds away this run's start found.</summary>
    public int awaySeconds { get; private set; }
    /// <summary>What the card offered at the run's start (this start's gift and any left from before).</summary>
    public Gift offered { get; private set; }
    public bool claimed { get; private set; }
    public bool doubled { get; private set; }

    /// <summary>
    /// What machines would have made in <paramref name="seconds"/>: each at its speed, never more
    /// than its limit, never less than nothing.
    /// </summary>
    public static Gift Made(ReadOnlySpan<Machine> machines, int seconds)
    {
        long coins = 0, gems = 0;
        if (seconds <= 0) return default;
        foreach (var m in machines)
        {
            if (!(m.Speed > 0f) || m.Limit <= 0) continue;
            double made = Math.Floor((double)seconds * m.Speed);
            long n = (long)Math.Min(made, m.Limit);
            if (n <= 0) continue;
            if (m.Hands == textEnum.Gems) gems += n;
            else if (m.Hands == textEnum.Cubes) coins += n;
        }
        int c = Saturate(coins), g = Saturate(gems);
        return new Gift(Saturate((long)c + g), c, g);
    }

    static int Saturate(long v) => v > int.MaxValue ? int.MaxValue : v < 0 ? 0 : (int)v;

    /// <summary>The gift waiting in the store.</summary>
    public Gift Pending
    {
        get
        {
            var p = _engine.Prefs;
            return new Gift(Math.Max(0, p.GetInt(PrefKeys.WelcomeBackCubes, 0)), Math.Max(0, p.GetInt(PrefKeys.WelcomeBackCoins, 0)),
                Math.Max(0, p.GetInt(PrefKeys.WelcomeBackGems, 0)));
        }
    }

    /// <summary>The time away the waiting gift is for, in seconds.</summary>
    public int PendingSeconds => Math.Max(0, _engine.Prefs.GetInt(PrefKeys.WelcomeBackSeconds, 0));

    /// <summary>
    /// Once per run, as the game starts: the time away since the stored mark, the gift for it added
    /// to what is waiting, and the mark moved on to now.
    /// </summary>
    public void Begin()
    {
        if (begun) return;
        begun = true;
        var prefs = _engine.Prefs;
        var now = _engine.UtcNow;
        awaySeconds = AwayClock.AwaySeconds(prefs.GetInt(PrefKeys.AwayLastSeen, 0), now);
        if (awaySeconds > 0)
        {
            var gift = Made(MachinesInProgress(), awaySeconds);
            if (gift.Any)
            {
                var had = Pending;
                prefs.SetInt(PrefKeys.WelcomeBackCubes, Saturate((long)had.Cubes + gift.Cubes));
                prefs.SetInt(PrefKeys.WelcomeBackCoins, Saturate((long)had.Coins + gift.Coins));
                prefs.SetInt(PrefKeys.WelcomeBackGems, Saturate((long)had.Gems + gift.Gems));
                prefs.SetInt(PrefKeys.WelcomeBackSeconds, (int)Math.Min(AwayClock.MaxAwaySeconds, (long)PendingSeconds + awaySeconds));
            }
        }
        AwayClock.Record(prefs, now);
        offered = Pending;
    }

    /// <summary>The game is running: the mark moves on with the clock.</summary>
    public void Tick() => AwayClock.Record(_engine.Prefs, _engine.UtcNow);

    /// <summary>Pays the waiting gift (twice over for a watched video) and clears it. False when nothing was waiting.</summary>
    public bool Claim(bool twice)
    {
        var g = Pending;
        if (!g.Any) return false;
        int f = twice ? 2 : 1;
        var ledger = _engine.Ledger;
        if (g.Coins > 0) ledger.Add(Currency.Coins, Saturate((long)g.Coins * f), BalanceSource.Away);
        if (g.Gems > 0) ledger.Add(Currency.Gems, Saturate((long)g.Gems * f), BalanceSource.Away);
        var prefs = _engine.Prefs;
        prefs.SetInt(PrefKeys.WelcomeBackCubes, 0);
        prefs.SetInt(PrefKeys.WelcomeBackCoins, 0);
        prefs.SetInt(PrefKeys.WelcomeBackGems, 0);
        prefs.SetInt(PrefKeys.WelcomeBackSeconds, 0);
        claimed = true;
        doubled = twice;
        return true;
    }

    /// <summary>
    /// The unlocked cube makers of the level whose records are in progress, at the upgrade levels
    /// stored for them; none once a level was completed and the next not begun.
    /// </summary>
    Machine[] MachinesInProgress()
    {
        int index = _engine.Prefs.GetInt(PrefKeys.PadsOfLevel, 0) - 1;
        if (index < 0 || index >= Levels.Count) return Array.Empty<Machine>();
        var level = Levels.All[index];
        var list = new List<Machine>();
        foreach (var p in level.Pads)
        {
            if (p.Reward != PadReward.Maker || p.Tiers.Length == 0) continue;
            var pad = Read<UnlockStall.DataToSave>(p.FileName);
            if (pad == null || !(pad.IsUnlocked_ByDefulat || pad.IsUnlocked || pad.Unlock_Cost <= 0)) continue;
            string machine = p.FileName + LevelBuilder.MachineFileSuffix;
            int tier = Math.Clamp(_engine.Prefs.GetInt(PrefKeys.Upgrade + machine, PrefKeys.MakerUpgradeDefault), 0, p.Tiers.Length - 1);
            list.Add(new Machine(p.Tiers[tier].Limit, p.Tiers[tier].Speed, p.Hands));
        }
        return list.ToArray();
    }

    T? Read<T>(string fileName) where T : class
    {
        if (!DataBase.IsPlainName(fileName)) return null;
        var path = DataBase.PathIn(_engine, fileName);
        return FileHandler.IsFile_Exist(path) ? FileHandler.ReadFromJSON<T>(path) : null;
    }
}

/// <summary>
/// Keeps the welcome-back clock: works out the gift as the game starts, then moves the stored
/// mark on every few seconds of the run and when the game is paused, so time spent playing never
/// counts as time away. It lives on an object kept across scene loads.
/// </summary>
public sealed class ClockKeeper : Component
{
    /// <summary>Seconds of the run between two marks.</summary>
    public const float Every = 5f;
    float _next = Every;

    protected override void Awake() => engine.WelcomeBack.Begin();

    protected override void Update()
    {
        _next -= engine.Time.unscaledDeltaTime;
        if (_next > 0f) return;
        _next = Every;
        engine.WelcomeBack.Tick();
    }

    protected override void OnApplicationPause(bool paused) => engine.WelcomeBack.Tick();

    /// <summary>The keeper of an engine: made once, before the first scene.</summary>
    public static void Attach(Engine engine) => engine.Build(() =>
    {
        var o = new SceneObject("ClockKeeper");
        DontDestroyOnLoad(o);
        o.AddComponent<ClockKeeper>();
    });
}
