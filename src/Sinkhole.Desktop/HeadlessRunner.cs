using Sinkhole.Game;
using Sinkhole.Platform;

namespace Sinkhole.Desktop;

/// <summary>
/// Runs the game without a window at a fixed 1/60 s frame, for --frames or --seconds or until a
/// SIGINT or SIGTERM, which stops it after the frame in progress with the same clean close.
/// </summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    public static int Run(CommandLine cl, IPreferenceStore prefs, InputScript? script)
    {
        DesktopServices services = null!;
        using var engine = SinkholeGame.Launch(new EngineOptions { Prefs = prefs, Seed = cl.Seed, DevelopmentBuild = cl.Dev },
            e =>
            {
                e.Log.Quiet = !cl.Dev; // the debug log's routine lines are for development builds
                services = DesktopServices.Start(cl, e, openBrowser: false);
                cl.ApplyLevel(e);
            });
        using var _ = services;
        var completions = new CompletionWatch();
        var bot = cl.Autoplay.HasValue ? new Autoplay(cl.Autoplay.Value) : null;
        int frames = cl.Frames ?? (cl.Seconds.HasValue ? (int)MathF.Round(cl.Seconds.Value / FrameTime) : int.MaxValue);
        if (frames == int.MaxValue)
            Console.Error.WriteLine("sinkhole: running headless until stopped (give --seconds or --frames)");
        for (int i = 0; i < frames && !StopSignal.Requested; i++)
        {
            services.BeforeFrame(engine);
            script?.Apply(engine);
            bot?.Drive(engine);
            engine.Frame(FrameTime);
            completions.Watch(engine);
            if (engine.quitRequested) break;
        }
        engine.Prefs.CommitNow();
        return WriteReport(cl, engine, completions) ? 0 : 1;
    }

    public static bool WriteReport(CommandLine cl, Engine engine, CompletionWatch? completions = null)
    {
        if (cl.ReportFile == null) return true;
        var json = RunReport.Build(engine, completions?.Times, process: true);
        if (cl.ReportFile == "-") { Console.WriteLine(json); return true; }
        try { File.WriteAllText(cl.ReportFile, json + "\n"); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"sinkhole: cannot write the report: {e.Message}");
            return false;
        }
    }
}

/// <summary>The game time of every level completion in a run, for the report.</summary>
public sealed class CompletionWatch
{
    readonly List<double> _times = new();
    bool _was;

    public IReadOnlyList<double> Times => _times;

    /// <summary>Called after each frame: a level that has just been completed is noted.</summary>
    public void Watch(Engine engine)
    {
        bool now = GameData.IsLvlComplete;
        if (now && !_was) _times.Add(Math.Round(engine.Time.time, 3));
        _was = now;
    }
}
