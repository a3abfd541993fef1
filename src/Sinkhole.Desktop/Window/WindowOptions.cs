using System.Globalization;

namespace Sinkhole.Desktop.Window;

/// <summary>The windowed runner's command-line flags.</summary>
public sealed class WindowOptions
{
    /// <summary>Write a PNG of the frame at game time <see cref="Seconds"/> to this file, then exit.</summary>
    public string? Screenshot { get; set; }
    public float Seconds { get; set; } = 3f;
    public string? InputFile { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>Show the renderer's preview scene instead of the game.</summary>
    public bool Preview { get; set; }
    /// <summary>Draw frame time and draw calls in a corner.</summary>
    public bool ShowStats { get; set; }

    /// <summary>Usage lines of these flags, for the program's help text.</summary>
    public const string Usage = """
          --screenshot FILE   run with a fixed 1/60 s frame, write a PNG of the frame at --seconds, exit
          --seconds S         game time of the screenshot (default 3)
          --input FILE        scripted input (see InputScript): pointer, keys, stick, pause
          --window WxH        window size in pixels (default 540x960)
          --preview           show the renderer's preview scene
          --stats             show frame time and draw calls
        """;

    /// <summary>
    /// Takes this runner's flags out of <paramref name="args"/> and returns the rest in order.
    /// Throws <see cref="FormatException"/> on a malformed value.
    /// </summary>
    public static WindowOptions Parse(IReadOnlyList<string> args, out List<string> rest)
    {
        var o = new WindowOptions();
        rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{a} needs a value");
            switch (a)
            {
                case "--screenshot": o.Screenshot = Value(); break;
                case "--seconds":
                    {
                        var v = Value();
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s < 0f)
                            throw new FormatException($"--seconds: '{v}' is not a time in seconds");
                        o.Seconds = s;
                        break;
                    }
                case "--input": o.InputFile = Value(); break;
                case "--window":
                    {
                        var v = Value();
                        var parts = v.ToLowerInvariant().Split('x');
                        if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 64 || h < 64 || w > 8192 || h > 8192)
                            throw new FormatException($"--window: '{v}' is not WIDTHxHEIGHT");
                        o.Width = w; o.Height = h;
                        break;
                    }
                case "--preview": o.Preview = true; break;
                case "--stats": o.ShowStats = true; break;
                default: rest.Add(a); break;
            }
        }
        return o;
    }
}
