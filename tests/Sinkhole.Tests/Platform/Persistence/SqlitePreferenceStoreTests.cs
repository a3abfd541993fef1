/*
 * Checks the integer preference store from two sides: what its own methods return, and what a
 * separate read-only connection finds in the SQLite file. xUnit builds a new instance of the class
 * for each test case, so each one gets its own temporary folder and starts without a store file. A
 * value that was set reads back from the store at once, but the tests look for it in the file only
 * after a commit followed by Flush, or after the store was disposed. Keep that order in new tests.
 */
using Microsoft.Data.Sqlite;
using Sinkhole.Platform;

namespace Sinkhole.Tests.Platform;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    readonly TempFolder _folder = new();
    string StorePath => _folder.File("prefs.db");

    public void Dispose() => _folder.Dispose();

    /// <summary>What the file holds right now (its values, without the checksum over them), read through a connection of its own.</summary>
    Dictionary<string, long> ReadFile()
    {
        // Read-only mode does not create a missing file, so a store that wrote no file fails here
        // instead of looking empty. Without pooling the file handle is let go on dispose, which
        // keeps the folder deletable.
        var cs = new SqliteConnectionStringBuilder { DataSource = StorePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        using var c = new SqliteConnection(cs);
        c.Open();
        using var cmd = c.CreateCommand();
        // The checksum sits in the same table as an ordinary row; leaving it out lets the tests
        // compare whole dictionaries exactly.
        cmd.CommandText = "SELECT key, value FROM prefs WHERE key <> '#checksum'";
        using var r = cmd.ExecuteReader();
        var result = new Dictionary<string, long>();
        while (r.Read()) result[r.GetString(0)] = r.GetInt64(1);
        return result;
    }

    [Theory]
    [InlineData("Coins", 0)]
    [InlineData("Coins", 125)]
    [InlineData("GemsCount", -40)]           // negative balances are stored as they are
    [InlineData("LevelNo", int.MaxValue)]
    [InlineData("LevelNo", int.MinValue)]
    [InlineData("UpgradeMaker 1", 3)]        // keys carry spaces and any text
    [InlineData("Upgrade\u00e9\u4e2d", 7)]
    [InlineData("", 9)]
    public void A_committed_value_reads_back_in_the_same_run_and_after_reopening(string key, int value)
    {
        using (var store = new SqlitePreferenceStore(StorePath))
        {
            store.SetInt(key, value);
            // The default is chosen to differ from the expected value (2 when the value is 1,
            // otherwise 1), so a store that merely hands back the default cannot pass.
            Assert.Equal(value, store.GetInt(key, value == 1 ? 2 : 1));
            store.CommitFrame();
        }
        Assert.Equal(new Dictionary<string, long> { [key] = value }, ReadFile());
        using (var reopened = new SqlitePreferenceStore(StorePath))
        {
            Assert.Equal(value, reopened.GetInt(key, value == 1 ? 2 : 1));
            Assert.Equal(new Dictionary<string, int> { [key] = value }, reopened.Snapshot());
        }
    }

    [Fact]
    public void A_read_of_a_missing_key_gives_the_default_and_writes_nothing()
    {
        using (var store = new SqlitePreferenceStore(StorePath))
        {
            Assert.Equal(1, store.GetInt("Vibration", 1));
            Assert.Equal(0, store.GetInt("Coins", 0));
            // Reading must not queue the default as a write, or the commit below would put it in
            // the file.
            Assert.Equal(0, store.PendingCount);
            store.CommitNow();
            Assert.Empty(store.Snapshot());
        }
        Assert.Empty(ReadFile());
        using var reopened = new SqlitePreferenceStore(StorePath);
        // the default is the caller's, not a stored value
        Assert.Equal(5, reopened.GetInt("Vibration", 5));
    }

    [Fact]
    public void Values_set_but_not_yet_committed_are_read_back_but_are_not_in_the_file()
    {
        using var store = new SqlitePreferenceStore(StorePath);
        store.SetInt("Coins", 10);
        store.CommitFrame();
        // The file is read only once Flush has reported success; CommitFrame alone is not taken as
        // proof that the data is there.
        Assert.True(store.Flush());
        store.SetInt("Coins", 11);
        store.SetInt("GemsCount", 3);

        Assert.Equal(11, store.GetInt("Coins", 0));
        Assert.Equal(3, store.GetInt("GemsCount", 0));
        Assert.Equal(new Dictionary<string, long> { ["Coins"] = 10 }, ReadFile());

        store.CommitFrame();
        Assert.True(store.Flush());
        Assert.Equal(new Dictionary<string, long> { ["Coins"] = 11, ["GemsCount"] = 3 }, ReadFile());
    }

    [Fact]
    public void Several_sets_of_one_key_in_a_frame_commit_the_last_value_once()
    {
        using var store = new SqlitePreferenceStore(StorePath);
        for (int coins = 1; coins <= 50; coins++) store.SetInt("Coins", coins);
        store.SetInt("GemsCount", -2);
        // Fifty-one calls leave two entries pending, one for each key: the count is of keys, not
        // of calls.
        Assert.Equal(2, store.PendingCount);
        store.CommitFrame();
        Assert.Equal(0, store.PendingCount);
        Assert.True(store.Flush());
        Assert.Equal(new Dictionary<string, long> { ["Coins"] = 50, ["GemsCount"] = -2 }, ReadFile());
    }

    [Fact]
    public void Closing_commits_what_is_pending_and_keeps_earlier_keys()
    {
        using (var store = new SqlitePreferenceStore(StorePath))
        {
            store.SetInt("LevelNo", 4);
            store.SetInt("Coins", 100);
            store.CommitFrame();
        }
        using (var store = new SqlitePreferenceStore(StorePath))
        {
            store.SetInt("Coins", 60); // no commit of its own: closing does it
        }
        // The second run set only Coins, so LevelNo = 4 shows that a commit updates single keys
        // and does not replace the whole content.
        Assert.Equal(new Dictionary<string, long> { ["LevelNo"] = 4, ["Coins"] = 60 }, ReadFile());
    }

    [Fact]
    public void A_closed_store_refuses_further_use()
    {
        var store = new SqlitePreferenceStore(StorePath);
        store.Dispose();
        store.Dispose(); // twice is harmless
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("Coins", 1));
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("Coins", 0));
    }

    // A folder or a file that is not a store standing at the path is kept aside instead (see the
    // damage tests); these are the places that cannot be used at all.
    public enum BadPlace { FolderMissing, ParentIsAFile }

    [Theory]
    [InlineData(BadPlace.FolderMissing)]
    [InlineData(BadPlace.ParentIsAFile)]
    public void A_file_that_cannot_be_used_gives_a_one_line_error_naming_it(BadPlace place)
    {
        string path = place == BadPlace.FolderMissing ? _folder.File("no/such/folder/prefs.db") : _folder.File("plain.txt/prefs.db");
        // The text file has to exist before the store is opened, so that the path asks for a file
        // inside something that is not a folder.
        if (place == BadPlace.ParentIsAFile) File.WriteAllText(_folder.File("plain.txt"), "x");

        var e = Assert.Throws<PreferenceStoreException>(() => new SqlitePreferenceStore(path));
        Assert.Contains(path, e.Message);
        Assert.Equal(path, e.Path);
        Assert.DoesNotContain('\n', e.Message);
    }
}
