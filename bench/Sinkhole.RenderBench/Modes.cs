/*
 * Holds three render benchmarks and the statistics they share. Each one loops over the window
 * sizes, resizes through Stats.SetSize, opens a Session per scene and times batches of o.Frames
 * frames. Session.Record captures a frame as a list of 3D operations and one of interface
 * operations, and Replay draws those again, which separates the cost of drawing from that of
 * running the game. Levels compares the two, Profile leaves parts of the replay out, and Scaling
 * varies the number of objects.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Sinkhole.RenderBench;

/// <summary>Medians and the pairs' ratio: on a busy machine single phases swing; pairs side by side say more.</summary>
static class Stats
{
    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. An even count averages the middle two,
    /// as 2 and 4 give 3; an empty list gives NaN.
    /// </summary>
    public static double Median(List<double> v)
    {
        var s = new List<double>(v);
        s.Sort();
        return s.Count == 0 ? double.NaN : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>Seconds that <paramref name="frames"/> calls of <paramref name="frame"/> take.</summary>
    public static double Time(int frames, Action frame)
    {
        // One stopwatch around the whole batch, so its own cost is not added per frame; callers
        // divide by the frame count.
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        return sw.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Does nothing when the window already has the size. Otherwise ten empty frames follow,
    /// because raylib handles window events in EndDrawing and the resize should be over before
    /// timing starts.
    /// </summary>
    public static void SetSize(int w, int h)
    {
        if (Raylib.GetScreenWidth() == w && Raylib.GetScreenHeight() == h) return;
        Raylib.SetWindowSize(w, h);
        for (int i = 0; i < 10; i++) { Raylib.BeginDrawing(); Raylib.EndDrawing(); }
    }
}

/// <summary>Each level at each window size: the game's frames beside the bare replay of one of them.</summary>
static class Levels
{
    public static void Run(Options o, Rig rig, string data)
    {
        var summary = new List<string>();
        foreach (var (w, h) in o.Sizes)
        {
            Stats.SetSize(w, h);
            foreach (int level in o.Levels)
            {
                // The folder name carries level and size, so no two sessions of this run share
                // saved data. The session is disposed before the next level opens.
                using var s = new Session(rig, level, Path.Combine(data, $"level-{level}-{w}x{h}"), o.Extra, o.At, w, h);
                // Level numbers start at 1 while the All list starts at 0.
                Console.WriteLine($"level {level} ({Sinkhole.Game.Levels.All[level - 1].Title}) at {w}x{h}{(o.Extra > 0 ? $", {o.Extra} extra collectibles" : "")}");
                Console.WriteLine("phase      fps  ms/frame  3D draws  instances  triangles  in view  2D draws  B/frame(draw)  3D ms (walk)  ui ms");
                var game = new List<double>();
                var bare = new List<double>();
                var pairs = new List<double>();
                for (int r = 0; r < o.Rounds; r++)
                {
                    double t = Stats.Time(o.Frames, s.Frame);
                    // Turns a sum of stopwatch ticks into milliseconds per frame: at 10,000,000
                    // ticks a second and 300 frames, 3,000,000 ticks come out as 1 ms.
                    double f = o.Frames, msPer = 1000.0 / Stopwatch.Frequency / f;
                    Console.WriteLine($"game  {f / t,8:0.0}  {1000 * t / f,8:0.00}  {s.Calls / f,8:0.0}  {s.Instances / f,9:0}  {s.Triangles / f,9:0}  {s.Visible / f,7:0}  {"",8}  {s.DrawAlloc / f,13:0}  {s.SceneTicks * msPer,5:0.00} ({s.CollectTicks * msPer:0.00})  {s.UiTicks * msPer,5:0.00}");
                    var (scene, ui) = s.Record();
                    double tb = Stats.Time(o.Frames, () => s.Replay(scene, ui));
                    // These totals describe the one recorded frame and are printed undivided,
                    // whereas the game row shows averages over the batch.
                    int draws = 0, inst = 0, tris = 0;
                    foreach (var op in scene) if (op.IsDraw) { draws++; inst += op.Instances; tris += op.Triangles; }
                    Console.WriteLine($"bare  {f / tb,8:0.0}  {1000 * tb / f,8:0.00}  {draws,8}  {inst,9}  {tris,9}  {"",7}  {ui.Count,8}");
                    // For equal frame counts tb / t is game fps over bare fps: 2.0 s for the game
                    // and 1.5 s bare give 0.75, so the game reaches 75% of the bare rate.
                    game.Add(f / t); bare.Add(f / tb); pairs.Add(tb / t);
                }
                summary.Add($"level {level} at {w}x{h}: game {Stats.Median(game):0.0} fps, bare {Stats.Median(bare):0.0} fps; game/bare (median of {o.Rounds} pairs) {Stats.Median(pairs):0.000}");
            }
        }
        foreach (var line in summary) Console.WriteLine(line);
    }
}

/// <summary>
/// What each draw of a frame costs: the recorded frame replayed bare, whole and with one draw left
/// out at a time (interleaved, the median of the rounds); also the frame with nothing but the clear,
/// the smoothing pass and the present, and without the 3D or the interface.
/// </summary>
static class Profile
{
    public static void Run(Options o, Rig rig, string data)
    {
        foreach (var (w, h) in o.Sizes)
        {
            Stats.SetSize(w, h);
            foreach (int level in o.Levels)
            {
                using var s = new Session(rig, level, Path.Combine(data, $"level-{level}-{w}x{h}"), o.Extra, o.At, w, h);
                var (scene, ui) = s.Record();
                // The whole frame must stay first, because ms[0] serves as the baseline for the
                // other cases.
                var cases = new List<(string label, Action frame)>
                {
                    ("whole frame", () => s.Replay(scene, ui)),
                    ("the window cleared and presented, no target", Session.Present),
                    ("the target cleared, copied plain, presented", () => s.Replay(scene, ui, no3D: true, noUi: true, smooth: false)),
                    ("the target cleared, smoothed, presented", () => s.Replay(scene, ui, no3D: true, noUi: true)),
                    ("no 3D", () => s.Replay(scene, ui, no3D: true)),
                    ("no interface", () => s.Replay(scene, ui, noUi: true)),
                };
                for (int i = 0; i < scene.Count && !o.FixedOnly; i++)
                {
                    if (!scene[i].IsDraw) continue;
                    // A for loop has one variable shared by its lambdas. Without this copy they
                    // would all read i after the loop, when it equals scene.Count, and leave no
                    // draw out.
                    int k = i;
                    cases.Add(($"without {scene[i].Label} ({scene[i].Instances} x, {scene[i].Triangles} triangles)", () => s.Replay(scene, ui, leaveOut: k)));
                }
                var ms = new List<double>[cases.Count];
                for (int c = 0; c < cases.Count; c++) ms[c] = new List<double>();
                // Rounds are the outer loop, so a slow spell of the machine spreads over the cases
                // instead of hitting one of them.
                for (int r = 0; r < o.Rounds; r++)
                    for (int c = 0; c < cases.Count; c++)
                        ms[c].Add(1000 * Stats.Time(o.Frames, cases[c].frame) / o.Frames);
                double whole = Stats.Median(ms[0]);
                Console.WriteLine($"level {level} at {w}x{h}: the whole frame bare {whole:0.00} ms ({1000 / whole:0.0} fps)");
                Console.WriteLine("| case | ms/frame | saves ms | share |");
                Console.WriteLine("|---|---|---|---|");
                for (int c = 0; c < cases.Count; c++)
                {
                    double m = Stats.Median(ms[c]);
                    // If the whole frame takes 8.00 ms and a case 6.00, it saves 2.00 ms, a 25%
                    // share. Noise can push a cheap draw's figure below zero.
                    Console.WriteLine($"| {cases[c].label} | {m:0.00} | {whole - m:0.00} | {(whole - m) / whole * 100:0}% |");
                }
            }
        }
    }
}

/// <summary>
/// Level 1 with N still collectibles beside it, out of the play camera's view: the frame, the walks
/// (the 3D collect, the interface) and the bare replay of the same frame, for N from 0 up.
/// </summary>
static class Scaling
{
    public static void Run(Options o, Rig rig, string data)
    {
        foreach (var (w, h) in o.Sizes)
        {
            Stats.SetSize(w, h);
            Console.WriteLine($"level 1 at {w}x{h}");
            Console.WriteLine("| still collectibles | set-up s (build, then 10 s played) | game fps | game ms | 3D walk ms | ui ms | bare ms | game / frame with none |");
            Console.WriteLine("|---|---|---|---|---|---|---|---|");
            // Set when the count 0 is measured, separately for each window size. Counts that come
            // before 0 in o.Counts, or a list without it, print NaN in the last column.
            double noneMs = double.NaN;
            foreach (int n in o.Counts)
            {
                var sw = Stopwatch.StartNew();
                using var s = new Session(rig, 1, Path.Combine(data, $"scaling-{n}-{w}x{h}"), n, o.At, w, h);
                // Read straight after the constructor, so it covers the session's set-up and none
                // of the timed rounds.
                double build = sw.Elapsed.TotalSeconds;
                var game = new List<double>();
                var bare = new List<double>();
                var walk = new List<double>();
                var uiMs = new List<double>();
                for (int r = 0; r < o.Rounds; r++)
                {
                    s.Reset();
                    double t = Stats.Time(o.Frames, s.Frame);
                    double msPer = 1000.0 / Stopwatch.Frequency / o.Frames;
                    game.Add(1000 * t / o.Frames);
                    walk.Add(s.CollectTicks * msPer);
                    uiMs.Add(s.UiTicks * msPer);
                    // Recorded after the timed game frames, so the capture adds nothing to them;
                    // the replay then draws the frame of this same round.
                    var (scene, ui) = s.Record();
                    bare.Add(1000 * Stats.Time(o.Frames, () => s.Replay(scene, ui)) / o.Frames);
                }
                double g = Stats.Median(game);
                // Assigned before the row is printed, so the row for 0 shows a ratio of 1.00.
                if (n == 0) noneMs = g;
                Console.WriteLine($"| {n:N0} | {build:0.00} | {1000 / g:0.0} | {g:0.00} | {Stats.Median(walk):0.000} | {Stats.Median(uiMs):0.000} | {Stats.Median(bare):0.00} | {g / noneMs:0.00} |");
            }
        }
    }
}
