using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>The welcome-back gift: what the machines would have made while the game was closed, and the clock it is measured by.</summary>
[Collection(ProcessWide.Name)]
public class WelcomeBackTests
{
    static WelcomeBack.Machine Coins(int limit, float speed) => new(limit, speed, textEnum.Cubes);

    [Theory]
    [InlineData(12, 1f, 5, 5)]
    [InlineData(12, 1f, 3600, 12)]          // capped at the limit
    [InlineData(12, 2.5f, 3, 7)]            // whole cubes only
    [InlineData(12, 0f, 3600, 0)]
    [InlineData(12, -2f, 3600, 0)]          // never negative
    [InlineData(12, float.NaN, 3600, 0)]
    [InlineData(0, 5f, 3600, 0)]
    [InlineData(-5, 5f, 3600, 0)]
    [InlineData(12, 1f, -60, 0)]
    [InlineData(int.MaxValue, 1000f, AwayClock.MaxAwaySeconds, 604_800_000)]
    public void Production_while_away_is_capped_at_the_limit_and_never_negative(int limit, float speed, int seconds, int cubes)
    {
        var gift = WelcomeBack.Made(new[] { Coins(limit, speed) }, seconds);
        Assert.Equal(cubes, gift.Coins);
        Assert.Equal(cubes, gift.Cubes);
        Assert.Equal(0, gift.Gems);
    }

    [Fact]
    public void Each_maker_pays_as_it_pays_and_a_sum_past_the_largest_balance_stops_there()
    {
        var gift = WelcomeBack.Made(new[] { Coins(30, 2f), new WelcomeBack.Machine(4, 0.25f, textEnum.Gems), Coins(12, 1f) }, 60);
        Assert.Equal(new WelcomeBack.Gift(46, 42, 4), gift);
        var huge = WelcomeBack.Made(new[] { Coins(int.MaxValue, 1e9f), Coins(int.MaxValue, 1e9f) }, AwayClock.MaxAwaySeconds);
        Assert.Equal(int.MaxValue, huge.Coins);
    }

    /// <summary>Sunny Park in progress with its first cube maker unlocked at its first level (12 cubes, one a second).</summary>
    static void ParkInProgress(IPreferenceStore prefs, string folder)
    {
        prefs.SetInt(PrefKeys.PadsOfLevel, 1);
        var pad = LevelCatalog.SunnyPark.Pads[0];
        FileHandler.SaveToJSON(new UnlockStall.DataToSave { IsUnlocked = true, Unlock_Cost = 0, Temp_Cost = pad.Price }, Path.Combine(folder, pad.FileName + ".txt"));
    }

    /// <summary>A start of the game at the clock's time: the gift it finds and the time away it measured.</summary>
    static (WelcomeBack.Gift pending, int away) Start(IPreferenceStore prefs, string folder, FakeClock clock)
    {
        using var e = new Engine(new EngineOptions { Prefs = prefs, DataFolder = folder, Clock = clock });
        e.WelcomeBack.Begin();
        return (e.WelcomeBack.Pending, e.WelcomeBack.awaySeconds);
    }

    [Fact]
    public void A_clock_set_back_gives_nothing_and_back_and_forth_gains_nothing()
    {
        using var folder = new TempFolder();
        var prefs = new MemoryPreferenceStore();
        ParkInProgress(prefs, folder.Path);
        var clock = new FakeClock();
        const int Day = 24 * 3600;

        Assert.Equal((default(WelcomeBack.Gift), 0), Start(prefs, folder.Path, clock));      // the first start: nothing to measure from
        clock.Advance(-Day);
        Assert.Equal((default(WelcomeBack.Gift), 0), Start(prefs, folder.Path, clock));      // a day back: nothing
        clock.Advance(Day + 8);
        Assert.Equal((new WelcomeBack.Gift(8, 8, 0), 8), Start(prefs, folder.Path, clock));  // 8 s after the latest time seen, not a day and 8 s

        // two days forwards (the gift stops at the limit), and the one left unclaimed is still there
        clock.Advance(2 * Day);
        Assert.Equal((new WelcomeBack.Gift(20, 20, 0), 2 * Day), Start(prefs, folder.Path, clock));
        // back again, and on to 5 s after the forward start: only those 5 s count
        clock.Advance(-2 * Day + 1);
        Assert.Equal((new WelcomeBack.Gift(20, 20, 0), 0), Start(prefs, folder.Path, clock));
        clock.Advance(2 * Day + 4);
        Assert.Equal((new WelcomeBack.Gift(25, 25, 0), 5), Start(prefs, folder.Path, clock));

        // a month away counts as a week
        clock.Advance(30 * Day);
        Assert.Equal(AwayClock.MaxAwaySeconds, Start(prefs, folder.Path, clock).away);
    }

    [Fact]
    public void No_level_in_progress_or_no_unlocked_maker_gives_nothing()
    {
        using var folder = new TempFolder();
        var prefs = new MemoryPreferenceStore();
        var clock = new FakeClock();
        Start(prefs, folder.Path, clock);
        clock.Advance(3600);
        Assert.False(Start(prefs, folder.Path, clock).pending.Any); // a fresh player: no level in progress
        prefs.SetInt(PrefKeys.PadsOfLevel, 1);
        clock.Advance(3600);
        Assert.False(Start(prefs, folder.Path, clock).pending.Any); // the park in progress, its makers still behind their pads
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_returning_player_is_welcomed_on_the_title_and_the_video_doubles_the_gift(bool watch)
    {
        var clock = new FakeClock();
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.AwayLastSeen, AwayClock.ToStored(clock.GetUtcNow().AddHours(-2)));
        using var h = TestHost.Launch(e =>
        {
            e.Device.internetReachable = true;
            ParkInProgress(e.Prefs, e.DataFolder);
            // and the gem press unlocked too (4 gems at most)
            var gemPad = LevelCatalog.SunnyPark.Pads[4];
            FileHandler.SaveToJSON(new UnlockStall.DataToSave { IsUnlocked = true, Temp_Cost = gemPad.Price }, Path.Combine(e.DataFolder, gemPad.FileName + ".txt"));
        }, prefs: prefs, clock: clock);
        h.Advance(1f);
        Assert.Equal(MenuScene.Name, h.Engine.Scenes.activeScene!.name);
        var card = h.Find<WelcomeBackCard>();
        Assert.True(card.showing);
        Assert.Equal("You were away 2 h 0 min", card.AwayText!.text);
        Assert.Equal("+12", card.CoinsText!.text);
        Assert.Equal("+4", card.GemsText!.text);
        int coins = GameData.Coins, gems = GameData.GemsCount;

        if (watch)
        {
            h.Find<IntitializeAdmobAds_Vorn>().CallAds();
            h.Advance(AdContent.LoadSeconds + 0.1f);
            card.DoubleBtn!.Click();
            h.Advance(AdContent.RewardedVideoSeconds + AdContent.RewardedCloseAfterReward + 0.5f);
        }
        else card.ClaimBtn!.Click();
        h.Frame();

        int f = watch ? 2 : 1;
        Assert.Equal(coins + 12 * f, GameData.Coins);
        Assert.Equal(gems + 4 * f, GameData.GemsCount);
        Assert.Equal(12 * f, h.Engine.Ledger.Earned(Currency.Coins, BalanceSource.Away));
        Assert.False(card.showing);
        Assert.False(h.Engine.WelcomeBack.Pending.Any);
        Assert.True(h.Engine.WelcomeBack.claimed);
        Assert.Equal(watch, h.Engine.WelcomeBack.doubled);
        Assert.Equal(new WelcomeBack.Gift(16, 12, 4), h.Engine.WelcomeBack.offered);

        // and the run's report says so
        using var report = System.Text.Json.JsonDocument.Parse(Sinkhole.Host.RunReport.Build(h.Engine));
        var wb = report.RootElement.GetProperty("welcomeBack");
        Assert.Equal((7200, 16, 12, 4, true, watch),
            (wb.GetProperty("awaySeconds").GetInt32(), wb.GetProperty("cubes").GetInt32(), wb.GetProperty("coins").GetInt32(), wb.GetProperty("gems").GetInt32(),
             wb.GetProperty("claimed").GetBoolean(), wb.GetProperty("doubled").GetBoolean()));
    }
}
