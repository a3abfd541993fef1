using System.Diagnostics;
using Raylib_cs;
using Sinkhole.Desktop.Rendering;
using Sinkhole.Desktop.UiDraw;
using Sinkhole.Game;
using Sinkhole.Platform;

namespace Sinkhole.RenderBench;

/// <summary>
/// Frame rate of the gameplay scene in a window (engine frame, scene and interface drawing), side
/// by side in the same run and window with a bare raylib loop that replays the very draws the
/// game issued (same meshes, instances, shaders), so the ratio shows what the engine and the
/// renderer's scene walk cost on top of the GPU work. Run under Xvfb for CI-like figures:
///   xvfb-run -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Sinkhole.RenderBench -- [FRAMES] [ROUNDS] [WxH]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 600;
        int rounds = args.Length > 1 ? int.Parse(args[1]) : 3;
        int w = 540, h = 960;
        if (args.Length > 2)
        {
            var wh = args[2].Split('x');
            w = int.Parse(wh[0]); h = int.Parse(wh[1]);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint); // as the game, without vsync
        Raylib.InitWindow(w, h, "Sinkhole render bench");
        Raylib.SetTargetFPS(0);

        var engine = SinkholeGame.Boot(new EngineOptions { Seed = 1 });
        engine.Log.Quiet = true;
        engine.Input.screenSize = new System.Numerics.Vector2(w, h);
        var bot = new Autoplay(5);
        var scene = new SceneRenderer();
        var ui = new UiRenderer(engine.Log);
        long drawAlloc = 0, drawTicks = 0, uiTicks = 0, collectTicks = 0;
        engine.OnDraw = () =>
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            scene.Draw(engine, w, h);
            long t1 = Stopwatch.GetTimestamp();
            ui.DrawWorldGraphics(engine, scene.LastCamera, w, h);
            ui.Draw(engine);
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
            engine.Frame(1f / 60f);
            Raylib.EndDrawing();
        }

        // warm up: start the level and play a little
        for (int i = 0; i < 240; i++) GameFrame();

        Console.WriteLine($"window {w}x{h}, MSAA 4x, no vsync; {frames} frames a phase, {rounds} rounds");
        Console.WriteLine("phase   fps      ms/frame  3D draws  instances  B/frame(draw)  scene ms (walk)  ui ms");
        double sumGame = 0, sumBare = 0;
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
            Console.WriteLine($"game    {gameFps,7:0.0}  {1000 / gameFps,8:0.00}  {calls / (double)frames,8:0.0}  {inst / (double)frames,9:0}  {drawAlloc / (double)frames,13:0}  {drawTicks * msPer,8:0.00} ({collectTicks * msPer:0.00})  {uiTicks * msPer,5:0.00}");

            // record one frame's draws, then replay them bare
            scene.Record = new List<SceneRenderer.RecordedDraw>();
            GameFrame();
            var draws = scene.Record;
            scene.Record = null;
            var cam = scene.LastCamera;
            var clear = SceneRenderer.ClearColor(engine);
            int bareInst = 0;
            foreach (var d in draws) bareInst += d.Transforms.Length;
            sw.Restart();
            for (int i = 0; i < frames; i++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(clear);
                Raylib.BeginMode3D(cam);
                foreach (var d in draws) Raylib.DrawMeshInstanced(d.Mesh, d.Material, d.Transforms, d.Transforms.Length);
                Raylib.EndMode3D();
                Raylib.EndDrawing();
            }
            double bareFps = frames / sw.Elapsed.TotalSeconds;
            Console.WriteLine($"bare    {bareFps,7:0.0}  {1000 / bareFps,8:0.00}  {draws.Count,8}  {bareInst,9}");
            sumGame += gameFps; sumBare += bareFps;
        }
        Console.WriteLine($"ratio game/bare: {sumGame / sumBare:0.000} (mean fps {sumGame / rounds:0.0} vs {sumBare / rounds:0.0})");

        ui.Dispose();
        scene.Dispose();
        engine.Dispose();
        Raylib.CloseWindow();
        return 0;
    }
}
