/*
 * Plays the designed levels in order with the autoplay bot, once per seed, and prints how each
 * level went against its goals. Run prints the goals and pads, then hands each seed to Play, which
 * boots a game in its own temporary folder and steps it frame by frame. Play watches for a new
 * level record, notes the state on arrival and snapshots the ledger, and once the stepping ends
 * turns the records into text through Describe and Flow. The tally of missed goals is shared by
 * the seeds and printed last.
 */
using Sinkhole.Game;
using Sinkhole.Host;
using Sinkhole.Platform;

namespace Sinkhole.Bench;

/// <summary>
/// How the autoplay bot gets on through the levels in one run from a fresh start (new data folder,
/// no balance), seed by seed, as a player would play them one after another: the game time each
/// pad was paid at, each level's length, its first pad, its longest stretch without a purchase, what
/// the bot arrives with against the first things to buy, and the upgrade rows at MAX. Each figure
/// stands beside the goal it is tuned to; figures, never pass/fail.
/// </summary>
public static class CompletionBench
{
    /// <summary>Game time a level may take before the run gives up on it.</summary>
    const float BudgetPerLevel = 1500f;

    /// <summary>The goals the levels are tuned to.</summary>
    const double FirstPadGoal = 15, LevelMin = 360, LevelMax = 600, StretchGoal = 75, InHandGoal = 2;

    sealed class Arrival
    {
        /// <summary>
        /// The prices start at 1, so a level with no pads or no hole entry still gives a finite
        /// ratio. HoleRow is int.MaxValue when the hole's row is at MAX.
        /// </summary>
        public int Coins, Gems, FirstPad = 1, HoleRow = 1;
        public double CoinsRatio => Coins / (double)Math.Max(1, FirstPad);
        public double GemsRatio => Gems / (double)Math.Max(1, HoleRow);
    }

    public static void Run(TextWriter o, int[] seeds)
    {
        o.WriteLine($"game seconds from each level's first touch, 1/60 s frames, one run per seed from a fresh start through {Levels.Designed.Length} levels, budget {BudgetPerLevel:F0} s a level");
        o.WriteLine($"goals: first pad <= {FirstPadGoal:F0} s, a level {LevelMin / 60:F0}-{LevelMax / 60:F0} min, no stretch without a purchase > {StretchGoal:F0} s,");
        o.WriteLine($"       at levels 2 and on at most {InHandGoal:F0}x the price of the first pad (coins) and of the hole's next step (gems) in hand, no upgrade row at MAX before level 3");
        for (int level = 0; level < Levels.Designed.Length; level++)
        {
            var d = Levels.All[level];
            // A price in gems is marked "g" and a pad that grows the hole "+", so "50g+" is both.
            o.WriteLine($"level {level + 1} ({d.Title}, hole from step {d.ArrivalHoleStep}): pads " +
                string.Join(", ", Array.ConvertAll(d.Pads, p => $"{p.FileName} {p.Price}{(p.Currency == textEnum.Gems ? "g" : "")}{(p.GrowsHole ? "+" : "")}")));
        }
        // Counts misses per goal over all seeds and levels: "stretch x3" may be three levels of
        // one seed.
        var missed = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (int seed in seeds)
        {
            o.WriteLine();
            o.WriteLine($"seed {seed}:");
            foreach (var line in Play(seed, missed)) o.WriteLine("  " + line);
        }
        o.WriteLine();
        o.WriteLine(missed.Count == 0 ? $"every goal met on seeds {string.Join(",", seeds)}" : "goals missed: " + string.Join("; ", missed.Select(kv => $"{kv.Key} x{kv.Value}")));
    }

    /// <summary>
    /// Returns a finished list, so a seed's lines appear only after its whole run.
    /// </summary>
    static IEnumerable<string> Play(int seed, SortedDictionary<string, int> missed)
    {
        var folder = Directory.CreateTempSubdirectory("sinkhole-completion-").FullName;
        var lines = new List<string>();
        try
        {
            var prefs = new MemoryPreferenceStore();
            // Declared inside the try, so the engine is disposed before the finally deletes the
            // folder it writes to.
            using var e = SinkholeGame.Boot(new EngineOptions { Prefs = prefs, Seed = seed, DataFolder = folder }, prepare: en => en.Log.Quiet = true);
            var bot = new Autoplay(seed);
            var watch = new CompletionWatch();
            const float dt = 1f / 60f;
            var arrivals = new Dictionary<int, Arrival>();
            var books = new Dictionary<int, (long[] start, long[] end)>();
            var paid = new Dictionary<int, float[]>();
            int stuckAtStart = 0;
            LevelRecord? last = null;
            // An upper limit for the whole run, about 90,000 frames a level; the breaks below
            // usually matter first.
            for (long i = 0; i < (long)(BudgetPerLevel * Levels.Designed.Length / dt); i++)
            {
                bot.Drive(e);
                e.Frame(dt);
                watch.Watch(e);
                var r = watch.Levels.Current;
                if (r == null) continue;
                // A different record object means another level has begun, so the arrival state is
                // taken once, after the first frame that shows it.
                if (!ReferenceEquals(r, last))
                {
                    last = r;
                    arrivals[r.Level] = ArrivalOf(e, r);
                    // An empty end array means the level's books are still open. The previous
                    // level closes on the same ledger state the new one opens with, so no booking
                    // falls between them.
                    if (books.TryGetValue(r.Level - 1, out var before) && before.end.Length == 0) books[r.Level - 1] = (before.start, Books(e));
                    books[r.Level] = (Books(e), Array.Empty<long>());
                    paid[r.Level] = new float[Levels.All[r.Index].Pads.Length];
                    // NaN stands for not yet paid, which leaves 0 s free as a real time.
                    Array.Fill(paid[r.Level], float.NaN);
                    stuckAtStart = bot.stuckCount;
                }
                var times = paid[r.Level];
                var pads = GameManager.instance?.Levels[r.Index].built?.Pads;
                // Polled after each frame, so a pad's time is that of the first frame it was seen
                // unlocked.
                if (pads != null)
                    for (int p = 0; p < times.Length && p < pads.Count; p++)
                        if (float.IsNaN(times[p]) && pads[p].data.IsUnlocked) times[p] = (float)(e.Time.time - r.StartedAt);
                if (r.CompletedAt.HasValue && r.Level >= Levels.Designed.Length) break;
                // Running over budget ends the seed's run, not just the level: stuck on level 2,
                // it prints no rows for the later ones.
                if (!r.CompletedAt.HasValue && e.Time.time - r.StartedAt > BudgetPerLevel) break;
            }
            foreach (var r in watch.Levels.Levels)
            {
                lines.Add(Describe(e, r, arrivals[r.Level], paid[r.Level], missed));
                var (start, end) = books[r.Level];
                // The level the run stopped in was never closed, so its flow is counted up to the
                // ledger as it stands now.
                lines.Add("    " + Flow(start, end.Length == 0 ? Books(e) : end) + "; purchases at " + string.Join(" ", r.PurchaseTimes.Select(t => t.ToString("F0"))));
            }
            lines.Add($"stuck {bot.stuckCount} times; ledger: gems earned {Earned(e, Currency.Gems)}, coins earned {Earned(e, Currency.Coins)}");
        }
        finally
        {
            // A folder that cannot be deleted is left behind rather than losing the seed's
            // figures.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        return lines;
    }

    /// <summary>Every balance booked so far: earned then spent, by currency and source.</summary>
    static long[] Books(Engine e)
    {
        var sources = Enum.GetValues<BalanceSource>();
        int n = sources.Length;
        var b = new long[4 * n];
        // Each currency takes 2n slots, n earned then n spent. With n = 3, gems (c = 1) spent on
        // source 2 sit at 6 + 3 + 2 = 11, the last of 12. Flow reads the same layout, so change
        // both together.
        for (int c = 0; c < 2; c++)
            for (int k = 0; k < n; k++)
            {
                b[c * 2 * n + k] = e.Ledger.Earned((Currency)c, sources[k]);
                b[c * 2 * n + n + k] = e.Ledger.Spent((Currency)c, sources[k]);
            }
        return b;
    }

    /// <summary>What a level earned and spent of each balance, by source.</summary>
    static string Flow(long[] start, long[] end)
    {
        var sources = Enum.GetValues<BalanceSource>();
        int n = sources.Length;
        var parts = new List<string>();
        for (int c = 0; c < 2; c++)
        {
            var line = new List<string>();
            for (int k = 0; k < n; k++)
            {
                // Books holds running totals, so the level's share is the difference: 40 at the
                // start and 100 at the end print as +60.
                long earned = end[c * 2 * n + k] - start[c * 2 * n + k], spent = end[c * 2 * n + n + k] - start[c * 2 * n + n + k];
                if (earned != 0) line.Add($"+{earned} {sources[k]}");
                if (spent != 0) line.Add($"-{spent} {sources[k]}");
            }
            parts.Add((c == 0 ? "coins " : "gems ") + string.Join(" ", line));
        }
        return string.Join("; ", parts);
    }

    static string Earned(Engine e, Currency c)
    {
        var parts = new List<string>();
        foreach (var s in Enum.GetValues<BalanceSource>())
        {
            long v = e.Ledger.Earned(c, s);
            if (v != 0) parts.Add($"{s} {v}");
        }
        return string.Join(" ", parts);
    }

    /// <summary>What the bot holds on arrival, against the first pad's price and the hole's next step.</summary>
    static Arrival ArrivalOf(Engine e, LevelRecord r)
    {
        var a = new Arrival { Coins = r.CoinsAtStart, Gems = r.GemsAtStart };
        var data = Levels.All[r.Index];
        if (data.Pads.Length > 0) a.FirstPad = data.Pads[0].Price;
        // Without a panel for this level, HoleRow keeps its 1. The entry's price is compared with
        // gems, although its field is named for coins.
        var panels = e.Session.GamePlay?.UpgradePanels;
        if (panels != null && r.Index < panels.Count)
            foreach (var entry in panels[r.Index].UpgradeButtons)
                if (entry.Name == Screens.HoleEntryName) a.HoleRow = entry.isMax ? int.MaxValue : entry.UpgradeForCoins;
        return a;
    }

    static string Describe(Engine e, LevelRecord r, Arrival a, float[] paid, SortedDictionary<string, int> missed)
    {
        double now = e.Time.time;
        // Besides returning the mark, this adds a miss to the shared tally, so call it once per
        // goal and level.
        string Mark(bool met, string goal)
        {
            if (met) return "";
            missed[goal] = missed.TryGetValue(goal, out var n) ? n + 1 : 1;
            return " (!)";
        }
        var s = new System.Text.StringBuilder();
        s.Append($"level {r.Level}: ");
        if (r.CompletedAt.HasValue)
        {
            double took = r.CompletedAt.Value - r.StartedAt;
            s.Append($"completed in {took:F0} s ({took / 60:F1} min){Mark(took >= LevelMin && took <= LevelMax, "level length")}");
        }
        else s.Append($"NOT completed after {now - r.StartedAt:F0} s{Mark(false, "level completed")}");
        // A null FirstPadAt fails the pattern, so a pad never paid counts as a miss.
        s.Append($"; first pad {(r.FirstPadAt.HasValue ? r.FirstPadAt.Value.ToString("F0") + " s" : "never")}{Mark(r.FirstPadAt is <= FirstPadGoal, "first pad")}");
        double stretch = r.LongestBy(now);
        s.Append($"; longest without a purchase {stretch:F0} s{Mark(stretch <= StretchGoal, "stretch")}");
        s.Append($"; {r.Purchases} purchases");
        s.Append($"; hole {r.HoleStepAtStart}->{r.HoleStepAtEnd}");
        s.Append($"; arrived with {a.Coins} coins ({a.CoinsRatio:F1}x the first pad)");
        if (r.Level > 1) s.Append(Mark(a.CoinsRatio <= InHandGoal, "coins in hand"));
        s.Append($" and {a.Gems} gems ({a.GemsRatio:F1}x the hole's next step {a.HoleRow})");
        // A hole at MAX has a ratio near 0 and would pass the first test, hence the second. Level
        // 1 prints its figures but is not judged on them.
        if (r.Level > 1) s.Append(Mark(a.GemsRatio <= InHandGoal && a.HoleRow != int.MaxValue, "gems in hand"));
        s.Append($"; at MAX: {(r.UpgradesAtMax.Count == 0 ? "none" : string.Join(" ", r.UpgradesAtMax))}");
        if (r.Level < 3) s.Append(Mark(r.UpgradesAtMax.Count == 0, "a row at MAX"));
        // Times follow the pads' order in the level data, with "-" for one never paid.
        s.Append("; paid at " + string.Join(" ", Array.ConvertAll(paid, t => float.IsNaN(t) ? "-" : t.ToString("F0"))));
        return s.ToString();
    }
}
