/*
 * Starts the game from bad stored numbers or from a damaged level record, then checks the warning,
 * the level that results and that the hole can still be driven. Stored numbers go in through Store
 * and TestHost.Game; damaged records are altered catalogue copies passed to
 * GamePlayScene.BuildScene through TestHost.Scene. The tests run one frame before reading any
 * result, and most end in AssertPlayable. They read GameManager.instance and GameData, which are
 * process-wide, hence the collection.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>Stored level numbers no play can produce, and level records that cannot be built as they are: a playable level and a warning, never a crash.</summary>
[Collection(ProcessWide.Name)]
public class BadInputTests
{
    /// <summary>
    /// The first number selects the entry in the level list; the second is the zero-based count
    /// behind the level number shown to the player.
    /// </summary>
    static MemoryPreferenceStore Store(int levelNo, int visible)
    {
        var s = new MemoryPreferenceStore();
        s.SetInt(PrefKeys.LevelNo, levelNo);
        s.SetInt(PrefKeys.VisibleLevelId, visible);
        return s;
    }

    static List<string> Warnings(TestHost h) => h.Lines.Where(l => l.StartsWith("Warning:", StringComparison.Ordinal)).ToList();

    /// <summary>Starts the level and drives the hole a little: it moves and nothing is logged as an error.</summary>
    static void AssertPlayable(TestHost h)
    {
        var hole = h.Refs.Hole.transform;
        h.PressTouchField();
        h.Release();
        // Taken after the touch is released and before the stick moves, so the distance below
        // measures the stick's effect.
        var from = hole.position;
        h.Stick(0.7f, 0.7f);
        h.Advance(1.5f);
        h.Stick(0, 0);
        Assert.True(FixedTouchField.Flag);
        Assert.True(Vector3.Distance(from, hole.position) > 1f, "the hole did not move");
        Assert.Equal(0, h.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// An index below zero falls to entry 0, one above the list to the last entry, and a negative
    /// count to 0. The number that was valid is kept: index 1 with count -3 still plays entry 1,
    /// but shows level 1.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, 0, 0, "stored level index -5")]
    [InlineData(int.MinValue, 1, 0, 1, "stored level index -2147483648")]
    [InlineData(int.MaxValue, 1, Levels.Count - 1, 1, "stored level index 2147483647")]
    [InlineData(1, -3, 1, 0, "stored level count -3")]
    [InlineData(0, int.MinValue, 0, 0, "stored level count -2147483648")]
    public void A_stored_level_number_out_of_range_plays_a_level_and_says_so(int levelNo, int visible, int playedEntry, int visibleAfter, string warning)
    {
        using var h = TestHost.Game(prefs: Store(levelNo, visible));
        h.Frame();
        var gm = GameManager.instance!;
        Assert.Same(gm.Levels[playedEntry], gm.CurrentLevel);
        Assert.True(gm.Levels[playedEntry].lvl!.activeSelf);
        Assert.Equal(playedEntry, GameData.LevelNo);
        Assert.Equal(visibleAfter, GameData.VisibleLevelId);
        Assert.Contains(Warnings(h), w => w.Contains(warning));
        // The label shows the count plus one in at least two digits, so a count of 1 reads "LEVEL
        // 02".
        Assert.Equal($"LEVEL {visibleAfter + 1:00}", h.Named("MainMenuScreen").transform.Find("LevelPill")!.Find("LevelText")!.sceneObject.GetComponent<TextLabel>()!.text);
        AssertPlayable(h);
    }

    /// <summary>
    /// The number shown is the count plus one, and int.MaxValue + 1 would wrap to a negative
    /// number, so the stored count has to be capped below that.
    /// </summary>
    [Fact]
    public void A_huge_level_count_stops_short_of_overflowing_the_level_shown()
    {
        using var h = TestHost.Game(prefs: Store(0, int.MaxValue));
        h.Frame();
        Assert.Equal(GameManager.MaxVisibleLevelId, GameData.VisibleLevelId);
        // Only the range is checked, since this test does not fix which entry a capped count
        // plays.
        Assert.InRange(GameData.LevelNo, 0, Levels.Count - 1);
        Assert.Contains(Warnings(h), w => w.Contains("stored level count 2147483647"));
        AssertPlayable(h);
        // the level's start names a positive level number
        Assert.Contains(h.Engine.AnalyticsSdk.Events, e => e.name == "LVL_1000000");
        // A minus sign after the prefix, in the name or the detail, would betray a wrapped number.
        Assert.DoesNotContain(h.Engine.AnalyticsSdk.Events, e => e.name.Contains("LVL_-") || e.detail.Contains("LVL_-"));
    }

    /// <summary>
    /// Index and count need not agree: 7 with 5 is accepted as quietly as 2 with 2.
    /// </summary>
    [Fact]
    public void In_range_numbers_and_the_past_the_last_level_pick_warn_of_nothing()
    {
        using var a = TestHost.Game(prefs: Store(2, 2));
        a.Frame();
        using var b = TestHost.Game(prefs: Store(7, 5));
        b.Frame();
        Assert.Empty(Warnings(a));
        Assert.Empty(Warnings(b));
    }

    [Fact]
    public void A_level_with_an_empty_pad_chain_is_playable_and_a_finishing_pad_completes_it()
    {
        // A copy is changed, so the catalogue's record stays whole for the other tests in the
        // process.
        var broken = LevelCatalog.SunnyPark.Copy();
        broken.Pads = Array.Empty<PadData>();
        var coins = new MemoryPreferenceStore();
        // Enough to pay the finishing pad in full, since the hole earns nothing on the way there.
        coins.SetInt(PrefKeys.Coins, 500);
        using var h = TestHost.Scene(e => GamePlayScene.BuildScene(e, new[] { broken }), prefs: coins);
        h.Frame();
        Assert.Contains(Warnings(h), w => w.Contains("'Sunny Park' has an empty pad chain"));
        // the designer's record is left as it is
        Assert.Empty(broken.Pads);
        // The record still has no pads, so the single pad found here was supplied during building.
        var built = GameManager.instance!.CurrentLevel.built!;
        var pad = Assert.Single(built.Pads);
        AssertPlayable(h);

        // Puts the hole on the pad at its present height; the loop then allows up to 60 * 30 =
        // 1800 frames for the price to be paid and stops at completion.
        var rb = h.Refs.Hole.GetComponent<Rigidbody>()!;
        rb.MovePosition(new Vector3(pad.transform.position.X, rb.position.Y, pad.transform.position.Z));
        for (int i = 0; i < 60 * 30 && !GameData.IsLvlComplete; i++) h.Frame();
        Assert.True(GameData.IsLvlComplete, $"the finishing pad still asks {pad.data.Unlock_Cost}");
        // An exact balance shows that the price was taken once and in full.
        Assert.Equal(500 - LevelCheck.FallbackFinishPrice, GameData.Coins);
        Assert.Equal(0, h.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_level_without_areas_is_built_on_one_plain_area()
    {
        // Areas, pads and tunnels are all emptied, so one record triggers both the area and the
        // pad warning, and the level must still come out with one pad.
        var bare = LevelCatalog.CityBlock.Copy();
        bare.Areas = Array.Empty<AreaData>();
        bare.Pads = Array.Empty<PadData>();
        bare.Tunnels = Array.Empty<TunnelData>();
        using var h = TestHost.Scene(e => GamePlayScene.BuildScene(e, new[] { bare }));
        h.Frame();
        Assert.Contains(Warnings(h), w => w.Contains("'City Block' has no areas"));
        Assert.Contains(Warnings(h), w => w.Contains("'City Block' has an empty pad chain"));
        Assert.Single(GameManager.instance!.CurrentLevel.built!.Pads);
        AssertPlayable(h);
    }
}
