using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Sinkhole.Desktop.Rendering;
using Sinkhole.Desktop.UiDraw;
using Sinkhole.Game;
using Sinkhole.Host;
using Sinkhole.Platform;

namespace Sinkhole.RenderBench;

/// <summary>
/// One level played by the bot in the bench's window, drawn as the game draws it; and one of its
/// frames recorded, to be replayed bare.
/// </summary>
public sealed class Session : IDisposable
{
    readonly Rig _rig;
    readonly Autoplay _bot = new(5);
    public readonly Engine Engine;
    public int Width, Height;

    // what the measured frames cost, added up
    public long DrawAlloc, SceneTicks, CollectTicks, UiTicks;
    public long Calls, Instances, Triangles, Visible;

    public Session(Rig rig, int level, string dataFolder, int extra, float at, int width, int height)
    {
        _rig = rig;
        Width = width; Height = height;
        Directory.CreateDirectory(dataFolder);
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.LevelNo, level - 1);
        prefs.SetInt(PrefKeys.VisibleLevelId, level - 1);
        Engine = SinkholeGame.Boot(new EngineOptions { Seed = 1, Prefs = prefs, Log = new Logger { Quiet = true }, DataFolder = dataFolder });
        Engine.Input.screenSize = new Vector2(width, height);
        if (extra > 0) AddCollectibles(Engine, extra);
        // through the title into the level, and play there, as fast as the game runs (nothing drawn)
        int frames = (int)MathF.Round(at * 60f);
        for (int i = 0; i < frames; i++) { _bot.Drive(Engine); Engine.Frame(1f / 60f); }
        Engine.OnDraw = Draw;
        // a second drawn, so that every buffer has its size
        for (int i = 0; i < 60; i++) Frame();
        Reset();
    }

    public void Resize(int width, int height)
    {
        Width = width; Height = height;
        Engine.Input.screenSize = new Vector2(width, height);
    }

    public void Reset() => DrawAlloc = SceneTicks = CollectTicks = UiTicks = Calls = Instances = Triangles = Visible = 0;

    void Draw()
    {
        long a = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        _rig.Target.Begin(Width, Height, SceneRenderer.ClearColor(Engine));
        _rig.Scene.Draw(Engine, Width, Height);
        long t1 = Stopwatch.GetTimestamp();
        _rig.Ui.DrawInterface(Engine, _rig.Scene.LastCamera, Width, Height);
        Rlgl.DrawRenderBatchActive(); // the interface's batched shapes and text, so that their cost lands here
        long t2 = Stopwatch.GetTimestamp();
        _rig.Target.End();
        SceneTicks += t1 - t0; UiTicks += t2 - t1; CollectTicks += _rig.Scene.CollectTicks;
        DrawAlloc += GC.GetAllocatedBytesForCurrentThread() - a;
        Calls += _rig.Scene.DrawCalls; Instances += _rig.Scene.Instances; Triangles += _rig.Scene.Triangles; Visible += _rig.Scene.Visible;
    }

    /// <summary>One frame of the game: the bot, the engine frame (which draws), the window.</summary>
    public void Frame()
    {
        _bot.Drive(Engine);
        Raylib.BeginDrawing();
        Engine.Frame(1f / 60f);
        Raylib.EndDrawing();
    }

    /// <summary>One frame's 3D steps and interface draws, as issued.</summary>
    public (List<SceneRenderer.RecordedOp> scene, List<Draw2D.Recorded> ui) Record()
    {
        _rig.Scene.Record = new List<SceneRenderer.RecordedOp>();
        Draw2D.Record = new List<Draw2D.Recorded>();
        Frame();
        var r = (_rig.Scene.Record, Draw2D.Record);
        _rig.Scene.Record = null;
        Draw2D.Record = null;
        Reset();
        return r;
    }

    /// <summary>The recorded frame again, bare: the same target, clear, steps, interface and smoothing, no engine.</summary>
    public void Replay(List<SceneRenderer.RecordedOp> scene, List<Draw2D.Recorded> ui, int leaveOut = -1, bool no3D = false, bool noUi = false, bool smooth = true)
    {
        Raylib.BeginDrawing();
        _rig.Target.Begin(Width, Height, SceneRenderer.ClearColor(Engine));
        for (int i = 0; i < scene.Count; i++) scene[i].Replay(skip: no3D || i == leaveOut);
        if (!noUi) Draw2D.Replay(ui);
        Rlgl.DrawRenderBatchActive();
        _rig.Target.End(smooth);
        Raylib.EndDrawing();
    }

    /// <summary>A frame of nothing: the window cleared and presented, no target.</summary>
    public static void Present()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
    }

    /// <summary>Collectibles lying still on a floor of their own beside the level, out of the play camera's view.</summary>
    public static void AddCollectibles(Engine engine, int n)
    {
        var root = new SceneObject("Extra collectibles", null, engine);
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        for (int i = 0; i < n; i++)
        {
            Prefabs.Collectible("Cube", root.transform, CubeType.cube, Palette.Red, 0.5f, at: new Vector3(200 + (i % side) * 0.6f, 0.25f, (i / side) * 0.6f));
        }
        var floor = new SceneObject("Extra floor", null, engine);
        floor.transform.position = new Vector3(200 + side * 0.3f, -0.5f, side * 0.3f);
        floor.AddComponent<BoxCollider>().size = new Vector3(side * 0.6f + 10, 1, side * 0.6f + 10);
    }

    public void Dispose()
    {
        Engine.OnDraw = null;
        Engine.Dispose();
    }
}
