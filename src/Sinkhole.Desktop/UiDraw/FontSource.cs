using System.Diagnostics;
using Raylib_cs;

namespace Sinkhole.Desktop.UiDraw;

/// <summary>Finds a system TTF through fontconfig and loads it; falls back to raylib's built-in font.</summary>
public static class FontSource
{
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

    /// <summary>
    /// Loads the font for <paramref name="pattern"/> at a large base size (text is drawn scaled down,
    /// with mipmaps for small sizes). Null when no usable TTF is found.
    /// </summary>
    public static Font? Load(string pattern, int baseSize = 72)
    {
        var file = Match(pattern);
        if (file == null) return null;
        var ext = Path.GetExtension(file).ToLowerInvariant();
        if (ext != ".ttf" && ext != ".otf") return null;
        var font = Raylib.LoadFontEx(file, baseSize, null, 0);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0) return null;
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }
}
