namespace Sinkhole.Tests;

/// <summary>The checkout itself: a merge that leaves its markers behind compiles silently when they sit
/// inside a text (a string, the help text), so the tree is read for them.</summary>
public class SourceTreeTests
{
    static readonly string[] Kinds = { ".cs", ".csproj", ".md", ".sh", ".json", ".props" };

    internal static string Root()
    {
        var root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "Sinkhole.sln"))) root = Path.GetDirectoryName(root);
        Assert.NotNull(root);
        return root!;
    }

    internal static bool Built(string rel) => rel.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj" or ".git" or "TestResults");

    [Fact]
    public void No_file_of_the_checkout_holds_a_merge_marker()
    {
        var root = Root();

        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root!, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root!, file);
            if (Built(rel)) continue;
            if (!Kinds.Contains(Path.GetExtension(file)) && Path.GetFileName(Path.GetDirectoryName(file)) != ".ci") continue;
            int n = 0;
            foreach (var line in File.ReadLines(file))
            {
                n++;
                if (line.StartsWith("<<<<<<< ", StringComparison.Ordinal) || line.StartsWith(">>>>>>> ", StringComparison.Ordinal) || line == "=======")
                    found.Add($"{rel}:{n}");
            }
        }
        Assert.True(found.Count == 0, "merge markers at " + string.Join(", ", found));
    }

    /// <summary>Only the executable draws: the window library is named nowhere else in src/, so the
    /// game, the host and everything the tests load run on a machine without it.</summary>
    [Fact]
    public void Only_the_desktop_project_names_the_window_library()
    {
        var src = Path.Combine(Root(), "src");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(src, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(src, file);
            if (Built(rel) || rel.StartsWith("Sinkhole.Desktop" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            if (Path.GetExtension(file) is not (".cs" or ".csproj")) continue;
            int n = 0;
            foreach (var line in File.ReadLines(file))
            {
                n++;
                if (line.Contains("Raylib", StringComparison.OrdinalIgnoreCase)) found.Add($"{rel}:{n}");
            }
        }
        Assert.True(found.Count == 0, "the window library is named at " + string.Join(", ", found));
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name!.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The layers, as the project files reference each other: the game sees only the engine,
    /// the host the game and the engine, the executable the host.</summary>
    [Theory]
    [InlineData("Sinkhole.Platform", "")]
    [InlineData("Sinkhole.Game", "Sinkhole.Platform")]
    [InlineData("Sinkhole.Host", "Sinkhole.Game Sinkhole.Platform")]
    [InlineData("Sinkhole.Desktop", "Sinkhole.Host")]
    public void Each_project_references_only_the_layers_beneath_it(string project, string expected)
    {
        var csproj = File.ReadAllText(Path.Combine(Root(), "src", project, project + ".csproj"));
        var refs = System.Text.RegularExpressions.Regex.Matches(csproj, @"ProjectReference Include=""[^""]*?([^\\/""]+)\.csproj""")
            .Select(m => m.Groups[1].Value).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(expected, string.Join(" ", refs));
    }

    /// <summary>
    /// Everything takes the engine it runs in; only the game's static facades, whose callers pass
    /// none, read the engine that runs (once each), and the engine itself only writes it.
    /// </summary>
    [Fact]
    public void Only_the_static_facades_read_the_running_engine()
    {
        var allowed = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            ["Sinkhole.Game/persistence/GameData.cs"] = 1,
            ["Sinkhole.Game/persistence/FileHandler.cs"] = 1,
            ["Sinkhole.Game/monetization/AdsManager.cs"] = 1,
            ["Sinkhole.Game/monetization/AnalyticsManager.cs"] = 1,
        };
        var src = Path.Combine(Root(), "src");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(src, file).Replace(Path.DirectorySeparatorChar, '/');
            if (Built(rel.Replace('/', Path.DirectorySeparatorChar)) || rel == "Sinkhole.Platform/Core/Engine.cs") continue;
            int reads = System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(file), @"\bEngine\.Current\b").Count;
            if (reads > allowed.GetValueOrDefault(rel)) found.Add($"{rel} ({reads})");
        }
        Assert.True(found.Count == 0, "the running engine is read in " + string.Join(", ", found));
    }
}
