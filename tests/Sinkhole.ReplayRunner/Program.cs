using System.Globalization;
using Sinkhole.Game;
using Sinkhole.Host;
using Sinkhole.Platform;

// usage: Sinkhole.ReplayRunner SEED SECONDS  — the run report after SECONDS of autoplay
Repeatability.FixHashSeed();
int seed = int.Parse(args[0], CultureInfo.InvariantCulture);
float seconds = float.Parse(args[1], CultureInfo.InvariantCulture);
// save files of a run of its own, like its fresh preference store
var folder = Directory.CreateTempSubdirectory("sinkhole-replay-");
// and a wall clock that starts on a fixed day and goes on with the run's own clock
using var engine = SinkholeGame.Boot(new EngineOptions { Seed = seed, Prefs = new MemoryPreferenceStore(), DataFolder = folder.FullName, ClockFrom = CommandLine.FixedDay },
    prepare: e => e.Log.Quiet = true);
var bot = new Autoplay(seed);
for (int i = 0, n = (int)MathF.Round(seconds * 60f); i < n; i++)
{
    bot.Drive(engine);
    engine.Frame(1f / 60f);
}
Console.WriteLine(RunReport.Build(engine));
folder.Delete(recursive: true);
return 0;
