using System.Diagnostics;
using Raylib_cs;

namespace Sinkhole.Desktop.UiDraw;

/// <summary>
/// The game's font: Inter, shipped inside the executable (see ShippedFont.targets) and loaded from
/// memory, so every system draws the same letters. Only when that fails is a system TTF looked up
/// through fontconfig, and after that raylib's built-in font is the caller's last resort.
/// </summary>
public static class FontSource
{
    /// <summary>The shipped files, by weight.</summary>
    public const string Regular = "fonts/Inter-Regular.ttf", Bold = "fonts/Inter-Bold.ttf";

    /// <summary>Printable ASCII and Latin-1, and a few signs a game's labels use.</summary>
    static readonly int[] Codepoints = BuildCodepoints();

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715, 0x20AC, 0x2019, 0x201C, 0x201D });
        return list.ToArray();
    }

    /// <summary>The file fontconfig picks for a pattern such as "sans:bold", or null.</summary>
    public static string? Match(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 && file.Length > 0 && File.Exists(file) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no fontconfig on this system
        }
    }

    /// <summary>The bytes of a shipped font file, or null when this build carries none.</summary>
    public static byte[]? ShippedBytes(string name)
    {
        using var stream = typeof(FontSource).Assembly.GetManifestResourceStream(name);
        if (stream == null) return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// Loads a shipped font (<see cref="Regular"/> or <see cref="Bold"/>) as a distance field (smooth
    /// at every size; see <see cref="SdfFont"/>); else the system's font for
    /// <paramref name="fallbackPattern"/> (such as "sans:bold"). Null when neither can be had.
    /// </summary>
    public static SdfFont? Load(string shipped, string fallbackPattern)
    {
        var bytes = ShippedBytes(shipped);
        if (bytes != null && SdfFont.FromBytes(bytes, Codepoints) is { } font) return font;
        var file = Match(fallbackPattern);
        if (file == null) return null;
        var ext = Path.GetExtension(file).ToLowerInvariant();
        if (ext != ".ttf" && ext != ".otf") return null;
        try { return SdfFont.FromBytes(File.ReadAllBytes(file), Codepoints); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
