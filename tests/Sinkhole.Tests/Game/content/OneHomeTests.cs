using System.Reflection;
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>Each designer value has one home: the source tree is read for copies.</summary>
public class OneHomeTests
{
    static IEnumerable<(string rel, int line, string text)> Lines(string folder)
    {
        var root = Path.Combine(SourceTreeTests.Root(), "src");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file);
            if (SourceTreeTests.Built(rel)) continue;
            int n = 0;
            foreach (var line in File.ReadLines(file)) yield return (rel, ++n, line);
        }
    }

    static string Hex(Color c) => $"#{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}";

    /// <summary>
    /// A colour that changes with the look is written only where its role is named: a copy of its
    /// text elsewhere would be built as a plain colour and stay behind when the look changes.
    /// </summary>
    [Fact]
    public void The_colours_of_a_role_that_changes_with_the_look_are_written_only_in_the_palette()
    {
        var hexes = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var f in typeof(Palette).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.GetValue(null) is RoleColour { changes: true } r) { hexes.Add(Hex(r.standard)); hexes.Add(Hex(r.safe)); }
        Assert.NotEmpty(hexes);

        var copies = new List<string>();
        foreach (var (rel, n, text) in Lines(""))
        {
            if (Path.GetFileName(rel) == "Palette.cs") continue;
            foreach (var hex in hexes)
                if (text.Contains(hex, StringComparison.OrdinalIgnoreCase)) copies.Add($"{rel}:{n} {hex}");
        }
        Assert.True(copies.Count == 0, "copies of a role's colour at " + string.Join(", ", copies));
    }

    /// <summary>The ad stand-ins' timings and creatives reach the behaviours through their fields, set where content/ builds them.</summary>
    [Fact]
    public void Only_content_reads_the_ad_stand_ins_designer_values()
    {
        var readers = Lines("Sinkhole.Game").Concat(Lines("Sinkhole.Host")).Concat(Lines("Sinkhole.Desktop"))
            .Where(l => !l.rel.StartsWith(Path.Combine("Sinkhole.Game", "content") + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Where(l => l.text.Contains(nameof(AdContent) + ".", StringComparison.Ordinal))
            .Select(l => $"{l.rel}:{l.line}");
        Assert.Empty(readers);
    }
}
