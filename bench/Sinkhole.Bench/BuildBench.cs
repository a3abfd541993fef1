using System.Diagnostics;
using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Platform;

namespace Sinkhole.Bench;

/// <summary>
/// How long building takes: a field of collectibles made at run time (each collider registered where
/// its object was made, then moved: the old way; under an inactive root switched on at the end; placed
/// before the collider is added), by size, so a quadratic cost shows as the time growing four-fold per
/// doubling; and each level's load, from the gameplay scene's build to the end of its first frame.
/// Figures only.
/// </summary>
public static class BuildBench
{
    /// <summary>With <paramref name="levels"/> (1-based) only those levels' loads, without the field.</summary>
    public static void Run(TextWriter o, int[]? levels = null)
    {
        var folder = Directory.CreateTempSubdirectory("sinkhole-bench-");
        BenchData.Folder = folder.FullName;
        try
        {
            o.WriteLine($"load average {Load()}");
            if (levels == null) Fields(o);
            o.WriteLine("| level | scene build to first frame (ms), median of 5 | objects | static colliders |");
            o.WriteLine("|---|---|---|---|");
            foreach (int level in levels?.Select(l => l - 1) ?? Enumerable.Range(0, Levels.Count))
            {
                var ms = new List<double>();
                int objects = 0, statics = 0;
                for (int r = 0; r < 6; r++)
                {
                    var prefs = new MemoryPreferenceStore();
                    prefs.SetInt(PrefKeys.LevelNo, level);
                    prefs.SetInt(PrefKeys.VisibleLevelId, level);
                    var sw = Stopwatch.StartNew();
                    using var e = SinkholeGame.Boot(new EngineOptions { Prefs = prefs, DataFolder = BenchData.Folder }, prepare: x => x.Log.Quiet = true);
                    e.Frame(1f / 60f);
                    if (r > 0) ms.Add(sw.Elapsed.TotalMilliseconds); // the first warms the JIT up
                    objects = e.Objects.Count;
                    statics = e.Physics.StaticColliderCount;
                }
                ms.Sort();
                o.WriteLine($"| {level + 1} ({Levels.All[level].Title}) | {ms[ms.Count / 2]:0.0} | {objects:N0} | {statics:N0} |");
            }
            o.WriteLine($"load average {Load()}");
        }
        finally
        {
            BenchData.Folder = null;
            folder.Delete(recursive: true);
        }
    }

    static void Fields(TextWriter o)
    {
        o.WriteLine("| collectibles | collider added, then moved (ms) | under an inactive root (ms) | placed, then collider (ms) | bodies |");
        o.WriteLine("|---|---|---|---|---|");
        foreach (int n in new[] { 500, 1_000, 2_000, 4_000, 10_000, 50_000 })
        {
            // the old way is quadratic: past 4,000 it takes minutes, so it is left out there
            string moved = n <= 4_000 ? $"{Field(n, Way.Moved, out _):0}" : "(minutes)";
            double inactive = Field(n, Way.InactiveRoot, out _);
            double placed = Field(n, Way.Placed, out int bodies);
            o.WriteLine($"| {n:N0} | {moved} | {inactive:0} | {placed:0} | {bodies:N0} |");
        }
        o.WriteLine();
    }

    enum Way { Moved, InactiveRoot, Placed }

    static double Field(int n, Way way, out int bodies)
    {
        using var e = FrameBench.BareEngine();
        var sw = Stopwatch.StartNew();
        var root = new SceneObject("Field", null, e);
        if (way == Way.InactiveRoot) root.SetActive(false);
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        for (int i = 0; i < n; i++)
        {
            var at = new Vector3((i % side) * 0.6f, 0.25f, (i / side) * 0.6f);
            if (way == Way.Placed) Prefabs.Collectible("Cube", root.transform, CubeType.cube, Palette.Red, 0.5f, at: at);
            else Prefabs.Collectible("Cube", root.transform, CubeType.cube, Palette.Red, 0.5f).transform.localPosition = at;
        }
        if (way == Way.InactiveRoot) root.SetActive(true);
        e.Frame(1f / 60f);
        bodies = e.Physics.StaticColliderCount;
        return sw.Elapsed.TotalMilliseconds;
    }

    static string Load()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }
}
