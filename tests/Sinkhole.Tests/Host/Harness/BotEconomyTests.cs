using System.Text.Json;
using Sinkhole.Game;

namespace Sinkhole.Tests.Host;

/// <summary>The bot plays the economy of a small level: it pays pads, takes a maker's pile, converts coins to gems, goes through the gate it opened, and finishes.</summary>
[Collection(ProcessWide.Name)]
public class BotEconomyTests
{
    sealed record Run(float seconds, string report, int levelNo, int completed, bool enteredNorthLocked, long makerCoins, long converterGems, long padCoins, long padGems, int errors);

    static Run PlayFixture(int seed, float budget = 400f)
    {
        using var f = new EconomyFixture(seed);
        var bot = new Autoplay(seed);
        var hole = f.Host.Refs.Hole.transform;
        bool enteredNorthLocked = false;
        float seconds = f.Play(bot, budget, () =>
        {
            var p = hole.position;
            if (LevelBuilder.AreaAt(EconomyFixture.Level, new Vector2(p.X, p.Z)) == 1 && !f.GatePad.data.IsUnlocked) enteredNorthLocked = true;
            return f.Completed > 0;
        });
        f.Host.Frame(30);
        return new Run(seconds, RunReport.Build(f.Host.Engine), GameData.LevelNo, f.Completed, enteredNorthLocked,
            f.Host.Engine.Ledger.Earned(Currency.Coins, BalanceSource.Maker), f.Host.Engine.Ledger.Earned(Currency.Gems, BalanceSource.Converter),
            f.Host.Engine.Ledger.Spent(Currency.Coins, BalanceSource.Pad), f.Host.Engine.Ledger.Spent(Currency.Gems, BalanceSource.Pad), f.Host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void The_bot_pays_every_pad_of_the_chain_and_finishes_the_level()
    {
        var run = PlayFixture(1);
        Assert.True(run.completed == 1, $"not finished in the budget:\n{run.report}");
        Assert.Equal(1, run.levelNo);
        Assert.Equal(0, run.errors);
        // the whole chain was paid: 15 + 10 + 25 coins and 4 gems
        Assert.Equal(50, run.padCoins);
        Assert.Equal(4, run.padGems);
        // the maker behind the first pad was emptied into the hole, and the gems came from the converter
        Assert.True(run.makerCoins > 0, run.report);
        Assert.True(run.converterGems >= 4, run.report);
        // the second area was only entered once its gate pad was paid
        Assert.False(run.enteredNorthLocked);
    }

    [Fact]
    public void The_report_lists_each_pad_maker_and_the_sequence_count_and_repeats_with_the_seed()
    {
        var a = PlayFixture(2);
        var b = PlayFixture(2);
        Assert.Equal(a.report, b.report);

        using var doc = JsonDocument.Parse(a.report);
        var eco = doc.RootElement.GetProperty("economy");
        var pads = eco.GetProperty("pads").EnumerateArray().ToArray();
        Assert.Equal(new[] { "fixture_maker", "fixture_converter", "fixture_gate", "fixture_finale" }, pads.Select(p => p.GetProperty("FileName").GetString()).ToArray());
        foreach (var p in pads)
        {
            Assert.True(p.GetProperty("unlocked").GetBoolean());
            Assert.Equal(0, p.GetProperty("remaining").GetInt32());
        }
        Assert.Equal("Gems", pads[3].GetProperty("currency").GetString());
        // four pads shown one after another: the count stops at the list's length
        Assert.Equal(4, eco.GetProperty("CurrentObjToUnlock").GetInt32());
        var maker = Assert.Single(eco.GetProperty("makers").EnumerateArray());
        Assert.Equal("fixture_maker_machine", maker.GetProperty("FileName").GetString());
        Assert.InRange(maker.GetProperty("currentCubes").GetInt32(), 0, 12);
        Assert.Equal(12, maker.GetProperty("Limit").GetInt32());
        var coins = eco.GetProperty("ledger").GetProperty("Coins");
        Assert.Equal(a.padCoins, coins.GetProperty("spent").GetProperty("Pad").GetInt64());
        Assert.Equal(a.makerCoins, coins.GetProperty("earned").GetProperty("Maker").GetInt64());
    }

    [Fact]
    public void A_pad_part_paid_shows_its_remaining_price_in_the_report()
    {
        using var f = new EconomyFixture();
        f.Host.Frame();
        Assert.Equal("fixture_maker", f.Built.Pads[0].FileName);
        GameData.Coins = 7;
        // stand on the first pad long enough to pay all seven coins
        var hole = f.Host.Refs.Hole;
        f.Host.PressTouchField();
        f.Host.Release();
        hole.transform.position = new Vector3(4, 0, -4);
        f.Host.Advance(4f);
        using var doc = JsonDocument.Parse(RunReport.Build(f.Host.Engine));
        var pad = doc.RootElement.GetProperty("economy").GetProperty("pads")[0];
        Assert.False(pad.GetProperty("unlocked").GetBoolean());
        Assert.Equal(8, pad.GetProperty("remaining").GetInt32());
        Assert.Equal(15, pad.GetProperty("price").GetInt32());
    }
}

/// <summary>The report's economy is the level on show, on the complete screen too.</summary>
[Collection(ProcessWide.Name)]
public class ReportLevelTests
{
    [Fact]
    public void A_report_made_on_the_frame_a_scene_is_built_lists_what_the_records_hold()
    {
        // the pads of a scene just built hold the designer's prices until they start, a frame on
        using var f = new EconomyFixture();
        f.Host.Frame();
        GameData.Coins = 7;
        f.Host.PressTouchField();
        f.Host.Release();
        f.Host.Refs.Hole.transform.position = new Vector3(4, 0, -4);
        f.Host.Advance(4f);
        f.Host.Refs.Hole.transform.position = new Vector3(0, 0, -5);
        f.Host.Frame(3);
        f.Host.Engine.Scenes.LoadNow("Test");

        using var doc = JsonDocument.Parse(RunReport.Build(f.Host.Engine));
        var pads = doc.RootElement.GetProperty("economy").GetProperty("pads");
        Assert.Equal("fixture_maker", pads[0].GetProperty("FileName").GetString());
        Assert.Equal(8, pads[0].GetProperty("remaining").GetInt32());
        Assert.Equal(10, pads[1].GetProperty("remaining").GetInt32());
    }

    [Fact]
    public void On_the_complete_screen_the_report_lists_the_pads_of_the_level_just_won_not_the_next_ones()
    {
        // the stored level number names the next level as soon as one is won: its pads (built with
        // the scene, records not read yet) or, when it is not built, the pads of every level built
        using var h = TestHost.Game();
        h.PressTouchField();
        h.Release();
        h.Frame();
        var gm = GameManager.instance!;
        var won = gm.ShownLevel!.built!.Pads.Select(p => p.FileName).OrderBy(n => n).ToArray();
        Assert.True(gm.Levels.Count(l => l.built != null) > 1, "more than one level built with the scene");
        gm.LvlComplete();
        h.Frame();

        using var doc = JsonDocument.Parse(RunReport.Build(h.Engine));
        var listed = doc.RootElement.GetProperty("economy").GetProperty("pads").EnumerateArray()
            .Select(p => p.GetProperty("FileName").GetString()).OrderBy(n => n).ToArray();
        Assert.Equal(won, listed);
    }
}

/// <summary>Each real level can be won: the bot, starting with nothing, pays its whole chain within a generous game-time budget.</summary>
[Collection(ProcessWide.Name)]
public class LevelCompletionTests
{
    /// <summary>A generous budget: the completion bench measures the bot at 7.9 to 10.2 minutes of game time today (seeds 1 to 3, City Block the longest, with the upgrades it buys).
    /// Inside the test process the physics' pair order follows a hash seed drawn per process (the game fixes it at start-up), so one
    /// run here may take a minute or two longer than the bench says; a level that cannot be won still never finishes.</summary>
    const float Budget = 1500f;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_bot_completes_the_level_from_a_fresh_start(int level)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.LevelNo, level);
        prefs.SetInt(PrefKeys.VisibleLevelId, level);
        using var h = TestHost.Game(seed: 1, prefs: prefs);
        var unpaid = PlayThrough(h, level, Budget);
        Assert.True(GameData.VisibleLevelId == level + 1,
            $"{Levels.All[level].Title} not completed in {Budget} s; unpaid: {string.Join(", ", unpaid)}; coins {GameData.Coins}, gems {GameData.GemsCount}");
        Assert.Empty(unpaid);
        Assert.Equal(level + 1, GameData.LevelNo);
        Assert.Equal(0, h.Engine.Log.ErrorCount);
    }

    /// <summary>The bot plays the level at <paramref name="index"/> until it is completed or <paramref name="budget"/> game seconds have gone; the pads left unpaid, with what each still wants.</summary>
    internal static string[] PlayThrough(TestHost h, int index, float budget)
    {
        var built = GameManager.instance!.CurrentLevel.built!;
        var bot = new Autoplay(1);
        int frames = (int)(budget / TestHost.Dt);
        for (int i = 0; i < frames && GameData.VisibleLevelId == index; i++)
        {
            bot.Drive(h.Engine);
            h.Frame();
        }
        return built.Pads.Where(p => !p.data.IsUnlocked).Select(p => $"{p.FileName} ({p.data.Unlock_Cost} left)").ToArray();
    }
}

/// <summary>Levels made from their number, started as a player arriving there (<c>--level N</c>): the bot finishes each, so each one's pad chain can be completed.</summary>
[Collection(ProcessWide.Name)]
public class GeneratedLevelBotTests
{
    /// <summary>Game seconds a level may take.</summary>
    const float Budget = 1500f;

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(10)]
    [InlineData(25)]
    public void The_bot_completes_a_level_made_from_its_number_started_there_with_level_N(int number)
    {
        using var h = TestHost.Game(seed: 1, prepare: e => CommandLine.Parse(["--level", number.ToString(System.Globalization.CultureInfo.InvariantCulture)]).ApplyLevel(e));
        var built = GameManager.instance!.CurrentLevel.built!;
        Assert.Equal(Levels.All[number - 1].Title, built.Data.Title);
        var unpaid = LevelCompletionTests.PlayThrough(h, number - 1, Budget);
        Assert.True(GameData.VisibleLevelId == number,
            $"level {number} ({built.Data.Title}) not completed in {Budget} s; unpaid: {string.Join(", ", unpaid)}; coins {GameData.Coins}, gems {GameData.GemsCount}");
        Assert.Empty(unpaid);
        Assert.Equal(0, h.Engine.Log.ErrorCount);
    }
}
