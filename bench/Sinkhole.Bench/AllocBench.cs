using System.Diagnostics.Tracing;
using Sinkhole.Game;
using Sinkhole.Platform;

namespace Sinkhole.Bench;

/// <summary>
/// What the game's frame allocates while the bot plays each level, split by what the frame did:
/// quiet frames (the ledger booked nothing), frames where a balance rose (a swallow, a maker, the
/// converter, a reward) and paying frames (a balance fell: a pad, an upgrade). Only the engine's
/// frame counts, not the bot. Beside each level, the types the runtime saw allocated most (it
/// samples about every 100 KB), which says where the bytes come from. Figures only.
/// </summary>
public static class AllocBench
{
    static int Warmup = 600, Frames = 18_000;

    public static void Run(TextWriter o, int seed, int onlyLevel = 0, int minutes = 5, int warmupMinutes = 0)
    {
        Frames = minutes * 3600;
        Warmup = warmupMinutes > 0 ? warmupMinutes * 3600 : 600;
        var folder = Directory.CreateTempSubdirectory("sinkhole-bench-");
        BenchData.Folder = folder.FullName;
        try
        {
            o.WriteLine($"autoplay {seed}: {Frames} frames ({Frames / 3600.0:0.#} min of play) after {Warmup} warm-up frames, frame time 1/60 s");
            o.WriteLine("Records are written by the writer's thread; what the game thread does for them (the serialising at the frame's end) is in the frame's figures.");
            o.WriteLine("A frame that builds a scene (a level completed, the next one loads) is a kind of its own: it makes the whole level.");
            o.WriteLine("| level | all frames B/frame | without scene builds B/frame | quiet frames: count, B/frame | a balance rose: count, B/frame | a balance fell (paying): count, B/frame | scene builds: count, KB each |");
            o.WriteLine("|---|---|---|---|---|---|---|");
            var notes = new List<string>();
            for (int level = 0; level < Levels.Count; level++)
            {
                if (onlyLevel > 0 && level + 1 != onlyLevel) continue;
                using var sampler = new AllocationSampler();
                var r = Level(level, seed, sampler);
                o.WriteLine($"| {level + 1} ({Levels.All[level].Title}) | {r.all / (double)Frames:0.0} | {(r.all - r.loads) / (double)(Frames - r.loadN):0.0} | {r.quietN}, {Per(r.quiet, r.quietN)} | {r.riseN}, {Per(r.rise, r.riseN)} | {r.payN}, {Per(r.pay, r.payN)} | {r.loadN}, {(r.loadN == 0 ? "-" : (r.loads / 1024.0 / r.loadN).ToString("0"))} |");
                notes.Add($"level {level + 1}: {r.quietSome} of {r.quietN} quiet frames allocated anything ({100.0 * r.quietSome / Math.Max(1, r.quietN):0.0} %), the most {r.quietMost} B");
                notes.Add($"level {level + 1}, most allocated types on quiet frames (runtime samples): {sampler.Top(8, quiet: true)}");
                notes.Add($"level {level + 1}, on the other frames: {sampler.Top(8, quiet: false)}");
            }
            o.WriteLine();
            foreach (var n in notes) o.WriteLine(n);
        }
        finally
        {
            BenchData.Folder = null;
            folder.Delete(recursive: true);
        }
    }

    static string Per(long bytes, int n) => n == 0 ? "-" : $"{bytes / (double)n:0.0}";

    static (long all, long quiet, int quietN, long rise, int riseN, long pay, int payN, long loads, int loadN, int quietSome, long quietMost) Level(int level, int seed, AllocationSampler sampler)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.LevelNo, level);
        prefs.SetInt(PrefKeys.VisibleLevelId, level);
        using var e = SinkholeGame.Boot(new EngineOptions { Prefs = prefs, Seed = seed, DataFolder = BenchData.Folder }, prepare: x => x.Log.Quiet = true);
        var bot = new Autoplay(seed);
        const float dt = 1f / 60f;
        for (int i = 0; i < Warmup; i++) { bot.Drive(e); e.Frame(dt); }
        GC.Collect();
        long all = 0, quiet = 0, rise = 0, pay = 0, loads = 0;
        int quietN = 0, riseN = 0, payN = 0, loadN = 0, quietSome = 0;
        long quietMost = 0;
        sampler.On = true;
        for (int i = 0; i < Frames; i++)
        {
            sampler.On = false;
            bot.Drive(e);
            var (earned, spent) = Booked(e);
            var scene = e.Scenes.activeScene;
            sampler.On = true;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            e.Frame(dt);
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            all += b;
            // by what the ledger booked, not the balances' net change: a pad paid with the gems the
            // converter made in the same frame leaves the balance where it was
            var (earnedAfter, spentAfter) = Booked(e);
            bool paid = spentAfter > spent, rose = earnedAfter > earned;
            if (!ReferenceEquals(scene, e.Scenes.activeScene)) { loads += b; loadN++; }
            else if (paid) { pay += b; payN++; }
            else if (rose) { rise += b; riseN++; }
            else
            {
                quiet += b; quietN++;
                if (b > 0) { quietSome++; quietMost = Math.Max(quietMost, b); }
            }
            sampler.EndFrame(quiet: !paid && !rose);
        }
        sampler.On = false;
        return (all, quiet, quietN, rise, riseN, pay, payN, loads, loadN, quietSome, quietMost);
    }

    /// <summary>All the engine's ledger has booked so far, earned and spent, both currencies together.</summary>
    static (long earned, long spent) Booked(Engine e)
    {
        var l = e.Get<Ledger>();
        return (l.Earned(Currency.Coins) + l.Earned(Currency.Gems), l.Spent(Currency.Coins) + l.Spent(Currency.Gems));
    }

    /// <summary>The runtime's allocation samples (one about every 100 KB a thread allocates), by type, while <see cref="On"/>.</summary>
    sealed class AllocationSampler : EventListener
    {
        readonly Dictionary<string, long> _quiet = new(), _other = new();
        readonly List<(string type, long bytes)> _frame = new();
        public volatile bool On;
        // the samples come from every thread (the save writer's files among them): only the game's count
        readonly long _gameThread = OsThreadId();

        /// <summary>The calling thread's id as the runtime's events give it (0 where it cannot be read: then all threads count).</summary>
        static long OsThreadId()
        {
            try { return OperatingSystem.IsLinux() && new FileInfo("/proc/thread-self").LinkTarget is { } t ? long.Parse(Path.GetFileName(t)) : 0; }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException) { return 0; }
        }

        /// <summary>The samples of the frame just run go to the quiet frames' tally or the others'.</summary>
        public void EndFrame(bool quiet)
        {
            lock (_frame)
            {
                var into = quiet ? _quiet : _other;
                foreach (var (t, b) in _frame) into[t] = into.GetValueOrDefault(t) + b;
                _frame.Clear();
            }
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            if (_gameThread != 0 && e.OSThreadId != _gameThread) return;
            int ti = e.PayloadNames!.IndexOf("TypeName"), ai = e.PayloadNames.IndexOf("AllocationAmount64");
            if (ti < 0) return;
            string type = e.Payload[ti] as string ?? "?";
            long amount = ai >= 0 && e.Payload[ai] is ulong u ? (long)u : 100_000;
            lock (_frame) _frame.Add((type, amount));
        }

        public string Top(int n, bool quiet)
        {
            lock (_frame)
            {
                var d = quiet ? _quiet : _other;
                long total = d.Values.Sum();
                if (total == 0) return "(none sampled)";
                return string.Join(", ", d.OrderByDescending(kv => kv.Value).Take(n).Select(kv => $"{kv.Key} {100.0 * kv.Value / total:0}%"));
            }
        }
    }
}
