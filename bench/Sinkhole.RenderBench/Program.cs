using System.Globalization;
using Raylib_cs;
using Sinkhole.Desktop.Rendering;
using Sinkhole.Desktop.UiDraw;

namespace Sinkhole.RenderBench;

/// <summary>
/// Frame rate of the game in a window (engine frame, scene and interface drawing, the smoothing
/// pass), side by side in the same run and window with a bare raylib loop that replays one frame of
/// the very draws and state changes the game issued (meshes, instances, shaders, uniforms, depth
/// mask, blending, projection; the interface's shapes and glyphs), so game / bare shows what the
/// engine frame and the walks over the scene and the interface cost on top of the same GPU work.
/// Figures only. Run under Xvfb:
///   xvfb-run -a -s "-screen 0 1280x2000x24" dotnet run -c Release --project bench/Sinkhole.RenderBench -- [mode] [options]
/// Modes:
///   levels    (default) each level at each window size: game and bare, rounds of side-by-side pairs
///   profile   one recorded frame per level replayed bare, leaving out one draw at a time: what each costs
///   scaling   level 1 with 0 .. 50,000 still collectibles beside it, out of view: frame, walks, bare
/// Options:
///   --frames N      frames a phase (300)       --rounds N    rounds of pairs (5)
///   --sizes WxH,..  window sizes (540x960)     --levels 1,2  levels (1,2,3)
///   --at S          play S seconds of game time before measuring (10; headless speed, nothing drawn)
///   --extra N       N still collectibles beside the level (levels mode)
///   --counts N,..   the scaling table's rows (0,1000,5000,10000,20000,50000)
///   --fixed         profile: only the fixed parts of the frame and the whole, not each draw
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var o = new Options();
        string mode = "levels";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "levels" or "profile" or "scaling": mode = a; break;
                case "--frames": o.Frames = Int(Next()); break;
                case "--rounds": o.Rounds = Int(Next()); break;
                case "--levels": o.Levels = Array.ConvertAll(Next().Split(','), Int); break;
                case "--sizes": o.Sizes = Array.ConvertAll(Next().Split(','), Size); break;
                case "--at": o.At = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--extra": o.Extra = Int(Next()); break;
                case "--counts": o.Counts = Array.ConvertAll(Next().Split(','), Int); break;
                case "--fixed": o.FixedOnly = true; break;
                default:
                    Console.Error.WriteLine($"unknown argument '{a}' (see the summary at the top of bench/Sinkhole.RenderBench/Program.cs)");
                    return 2;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // as the game opens its window: no multisampling (the frame target smooths), no vsync
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(o.Sizes[0].w, o.Sizes[0].h, "Sinkhole render bench");
        Raylib.SetTargetFPS(0);
        Console.WriteLine($"{mode}: {o.Frames} frames a phase, {o.Rounds} rounds, from {o.At:0.#} s of game time; load average {Load()}");
        var rig = new Rig();
        var data = Directory.CreateTempSubdirectory("sinkhole-renderbench-");
        try
        {
            switch (mode)
            {
                case "profile": Profile.Run(o, rig, data.FullName); break;
                case "scaling": Scaling.Run(o, rig, data.FullName); break;
                default: Levels.Run(o, rig, data.FullName); break;
            }
        }
        finally
        {
            // the levels' records go to a folder of the bench's own, never to the player's
            data.Delete(recursive: true);
            // GPU resources go while the window's context is still there
            rig.Dispose();
        }
        Console.WriteLine($"load average at the end {Load()}");
        Raylib.CloseWindow();
        return 0;
    }

    static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    static (int w, int h) Size(string s)
    {
        var wh = s.Split('x');
        return (Int(wh[0]), Int(wh[1]));
    }

    /// <summary>The machine's 1, 5 and 15 minute load averages (other work on it moves every figure).</summary>
    public static string Load()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }
}

public sealed class Options
{
    public int Frames = 300, Rounds = 5, Extra;
    /// <summary>Profile only the frame's fixed parts (clear, smoothing, present) and the whole, not each draw.</summary>
    public bool FixedOnly;
    public int[] Levels = [1, 2, 3];
    public (int w, int h)[] Sizes = [(540, 960)];
    public float At = 10f;
    public int[] Counts = [0, 1_000, 5_000, 10_000, 20_000, 50_000];
}

/// <summary>What the game draws with, made once for the window.</summary>
public sealed class Rig : IDisposable
{
    public readonly SceneRenderer Scene = new(Sinkhole.Game.MeshKind.All, Sinkhole.Host.Shapes.For);
    public readonly UiRenderer Ui = new(new Sinkhole.Platform.Logger { Quiet = true });
    public readonly FrameTarget Target = new();

    public void Dispose()
    {
        Ui.Dispose();
        Target.Dispose();
        Scene.Dispose();
    }
}
