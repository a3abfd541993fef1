namespace Sinkhole.Tests.EngineCore;

/// <summary>The checkout itself: a merge that left its markers behind compiles silently when they sit
/// inside a text (the help text once carried a pair), so the tree is read for them.</summary>
public class SourceTreeTests
{
    static readonly string[] Kinds = { ".cs", ".csproj", ".md", ".sh", ".json", ".props" };

    [Fact]
    public void No_file_of_the_checkout_holds_a_merge_marker()
    {
        var root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "Sinkhole.sln"))) root = Path.GetDirectoryName(root);
        Assert.NotNull(root);

        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root!, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root!, file);
            if (rel.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj" or ".git" or "TestResults")) continue;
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
}
