using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>
/// The hole grows through the levels: a pad of every level grows it a step, the size it reached
/// carries into the next level, each level holds things its arrival hole cannot eat yet, and the
/// size table and the panel's hole row last well past level 10.
/// </summary>
[Collection(ProcessWide.Name)]
public class LevelGrowthTests
{
    static LevelBuilder.Built Current => GameManager.instance!.CurrentLevel.built!;

    static MemoryPreferenceStore Arrived(int level)
    {
        var prefs = new MemoryPreferenceStore();
        LevelArrival.Apply(prefs, level + 1, Levels.All);
        prefs.SetInt(PrefKeys.Coins, 100_000);
        prefs.SetInt(PrefKeys.GemsCount, 10_000);
        return prefs;
    }

    static void StandUntilPaid(TestHost h, UnlockStall pad)
    {
        var rb = h.Refs.Hole.GetComponent<Rigidbody>()!;
        rb.MovePosition(new Vector3(pad.transform.position.X, rb.position.Y, pad.transform.position.Z));
        for (int i = 0; i < 60 * 30 && !pad.data.IsUnlocked; i++) h.Frame();
        Assert.True(pad.data.IsUnlocked, $"{pad.FileName} still asks {pad.data.Unlock_Cost}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Paying_the_level_s_growth_pad_grows_the_hole_one_step_and_the_next_level_starts_with_it(int level)
    {
        var prefs = Arrived(level);
        int arrival = Levels.All[level].ArrivalHoleStep;
        using var h = TestHost.Game(prefs: prefs);
        h.PressTouchField();
        h.Release();
        var grow = h.Refs.Hole.GetComponent<ChangeHoleSize>()!;
        Assert.Equal(arrival, grow.currentHoleSize);
        Assert.Equal(Growth.HoleSize(arrival), h.Refs.Hole.transform.localScale.X, 3);
        var data = Levels.All[level];
        int growthPads = data.Pads.Count(p => p.GrowsHole);
        Assert.InRange(growthPads, 1, data.Pads.Length);
        int first = Array.FindIndex(data.Pads, p => p.GrowsHole);
        for (int i = 0; i <= first; i++) StandUntilPaid(h, Current.Pads[i]);
        Assert.Equal(arrival + 1, grow.currentHoleSize);
        h.Advance(1f);
        Assert.Equal(Growth.HoleSize(arrival + 1), h.Refs.Hole.transform.localScale.X, 2);
        // the pad says so over its price
        var labels = new List<TextLabel>();
        Current.Pads[first].sceneObject.GetComponentsInChildren(labels, includeInactive: true);
        Assert.Contains(labels, t => t.text == LevelBuilder.GrowsHoleNote);

        // the rest of the chain, and the next level opens with the grown hole
        for (int i = first + 1; i < Current.Pads.Count; i++) StandUntilPaid(h, Current.Pads[i]);
        h.Advance(3f);
        Assert.True(GameData.IsLvlComplete);
        GameManager.instance!.RestartGame();
        h.Frame(2);
        int grown = arrival + growthPads;
        Assert.Equal(grown, h.Refs.Hole.GetComponent<ChangeHoleSize>()!.currentHoleSize);
        Assert.Equal(Growth.HoleSize(grown), h.Refs.Hole.transform.localScale.X, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_level_holds_things_its_arrival_hole_cannot_eat_yet_and_things_a_step_or_two_more_can(int level)
    {
        using var h = TestHost.Game(prefs: Arrived(level));
        var things = new List<FitsHole>();
        foreach (var g in Current.ThingGroups)
        {
            var found = new List<FitsHole>();
            g.GetComponentsInChildren(found, includeInactive: true);
            things.AddRange(found);
        }
        var opening = Growth.HoleSize(Levels.All[level].ArrivalHoleStep);
        Assert.Contains(things, t => t.width > opening);
        Assert.Contains(things, t => !t.fits);
        // the first growth (the level's pad, or an upgrade) makes a bigger class edible
        Assert.Contains(things, t => t.width > opening && t.width < Growth.HoleSize(Levels.All[level].ArrivalHoleStep + 2));
        // a thing counts as many cubes as its class is worth
        Assert.All(things, t => Assert.Equal(Growth.Class(t.GetComponent<CubeProperties>()!.sizeClass).Worth, t.GetComponent<CubeProperties>()!.worth));
    }

    [Fact]
    public void The_size_table_and_the_hole_row_last_well_past_level_ten()
    {
        for (int n = 1; n <= 10; n++)
        {
            // arriving, then a pad's growth and a few upgrades, and still a step to buy
            Assert.True(EconomyCurve.ArrivalHoleStep(n) + 4 < Growth.HoleSizes.Length - 1, $"level {n}");
            Assert.True(EconomyCurve.ArrivalHoleRowLevel(n) + 4 <= Growth.HoleSizes.Length - 1, $"level {n}");
            var curve = EconomyCurve.For(n);
            Assert.True(curve.HoleUpgradeBase >= 1 && curve.MakerUpgradeBase >= 1);
        }
        for (int i = 1; i < Growth.HoleSizes.Length; i++) Assert.True(Growth.HoleSizes[i] > Growth.HoleSizes[i - 1]);
        using var h = TestHost.Game();
        var panel = h.Refs.UpgradePanels[0];
        var row = panel.UpgradeButtons.Single(e => e.Name == Screens.HoleEntryName);
        Assert.Equal(Growth.HoleSizes.Length - 1, row.MaxLVL);
        Assert.Equal(Growth.HoleSizes, h.Refs.Hole.GetComponent<ChangeHoleSize>()!.Sizes);
    }

    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(2, -1, -1)] // -1: the record's own values
    [InlineData(3, -1, -1)]
    [InlineData(12, -1, -1)] // past the records: the curve's
    public void Arriving_at_a_level_brings_the_hole_a_player_would_have_grown(int shown, int step, int row)
    {
        if (step < 0) step = LevelArrival.HoleStep(shown, Levels.All);
        if (row < 0) row = LevelArrival.HoleRowLevel(shown, Levels.All);
        if (shown <= Levels.Count) Assert.Equal(Levels.All[shown - 1].ArrivalHoleStep, step);
        else Assert.Equal(EconomyCurve.ArrivalHoleStep(shown), step);
        var prefs = new MemoryPreferenceStore();
        LevelArrival.Apply(prefs, shown, Levels.All);
        Assert.Equal(shown - 1, prefs.GetInt(PrefKeys.VisibleLevelId, -1));
        Assert.Equal(shown - 1, prefs.GetInt(PrefKeys.LevelNo, -1));
        Assert.Equal(step, prefs.GetInt(PrefKeys.currentHoleSize, -1));
        Assert.Equal(row, prefs.GetInt(PrefKeys.Upgrade + Screens.HoleEntryName, -1));
        // the steps bought and the steps grown by the pads of the levels before add up to the arrival
        int grown = Levels.All.Take(Math.Min(shown - 1, Levels.Count)).Sum(l => l.Pads.Count(p => p.GrowsHole));
        if (shown <= Levels.Count) Assert.Equal(step, grown + row - 1);
    }

    [Fact]
    public void A_chain_without_a_pad_that_grows_the_hole_has_its_first_gate_grow_it_with_a_warning()
    {
        var d = Levels.All[0].Copy();
        d.Pads = d.Pads.Select(p => { var c = p.Copy(); c.GrowsHole = false; return c; }).ToArray();
        var log = new Logger();
        var lines = new List<string>();
        log.Sink = (_, m) => lines.Add(m);
        var used = LevelCheck.Usable(d, log);
        Assert.NotSame(d, used);
        var gate = Array.FindIndex(d.Pads, p => p.Reward == PadReward.Gate);
        Assert.True(used.Pads[gate].GrowsHole);
        Assert.Single(used.Pads, p => p.GrowsHole);
        Assert.False(d.Pads[gate].GrowsHole); // the record itself is left as it is
        Assert.Contains(lines, l => l.Contains("grows the hole") && l.Contains(d.Pads[gate].FileName));
    }
}
