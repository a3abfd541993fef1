/*
 * Pins the static GameData properties to the preference store of the running engine. The
 * constructor opens a SQLite store in a temporary folder and passes it to an engine; the
 * properties reach it through that engine, so a test can set a property and inspect the store
 * directly. Read and Write turn a property name into the static member, letting one theory cover
 * them all. A value is visible at once, but reaches the database only after a frame has ended and
 * the writer has been flushed.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

[Collection(ProcessWide.Name)]
public sealed class GameDataTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly SqlitePreferenceStore _store;
    readonly Engine _engine;

    public GameDataTests()
    {
        _store = new SqlitePreferenceStore(_folder.File("prefs.db"));
        _engine = new Engine(new EngineOptions { Prefs = _store });
    }

    /// <summary>
    /// Goes from user to used: the engine writes to the store, and the store's file lies in the
    /// folder. One test has already disposed the engine by then, so a second Dispose on it must be
    /// harmless.
    /// </summary>
    public void Dispose()
    {
        _engine.Dispose();
        _store.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// An unlisted name throws, so a mistyped row fails instead of passing on some default. A new
    /// property needs a case here and in Write.
    /// </summary>
    static int Read(string property) => property switch
    {
        "PP" => GameData.PP,
        "LevelNo" => GameData.LevelNo,
        "VisibleLevelId" => GameData.VisibleLevelId,
        "Coins" => GameData.Coins,
        "GemsCount" => GameData.GemsCount,
        "Vibration" => GameData.Vibration,
        "SoundVolume" => GameData.SoundVolume,
        "BGSoundVolume" => GameData.BGSoundVolume,
        "RemoveAds" => GameData.RemoveAds,
        "IsRated" => GameData.IsRated,
        _ => throw new ArgumentException(property),
    };

    static void Write(string property, int value)
    {
        switch (property)
        {
            case "PP": GameData.PP = value; break;
            case "LevelNo": GameData.LevelNo = value; break;
            case "VisibleLevelId": GameData.VisibleLevelId = value; break;
            case "Coins": GameData.Coins = value; break;
            case "GemsCount": GameData.GemsCount = value; break;
            case "Vibration": GameData.Vibration = value; break;
            case "SoundVolume": GameData.SoundVolume = value; break;
            case "BGSoundVolume": GameData.BGSoundVolume = value; break;
            case "RemoveAds": GameData.RemoveAds = value; break;
            case "IsRated": GameData.IsRated = value; break;
            default: throw new ArgumentException(property);
        }
    }

    [Theory]
    [InlineData("PP", 0)]
    [InlineData("LevelNo", 0)]
    [InlineData("VisibleLevelId", 0)]
    [InlineData("Coins", 0)]
    [InlineData("GemsCount", 0)]
    [InlineData("Vibration", 1)]
    [InlineData("SoundVolume", 1)]
    [InlineData("BGSoundVolume", 1)]
    [InlineData("RemoveAds", 0)]
    [InlineData("IsRated", 0)]
    public void A_fresh_install_reads_each_default_and_stores_nothing(string property, int expected)
    {
        Assert.Equal(expected, Read(property));
        // If a getter stored the default it returned, the entry would be in the snapshot by the
        // end of this frame.
        _engine.Frame(0.02f);
        Assert.Empty(_store.Snapshot());
    }

    [Theory]
    [InlineData("PP", 1)]
    [InlineData("LevelNo", 12)]
    [InlineData("VisibleLevelId", 40)]
    [InlineData("Coins", -15)]        // a negative balance is stored as it is
    [InlineData("GemsCount", 7)]
    [InlineData("Vibration", 0)]
    [InlineData("SoundVolume", 0)]
    [InlineData("BGSoundVolume", 0)]
    [InlineData("RemoveAds", 1)]
    [InlineData("IsRated", 1)]
    public void A_write_is_read_at_once_under_the_property_name_and_lasts_past_the_frame(string property, int value)
    {
        Write(property, value);
        Assert.Equal(value, Read(property));
        // Comparing the whole snapshot also shows that the write touched no other key.
        Assert.Equal(new Dictionary<string, int> { [property] = value }, _store.Snapshot()); // the key is the property's name

        _engine.Frame(0.02f); // the end of the frame commits
        Assert.True(_engine.Saves.Flush()); // ... on the writer's thread
        using var reopened = new SqlitePreferenceStore(_folder.File("prefs.db"));
        // The fallback is deliberately wrong: had RemoveAds not been stored, this would read 2
        // instead of 1.
        Assert.Equal(value, reopened.GetInt(property, value + 1));
    }

    [Fact]
    public void Read_add_write_counts_up_within_one_frame()
    {
        // Each round must read what the last one wrote, with no frame between; a value refreshed
        // once per frame would end at 1, not 5. The gems then go from 0 to -3, so the setter does
        // not clamp at zero.
        for (int i = 0; i < 5; i++) GameData.Coins = GameData.Coins + 1;
        GameData.GemsCount = GameData.GemsCount - 3;
        Assert.Equal((5, -3), (GameData.Coins, GameData.GemsCount));
    }

    [Fact]
    public void A_maker_and_an_upgrade_entry_of_the_same_name_share_one_key()
    {
        string key = PrefKeys.Upgrade + "Cutter";
        Assert.Equal("UpgradeCutter", key);
        // absent: each side reads its own default
        Assert.Equal(PrefKeys.MakerUpgradeDefault, _store.GetInt(key, PrefKeys.MakerUpgradeDefault));
        Assert.Equal(PrefKeys.UpgradeEntryDefault, _store.GetInt(key, PrefKeys.UpgradeEntryDefault));
        // Once a value is stored, neither default matters: both sides read 3, so raising one
        // side's level raises the other's.
        _store.SetInt(key, 3);
        Assert.Equal(3, _store.GetInt(key, PrefKeys.MakerUpgradeDefault));
        Assert.Equal(3, _store.GetInt(key, PrefKeys.UpgradeEntryDefault));
    }

    [Fact]
    public void Without_a_running_engine_the_properties_say_so()
    {
        // With the engine gone there is no store to ask, and the getter must throw instead of
        // passing off a default as the balance.
        _engine.Dispose();
        Assert.Throws<InvalidOperationException>(() => GameData.Coins);
    }
}
