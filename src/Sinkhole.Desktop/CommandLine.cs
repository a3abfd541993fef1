/*
 * Turns the argument array into one CommandLine object, whose field initialisers supply the value
 * of an option that is not given. Parse walks the array once from left to right, and an option
 * that needs a value pulls the following element through the local function Next. Each option is
 * checked on its own, and a repeated one overwrites its earlier value. Input that fails a check
 * throws UsageException, so the half-filled object is never returned.
 */
using System.Globalization;

namespace Sinkhole.Desktop;

/// <summary>The command line of the game.</summary>
public sealed class CommandLine
{
    public bool Headless;
    /// <summary>
    /// Null means the option was not given, which differs from an accepted 0.
    /// </summary>
    public float? Seconds;
    public int? Frames;
    public string? InputFile;
    public string? ReportFile;
    public string? DataDir;
    public int Seed = 1;
    public bool Dev;
    /// <summary>
    /// Switch and seed in one: null without the option, while 0 and negative numbers are valid
    /// seeds.
    /// </summary>
    public int? Autoplay;
    public string? Screenshot;
    public int WindowWidth = 540, WindowHeight = 960;
    public bool Help;
    /// <summary>Windowed: show the renderer's preview scene instead of the game.</summary>
    public bool Preview;
    /// <summary>Windowed: frame rate and draw calls in a corner.</summary>
    public bool Stats;

    public const string Usage =
@"usage: sinkhole [options]
  --headless          run without a window (frame time 1/60 s)
  --seconds S         game time to run, then exit 0
  --frames N          frames to run, then exit 0
  --input FILE        scripted input: 'T press', 'T release', 'T stick X Y', 'T key NAME', 'T nav NAV' a line
  --report FILE       write a JSON report at exit ('-' for standard output)
  --data-dir DIR      folder for progress and save files
  --seed N            seed of the random source
  --dev               development build (scene-control keys, test switches)
  --autoplay SEED     a bot steers the hole towards the nearest collectible
  --screenshot FILE   run in a window and write a PNG of the frame at --seconds
  --window WxH        window size in pixels (default 540x960)
  --preview           (window) the renderer's preview scene instead of the game
  --stats             (window) frame rate and draw calls in a corner
  --help              this text";

    public sealed class UsageException : Exception
    {
        public UsageException(string message) : base(message) { }
    }

    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the loop's i++ then lands past the value. The element
            // is taken whatever it looks like, which lets '--report -' and '--seed -5' through.
            string Next()
            {
                if (i + 1 >= args.Length) throw new UsageException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--seconds":
                    // NaN fails s >= 0 and infinity fails IsFinite; the invariant culture keeps
                    // '.' as the decimal point in every locale.
                    c.Seconds = float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && float.IsFinite(s)
                        ? s : throw new UsageException("--seconds takes a number of seconds");
                    break;
                case "--frames": c.Frames = PositiveInt(Next(), a); break;
                case "--input": c.InputFile = Next(); break;
                case "--report": c.ReportFile = Next(); break;
                case "--data-dir": c.DataDir = Next(); break;
                case "--seed": c.Seed = int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed) ? seed : throw new UsageException("--seed takes a whole number"); break;
                case "--dev": c.Dev = true; break;
                case "--autoplay": c.Autoplay = int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ap) ? ap : throw new UsageException("--autoplay takes a seed"); break;
                case "--screenshot": c.Screenshot = Next(); break;
                case "--window":
                {
                    var v = Next().Split('x', 'X');
                    // The length test runs first, so '800' is refused before v[1] is read. The out
                    // arguments write straight into the fields, and 64 is the smallest side
                    // accepted.
                    if (v.Length != 2 || !int.TryParse(v[0], out c.WindowWidth) || !int.TryParse(v[1], out c.WindowHeight) || c.WindowWidth < 64 || c.WindowHeight < 64)
                        throw new UsageException("--window takes WIDTHxHEIGHT, e.g. 540x960");
                    break;
                }
                case "--preview": c.Preview = true; break;
                case "--stats": c.Stats = true; break;
                case "--help" or "-h": c.Help = true; break;
                default: throw new UsageException($"unknown option '{a}'");
            }
        }
        return c;
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so '+5' and ' 5' fail, as does a number too big for
    /// int; '0' parses but fails n &gt; 0.
    /// </summary>
    static int PositiveInt(string v, string flag) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new UsageException($"{flag} takes a positive whole number");
}
