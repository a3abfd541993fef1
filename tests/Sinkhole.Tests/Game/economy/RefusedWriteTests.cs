using System.Text.Json;
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>
/// Paying while the disk refuses the records (the data folder stops taking new files, as
/// chattr +i or a full disk makes it): the game plays on, says so once, and no coin is ever lost,
/// because a payment's balance is only written together with the record that paid it. A level
/// that comes up fresh while the disk refuses its reset is fresh in play and again at the next start.
/// </summary>
[Collection(ProcessWide.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class RefusedWriteTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly FakeClock _clock = new();
    string PrefsPath => _folder.File("prefs.db");

    public void Dispose() => _folder.Dispose();

    static LevelBuilder.Built Current => GameManager.instance!.CurrentLevel.built!;

    static void StandOn(TestHost h, Vector3 at, float seconds)
    {
        var rb = h.Refs.Hole.GetComponent<Rigidbody>()!;
        rb.MovePosition(new Vector3(at.X, rb.position.Y, at.Z));
        h.Advance(seconds);
    }

    static void Away(TestHost h) => StandOn(h, new Vector3(0, 0, -9), 0.1f);

    int StoredCoins()
    {
        using var s = new SqlitePreferenceStore(PrefsPath, new Logger());
        return s.GetInt(PrefKeys.Coins, 0);
    }

    int RecordLeft(string fileName) =>
        JsonDocument.Parse(File.ReadAllText(_folder.File(fileName + ".txt"))).RootElement.GetProperty("Unlock_Cost").GetInt32();

    [Theory]
    [InlineData(false)] // the disk refuses until the game closes
    [InlineData(true)]  // the disk takes files again while the game runs
    public void A_payment_made_while_the_disk_refuses_its_record_is_never_lost(bool recovers)
    {
        using (var s = new SqlitePreferenceStore(PrefsPath, new Logger())) s.SetInt(PrefKeys.Coins, 500);
        int coinsBefore, leftBefore, coinsAtEnd = 0, leftAtEnd = 0, nextLeftAtEnd = 0;
        var store = new SqlitePreferenceStore(PrefsPath, null, _clock, PrefKeys.Store);
        var h = TestHost.Game(prefs: store, dataDir: _folder.Path);
        try
        {
            h.PressTouchField();
            h.Release();
            var pads = Current.Pads;
            StandOn(h, pads[0].transform.position, 1.6f);   // the first pad, part paid
            Away(h);
            Assert.True(store.Flush());
            coinsBefore = GameData.Coins;
            leftBefore = pads[0].data.Unlock_Cost;
            Assert.InRange(leftBefore, 1, 19);

            using (new Unwritable(_folder.Path))
            {
                StandOn(h, pads[0].transform.position, 3f);   // paid off
                StandOn(h, pads[1].transform.position, 1.8f); // the next one part paid
                Away(h);
                Assert.True(pads[0].data.IsUnlocked);
                Assert.True(pads[1].data.Unlock_Cost < pads[1].data.Temp_Cost);
                coinsAtEnd = GameData.Coins;
                leftAtEnd = pads[0].data.Unlock_Cost;
                nextLeftAtEnd = pads[1].data.Unlock_Cost;
                Assert.False(store.Flush(retryNow: false));
                h.Frame();
                Assert.False(store.IsSaving);
                Assert.True(h.Named("SaveNoticePill").activeInHierarchy);
                if (!recovers)
                {
                    h.Dispose();
                    store.Dispose();
                }
            }
            if (recovers)
            {
                _clock.Advance(60);
                h.Frame();
                Assert.True(store.Flush(retryNow: false));
                h.Frame();
                Assert.True(store.IsSaving);
            }
            // one warning for the trouble, no error and no trace
            Assert.Equal(0, h.Engine.Log.ErrorCount);
            var warning = Assert.Single(h.Lines, l => l.Contains("cannot write"));
            Assert.Contains("the game plays on", warning);
            Assert.DoesNotContain(h.Lines, l => l.Contains("   at "));
        }
        finally
        {
            h.Dispose();
            store.Dispose();
        }

        // the next start: the balance with the records that paid it
        int coins = StoredCoins(), left = RecordLeft(Levels.All[0].Pads[0].FileName), nextLeft = RecordLeft(Levels.All[0].Pads[1].FileName);
        if (recovers)
        {
            Assert.Equal((coinsAtEnd, leftAtEnd, nextLeftAtEnd), (coins, left, nextLeft));
        }
        else
        {
            Assert.Equal((coinsBefore, leftBefore), (coins, left));
            Assert.Equal(Levels.All[0].Pads[1].Price, nextLeft);
        }
    }

    [Fact]
    public void A_level_that_comes_up_fresh_while_the_disk_refuses_its_records_is_fresh_now_and_at_the_next_start()
    {
        // the city was played before, its first pad paid; the park was just completed
        var first = Levels.All[1].Pads[0];
        File.WriteAllText(_folder.File(first.FileName + ".txt"),
            $"{{\"IsUnlocked_ByDefulat\":false,\"IsUnlocked\":true,\"Unlock_Cost\":0,\"Temp_Cost\":{first.Price}}}");
        using (var s = new SqlitePreferenceStore(PrefsPath, new Logger()))
        {
            s.SetInt(PrefKeys.LevelNo, 1);
            s.SetInt(PrefKeys.VisibleLevelId, 1);
            s.SetInt(PrefKeys.CurrentObjToUnlock, 6);
        }

        // the game started while the folder still took files (a store opens its journal then)
        var store = new SqlitePreferenceStore(PrefsPath, null, _clock, PrefKeys.Store);
        using (new Unwritable(_folder.Path))
        {
            using (var h = TestHost.Game(prefs: store, dataDir: _folder.Path))
            {
                h.Frame(2);
                Assert.Equal(1, GameData.LevelNo);
                Assert.All(Current.Pads, p => Assert.False(p.data.getUnlock_status(), p.FileName));
                Assert.Equal(first.Price, Current.Pads[0].data.Unlock_Cost);
                Assert.Equal(1, h.Engine.Prefs.GetInt(PrefKeys.CurrentObjToUnlock, 1));
                Assert.Equal(new[] { Current.Pads[0] }, Current.Pads.Where(p => p.sceneObject.activeInHierarchy));
                Assert.False(store.Flush(retryNow: false));
                Assert.Single(h.Lines, l => l.Contains("cannot write"));
                Assert.Equal(0, h.Engine.Log.ErrorCount);
            }
            store.Dispose();
        }

        // nothing of the reset reached the disk, so the next start resets again: the same fresh level
        using var again = new SqlitePreferenceStore(PrefsPath, new Logger());
        using var next = TestHost.Game(prefs: again, dataDir: _folder.Path);
        next.Frame(2);
        Assert.All(Current.Pads, p => Assert.False(p.data.getUnlock_status(), p.FileName));
        Assert.Equal(1, next.Engine.Prefs.GetInt(PrefKeys.CurrentObjToUnlock, 1));
        Assert.Equal(2, next.Engine.Prefs.GetInt(PrefKeys.PadsOfLevel, 0));
    }
}
