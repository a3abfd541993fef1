using Sinkhole.Platform;

namespace Sinkhole.Tests.Platform;

public sealed class DataFolderTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("/srv/games/mine", "/xdg", "/home/ann", "/srv/games/mine")]        // --data-dir wins
    [InlineData(null, "/xdg", "/home/ann", "/xdg/sinkhole")]
    [InlineData("", "/xdg", "/home/ann", "/xdg/sinkhole")]                          // an empty --data-dir is none
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/sinkhole")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/sinkhole")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/sinkhole")] // XDG paths must be absolute
    public void The_folder_comes_from_the_override_else_XDG_else_home(string? overrideFolder, string? xdg, string home, string expected)
    {
        Assert.Equal(expected, DataFolder.Resolve(overrideFolder, xdg, home));
    }

    [Fact]
    public void A_relative_override_is_made_absolute()
    {
        Assert.Equal(Path.GetFullPath("saves"), DataFolder.Resolve("saves", "/xdg", "/home/ann"));
    }

    [Fact]
    public void Creating_makes_missing_parents_and_a_file_in_the_way_is_a_clear_error()
    {
        var nested = _folder.File("a/b/sinkhole");
        DataFolder.Create(nested);
        Assert.True(Directory.Exists(nested));

        var blocked = _folder.File("blocker");
        File.WriteAllText(blocked, "");
        var e = Assert.Throws<PersistenceException>(() => DataFolder.Create(Path.Combine(blocked, "sinkhole")));
        Assert.Contains(blocked, e.Message);
    }
}
