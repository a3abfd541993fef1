/*
 * Builds one cube maker, gem converter or stall inside an EconomyScene, moves the hole onto its
 * trigger spot, runs simulated time, and reads the counters, labels, ledger, preferences and
 * record files that result. The helpers return the machine with its scene, and the calling test
 * disposes that scene through its own using variable. The pile test for the levels starts the
 * whole game instead, since it compares the level on show with another built one. Balances are
 * read from the static GameData, so they belong to the scene started last, and the class runs in
 * the process-wide collection.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>Cube makers, the gem converter and stalls, built as the levels build them.</summary>
[Collection(ProcessWide.Name)]
public class MachineTests
{
    /// <summary>
    /// Far enough from the origin, where the scene puts the hole, that nothing is touched until a
    /// test calls MoveHole.
    /// </summary>
    static readonly Vector3 At = new(8, 0, 8);

    /// <summary>
    /// Speed is in cubes a second, so a tier of limit 10 and speed 2 makes one each 0.5 s.
    /// </summary>
    static AutoCubeMaker.DataToSave Tier(int limit, float speed) => new() { Limit = limit, Speed = speed };

    /// <summary>
    /// The tiers become the maker's upgrade levels in the order given, and it starts on the first.
    /// The name "maker" is also its record's file name and the tail of its preference key
    /// "Upgrademaker".
    /// </summary>
    static (EconomyScene s, AutoCubeMaker maker) Maker(textEnum hands, params AutoCubeMaker.DataToSave[] tiers)
    {
        // Assigned by the callback, which EconomyScene.With runs before it returns, so the null is
        // not seen by callers.
        AutoCubeMaker maker = null!;
        var s = EconomyScene.With((_, level) => maker = Prefabs.CubeMaker(level, At, "maker", hands, tiers));
        return (s, maker);
    }

    /// <summary>On the tray in front of the machine, where the hole takes its cubes.</summary>
    static Vector3 Tray(Component c) => c.transform.TransformPoint(new Vector3(0, 0, -1.1f));

    // ------------------------------------------------------------------ cube makers

    [Fact]
    public void An_empty_maker_of_speed_2_and_limit_10_is_full_after_about_five_seconds()
    {
        var (s, maker) = Maker(textEnum.Cubes, Tier(10, 2f));
        using var _s = s;
        // One pile object stands for five cubes, so the ten cubes counted below show as 10 / 5 = 2
        // objects.
        maker._Stack!.Ratio = 5;
        float took = s.Until(() => maker.data.currentCubes == 10, 8f);
        Assert.InRange(took, 5f, 5.3f); // 1/Speed plus a frame per cube
        Assert.Equal("10/10", maker.CountTxt!.text);
        // At two a second this would be time for four more cubes; the limit must hold the count at
        // 10.
        s.Advance(2f);
        Assert.Equal(10, maker.data.currentCubes);
        Assert.Equal(2, maker._Stack.AllCash.Count);
        Assert.Contains("\"currentCubes\":10", s.RecordText("maker"));
    }

    /// <summary>
    /// The pool has to cover a full tray plus the cubes still flying into the hole: 1.2 s × 2 a
    /// second = 2.4, rounded up to 3. Hence 6 + 3 = 9 objects for the first tier and 10 + 3 = 13
    /// for the second.
    /// </summary>
    [Fact]
    public void A_makers_pile_made_for_its_limit_grows_with_an_upgrade_so_a_full_tray_makes_none()
    {
        // ratio 1: one pile object per cube; 2 a second for 1.2 s of flight into the hole: 3 more
        var (s, maker) = Maker(textEnum.Cubes, Tier(6, 2f), Tier(10, 2f));
        using var _s = s;
        var pile = maker._Stack!;
        maker.PrewarmPile();
        Assert.Equal(6 + 3, pile.AllPooledCash.Count);
        Assert.All(pile.AllPooledCash, o => Assert.False(o.activeSelf));
        s.Until(() => maker.data.currentCubes == 6, 8f);
        s.Advance(1f);
        // The six shown leave the pool's count at 9, so filling the tray did not enlarge it.
        Assert.Equal(6, pile.AllCash.Count);
        Assert.Equal(6 + 3, pile.AllPooledCash.Count);

        // The pool is checked with no frame in between: the upgrade itself must enlarge it, not
        // the next cube.
        maker.upgrade(1);
        Assert.Equal(10 + 3, pile.AllPooledCash.Count);
        s.Until(() => maker.data.currentCubes == 10, 8f);
        s.Advance(1f);
        Assert.Equal(10, pile.AllCash.Count);
        Assert.Equal(10 + 3, pile.AllPooledCash.Count);
    }

    /// <summary>
    /// Checks the same sum in the real game: a maker's first limit plus its speed times 1.2 s,
    /// rounded up. Cash piles are made for their own MaxCashLimit instead.
    /// </summary>
    [Fact]
    public void The_piles_of_the_level_on_show_are_made_as_it_comes_up_and_those_of_the_other_levels_built_are_not()
    {
        using var h = TestHost.Game();
        var gm = GameManager.instance!;
        var shown = gm.ShownLevel!.built!;
        Assert.All(shown.Makers, m => Assert.Equal(m.dataToUpgrade[0].Limit + (int)MathF.Ceiling(1.2f * m.dataToUpgrade[0].Speed), m._Stack!.AllPooledCash.Count));
        Assert.All(shown.Piles, p => Assert.Equal(p._Stack!.MaxCashLimit, p._Stack.AllPooledCash.Count));
        // Relies on the game having built at least one level besides the one shown; First throws
        // if there is none.
        var other = gm.Levels.First(l => l.built != null && l.built != shown).built!;
        Assert.All(other.Makers, m => Assert.Empty(m._Stack!.AllPooledCash));
    }

    /// <summary>
    /// The textEnum given to the maker picks the balance that its cubes are paid into; the other
    /// one must stay at 0.
    /// </summary>
    [Theory]
    [InlineData(textEnum.Cubes, 7, 0)]
    [InlineData(textEnum.Gems, 0, 7)]
    public void Seven_waiting_cubes_are_handed_over_as_coins_or_as_gems(textEnum hands, int coins, int gems)
    {
        // Speed 50 makes a cube every 0.02 s, so the wait for seven is short.
        var (s, maker) = Maker(hands, Tier(7, 50f));
        using var _s = s;
        s.Until(() => maker.data.currentCubes == 7);
        var fx = maker.sceneObject.engine.FindObjectOfType<BasicBehaviour>()!.GemParticles!;
        s.MoveHole(Tray(maker));
        // Two frames are enough for a physics step to notice the hole and for the whole stock to
        // be handed over at once. The hole then leaves, so that later cubes are not collected too.
        s.Host.Frame(2);
        s.Away();
        Assert.Equal(coins, GameData.Coins);
        Assert.Equal(gems, GameData.GemsCount);
        Assert.Equal(coins, s.Movement.currentCollectedCubes);   // the +N popup counts coins only
        Assert.Equal(0, maker.data.currentCubes);
        Assert.Equal("0/7", maker.CountTxt!.text);
        Assert.Contains("\"currentCubes\":0", s.RecordText("maker"));
        // The particles do not play at the handover but some time within the next 0.75 s, and for
        // gems only.
        Assert.Equal(0, fx.PlayCount);
        s.Advance(0.75f);
        Assert.Equal(hands == textEnum.Gems ? 1 : 0, fx.PlayCount);
    }

    /// <summary>
    /// Cubes come at about 1, 2 and 3 s, so stopping at 3.5 s leaves half a second of margin on
    /// both sides. The maker's count is back at 0 because nothing waits while the hole stands
    /// there.
    /// </summary>
    [Fact]
    public void A_player_standing_on_the_maker_takes_each_cube_at_the_next_step_after_it_is_made()
    {
        var (s, maker) = Maker(textEnum.Cubes, Tier(10, 1f));
        using var _s = s;
        s.MoveHole(Tray(maker));
        s.Advance(3.5f);
        Assert.Equal(3, GameData.Coins);
        Assert.Equal(0, maker.data.currentCubes);
    }

    /// <summary>
    /// The level index is kept within the tiers: 0 + 1 gives 1, another step stays at 1, and 1 - 5
    /// gives 0. The second tier has the lower limit on purpose, so that 12 cubes exceed its 5.
    /// </summary>
    [Fact]
    public void Upgrading_past_the_last_level_keeps_it_and_still_pops_and_a_lower_limit_keeps_the_extra_cubes()
    {
        var (s, maker) = Maker(textEnum.Cubes, Tier(20, 20f), Tier(5, 1f));
        using var _s = s;
        s.Until(() => maker.data.currentCubes == 12);
        maker.upgrade(1);
        Assert.Equal(1, s.Engine.Prefs.GetInt("Upgrademaker", -1));
        Assert.Equal((5, 1f), (maker.data.Limit, maker.data.Speed));
        s.Advance(1.5f);
        Assert.Equal(12, maker.data.currentCubes); // over the new limit: kept, and nothing more is made
        maker.upgrade(1);
        Assert.Equal(1, s.Engine.Prefs.GetInt("Upgrademaker", -1));
        Assert.Equal((5, 1f), (maker.data.Limit, maker.data.Speed));
        // Just past the half second that the pop waits, so the scale is caught while it is below
        // 1.
        s.Advance(0.55f);
        Assert.True(maker.transform.localScale.X < 1f, "the pop shrinks the machine half a second after the upgrade");
        s.Advance(1f);
        Assert.Equal(Vector3.One, maker.transform.localScale);
        maker.upgrade(-5);
        Assert.Equal(0, s.Engine.Prefs.GetInt("Upgrademaker", -1));
    }

    [Fact]
    public void Two_upgrades_in_quick_succession_leave_the_machine_at_its_own_size()
    {
        var (s, maker) = Maker(textEnum.Cubes, Tier(5, 1f), Tier(8, 1f), Tier(12, 1f));
        using var _s = s;
        // the second pop would measure the machine while the first has it shrunk
        maker.upgrade(1);
        s.Advance(0.1f);
        maker.upgrade(1);
        s.Advance(0.1f);
        maker.upgrade(0); // a step of 0 applies the level without a pop
        s.Advance(1.5f);
        Assert.Equal(Vector3.One, maker.transform.localScale);
        // Steps of 1, 1 and 0 end on the third tier, whose limit is 12.
        Assert.Equal(12, maker.data.Limit);
    }

    // ------------------------------------------------------------------ gem converter

    static (EconomyScene s, ConvertCubesToGem conv) Converter(int coins, int ratio = 5, int speed = 2)
    {
        // By default five coins buy one gem and the converter ticks twice a second.
        ConvertCubesToGem conv = null!;
        var s = EconomyScene.With((_, level) => conv = Prefabs.GemConverter(level, At, ratio, speed), coins: coins);
        return (s, conv);
    }

    /// <summary>
    /// The spot in front of the converter, in its own local space, where the hole has to stand for
    /// it to work.
    /// </summary>
    static Vector3 ConverterPad(Component c) => c.transform.TransformPoint(new Vector3(0, 0, -1.3f));

    /// <summary>
    /// Each gem takes six ticks, five for coins and one for the gem. Three gems are 18 ticks, or 9
    /// s after the opening second.
    /// </summary>
    [Fact]
    public void Twenty_coins_at_ratio_5_and_speed_2_give_3_gems_for_15_coins_in_about_ten_seconds()
    {
        var (s, conv) = Converter(20);
        using var _s = s;
        s.MoveHole(ConverterPad(conv));
        float first = s.Until(() => GameData.Coins < 20, 3f);
        Assert.InRange(first, 1.45f, 1.6f); // a second on the machine, then a tick of half a second
        float third = s.Until(() => GameData.GemsCount == 3, 12f) + first;
        Assert.InRange(third, 9.3f, 10.5f); // 18 ticks of half a second and a frame
        Assert.Equal(5, GameData.Coins);
        Assert.Equal(15, s.Engine.Ledger.Spent(Currency.Coins, BalanceSource.Converter));
        Assert.Equal(3, s.Engine.Ledger.Earned(Currency.Gems, BalanceSource.Converter));
        // one flight per coin in and per gem out: a coin flies every half second, so a few are in the air together
        Assert.InRange(conv.Anim!.copiesMade, 2, 4);
        // Gems come about 3 s apart, so the single copy has landed before it is needed again.
        Assert.Equal(1, conv.outGem!.copiesMade);
    }

    /// <summary>
    /// The fifth coin goes at about 3.5 s and the gem would follow at 4 s, but the balance is then
    /// 0, so the tick holds. One coin lets the gem out without being spent, which is why both
    /// balances read 1.
    /// </summary>
    [Fact]
    public void The_gem_tick_waits_for_a_coin_and_a_visit_continues_where_the_last_one_stopped()
    {
        var (s, conv) = Converter(5);
        using var _s = s;
        s.MoveHole(ConverterPad(conv));
        s.Advance(5f);
        Assert.Equal((0, 0), (GameData.Coins, GameData.GemsCount)); // five coins taken, the gem waits
        Assert.Equal(5, conv.coinsTowardsGem);
        GameData.Coins = 1;
        s.Advance(1f);
        Assert.Equal((1, 1), (GameData.Coins, GameData.GemsCount));

        // leaving after 3 coins and coming back goes on at the fourth
        GameData.Coins = 3;
        s.Advance(2f);
        Assert.Equal(3, conv.coinsTowardsGem);
        s.Away();
        s.Advance(0.5f);
        GameData.Coins = 10;
        s.MoveHole(ConverterPad(conv));
        s.Advance(1.1f);
        Assert.Equal(10, GameData.Coins); // the first second of a visit takes nothing
        s.Until(() => GameData.Coins == 9, 1f);
        // Three coins from the earlier visit plus this one: the progress towards a gem outlives
        // leaving the pad.
        Assert.Equal(4, conv.coinsTowardsGem);
    }

    // ------------------------------------------------------------------ stalls

    static (EconomyScene s, Stall stall) StallOf(int capacity, float delay, int stock = 0, string? dataDir = null)
    {
        // The stock given is what the stall holds at the start, and it may be larger than the
        // capacity.
        Stall stall = null!;
        var s = EconomyScene.With((_, level) => stall = Prefabs.ShopStall(level, At, "stall", capacity, delay, stock), dataDir: dataDir);
        return (s, stall);
    }

    static Vector3 Front(Component c) => c.transform.TransformPoint(new Vector3(0, 0, -1.5f));

    [Fact]
    public void An_empty_stall_restocks_one_item_at_once_then_one_a_delay_and_keeps_what_it_has_when_left()
    {
        var (s, stall) = StallOf(5, 1f);
        using var _s = s;
        Assert.True(stall.EmptySign!.activeSelf);
        Assert.False(stall.remainingTxt!.sceneObject.activeSelf);
        s.MoveHole(Front(stall));
        s.Host.Frame(2);
        Assert.Equal(1, stall.data.CurrentItems);
        Assert.Equal("1/5", stall.remainingTxt.text);
        Assert.True(stall.remainingTxt.sceneObject.activeSelf);
        Assert.False(stall.EmptySign.activeSelf);
        // With one item already in, 2.5 s at a delay of 1 s adds two more, making 3.
        s.Advance(2.5f);
        s.Away();
        s.Host.Frame(2);
        Assert.Equal(3, stall.data.CurrentItems);
        Assert.False(stall.remainingTxt.sceneObject.activeSelf);
        Assert.Contains("\"CurrentItems\":3", s.RecordText("stall"));
        Assert.Equal(3, stall.AllObjs.Count(o => o.activeSelf));

        // the next visit starts with an item at once and the stall is full 4 s after it started empty
        s.MoveHole(Front(stall));
        // From 3 items the visit gives the fourth at once and the fifth a delay later, so only
        // about 1 s is needed.
        float took = s.Until(() => stall.data.CurrentItems == 5, 3f);
        Assert.InRange(took, 1f, 1.1f);
        s.Advance(3f);
        Assert.Equal(5, stall.data.CurrentItems);
    }

    /// <summary>
    /// The stock of 6 is neither cut to the capacity of 4 nor added to, though 2 s would be time
    /// for four items. Only four objects are shown, while the label gives the true count, "6/4".
    /// </summary>
    [Fact]
    public void A_full_stall_shows_its_label_and_adds_nothing_and_a_stock_above_capacity_stays()
    {
        var (s, stall) = StallOf(4, 0.5f, stock: 6);
        using var _s = s;
        Assert.Equal(4, stall.AllObjs.Count(o => o.activeSelf));
        s.MoveHole(Front(stall));
        s.Advance(2f);
        Assert.Equal(6, stall.data.CurrentItems);
        Assert.Equal("6/4", stall.remainingTxt!.text);
        Assert.True(stall.remainingTxt.sceneObject.activeSelf);
        Assert.True(stall.IsAvailable());
    }
}
