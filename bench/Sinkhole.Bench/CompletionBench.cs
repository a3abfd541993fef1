using Sinkhole.Game;
using Sinkhole.Platform;

namespace Sinkhole.Bench;

/// <summary>
/// How long the autoplay bot takes, in game time, to pay each pad of each level and complete it,
/// from a fresh start (new data folder, no balance), seed by seed. The figures the level prices are
/// tuned from; never pass/fail.
/// </summary>
public static class CompletionBench
{
    const float Budget = 1800f;

    public static void Run(TextWriter o, int[] seeds)
    {
        o.WriteLine($"game seconds from the first touch, 1/60 s frames, budget {Budget:F0} s; each pad: the time it was paid");
        for (int level = 0; level < Levels.Designed.Length; level++)
        {
            var d = Levels.All[level];
            o.WriteLine();
            o.WriteLine($"level {level + 1} ({d.Title}): pads " + string.Join(", ", Array.ConvertAll(d.Pads, p => $"{p.FileName} {p.Price}{(p.Currency == textEnum.Gems ? "g" : "")}")));
            foreach (int seed in seeds)
                o.WriteLine($"  seed {seed}: " + Play(level, seed));
        }
    }

    static string Play(int level, int seed)
    {
        var folder = Directory.CreateTempSubdirectory("sinkhole-completion-").FullName;
        try
        {

            var prefs = new MemoryPreferenceStore();
            prefs.SetInt(PrefKeys.LevelNo, level);
            prefs.SetInt(PrefKeys.VisibleLevelId, level);
            using var e = SinkholeGame.Boot(new EngineOptions { Prefs = prefs, Seed = seed, DataFolder = folder }, prepare: en => en.Log.Quiet = true);
            var bot = new Autoplay(seed);
            var built = GameManager.instance!.CurrentLevel.built!;
            var paid = new float[built.Pads.Count];
            Array.Fill(paid, float.NaN);
            const float dt = 1f / 60f;
            double start = double.NaN;
            for (int i = 0; i < Budget / dt; i++)
            {
                bot.Drive(e);
                e.Frame(dt);
                if (double.IsNaN(start) && FixedTouchField.Flag) start = e.Time.time;
                double t = e.Time.time - (double.IsNaN(start) ? e.Time.time : start);
                for (int p = 0; p < paid.Length; p++)
                    if (float.IsNaN(paid[p]) && built.Pads[p].data.IsUnlocked) paid[p] = (float)t;
                if (GameData.VisibleLevelId > level)
                    return $"completed in {t:F0} s ({t / 60:F1} min); paid at " + Times(paid) + $"; stuck {bot.stuckCount}";
            }
            return $"NOT completed in {Budget:F0} s; paid at " + Times(paid) + $"; coins {GameData.Coins}, gems {GameData.GemsCount}; stuck {bot.stuckCount}";
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    static string Times(float[] paid) => string.Join(" ", Array.ConvertAll(paid, t => float.IsNaN(t) ? "-" : t.ToString("F0")));
}
