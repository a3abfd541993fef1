using System.Globalization;

namespace Sinkhole.Host;

/// <summary>The command line of the game.</summary>
public sealed class CommandLine
{
    public bool Headless;
    public float? Seconds;
    public int? Frames;
    public string? InputFile;
    public string? ReportFile;
    public string? DataDir;
    public int Seed = 1;
    public bool Dev;
    public int? Autoplay;
    /// <summary>Start at this level (1 is the first), as a player who has played the ones before it.</summary>
    public int? Level;
    public string? Screenshot;
    public int WindowWidth = 540, WindowHeight = 960;
    public bool Help;
    /// <summary>Windowed: show the renderer's preview scene instead of the game.</summary>
    public bool Preview;
    /// <summary>Windowed: frame rate and draw calls in a corner.</summary>
    public bool Stats;
    /// <summary>Network reachability fixed instead of asked of the system.</summary>
    public bool Offline, Online;
    /// <summary>The ad kit never fills an ad.</summary>
    public bool NoFill;
    /// <summary>Store "RemoveAds" 1 (it stays).</summary>
    public bool NoAds;
    /// <summary>The game was opened from a notification.</summary>
    public bool FromNotification;
    /// <summary>--window was given (headless runs refuse it).</summary>
    public bool WindowGiven;
    /// <summary>Start as if the game had been closed this many seconds since it last ran.</summary>
    public int? Away;

    /// <summary>Longest run: ten days of game time.</summary>
    public const float MaxSeconds = 864_000f;
    public const int MaxFrames = 60 * 864_000;
    public const int MinWindowSide = 64, MaxWindowSide = 8192;
    /// <summary>Longest --away: a year (time away counts for at most a week).</summary>
    public const int MaxAway = 365 * 24 * 3600;

    public const string Usage =
@"usage: sinkhole [options]
  --headless          run without a window (frame time 1/60 s)
  --seconds S         time to run (up to 864000), then exit 0: the run's clock, which runs on
                      while the game is paused or an ad holds it (the report's unscaledTime)
  --frames N          frames to run (up to 51840000), then exit 0
  --input FILE        scripted input: 'T press', 'T release', 'T stick X Y', 'T key NAME', 'T nav NAV' a line
                      (NAME: accept, play, pause, complete, fail, restart, settings, video; 'key accept'
                      accepts the privacy notice of the first launch, 'key play' leaves the title,
                      'key video' asks for a rewarded video during play;
                      NAV: up, down, left, right, next, previous, submit, cancel)
  --report FILE       write a JSON report at exit ('-' for standard output)
  --data-dir DIR      folder for progress and save files
  --seed N            seed of the random source (same seed, input and flags with --online or
                      --offline: the same run, headless or with --screenshot)
  --dev               development build (scene-control keys, test switches, the debug log:
                      every save-file path and payment step on standard error)
  --level N           start at level N, as a player who has played the ones before it
  --away S            start as if the game had been closed for S seconds (up to 31536000; time
                      away counts for at most a week): the welcome-back card shows what the
                      machines of the level in progress made meanwhile
  --autoplay SEED     a bot accepts the notice, claims a welcome-back gift, buys a hole skin it can
                      pay twice over, presses PLAY and plays the level: swallows, pays pads,
                      empties makers, restocks stalls and takes their cash piles, converts gems,
                      buys upgrades, claims the reward (the x5 video every second level when
                      one has loaded), closes interstitials once they let it, resumes a pause
                      once the window has its focus back, leaves a level for the title once
                      (after 240 s) and again when its gems pay a skin twice over (at most every
                      300 s), and buys NO ADS late (after 1100 s)
  --screenshot FILE   run in a window and write a PNG of the frame at --seconds
  --window WxH        window size in pixels (default 540x960)
  --preview           (window) the renderer's preview scene instead of the game
  --stats             (window) frame rate and draw calls in a corner, and how long the title took to show
  --offline           the network counts as unreachable (default: the system's answer)
  --online            the network counts as reachable
  --no-fill           the ad kit never fills an ad (every ad failure path)
  --no-ads            store ""RemoveAds"" 1: no banner, no interstitials (it stays stored)
  --from-notification the game was opened from a notification
  --help              this text
exit codes: 0 done, 1 a folder or file could not be used, 2 a bad option or script line,
  128 + the signal when stopped by SIGHUP, SIGINT, SIGQUIT, SIGALRM or SIGTERM (129, 130, 131,
  142, 143: the frame finishes, progress is saved and the report written)";

    public sealed class UsageException : Exception
    {
        public UsageException(string message) : base(message) { }
    }

    /// <summary>
    /// The options in <paramref name="args"/>; the home folder expands a leading "~/" (default: $HOME;
    /// on Windows the user's profile, and "~\" too). <paramref name="system"/> is the running one unless given.
    /// </summary>
    public static CommandLine Parse(string[] args, string? home = null, HostSystem? system = null)
    {
        bool windows = (system ?? DataFolder.Current) == HostSystem.Windows;
        home ??= windows ? DataFolder.WindowsProfile() : Environment.GetEnvironmentVariable("HOME");
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next()
            {
                // a flag never takes the next flag as its value: "--report --headless" misses its file
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value");
                return args[++i];
            }
            string NextPath()
            {
                var v = Next();
                if (string.IsNullOrWhiteSpace(v)) throw new UsageException($"{a} needs a file or folder name, not a blank");
                return ExpandHome(v, home, a, windows);
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--seconds":
                    // a plain number only, as --frames takes one: no blanks, signs or exponents
                    c.Seconds = PlainNumber(Next()) && float.TryParse(args[i], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && s >= 0 && s <= MaxSeconds
                        ? s : throw new UsageException($"--seconds takes a number of seconds from 0 to {MaxSeconds:0}");
                    break;
                case "--frames":
                    c.Frames = int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 && n <= MaxFrames
                        ? n : throw new UsageException($"--frames takes a whole number from 1 to {MaxFrames}");
                    break;
                case "--input": c.InputFile = NextPath(); break;
                case "--report": c.ReportFile = NextPath(); break;
                case "--data-dir": c.DataDir = NextPath(); break;
                case "--seed": c.Seed = int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed) ? seed : throw new UsageException("--seed takes a whole number"); break;
                case "--dev": c.Dev = true; break;
                case "--autoplay": c.Autoplay = int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ap) ? ap : throw new UsageException("--autoplay takes a seed"); break;
                case "--level":
                    c.Level = int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var lv) && lv >= 1 && lv <= GameManager.MaxVisibleLevelId + 1
                        ? lv : throw new UsageException($"--level takes a level number from 1 to {GameManager.MaxVisibleLevelId + 1}");
                    break;
                case "--away":
                    c.Away = int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var away) && away >= 0 && away <= MaxAway
                        ? away : throw new UsageException($"--away takes a whole number of seconds from 0 to {MaxAway}");
                    break;
                case "--screenshot": c.Screenshot = NextPath(); break;
                case "--window":
                {
                    var v = Next().Split('x', 'X');
                    if (v.Length != 2 || !Side(v[0], out c.WindowWidth) || !Side(v[1], out c.WindowHeight))
                        throw new UsageException($"--window takes WIDTHxHEIGHT, each from {MinWindowSide} to {MaxWindowSide}, e.g. 540x960");
                    c.WindowGiven = true;
                    break;
                }
                case "--preview": c.Preview = true; break;
                case "--stats": c.Stats = true; break;
                case "--offline": c.Offline = true; break;
                case "--online": c.Online = true; break;
                case "--no-fill": c.NoFill = true; break;
                case "--no-ads": c.NoAds = true; break;
                case "--from-notification": c.FromNotification = true; break;
                case "--help" or "-h": c.Help = true; break;
                default: throw new UsageException($"unknown option '{a}'");
            }
        }
        if (c.Online && c.Offline) throw new UsageException("--online and --offline exclude each other");
        if (c.Headless)
        {
            // options of the window that a headless run would quietly ignore
            if (c.Screenshot != null) throw new UsageException("--screenshot needs a window: leave out --headless (where there is no display, run under xvfb-run)");
            if (c.Stats) throw new UsageException("--stats draws in the window: it does nothing with --headless");
            if (c.Preview) throw new UsageException("--preview is a window scene: it does nothing with --headless");
            if (c.WindowGiven) throw new UsageException("--window sizes the window: it does nothing with --headless");
        }
        return c;
    }

    /// <summary>With --level, the stored level numbers and the grown hole of a player who has played the levels before it (set before the first scene).</summary>
    public void ApplyLevel(Engine engine)
    {
        if (Level is not { } n) return;
        LevelArrival.Apply(engine.Prefs, n, Levels.All);
    }

    /// <summary>
    /// Where the game's wall clock starts, for a run that steps by fixed frames (headless, or a
    /// window with --screenshot) or was given --away: a fixed-frame run starts where the store's
    /// mark of the latest time it saw stands (or at a fixed day, for a store that has none), so the
    /// same run sees the same times, and goes on with the run's own clock; --away moves the start
    /// on by that much. Null for a window played by hand, which reads the system's clock.
    /// </summary>
    public DateTimeOffset? ClockFrom(IPreferenceStore prefs, bool fixedFrames, DateTimeOffset systemNow)
    {
        if (!fixedFrames && Away == null) return null;
        var from = fixedFrames ? AwayClock.LastSeen(prefs) ?? FixedDay : systemNow;
        return from.AddSeconds(Away ?? 0);
    }

    /// <summary>The day a fixed-frame run on a new store starts on.</summary>
    public static readonly DateTimeOffset FixedDay = new(2025, 6, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>Digits with at most one decimal point among or before them ("5", "2.5", ".5", "5."), nothing else.</summary>
    static bool PlainNumber(string v)
    {
        int digits = 0, points = 0;
        foreach (char ch in v)
        {
            if (ch is >= '0' and <= '9') digits++;
            else if (ch == '.' && ++points == 1) continue;
            else return false;
        }
        return digits > 0;
    }

    static bool Side(string v, out int side) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out side) && side >= MinWindowSide && side <= MaxWindowSide;

    /// <summary>
    /// A leading "~" or "~/" is the home folder, as a shell would expand it; on Windows "~\" as well,
    /// and the rest of the path takes Windows' separator.
    /// </summary>
    static string ExpandHome(string path, string? home, string flag, bool windows)
    {
        bool tilde = path == "~" || path.StartsWith("~/", StringComparison.Ordinal) || (windows && path.StartsWith(@"~\", StringComparison.Ordinal));
        if (!tilde) return path;
        if (string.IsNullOrEmpty(home)) throw new UsageException($"{flag} {path}: '~' needs {(windows ? "USERPROFILE" : "HOME")} to be set");
        if (!windows) return path.Length == 1 ? home : Path.Join(home, path[2..]);
        var rest = path.Length <= 2 ? "" : path[2..].Replace('/', '\\');
        return rest.Length == 0 ? home : home.TrimEnd('\\', '/') + "\\" + rest;
    }
}
