
namespace Sinkhole.Host;

/// <summary>
/// Runs the game without a window at a fixed 1/60 s frame, for --frames or --seconds or until a
/// SIGINT or SIGTERM, which stops it after the frame in progress with the same clean close.
/// </summary>
public static class HeadlessRunner
{
    public const float FrameTime = RunClock.FixedFrameTime;

    public static int Run(CommandLine cl, string dataFolder, IPreferenceStore prefs, InputScript? script)
    {
        DesktopServices services = null!;
        var options = new EngineOptions
        {
            Prefs = prefs, Seed = cl.Seed, DevelopmentBuild = cl.Dev, DataFolder = dataFolder,
            ClockFrom = cl.ClockFrom(prefs, fixedFrames: true, DateTimeOffset.UtcNow),
        };
        var engine = SinkholeGame.Launch(options,
            e =>
            {
                e.Log.Quiet = !cl.Dev; // the debug log's routine lines are for development builds
                services = DesktopServices.Start(cl, e, openBrowser: false);
                cl.ApplyLevel(e);
            });
        var completions = new CompletionWatch();
        string? report;
        try
        {
            var bot = cl.Autoplay.HasValue ? new Autoplay(cl.Autoplay.Value, errands: true) : null;
            var clock = RunClock.Headless(cl.Frames, cl.Seconds);
            if (clock.LastFrame == int.MaxValue)
                Console.Error.WriteLine("sinkhole: running headless until stopped (give --seconds or --frames)");
            for (int frame = 1; !clock.Done(frame - 1, engine.Time.unscaledTime) && !StopSignal.Requested; frame++)
            {
                services.BeforeFrame(engine);
                script?.Apply(engine);
                bot?.Drive(engine);
                engine.Frame(clock.FrameTime(frame, FrameTime));
                completions.Watch(engine);
                if (engine.QuitRequested) break;
            }
            report = BuildReport(cl, engine, completions);
        }
        finally
        {
            // saved (and waited for) before the report: its reader may keep us waiting
            engine.Dispose();
            services?.Dispose();
        }
        return WriteReport(cl, report) ? 0 : 1;
    }

    /// <summary>The run's report, when one was asked for (built while the game still runs).</summary>
    public static string? BuildReport(CommandLine cl, Engine engine, CompletionWatch? completions = null) =>
        cl.ReportFile == null ? null : RunReport.Build(engine, completions?.Times, completions?.Frames, process: true, levels: completions?.Levels.Report(engine));

    /// <summary>
    /// Writes the report once the run is over and saved; a stop signal from here on ends the process
    /// at once. False (with the reason on standard error) when it cannot be written.
    /// </summary>
    public static bool WriteReport(CommandLine cl, string? json)
    {
        if (cl.ReportFile == null || json == null) return true;
        StopSignal.Finishing();
        if (cl.ReportFile == "-") { Console.WriteLine(json); return true; }
        if (OutputFile.Write(cl.ReportFile, json + "\n") is not { } problem) return true;
        Console.Error.WriteLine($"sinkhole: cannot write the report '{cl.ReportFile}': {problem}");
        return false;
    }
}

/// <summary>
/// Every level completion in a run, for the report: in game seconds (a clock that stops while the
/// game is paused or an ad holds it) and as the frame it happened in, which --frames can run to.
/// </summary>
public sealed class CompletionWatch
{
    readonly List<double> _times = new();
    readonly List<int> _frames = new();
    bool _was;

    public IReadOnlyList<double> Times => _times;
    public IReadOnlyList<int> Frames => _frames;
    /// <summary>Each level of the run as it was played.</summary>
    public LevelLog Levels { get; } = new();

    /// <summary>Called after each frame: a level that has just been completed is noted.</summary>
    public void Watch(Engine engine)
    {
        Levels.Watch(engine);
        bool now = GameData.IsLvlComplete;
        if (now && !_was)
        {
            _times.Add(Math.Round(engine.Time.time, 3));
            _frames.Add(engine.Time.frameCount);
        }
        _was = now;
    }
}
