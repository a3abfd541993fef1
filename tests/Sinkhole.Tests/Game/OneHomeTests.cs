using Sinkhole.Game;
using Sinkhole.Tests.EngineCore;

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
