using System.Globalization;

namespace Sinkhole.Host;

/// <summary>
/// A long headless run of the bot that checks, at every minute of game time, what must hold however
/// long the game is played: nothing logged as an error, the coin and gem balances equal to the
/// balances the run started with plus what the ledger booked as earned minus spent, and after a
/// warm-up no growth in scene objects, physics bodies or managed memory (medians of the first and
/// the last quarter). The objects counted are those outside the levels and the bodies those that
/// move: a level's own objects and static bodies grow as its pads reveal things, and the bot goes
/// on to larger levels, neither of which is a leak.
/// </summary>
public sealed class Soak
{
    public const int FramesPerMinute = 3600;
    const float FrameTime = 1f / 60f;

    /// <summary>Game minutes before the counts and memory are taken as the level they must keep.</summary>
    public int warmUpMinutes = 5;
    /// <summary>Growth allowed over the warm-up level: a share of it, plus a fixed slack.</summary>
    public double allowedGrowth = 0.25;
    public int objectSlack = 64, bodySlack = 32;
    public long memorySlackBytes = 8L << 20;
    /// <summary>Off in unit tests (memory figures are for the soak command, not pass/fail checks there).</summary>
    public bool checkMemory = true;

    public readonly record struct Sample(int minute, int objects, int bodies, long managedBytes, long workingSetBytes, int coins, int gems);

    public sealed class Result
    {
        public int seed;
        public readonly List<Sample> samples = new();
        public readonly List<string> problems = new();
        public long coinsEarned, coinsSpent, gemsEarned, gemsSpent;
        public int startCoins, startGems;
        public bool ok => problems.Count == 0;
    }

    /// <summary>
    /// Plays <paramref name="minutes"/> of game time with the bot of <paramref name="seed"/> on
    /// <paramref name="prefs"/>, checking every minute. <paramref name="eachFrame"/> runs before
    /// every frame (a test uses it to break the rules on purpose). The level's records go to
    /// <paramref name="dataFolder"/> (by default the player's data folder).
    /// </summary>
    public Result Run(int seed, int minutes, IPreferenceStore prefs, Action<Engine, int>? eachFrame = null, string? dataFolder = null)
    {
        // the balances as the store holds them before the game starts: the ledger counts from here
        var result = new Result { seed = seed, startCoins = prefs.GetInt(PrefKeys.Coins, 0), startGems = prefs.GetInt(PrefKeys.GemsCount, 0) };
        using var engine = SinkholeGame.Launch(new EngineOptions { Prefs = prefs, Seed = seed, DataFolder = dataFolder }, prepare: e => e.Log.Quiet = true);
        var bot = new Autoplay(seed);
        for (int minute = 1; minute <= minutes; minute++)
        {
            for (int f = 0; f < FramesPerMinute; f++)
            {
                eachFrame?.Invoke(engine, engine.Time.frameCount);
                bot.Drive(engine);
                engine.Frame(FrameTime);
            }
            Check(engine, minute, result);
            if (result.problems.Count > 20) { result.problems.Add("stopped: too many problems"); break; }
        }
        CheckFlat(result);
        var ledger = engine.Ledger;
        result.coinsEarned = ledger.Earned(Currency.Coins);
        result.coinsSpent = ledger.Spent(Currency.Coins);
        result.gemsEarned = ledger.Earned(Currency.Gems);
        result.gemsSpent = ledger.Spent(Currency.Gems);
        return result;
    }

    void Check(Engine engine, int minute, Result r)
    {
        int objects = engine.Objects.Count;
        if (GameManager.instance is { } gm)
            foreach (var l in gm.Levels)
                if (l.lvl != null) objects -= CountUnder(l.lvl.transform);
        int moving = engine.Physics.BodyCount - engine.Physics.StaticColliderCount;
        var s = new Sample(minute, objects, moving,
            checkMemory ? GC.GetTotalMemory(forceFullCollection: true) : 0, Environment.WorkingSet, GameData.Coins, GameData.GemsCount);
        r.samples.Add(s);
        if (engine.Log.ErrorCount > 0) r.problems.Add($"minute {minute}: {engine.Log.ErrorCount} errors logged");
        Balance(engine.Ledger, r, minute, "coins", s.coins, r.startCoins, Currency.Coins);
        Balance(engine.Ledger, r, minute, "gems", s.gems, r.startGems, Currency.Gems);
    }

    /// <summary>The object of <paramref name="t"/> and everything under it, inactive ones included.</summary>
    static int CountUnder(Transform t)
    {
        int n = 1;
        var ch = t.children;
        for (int i = 0; i < ch.Count; i++) n += CountUnder(ch[i]);
        return n;
    }

    static void Balance(Ledger ledger, Result r, int minute, string name, int balance, int start, Currency currency)
    {
        long expected = start + ledger.Earned(currency) - ledger.Spent(currency);
        if (balance != expected)
            r.problems.Add($"minute {minute}: {name} {balance} but the ledger says {start} + {ledger.Earned(currency)} - {ledger.Spent(currency)} = {expected}");
    }

    /// <summary>
    /// Bodies come and go as the hole stirs things up, so single samples jump: the median of the last
    /// quarter of the run is held against the median of the first quarter after the warm-up.
    /// </summary>
    void CheckFlat(Result r)
    {
        if (r.samples.Count <= warmUpMinutes) return;
        var after = r.samples.Skip(warmUpMinutes - 1).ToList();
        int q = Math.Max(1, after.Count / 4);
        var early = after.Take(q).ToList();
        var late = after.Skip(after.Count - q).ToList();
        Flat(r, "scene objects outside the levels", Median(early, s => s.objects), Median(late, s => s.objects), objectSlack);
        Flat(r, "moving physics bodies", Median(early, s => s.bodies), Median(late, s => s.bodies), bodySlack);
        if (checkMemory) Flat(r, "managed memory (bytes)", Median(early, s => s.managedBytes), Median(late, s => s.managedBytes), memorySlackBytes);
    }

    static long Median(List<Sample> samples, Func<Sample, long> of)
    {
        var v = samples.Select(of).Order().ToList();
        return v[v.Count / 2];
    }

    Sample WarmUpSample(Result r) => r.samples.Count == 0 ? default : r.samples[Math.Min(warmUpMinutes, r.samples.Count) - 1];

    void Flat(Result r, string what, long early, long late, long slack)
    {
        long limit = early + (long)(early * allowedGrowth) + slack;
        if (late > limit)
            r.problems.Add($"{what} grew from {early} after the warm-up to {late} by minute {r.samples[^1].minute} (medians; limit {limit})");
    }

    /// <summary>One line per seed for the soak command.</summary>
    public string Summary(Result r)
    {
        var last = r.samples.Count > 0 ? r.samples[^1] : default;
        static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);
        return $"seed {r.seed}: {last.minute} game minutes, {(r.ok ? "ok" : r.problems.Count + " problems")}; " +
               $"coins {r.startCoins} + {r.coinsEarned} - {r.coinsSpent} = {last.coins}, gems {r.startGems} + {r.gemsEarned} - {r.gemsSpent} = {last.gems}; " +
               $"objects {last.objects}, bodies {last.bodies}, managed {Mb(last.managedBytes)} MB (after warm-up {Mb(WarmUpSample(r).managedBytes)} MB), working set {Mb(last.workingSetBytes)} MB";
    }
}
