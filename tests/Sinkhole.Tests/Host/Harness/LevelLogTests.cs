using System.Text.Json;
using Sinkhole.Game;

namespace Sinkhole.Tests.Host;

/// <summary>The report's levels: one object per level the run played, with its first pad, its longest stretch without a purchase, its balances and hole step at its start and end.</summary>
[Collection(ProcessWide.Name)]
public class LevelLogTests
{
    static readonly string[] Keys =
    {
        "level", "firstPadAt", "longestWithoutPurchase", "coinsAtStart", "gemsAtStart", "coinsAtEnd", "gemsAtEnd",
        "holeStepAtStart", "holeStepAtEnd", "upgradesAtMax", "customersServed", "stallCoins", "luckyDiamondsCaught", "tideWashouts", "carPushes", "videoUpgrades", "layout", "completedAt",
    };

    [Fact]
    public void A_played_level_is_logged_from_its_first_touch_to_its_completion_and_reported_with_its_keys()
    {
        using var f = new EconomyFixture(3);
        var e = f.Host.Engine;
        var watch = new CompletionWatch();
        var bot = new Autoplay(3);
        double touched = double.NaN;
        var paidAt = new List<double>();
        int paid = 0;
        for (int i = 0; i < 400 * 60 && f.Completed == 0; i++)
        {
            bot.Drive(e);
            f.Host.Frame();
            watch.Watch(e);
            if (double.IsNaN(touched) && FixedTouchField.Flag) touched = e.Time.time;
            int now = f.Built.Pads.Count(p => p.data.IsUnlocked);
            if (now > paid) { paidAt.Add(e.Time.time); paid = now; }
        }
        f.Host.Frame(30);
        watch.Watch(e);
        Assert.Equal(1, f.Completed);

        var r = Assert.Single(watch.Levels.Levels);
        Assert.Equal(1, r.Level);
        Assert.Equal(touched, r.StartedAt, 3);
        Assert.Equal(paidAt[0] - touched, r.FirstPadAt!.Value, 3);
        // the longest stretch between purchases, from the first touch: here all of them are pads
        var gaps = paidAt.Select((t, k) => t - (k == 0 ? touched : paidAt[k - 1]));
        Assert.Equal(gaps.Max(), r.LongestWithoutPurchase, 3);
        Assert.Equal(f.Built.Pads.Count, r.Purchases);
        Assert.Equal(watch.Times[0], r.CompletedAt!.Value, 3);
        Assert.Equal(0, r.CoinsAtStart);
        Assert.Equal(0, r.HoleStepAtStart);

        using var doc = JsonDocument.Parse(RunReport.Build(e, watch.Times, watch.Frames, levels: watch.Levels.Report(e)));
        var level = Assert.Single(doc.RootElement.GetProperty("levels").EnumerateArray());
        Assert.Equal(Keys, level.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.Equal(1, level.GetProperty("level").GetInt32());
        Assert.Equal(0, level.GetProperty("upgradesAtMax").GetArrayLength());
        // the fixture has no stall; its layout is the build's fingerprint
        Assert.Equal(0, level.GetProperty("customersServed").GetInt32());
        Assert.False(string.IsNullOrEmpty(f.Built.Layout));
        Assert.Equal(f.Built.Layout, level.GetProperty("layout").GetString());
    }

    [Fact]
    public void An_unfinished_level_has_no_completion_its_open_stretch_counts_and_a_retry_goes_on_in_the_same_record()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.Coins, 35);
        prefs.SetInt(PrefKeys.GemsCount, 7);
        using var h = TestHost.Game(prefs: prefs);
        var watch = new CompletionWatch();
        void Frames(int n) { for (int i = 0; i < n; i++) { h.Frame(); watch.Watch(h.Engine); } }
        void Touch()
        {
            h.PressTouchField();
            watch.Watch(h.Engine);
            h.Release();
            watch.Watch(h.Engine);
        }
        Frames(10);
        Assert.Empty(watch.Levels.Levels); // nothing before the first touch
        Touch();
        // customers served in the level count towards it
        h.Engine.Stalls.Served(4);
        h.Engine.Stalls.Served(6);
        Frames(60 * 20);
        var r = Assert.Single(watch.Levels.Levels);
        Assert.Equal((35, 7, 0), (r.CoinsAtStart, r.GemsAtStart, r.HoleStepAtStart));
        Assert.Null(r.FirstPadAt);
        Assert.Null(r.CompletedAt);
        Assert.True(r.LongestBy(h.Engine.Time.time) >= 19.9, $"{r.LongestBy(h.Engine.Time.time)}");

        using (var doc = JsonDocument.Parse(RunReport.Build(h.Engine, levels: watch.Levels.Report(h.Engine))))
        {
            var level = Assert.Single(doc.RootElement.GetProperty("levels").EnumerateArray());
            Assert.False(level.TryGetProperty("completedAt", out _));
            Assert.True(level.GetProperty("longestWithoutPurchase").GetDouble() >= 19.9);
            Assert.Equal((2, 10L), (level.GetProperty("customersServed").GetInt32(), level.GetProperty("stallCoins").GetInt64()));
            Assert.Equal(GameManager.instance!.CurrentLevel.built!.Layout, level.GetProperty("layout").GetString());
        }

        // a restart of the same level carries on in the same record
        GameManager.instance!.RestartGame();
        Frames(2);
        Touch();
        Frames(30);
        Assert.Same(r, Assert.Single(watch.Levels.Levels));

        // a completed level: the next one played gets a record of its own, with what the first left
        h.Refs.Controls.Complete();
        Frames(2);
        Assert.NotNull(r.CompletedAt);
        GameManager.instance!.RestartGame();
        Frames(2);
        Touch();
        Frames(2);
        Assert.Equal(2, watch.Levels.Levels.Count);
        Assert.Equal(2, watch.Levels.Levels[1].Level);
        Assert.Equal(GameData.Coins, watch.Levels.Levels[1].CoinsAtStart);
        // the next level counts only its own customers, and has a layout of its own
        h.Engine.Stalls.Served(3);
        Frames(2);
        using (var doc = JsonDocument.Parse(RunReport.Build(h.Engine, levels: watch.Levels.Report(h.Engine))))
        {
            var levels = doc.RootElement.GetProperty("levels").EnumerateArray().ToArray();
            Assert.Equal((2, 10L), (levels[0].GetProperty("customersServed").GetInt32(), levels[0].GetProperty("stallCoins").GetInt64()));
            Assert.Equal((1, 3L), (levels[1].GetProperty("customersServed").GetInt32(), levels[1].GetProperty("stallCoins").GetInt64()));
            Assert.NotEqual(levels[0].GetProperty("layout").GetString(), levels[1].GetProperty("layout").GetString());
        }
    }
}
