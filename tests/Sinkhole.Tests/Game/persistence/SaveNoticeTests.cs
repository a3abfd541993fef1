/*
 * Runs the gameplay scene on a real SQLite store in a temporary folder and reads the notice back
 * from the scene's own objects. The fake clock governs the store's pause between write attempts,
 * while frames and host time drive the scene, so a test has to move each separately. Frames are
 * stepped after a change in the store before the notice is checked.
 */
using Microsoft.Data.Sqlite;
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>The player is told when progress cannot be saved, and when a damaged store made the game start over.</summary>
[Collection(ProcessWide.Name)]
public sealed class SaveNoticeTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly FakeClock _clock = new();
    string StorePath => _folder.File("prefs.db");

    public void Dispose() => _folder.Dispose();

    static (bool shown, string text) Notice(TestHost h)
    {
        var pill = h.Named("SaveNoticePill");
        return (pill.activeInHierarchy, h.Named("SaveNoticeText").GetComponent<TextLabel>()!.text);
    }

    [Fact]
    public void A_store_that_cannot_write_shows_the_notice_until_it_saves_again()
    {
        var store = new SqlitePreferenceStore(StorePath, new Logger(), _clock);
        using var h = TestHost.Game(prefs: store);
        h.Frame(3);
        Assert.False(Notice(h).shown);

        using (var other = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            // BEGIN IMMEDIATE takes SQLite's write lock without changing anything, so the store's
            // own write is refused. With pooling off, leaving the using block really closes the
            // connection, which ends the transaction and frees the lock.
            other.Open();
            using (var cmd = other.CreateCommand()) { cmd.CommandText = "BEGIN IMMEDIATE;"; cmd.ExecuteNonQuery(); }
            GameData.Coins = 7;
            h.Frame(2);
            Assert.False(store.Flush(retryNow: false)); // the writer has tried, on its own thread
            h.Frame();
            Assert.Equal((true, SaveNotice.CannotSave), Notice(h));
        }
        _clock.Advance(60);   // past the store's pause before it tries again
        h.Frame();
        Assert.True(store.Flush(retryNow: false));
        h.Frame(2);
        Assert.True(store.IsSaving);
        Assert.False(Notice(h).shown);
    }

    [Fact]
    public void A_damaged_store_is_announced_once_for_a_while_and_not_again_after_a_scene_load()
    {
        // These bytes lack SQLite's file header, so the file cannot be opened as a database.
        File.WriteAllBytes(StorePath, Enumerable.Repeat((byte)0x5A, 4096).ToArray());
        var store = new SqlitePreferenceStore(StorePath, new Logger(), _clock);
        Assert.NotNull(store.SetAsidePath);
        using var h = TestHost.Game(prefs: store);
        h.Frame(2);
        Assert.Equal((true, SaveNotice.StartedFresh), Notice(h));
        h.Advance(7f);
        Assert.False(Notice(h).shown);

        // The same store serves the reloaded scene, so the announcement must not repeat per scene.
        h.Engine.Scenes.ReloadActive();
        h.Frame(3);
        Assert.False(Notice(h).shown);
    }
}
