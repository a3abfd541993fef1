using System.Diagnostics;
using Sinkhole.Game;
using Sinkhole.Platform;

namespace Sinkhole.Bench;

/// <summary>
/// Milliseconds and bytes per frame of the headless gameplay scene, side by side with a bare engine
/// frame (an empty scene) in the same run. Figures only, never pass/fail.
/// </summary>
public static class FrameBench
{
    public static void Run(TextWriter o, int frames = 3000, int? autoplay = null)
    {
        // the levels' save files go to a folder of the run's own, not the player's
        var folder = Directory.CreateTempSubdirectory("sinkhole-bench-");
        BenchData.Folder = folder.FullName;
        try { Rows(o, frames, autoplay); }
        finally
        {
            BenchData.Folder = null;
            folder.Delete(recursive: true);
        }
    }

    /// <summary>The game with a quiet log: the save-file lines of the level waking would fall into the table.</summary>
    static Engine Boot() => SinkholeGame.Boot(new EngineOptions { DataFolder = BenchData.Folder }, prepare: e => e.Log.Quiet = true);

    static void Rows(TextWriter o, int frames, int? autoplay)
    {
        o.WriteLine($"frames measured: {frames} (after 600 warm-up frames), frame time 1/60 s");
        o.WriteLine("| scene | median ms | p99 ms | worst-second mean ms | bytes/frame |");
        o.WriteLine("|---|---|---|---|---|");
        Measure(o, "bare engine (empty scene)", frames, () => (BareEngine(), null));
        Measure(o, "GamePlay, idle on the main menu", frames, () => (Boot(), null));
        Measure(o, $"GamePlay, stick held right-up", frames, () =>
        {
            var e = Boot();
            return (e, HoldStick);
        });
        Measure(o, "GamePlay, stick held, + 10,000 collectibles lying still", frames, () =>
        {
            var e = Boot();
            var root = new SceneObject("Extra collectibles", null, e);
            for (int i = 0; i < 10_000; i++)
            {
                Prefabs.Collectible("Cube", root.transform, CubeType.cube, Palette.Red, 0.5f, at: new System.Numerics.Vector3(200 + (i % 100) * 0.6f, 0.25f, (i / 100) * 0.6f));
            }
            var floor = new SceneObject("Extra floor", null, e);
            floor.transform.position = new System.Numerics.Vector3(230, -0.5f, 30);
            floor.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(80, 1, 80);
            return (e, HoldStick);
        });
        Measure(o, "GamePlay, upgrade panel open and idle", frames, () =>
        {
            var e = Boot();
            StartLevel(e);
            e.Session.GamePlay!.UpgradePanels[GameData.LevelNo].sceneObject.SetActive(true);
            return (e, null);
        });
        Measure(o, "GamePlay, reward screen with a burst of 10 coins always in flight", frames, () =>
        {
            var e = Boot();
            StartLevel(e);
            GameManager.instance!.LvlComplete();
            var coins = e.FindObjectOfType<CoinsGenerator>()!;
            int n = 0;
            // a new burst as the last coins of the one before land, so about ten are always on screen
            return (e, _ => { if (n++ % 75 == 0) coins.Generate(null); });
        });
        if (autoplay.HasValue)
        {
            var bot = new Autoplay(autoplay.Value);
            Measure(o, $"GamePlay, autoplay {autoplay}", frames, () => (Boot(), bot.Drive));
        }
    }

    /// <summary>Starts the level with a tap, then lets go.</summary>
    static void StartLevel(Engine e)
    {
        e.Input.screenSize = new System.Numerics.Vector2(540, 960);
        e.Input.pointerPosition = InputScript.TouchPoint(e);
        e.Input.pointerHeld = true;
        e.Frame(1f / 60f);
        e.Input.pointerHeld = false;
        e.Frame(1f / 60f);
    }

    /// <summary>An engine with an empty scene loaded: the baseline of every table.</summary>
    internal static Engine BareEngine()
    {
        var e = new Engine(new EngineOptions());
        e.Scenes.Register("Empty", _ => { });
        e.Scenes.LoadNow("Empty");
        return e;
    }

    /// <summary>Starts the level with a tap, then holds the stick right-up.</summary>
    internal static void HoldStick(Engine en)
    {
        if (!FixedTouchField.Flag) { en.Input.pointerPosition = InputScript.TouchPoint(en); en.Input.pointerHeld = !en.Input.pointerHeld; }
        else { en.Input.pointerHeld = false; en.Input.stickAxes = new System.Numerics.Vector2(0.3f, 0.2f); }
    }

    /// <summary>One row: <paramref name="frames"/> frames after <paramref name="warmup"/> warm-up frames;
    /// <paramref name="done"/>, if given, is called with the engine before it is disposed.</summary>
    internal static void Measure(TextWriter o, string label, int frames, Func<(Engine, Action<Engine>?)> make, int warmup = 600, Action<Engine>? done = null)
    {
        var (e, drive) = make();
        e.Log.Quiet = true;
        const float dt = 1f / 60f;
        for (int i = 0; i < warmup; i++) { drive?.Invoke(e); e.Frame(dt); }
        var ms = new double[frames];
        GC.Collect();
        long bytes = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            drive?.Invoke(e);
            // only the engine's frame counts, not the bot that drives it
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            e.Frame(dt);
            ms[i] = sw.Elapsed.TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        done?.Invoke(e);
        double worstSecond = 0;
        for (int s = 0; s + 60 <= frames; s += 60)
        {
            double sum = 0;
            for (int i = s; i < s + 60; i++) sum += ms[i];
            worstSecond = Math.Max(worstSecond, sum / 60);
        }
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        o.WriteLine($"| {label} | {sorted[frames / 2]:F4} | {sorted[(int)(frames * 0.99)]:F4} | {worstSecond:F4} | {bytes / (double)frames:F1} |");
        e.Dispose();
    }
}
