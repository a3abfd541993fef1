using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Sinkhole.Desktop.Rendering;
using Sinkhole.Host;
using Sinkhole.Desktop.UiDraw;
using Sinkhole.Game;
using Sinkhole.Platform;

namespace Sinkhole.RenderBench;

/// <summary>
/// Frame rate of a level in a window (engine frame, scene and interface drawing), side by side in
/// the same run and window with a bare raylib loop that replays one frame of the very draws the
/// game issued: its 3D draws (same meshes, instances, shaders) and its interface's shape and text
/// draws (world labels and canvases), so the ratio shows what the engine frame and the walks of
/// the scene and the interface cost on top of the same GPU work. Run under Xvfb for CI-like figures:
///   xvfb-run -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Sinkhole.RenderBench -- \
///     [FRAMES] [ROUNDS] [WxH] [--levels 1,2,3] [--extra N]
/// --extra adds N collectibles lying still beside the level (the walk with 10,000 things in it).
/// </summary>
public static class Program
{
    static FrameTarget? Fxaa;
    static bool uiAfter;
    public static int Main(string[] args)
    {
        var plain = new List<string>();
        int[] levels = [1, 2];
        int extra = 0;
        bool msaa = true, fxaa = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--levels" && i + 1 < args.Length) levels = Array.ConvertAll(args[++i].Split(','), s => int.Parse(s, CultureInfo.InvariantCulture));
            else if (args[i] == "--extra" && i + 1 < args.Length) extra = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--no-msaa") msaa = false;
            else if (args[i] == "--fxaa") { msaa = false; fxaa = true; }
            else if (args[i] == "--fxaa-msaa-ui") { msaa = true; fxaa = true; uiAfter = true; }
            else if (args[i] == "--fxaa-ui") { msaa = false; fxaa = true; uiAfter = true; }
            else plain.Add(args[i]);
        }
        int frames = plain.Count > 0 ? int.Parse(plain[0], CultureInfo.InvariantCulture) : 600;
        int rounds = plain.Count > 1 ? int.Parse(plain[1], CultureInfo.InvariantCulture) : 3;
        int w = 540, h = 960;
        if (plain.Count > 2)
        {
            var wh = plain[2].Split('x');
            w = int.Parse(wh[0], CultureInfo.InvariantCulture); h = int.Parse(wh[1], CultureInfo.InvariantCulture);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (msaa) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint); // as the game, without vsync
        Raylib.InitWindow(w, h, "Sinkhole render bench");
        Raylib.SetTargetFPS(0);
        if (fxaa) Fxaa = new FrameTarget();
        Console.WriteLine($"window {w}x{h}, MSAA 4x, no vsync; {frames} frames a phase, {rounds} rounds" + (extra > 0 ? $"; {extra} extra collectibles" : ""));

        var scene = new SceneRenderer(MeshKind.All, Shapes.For);
        var ui = new UiRenderer(new Logger { Quiet = true });
        var ratios = new List<string>();
        // the level's records go to a folder of the bench's own, never to the player's
        var data = Directory.CreateTempSubdirectory("sinkhole-renderbench-");
        try
        {
            foreach (int level in levels)
            {
                var folder = Directory.CreateDirectory(Path.Combine(data.FullName, $"level-{level}")).FullName;
                ratios.Add(Level(level, folder, extra, frames, rounds, w, h, scene, ui));
            }
        }
        finally
        {
            data.Delete(recursive: true);
        }
        foreach (var line in ratios) Console.WriteLine(line);

        ui.Dispose();
        scene.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Rounds of the game and of the bare replay on level <paramref name="level"/> (1-based); the summary line.</summary>
    static string Level(int level, string dataFolder, int extra, int frames, int rounds, int w, int h, SceneRenderer scene, UiRenderer ui)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.LevelNo, level - 1);
        prefs.SetInt(PrefKeys.VisibleLevelId, level - 1);
        using var engine = SinkholeGame.Boot(new EngineOptions { Seed = 1, Prefs = prefs, Log = new Logger { Quiet = true }, DataFolder = dataFolder });
        engine.Input.screenSize = new System.Numerics.Vector2(w, h);
        if (extra > 0) AddCollectibles(engine, extra);
        var bot = new Autoplay(5);
        long drawAlloc = 0, drawTicks = 0, uiTicks = 0, collectTicks = 0;
        engine.OnDraw = () =>
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            scene.Draw(engine, w, h);
            if (uiAfter) Fxaa!.End();
            long t1 = Stopwatch.GetTimestamp();
            ui.DrawInterface(engine, scene.LastCamera, w, h);
            Rlgl.DrawRenderBatchActive(); // the interface's batched shapes and text, so their cost lands here
            long t2 = Stopwatch.GetTimestamp();
            drawTicks += t1 - t0; uiTicks += t2 - t1; collectTicks += scene.CollectTicks;
            drawAlloc += GC.GetAllocatedBytesForCurrentThread() - a;
        };

        void GameFrame()
        {
            bot.Drive(engine);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(SceneRenderer.ClearColor(engine));
            Fxaa?.Begin(w, h, SceneRenderer.ClearColor(engine));
            engine.Frame(1f / 60f);
            Fxaa?.End();
            Raylib.EndDrawing();
        }

        // warm up: through the title into the level, and play a little
        for (int i = 0; i < 600; i++) GameFrame();

        Console.WriteLine($"level {level} ({Levels.All[level - 1].Title})");
        Console.WriteLine("phase   fps      ms/frame  3D draws  instances  2D draws  B/frame(draw)  scene ms (walk)  ui ms");
        double sumGame = 0, sumBare = 0;
        var pairs = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            // the game
            int calls = 0, inst = 0;
            drawAlloc = 0; drawTicks = 0; uiTicks = 0; collectTicks = 0;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                GameFrame();
                calls += scene.DrawCalls; inst += scene.Instances;
            }
            double gameFps = frames / sw.Elapsed.TotalSeconds;
            double msPer = 1000.0 / Stopwatch.Frequency / frames;
            // the figures of the measured frames, before the recording frame adds its copies
            double bytesPer = drawAlloc / (double)frames, sceneMs = drawTicks * msPer, walkMs = collectTicks * msPer, uiMs = uiTicks * msPer;

            // record one frame's draws, 3D and interface, then replay them bare
            scene.Record = new List<SceneRenderer.RecordedDraw>();
            Draw2D.Record = new List<Draw2D.Recorded>();
            GameFrame();
            var draws = scene.Record;
            var draws2D = Draw2D.Record;
            scene.Record = null;
            Draw2D.Record = null;
            Console.WriteLine($"game    {gameFps,7:0.0}  {1000 / gameFps,8:0.00}  {calls / (double)frames,8:0.0}  {inst / (double)frames,9:0}  {draws2D.Count,8}  {bytesPer,13:0}  {sceneMs,8:0.00} ({walkMs:0.00})  {uiMs,5:0.00}");
            var cam = scene.LastCamera;
            var clear = SceneRenderer.ClearColor(engine);
            int bareInst = 0;
            foreach (var d in draws) bareInst += d.Transforms.Length;
            sw.Restart();
            for (int i = 0; i < frames; i++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(clear);
                Fxaa?.Begin(w, h, clear);
                Raylib.BeginMode3D(cam);
                foreach (var d in draws) Raylib.DrawMeshInstanced(d.Mesh, d.Material, d.Transforms, d.Transforms.Length);
                Raylib.EndMode3D();
                if (uiAfter) Fxaa!.End();
                Draw2D.Replay(draws2D);
                Rlgl.DrawRenderBatchActive();
                Fxaa?.End();
                Raylib.EndDrawing();
            }
            double bareFps = frames / sw.Elapsed.TotalSeconds;
            Console.WriteLine($"bare    {bareFps,7:0.0}  {1000 / bareFps,8:0.00}  {draws.Count,8}  {bareInst,9}  {draws2D.Count,8}");
            sumGame += gameFps; sumBare += bareFps;
            pairs.Add(gameFps / bareFps);
        }
        engine.OnDraw = null;
        pairs.Sort();
        // on a busy machine single phases swing: the median of the side-by-side pairs says more
        return $"level {level}: game/bare {sumGame / sumBare:0.000} over all rounds, median of the {rounds} pairs {pairs[pairs.Count / 2]:0.000} " +
               $"(mean fps {sumGame / rounds:0.0} vs {sumBare / rounds:0.0})";
    }

    /// <summary>Collectibles lying still on a floor of their own beside the level.</summary>
    static void AddCollectibles(Engine engine, int n)
    {
        var root = new SceneObject("Extra collectibles", null, engine);
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        for (int i = 0; i < n; i++)
        {
            var c = Prefabs.Collectible("Cube", root.transform, CubeType.cube, Palette.Red, 0.5f);
            c.transform.localPosition = new System.Numerics.Vector3(200 + (i % side) * 0.6f, 0.25f, (i / side) * 0.6f);
        }
        var floor = new SceneObject("Extra floor", null, engine);
        floor.transform.position = new System.Numerics.Vector3(200 + side * 0.3f, -0.5f, side * 0.3f);
        floor.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(side * 0.6f + 10, 1, side * 0.6f + 10);
    }
}
