using System.Diagnostics;
using Sinkhole.Game;
using Sinkhole.Platform;
using V3 = System.Numerics.Vector3;

namespace Sinkhole.Bench;

/// <summary>
/// Milliseconds and bytes per frame of each level while the autoplay bot plays its economy, side by
/// side with the bare engine and the level bench's stick-held row in the same run, and a stress
/// case: every machine running, a 1,000-object cash pile filling and draining into the hole, and
/// 200 spend flights in the air. Also what the bot itself allocates per frame and what one
/// payment's record write costs. Figures only, never pass/fail.
/// </summary>
public static class EconomyBench
{
    const int LevelFrames = 18_000;
    const int StressFrames = 3_000;

    public static void Run(TextWriter o, int seed, bool levelsOnly)
    {
        var folder = Directory.CreateTempSubdirectory("sinkhole-bench-").FullName;
        try
        {
            BenchData.Folder = folder;
            o.WriteLine($"frame time 1/60 s; levels: {LevelFrames} frames after 600 warm-up frames (5 min of play); others: {StressFrames} frames");
            o.WriteLine("| scene | median ms | p99 ms | worst-second mean ms | bytes/frame |");
            o.WriteLine("|---|---|---|---|---|");
            if (!levelsOnly)
            {
                FrameBench.Measure(o, "bare engine (empty scene)", StressFrames, () => (FrameBench.BareEngine(), null));
                FrameBench.Measure(o, "GamePlay level 1, stick held right-up", StressFrames, () => (SinkholeGame.Boot(new EngineOptions { DataFolder = BenchData.Folder }), FrameBench.HoldStick));
            }
            var botRows = new List<string>();
            for (int i = 0; i < Levels.Designed.Length; i++)
            {
                int level = i;
                var bot = new Autoplay(seed);
                long botBytes = 0;
                int calls = 0;
                void Drive(Engine en)
                {
                    // the bot's own allocations, after the warm-up (its reading of a level happens once per scene)
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    bot.Drive(en);
                    if (++calls > 600) botBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                }
                FrameBench.Measure(o, $"level {level + 1} ({Levels.All[level].Title}), autoplay {seed}", LevelFrames,
                    () => (BootLevel(level, seed), Drive),
                    done: e => botRows.Add($"level {level + 1}: bot {botBytes / (double)LevelFrames:F1} B/frame, " +
                        $"level now {GameData.LevelNo + 1}, coins {GameData.Coins}, gems {GameData.GemsCount}, " +
                        $"pads paid {PadsPaid(e)}"));
            }
            AdsBench.Rows(o, seed, LevelFrames, BootLevel, botRows);
            // the game as it runs: its preference store in a file, committed by the writer with the records
            SqlitePreferenceStore? store = null;
            FrameBench.Measure(o, $"level 1, autoplay {seed}, preference store on disk", LevelFrames, () =>
            {
                var folder = Directory.CreateDirectory(Path.Combine(BenchData.Folder!, "on-disk")).FullName;
                store = new SqlitePreferenceStore(Path.Combine(folder, "prefs.db"), new Logger { Quiet = true }, policy: PrefKeys.Store);
                var e = SinkholeGame.Boot(new EngineOptions { Prefs = store, Seed = seed, DataFolder = folder });
                return (e, new Autoplay(seed).Drive);
            }, done: _ => botRows.Add($"preference store on disk: {store!.Writer.CommitsWritten} of {store.Writer.CommitsHandedIn} commits written, " +
                $"{store.Writer.Tries} trips to the disk, saving {store.IsSaving}"));
            store?.Dispose();
            if (!levelsOnly)
            {
                StressDriver? stress = null;
                FrameBench.Measure(o, "stress: 9 makers running, 1,000-object pile filling and draining, 200 spend flights", StressFrames,
                    () => { var e = Stress(out stress); return (e, null); }, warmup: 300,
                    done: _ => botRows.Add(stress!.Summary()));
            }
            o.WriteLine();
            foreach (var r in botRows) o.WriteLine(r);
            if (!levelsOnly) PaymentSave(o);
        }
        finally
        {
            BenchData.Folder = null;
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    static Engine BootLevel(int level, int seed)
    {
        var prefs = new MemoryPreferenceStore();
        // as a player arrives there: the level numbers and the grown hole
        LevelArrival.Apply(prefs, level + 1, Levels.All);
        return SinkholeGame.Boot(new EngineOptions { Prefs = prefs, Seed = seed, DataFolder = BenchData.Folder });
    }

    static string PadsPaid(Engine e)
    {
        int paid = 0, all = 0;
        foreach (var p in e.FindObjectsOfType<UnlockStall>(true))
        {
            var top = p.transform;
            while (top.parent != null) top = top.parent;
            if (!top.sceneObject.activeInHierarchy) continue;
            all++;
            if (p.data.IsUnlocked) paid++;
        }
        return $"{paid}/{all}";
    }

    // ------------------------------------------------------------------ stress

    static Engine Stress(out StressDriver driver)
    {
        var e = SinkholeGame.Boot(new EngineOptions { DataFolder = BenchData.Folder });
        GameData.Coins = 1_000_000_000;
        var hole = e.Session.GamePlay!.Hole.transform;
        var root = new SceneObject("Stress", null, e);
        var at = hole.position;
        // every maker of every level, at its top tier, with room to keep making
        int n = 0;
        foreach (var level in Levels.Designed)
            foreach (var pad in level.Pads)
            {
                if (pad.Reward != PadReward.Maker) continue;
                var top = pad.Tiers[^1];
                var tiers = new[] { new AutoCubeMaker.DataToSave { Limit = 1_000_000, Speed = top.Speed } };
                var m = Prefabs.CubeMaker(root.transform, at + new V3(-12 + 3 * n, 0, 8), "stress_maker_" + n, pad.Hands, tiers);
                m.dataToUpgrade = tiers;
                n++;
            }
        // the converter under the hole, turning coins into gems
        Prefabs.GemConverter(root.transform, at + new V3(0, 0, 1.3f), 5, 4);
        // a pile of 1,000 beside it
        var pile = new SceneObject("Pile", root.transform).AddComponent<StackController>();
        pile.transform.position = at + new V3(4, 0.2f, 0);
        pile.CashPrefeb = Prefabs.Cash;
        pile.Ratio = 1;
        pile.rows = 10;
        pile.col = 10;
        pile.rowDist = 0.48f;
        pile.colDist = 0.42f;
        pile.HeightPerCash = 0.15f;
        pile.MaxCashLimit = 1000;
        pile.speed = 20f;
        pile.ScaleBehavior = EasingCurve.BackOut();
        pile.DropInHole = EasingCurve.EaseInOut();
        var target = new SceneObject("Target", root.transform);
        target.transform.position = at + new V3(-4, 0.5f, 2);
        var flights = new SceneObject("Flights", root.transform).AddComponent<SpendAnim>();
        flights.Prefeb = Prefabs.SpendCoin;
        flights.to = target.transform;
        driver = new SceneObject("Driver", root.transform).AddComponent<StressDriver>();
        driver.pile = pile;
        driver.flights = flights;
        return e;
    }

    /// <summary>Keeps 200 flights in the air and the pile filling to 1,000 and draining to 0, inside the frame.</summary>
    public sealed class StressDriver : Component
    {
        public StackController pile = null!;
        public SpendAnim flights = null!;
        int _drains, _mostInFlight;

        protected override void Update()
        {
            while (flights.inFlight < 200) flights.action();
            _mostInFlight = Math.Max(_mostInFlight, flights.inFlight);
            if (pile.totalCash == 1000 && pile.TotalCashObjOnHand >= 1000) { pile.totalCash = 0; _drains++; }
            else if (pile.totalCash == 0 && pile.TotalCashObjOnHand == 0) pile.totalCash = 1000;
        }

        public string Summary() =>
            $"stress: flight copies made {flights.copiesMade} for at most {_mostInFlight} in the air; " +
            $"pile objects made {pile.AllPooledCash.Count} for a pile of 1,000; drains {_drains}";
    }

    // ------------------------------------------------------------------ payment save

    /// <summary>
    /// One payment's save, as the pad pays it: what it costs the game's thread (the record handed to
    /// the writer and turned into its text at the frame's end), and what the writer then spends
    /// writing it to its file (a new file, synced, renamed over the record).
    /// </summary>
    static void PaymentSave(TextWriter o)
    {
        using var e = new Engine(new EngineOptions { DataFolder = BenchData.Folder });
        e.Log.Quiet = true;
        UnlockStall pad = null!;
        e.Build(() => pad = Prefabs.UnlockPad(null, V3.Zero, "bench_pad", 1000, textEnum.Cubes, null));
        const int writes = 2000;
        for (int i = 0; i < 100; i++) { pad.saveData(); e.Saves.EndOfFrame(); }
        e.Saves.Flush();
        var game = new double[writes];
        var disk = new double[writes];
        var sw = new Stopwatch();
        long bytes = 0;
        for (int i = 0; i < writes; i++)
        {
            pad.data.Unlock_Cost = 1000 - i % 1000;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            pad.saveData();
            e.Saves.EndOfFrame();
            game[i] = sw.Elapsed.TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            sw.Restart();
            e.Saves.Flush();
            disk[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(game);
        Array.Sort(disk);
        o.WriteLine($"payment record save ({writes} saves): on the game's thread median {game[writes / 2] * 1000:F1} us, p99 {game[(int)(writes * 0.99)] * 1000:F1} us, " +
            $"{bytes / writes} B each; on the writer's thread (new file, synced, renamed) median {disk[writes / 2] * 1000:F0} us, p99 {disk[(int)(writes * 0.99)] * 1000:F0} us");
    }
}
