using Sinkhole.Game;

namespace Sinkhole.Tests.Host;

/// <summary>The soak run's checks: a clean run passes them, and each kind of fault it exists for is caught.</summary>
[Collection(ProcessWide.Name)]
public sealed class SoakTests
{
    // minutes are all warm-up for the bodies the hole stirs up: only the objects are held flat here
    static Soak Short() => new() { warmUpMinutes = 1, checkMemory = false, bodySlack = 10_000 };

    [Fact]
    public void Minutes_of_the_bot_keep_the_ledger_exact_and_log_no_error()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.Coins, 100);
        prefs.SetInt(PrefKeys.GemsCount, 7);
        var soak = Short();
        using var data = new TempFolder();
        var r = soak.Run(seed: 4, minutes: 3, prefs, dataFolder: data.Path);

        Assert.True(r.ok, string.Join("\n", r.problems));
        Assert.Equal((100, 7), (r.startCoins, r.startGems));
        Assert.True(r.coinsEarned > 0, soak.Summary(r));
        Assert.Equal(3, r.samples.Count);
        Assert.Equal(100 + r.coinsEarned - r.coinsSpent, r.samples[^1].coins);
        Assert.Equal(7 + r.gemsEarned - r.gemsSpent, r.samples[^1].gems);
        Assert.All(r.samples, s => Assert.True(s.objects > 0 && s.bodies > 0));
        // the level's records went to the run's own folder, not the player's
        Assert.NotEmpty(Directory.GetFiles(data.Path, "*.txt"));
    }

    public enum Fault { BalanceChangedBehindTheLedger, ErrorLogged, ObjectsPileUp }

    [Theory]
    [InlineData(Fault.BalanceChangedBehindTheLedger, "the ledger says")]
    [InlineData(Fault.ErrorLogged, "errors logged")]
    [InlineData(Fault.ObjectsPileUp, "scene objects outside the levels grew")]
    public void Each_kind_of_fault_is_reported(Fault fault, string problem)
    {
        using var data = new TempFolder();
        var r = Short().Run(seed: 2, minutes: 3, new MemoryPreferenceStore(), dataFolder: data.Path, eachFrame: (engine, frame) =>
        {
            switch (fault)
            {
                case Fault.BalanceChangedBehindTheLedger when frame == 5000: GameData.Coins += 5; break;
                case Fault.ErrorLogged when frame == 9000: engine.Log.Error("boom"); break;
                case Fault.ObjectsPileUp when frame > Soak.FramesPerMinute: _ = new SceneObject("leak", null, engine); break;
            }
        });
        Assert.Contains(r.problems, p => p.Contains(problem));
    }
}
