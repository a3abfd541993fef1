/*
 * Makes saving fail on purpose, by a second SQLite connection that holds the write lock or by a
 * file that cannot be written, and checks what SqlitePreferenceStore does then. SetInt changes the
 * value in memory, CommitFrame hands the changes to the writer, and Flush waits for it and tells
 * whether everything is in the file. With retryNow: false, Flush does not cut the pause short, so
 * time passes only through _clock. FileValues reads the file over a connection of its own, showing
 * what was really saved and not what the store remembers.
 */
using Microsoft.Data.Sqlite;

namespace Sinkhole.Tests.Platform;

/// <summary>
/// A store whose file stops taking writes: the game plays on with its values in memory, says so
/// once, tries again after a pause, and saves what it can when it closes. The writer works on a
/// thread of its own: each step waits for it (Flush) before looking at the file.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PreferenceStoreFailureTests : IDisposable
{
    readonly TempFolder _folder = new();
    /// <summary>
    /// The pause between tries is measured on this clock, so it ends only when a test calls
    /// Advance, however long the test itself takes.
    /// </summary>
    readonly FakeClock _clock = new();
    readonly List<(LogLevel level, string line)> _lines = new();
    readonly Logger _log;

    public PreferenceStoreFailureTests() { _log = new Logger { Sink = (l, m) => _lines.Add((l, m)) }; }

    string StorePath => _folder.File("prefs.db");
    string[] Warnings => _lines.Where(l => l.level == LogLevel.Warning).Select(l => l.line).ToArray();

    public void Dispose() => _folder.Dispose();

    SqlitePreferenceStore Open() => new(StorePath, _log, _clock);

    /// <summary>Another program takes the file's write lock and keeps it until disposed.</summary>
    SqliteConnection HoldWriteLock()
    {
        // The caller owns the connection. Disposing it rolls the open transaction back and frees
        // the lock; nothing was written in it, so the file's values are unchanged.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        // IMMEDIATE takes the write lock at once. A plain BEGIN would take it only at the first
        // write, and the store could still commit.
        cmd.CommandText = "BEGIN IMMEDIATE;";
        cmd.ExecuteNonQuery();
        return c;
    }

    Dictionary<string, long> FileValues()
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        // The checksum row is the store's own bookkeeping and would upset the exact comparisons in
        // the tests.
        cmd.CommandText = "SELECT key, value FROM prefs WHERE key <> '#checksum'";
        using var r = cmd.ExecuteReader();
        var d = new Dictionary<string, long>();
        while (r.Read()) d[r.GetString(0)] = r.GetInt64(1);
        return d;
    }

    [Fact]
    public void A_commit_that_fails_keeps_the_game_going_warns_once_and_saves_after_the_pause()
    {
        using var store = Open();
        // One value is safely in the file before the lock is taken, so the test can tell an
        // untouched file from an empty one.
        store.SetInt("LevelNo", 2);
        store.CommitFrame();
        Assert.True(store.Flush());

        var holder = HoldWriteLock();
        store.SetInt("Coins", 10);
        store.CommitFrame();                 // fails: no exception reaches the frame
        Assert.False(store.Flush(retryNow: false));
        Assert.False(store.IsSaving);
        // Ten more frames during the failure: neither kind of commit may throw, and the single
        // warning checked below must remain the only one.
        for (int f = 11; f <= 20; f++)
        {
            store.SetInt("Coins", f);
            store.CommitFrame();
            store.CommitNow();
        }
        Assert.False(store.Flush(retryNow: false));
        Assert.Equal(20, store.GetInt("Coins", 0));
        var warning = Assert.Single(Warnings);
        Assert.Contains(StorePath, warning);
        Assert.DoesNotContain('\n', warning);

        holder.Dispose();
        // The lock is gone, so a try would now succeed. An unchanged count of tries shows that the
        // pause, not the lock, keeps the values back.
        long tries = store.Writer.Tries;
        store.SetInt("GemsCount", 3);
        store.CommitFrame();                 // still inside the pause: nothing tried
        Assert.False(store.Flush(retryNow: false));
        Assert.Equal(tries, store.Writer.Tries);
        Assert.False(store.IsSaving);
        Assert.Equal(new Dictionary<string, long> { ["LevelNo"] = 2 }, FileValues());

        // Completes the first pause of one second. The frame after it makes the try that saves all
        // that waited, Coins with only its newest value, 20.
        _clock.Advance(1.0);
        store.CommitFrame();
        Assert.True(store.Flush(retryNow: false));
        Assert.True(store.IsSaving);
        Assert.Equal(0, store.PendingCount);
        Assert.Equal(new Dictionary<string, long> { ["LevelNo"] = 2, ["Coins"] = 20, ["GemsCount"] = 3 }, FileValues());
        Assert.Single(Warnings);
        Assert.Contains(_lines, l => l.level == LogLevel.Info && l.line.Contains("saved again"));
    }

    [Fact]
    public void The_pause_between_tries_grows_and_a_later_failure_warns_no_more()
    {
        using var store = Open();
        using var holder = HoldWriteLock();
        store.SetInt("Coins", 1);
        store.CommitFrame();                          // first failure: next try after 1 s
        Assert.False(store.Flush(retryNow: false));
        // The pause doubles after each failure. A try is due at exactly its end: for 2.0, nothing
        // happens at 1.9 seconds and one try is made at 2.0.
        foreach (double pause in new[] { 1.0, 2.0, 4.0 })
        {
            long tries = store.Writer.Tries;
            _clock.Advance(pause - 0.1);
            store.CommitFrame();                      // too early: no try
            Assert.False(store.Flush(retryNow: false));
            Assert.Equal(tries, store.Writer.Tries);
            _clock.Advance(0.1);
            store.CommitFrame();                      // tried, fails again
            Assert.False(store.Flush(retryNow: false));
            Assert.Equal(tries + 1, store.Writer.Tries);
        }
        Assert.False(store.IsSaving);
        // Four tries have failed by now, the first and one for each pause, and still only one
        // warning was logged.
        Assert.Single(Warnings);
    }

    [Fact]
    public void Closing_tries_once_more_even_inside_the_pause_and_names_what_is_lost_if_that_fails_too()
    {
        var store = Open();
        var holder = HoldWriteLock();
        store.SetInt("Coins", 7);
        store.CommitFrame();
        Assert.False(store.Flush(retryNow: false));
        holder.Dispose();                   // writable again, but the pause is not over
        // The clock has not moved since the failure, so only the last try made on closing can have
        // put the 7 in the file.
        store.Dispose();
        Assert.Equal(7, FileValues()["Coins"]);

        store = Open();
        holder = HoldWriteLock();
        store.SetInt("GemsCount", 9);
        store.CommitFrame();
        Assert.False(store.Flush(retryNow: false));
        // Must come before the holder is disposed, or the last try would succeed and nothing would
        // be lost. Closing does not throw even when that try fails.
        store.Dispose();                    // still locked: lost, and the log says which
        holder.Dispose();
        Assert.False(FileValues().ContainsKey("GemsCount"));
        // Both halves of the test log to the same list, so this looks for one matching warning and
        // does not count them.
        Assert.Contains(Warnings, w => w.Contains("GemsCount") && w.Contains("lost"));
    }

    [Fact]
    public void A_read_only_file_is_refused_at_open_with_one_line_and_left_as_it_was()
    {
        using (var store = Open())
        {
            store.SetInt("Coins", 5);
        }
        var bytes = File.ReadAllBytes(StorePath);
        using (new Unwritable(StorePath))
        {
            // Opening throws here, unlike a lock met later, which only delays saving. The message
            // must name the cause and the path on one line.
            var e = Assert.Throws<PreferenceStoreException>(() => Open());
            Assert.Contains("read-only", e.Message);
            Assert.Contains(StorePath, e.Message);
            Assert.DoesNotContain('\n', e.Message);
        }
        Assert.Equal(bytes, File.ReadAllBytes(StorePath));
        // A file that cannot be written is not treated as damaged: it is not set aside, and no
        // other file is left beside it.
        Assert.Equal(["prefs.db"], _folder.Entries());
    }
}
