using Sinkhole.Game;

namespace Sinkhole.Tests.Host;

/// <summary>A minute of the bot playing the first level: things get swallowed, the hole stays in, runs repeat.</summary>
[Collection(ProcessWide.Name)]
public class AutoplayTests
{
    static (string report, List<Vector3> track, int errors, int coins, int gems) Play(int seed, float seconds)
    {
        using var h = TestHost.Game(seed);
        var bot = new Autoplay(seed);
        var hole = h.Refs.Hole.transform;
        var track = new List<Vector3>();
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            bot.Drive(h.Engine);
            h.Frame();
            if (i % 30 == 0) track.Add(hole.position);
        }
        // what was earned, not the balance: the bot spends on pads as it goes
        return (RunReport.Build(h.Engine), track, h.Engine.Log.ErrorCount, (int)h.Engine.Ledger.Earned(Currency.Coins), (int)h.Engine.Ledger.Earned(Currency.Gems));
    }

    [Fact]
    public void A_minute_of_autoplay_earns_coins_and_gems_and_keeps_the_hole_inside_the_borders()
    {
        var (report, track, errors, coins, gems) = Play(1, 60f);
        Assert.Equal(0, errors);
        Assert.True(coins > 20, report);
        Assert.True(gems > 0, report);
        foreach (var p in track)
        {
            Assert.InRange(p.X, -14f, 14f);
            Assert.InRange(p.Z, -20f, 20f);
            Assert.Equal(0f, p.Y, 3);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_run()
    {
        var a = Play(3, 60f);
        var b = Play(3, 60f);
        Assert.Equal(a.report, b.report);
        Assert.Equal(a.track, b.track);
    }
}

/// <summary>The same seed gives the same run in separate processes (each has its own hash seeds and memory layout).</summary>
public class RepeatAcrossProcessesTests
{
    [Fact]
    public void Two_processes_with_the_same_seed_print_the_same_report()
    {
        var a = ChildProcess.Run("Sinkhole.ReplayRunner", "2", "25");
        var b = ChildProcess.Run("Sinkhole.ReplayRunner", "2", "25");
        Assert.Contains("\"Coins\"", a);
        Assert.Equal(a, b);
    }
}
