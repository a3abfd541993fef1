using System.Globalization;
using Sinkhole.Game;
using Sinkhole.Platform;

namespace Sinkhole.Bench;

/// <summary>
/// soak [--seeds N] [--hours H] [--first SEED] [--every M]: N seeds, each H hours of game time of the bot on a
/// fresh preference file, checked every game minute (with --every the figures of every M-th minute); exit 1 when any check failed.
/// </summary>
public static class SoakCommand
{
    public static int Run(string[] args)
    {
        int seeds = 2, first = 1, every = 0;
        double hours = 1;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seeds": seeds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--hours": hours = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--first": first = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--every": every = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"soak: unknown option '{args[i]}'"); return 2;
            }
        }
        int minutes = Math.Max(1, (int)Math.Round(hours * 60));
        Console.WriteLine($"soak: {seeds} seeds x {minutes} game minutes of autoplay, checked every game minute");
        var folder = Directory.CreateTempSubdirectory("sinkhole-soak-");
        bool ok = true;
        try
        {
            for (int seed = first; seed < first + seeds; seed++)
            {
                var started = DateTime.UtcNow;
                var soak = new Soak();
                Soak.Result r;
                // each seed on a fresh data folder of its own: the store and the level's records
                var data = Directory.CreateDirectory(Path.Combine(folder.FullName, $"seed-{seed}")).FullName;
                using (var prefs = new SqlitePreferenceStore(Path.Combine(data, "prefs.db")))
                    r = soak.Run(seed, minutes, prefs, dataFolder: data);
                var real = (DateTime.UtcNow - started).TotalSeconds;
                Console.WriteLine($"{soak.Summary(r)}; {real:0} s real ({minutes * 60 / Math.Max(real, 0.001):0}x)");
                foreach (var p in r.problems) Console.WriteLine("  " + p);
                if (every > 0)
                    foreach (var m in r.samples.Where(m => m.minute % every == 0))
                        Console.WriteLine($"  minute {m.minute}: objects {m.objects}, bodies {m.bodies}, managed {m.managedBytes >> 10} KiB, working set {m.workingSetBytes >> 20} MiB, coins {m.coins}, gems {m.gems}");
                ok &= r.ok;
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
        Console.WriteLine(ok ? "soak: ok" : "soak: FAILED");
        return ok ? 0 : 1;
    }
}
