/*
 * Tests where the game keeps its data and how progress from an earlier folder gets there. Locate
 * only works out paths, from an override, environment values and the home folder; Create makes the
 * folder; MoveEarlier carries files over and reports whether it did. The presence of prefs.db
 * decides the move: the earlier folder must have it and the new one must not. The path tests use
 * made-up values, while the move tests work on real files below a temporary folder.
 */
using Sinkhole.Platform;

namespace Sinkhole.Tests.Platform;

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees the files of
    /// another.
    /// </summary>
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Feeds DataFolder.Locate from the arguments instead of the real environment, so the rules of
    /// one system can be tested on another. Reading any variable besides these two throws, which
    /// fails a test if the lookup starts to depend on something new.
    /// </summary>
    static DataFolderPlace Locate(string? overrideFolder, HostSystem system, string? xdg, string? localAppData, string? home) =>
        DataFolder.Locate(overrideFolder, system, name => name switch
        {
            "XDG_DATA_HOME" => xdg,
            "LOCALAPPDATA" => localAppData,
            _ => throw new InvalidOperationException($"{name} is read"),
        }, home);

    [Theory]
    [InlineData("/srv/games/mine", "/xdg", "/home/ann", "/srv/games/mine")]        // --data-dir wins
    [InlineData(null, "/xdg", "/home/ann", "/xdg/sinkhole")]
    [InlineData("", "/xdg", "/home/ann", "/xdg/sinkhole")]                          // an empty --data-dir is none
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/sinkhole")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/sinkhole")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/sinkhole")] // XDG paths must be absolute
    [InlineData(null, "/xdg/", "/home/ann", "/xdg/sinkhole")]
    public void On_Linux_the_folder_comes_from_the_override_else_XDG_else_home_and_never_moves(string? overrideFolder, string? xdg, string home, string expected)
    {
        // A Windows value is supplied on purpose: it must have no effect here. Earlier is null
        // because the Linux place is the same as before, so there is nothing to move.
        var place = Locate(overrideFolder, HostSystem.Linux, xdg, localAppData: @"C:\ignored", home);
        Assert.Equal(expected, place.Folder);
        Assert.Null(place.Earlier);
    }

    /// <summary>Each system's own place, and the earlier (Linux-style) place its progress moves from.</summary>
    [Theory]
    [InlineData(HostSystem.Windows, null, @"C:\Users\ann\AppData\Local", @"C:\Users\ann", @"C:\Users\ann\AppData\Local\Sinkhole", @"C:\Users\ann\.local\share\sinkhole")]
    [InlineData(HostSystem.Windows, null, @"D:\Profiles\ann\Local\", @"C:\Users\ann", @"D:\Profiles\ann\Local\Sinkhole", @"C:\Users\ann\.local\share\sinkhole")]
    [InlineData(HostSystem.Windows, null, @"\\server\ann\Local", @"C:\Users\ann", @"\\server\ann\Local\Sinkhole", @"C:\Users\ann\.local\share\sinkhole")]
    // LOCALAPPDATA unset (or not a full path): the profile's AppData\Local
    [InlineData(HostSystem.Windows, null, null, @"C:\Users\ann", @"C:\Users\ann\AppData\Local\Sinkhole", @"C:\Users\ann\.local\share\sinkhole")]
    [InlineData(HostSystem.Windows, null, @"Local", @"C:\Users\ann", @"C:\Users\ann\AppData\Local\Sinkhole", @"C:\Users\ann\.local\share\sinkhole")]
    // an XDG_DATA_HOME set on Windows (by a Unix-minded shell) was where earlier versions looked first
    [InlineData(HostSystem.Windows, @"C:\xdg", @"C:\Users\ann\AppData\Local", @"C:\Users\ann", @"C:\Users\ann\AppData\Local\Sinkhole", @"C:\xdg\sinkhole")]
    [InlineData(HostSystem.Windows, null, @"C:\Users\ann\AppData\Local", null, @"C:\Users\ann\AppData\Local\Sinkhole", null)]
    [InlineData(HostSystem.MacOS, null, null, "/Users/ann", "/Users/ann/Library/Application Support/Sinkhole", "/Users/ann/.local/share/sinkhole")]
    [InlineData(HostSystem.MacOS, "/Users/ann/xdg", null, "/Users/ann", "/Users/ann/Library/Application Support/Sinkhole", "/Users/ann/xdg/sinkhole")]
    public void Windows_and_macOS_keep_it_in_their_own_place_and_know_the_earlier_one(HostSystem system, string? xdg, string? localAppData, string? home, string folder, string? earlier)
    {
        // The expected paths are exact text, separators included, so they must be joined by the
        // rules of the system passed in, not those of the machine running the test. Without a home
        // folder Windows can still use LOCALAPPDATA, but no earlier place can be worked out and
        // Earlier is null.
        var place = Locate(null, system, xdg, localAppData, home);
        Assert.Equal(folder, place.Folder);
        Assert.Equal(earlier, place.Earlier);
    }

    [Theory]
    [InlineData(HostSystem.Linux, "XDG_DATA_HOME")]
    [InlineData(HostSystem.Windows, "LOCALAPPDATA")]
    [InlineData(HostSystem.MacOS, "home folder")]
    public void Without_any_place_to_go_it_says_what_is_missing_and_how_to_give_one(HostSystem system, string named)
    {
        // With nothing to build a path from, the message must name the source that this system
        // looks for and the option that replaces it.
        var e = Assert.Throws<PersistenceException>(() => Locate(null, system, xdg: null, localAppData: null, home: null));
        Assert.Contains(named, e.Message);
        Assert.Contains("--data-dir", e.Message);
    }

    [Fact]
    public void A_relative_override_is_made_absolute()
    {
        // A relative path is resolved against the current directory, so the expected value is
        // computed, not written out.
        Assert.Equal(Path.GetFullPath("saves"), Locate("saves", HostSystem.Linux, "/xdg", null, "/home/ann").Folder);
    }

    [Fact]
    public void Creating_makes_missing_parents_and_a_file_in_the_way_is_a_clear_error()
    {
        var nested = _folder.File("a/b/sinkhole");
        DataFolder.Create(nested);
        Assert.True(Directory.Exists(nested));

        var blocked = _folder.File("blocker");
        File.WriteAllText(blocked, "");
        // A plain file stands where a parent folder is needed. The failure must arrive as a
        // PersistenceException that names the blocking path, not as a bare I/O error.
        var e = Assert.Throws<PersistenceException>(() => DataFolder.Create(Path.Combine(blocked, "sinkhole")));
        Assert.Contains(blocked, e.Message);
    }

    /// <summary>An earlier folder as a played game leaves it: the store with its journal, records, a log, a stale lock.</summary>
    string Earlier()
    {
        // Makes five files, a number that a later test counts, so adding one here means changing
        // that count too.
        var earlier = _folder.File("home/.local/share/sinkhole");
        Directory.CreateDirectory(earlier);
        File.WriteAllText(Path.Combine(earlier, "prefs.db"), "store");
        File.WriteAllText(Path.Combine(earlier, "prefs.db-wal"), "journal");
        File.WriteAllText(Path.Combine(earlier, "park_maker_1.txt"), "{\"Limit\":3}");
        File.WriteAllText(Path.Combine(earlier, "analytics.log"), "old log");
        // Only the file exists and nobody holds the lock, so it must not stop a move.
        File.WriteAllText(Path.Combine(earlier, DataFolderLock.FileName), "");
        return earlier;
    }

    static string Read(string folder, string name) => File.ReadAllText(Path.Combine(folder, name));

    [Fact]
    public void Progress_at_the_earlier_place_moves_whole_to_the_new_one_on_the_first_start()
    {
        var earlier = Earlier();
        var folder = _folder.File("AppData/Local/Sinkhole");

        // The target and its parent folders do not exist yet, so the move has to make them.
        Assert.True(DataFolder.MoveEarlier(earlier, folder));

        Assert.Equal("store", Read(folder, "prefs.db"));
        Assert.Equal("journal", Read(folder, "prefs.db-wal"));
        Assert.Equal("{\"Limit\":3}", Read(folder, "park_maker_1.txt"));
        Assert.Equal("old log", Read(folder, "analytics.log"));
        // The whole folder must be gone, so the old lock file may not remain to keep it alive.
        Assert.False(Directory.Exists(earlier), "the earlier folder is left behind");
        // the second start finds progress in the new place and moves nothing
        Assert.False(DataFolder.MoveEarlier(earlier, folder));
    }

    [Fact]
    public void A_new_folder_without_a_store_takes_the_earlier_progress_over_its_leftovers()
    {
        var earlier = Earlier();
        var folder = _folder.File("new");
        Directory.CreateDirectory(folder);
        // a start that stopped before its store was made leaves its lock and a log
        File.WriteAllText(Path.Combine(folder, DataFolderLock.FileName), "");
        File.WriteAllText(Path.Combine(folder, "analytics.log"), "new log");
        File.WriteAllText(Path.Combine(folder, "remote-config.json"), "{}");

        // The new folder exists but has no prefs.db, so the move goes ahead. A file present on
        // both sides is replaced by the earlier one, as with analytics.log, and a file only in the
        // new folder stays, as with remote-config.json.
        Assert.True(DataFolder.MoveEarlier(earlier, folder));

        Assert.Equal("store", Read(folder, "prefs.db"));
        Assert.Equal("old log", Read(folder, "analytics.log"));
        Assert.Equal("{}", Read(folder, "remote-config.json"));
    }

    [Fact]
    public void When_the_new_folder_holds_a_store_it_wins_and_nothing_is_touched_or_merged()
    {
        var earlier = Earlier();
        var folder = _folder.File("new");
        Directory.CreateDirectory(folder);
        // This one file is enough to make the new folder count as in use, whatever the earlier one
        // holds.
        File.WriteAllText(Path.Combine(folder, "prefs.db"), "newer store");

        Assert.False(DataFolder.MoveEarlier(earlier, folder));

        Assert.Equal("newer store", Read(folder, "prefs.db"));
        // The exact listing shows that not even a lock file is left behind by the refused move.
        Assert.Equal(["prefs.db"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        Assert.Equal("store", Read(earlier, "prefs.db"));
        // The store, its journal, the record, the log and the lock file are still there.
        Assert.Equal(5, Directory.GetFileSystemEntries(earlier).Length);
    }

    [Fact]
    public void An_earlier_folder_without_a_store_is_no_progress_and_stays_where_it_is()
    {
        var earlier = _folder.File("old");
        Directory.CreateDirectory(earlier);
        File.WriteAllText(Path.Combine(earlier, "analytics.log"), "log");
        var folder = _folder.File("new");

        Assert.False(DataFolder.MoveEarlier(earlier, folder));
        // A folder that does not exist is treated like one without a store: the answer is false,
        // with no exception.
        Assert.False(DataFolder.MoveEarlier(_folder.File("missing"), folder));

        // The check comes before anything is created, so a refused move leaves no empty new
        // folder.
        Assert.False(Directory.Exists(folder));
        Assert.True(File.Exists(Path.Combine(earlier, "analytics.log")));
    }

    [Fact]
    public void A_copy_of_the_game_still_running_on_the_earlier_folder_stops_the_move()
    {
        var earlier = Earlier();
        var folder = _folder.File("new");
        // Unlike the leftover lock file, this lock is really held. It is released when the method
        // ends, before Dispose clears up the temporary folder.
        using var running = DataFolderLock.Acquire(earlier);

        var e = Assert.Throws<DataFolderInUseException>(() => DataFolder.MoveEarlier(earlier, folder));

        Assert.Contains(earlier, e.Message);
        Assert.Equal("store", Read(earlier, "prefs.db"));
        // The refusal must come before the store is moved, because the running game is still using
        // it.
        Assert.False(File.Exists(Path.Combine(folder, "prefs.db")));
    }

    [Fact]
    public void A_move_that_fails_part_way_leaves_the_store_behind_and_the_next_start_finishes_it()
    {
        var earlier = Earlier();
        var folder = _folder.File("new");
        Directory.CreateDirectory(folder);
        // a folder of the new place stands where a record must go
        Directory.CreateDirectory(Path.Combine(folder, "park_maker_1.txt"));

        var e = Assert.Throws<PersistenceException>(() => DataFolder.MoveEarlier(earlier, folder));
        Assert.Contains("cannot move the progress", e.Message);
        // The store has to go after the files that belong to it. If it went first, the next start
        // would find prefs.db in the new folder, return false and leave the remaining records
        // behind for good.
        Assert.False(File.Exists(Path.Combine(folder, "prefs.db")), "the store moved before the records it goes with");
        Assert.Equal("store", Read(earlier, "prefs.db"));

        Directory.Delete(Path.Combine(folder, "park_maker_1.txt"));
        // With the obstacle gone the same call is simply repeated. The earlier folder still has
        // its store, so the move starts again and must cope with files that the failed attempt had
        // already carried over.
        Assert.True(DataFolder.MoveEarlier(earlier, folder));
        Assert.Equal("store", Read(folder, "prefs.db"));
        // Whichever side the journal was on after the failure, it must end up beside its store.
        Assert.Equal("journal", Read(folder, "prefs.db-wal"));
        Assert.Equal("{\"Limit\":3}", Read(folder, "park_maker_1.txt"));
    }
}
