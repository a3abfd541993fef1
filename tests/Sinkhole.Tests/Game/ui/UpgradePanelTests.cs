/*
 * Checks the upgrade panel at two scales. Panel builds a small scene whose listeners record
 * purchases and zone triggers in a Fixture, so prices, caps, the reopening pause and the zone's
 * half second can be tested alone. LevelWithZone instead starts the whole game and pays the pads
 * that reveal the upgrade zone; those tests then open the panel by moving the hole there and press
 * its buttons through pointer input or the bot's list. Gems are static state in GameData, so each
 * test that needs a balance sets it after the host exists, and calls Refresh where labels or
 * buttons must follow it.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>The upgrade panel, its entries and its trigger zone: in a small scene, and in the real level.</summary>
[Collection(ProcessWide.Name)]
public class UpgradePanelTests
{
    /// <summary>
    /// The scene callback in Panel fills these members while the host is being built, so the null!
    /// fields may be read only once Panel has returned.
    /// </summary>
    sealed class Fixture
    {
        public Upgrading Panel = null!;
        public readonly List<UpgradeThing> Entries = new();
        /// <summary>
        /// Gets the row index each time an entry's OnUpgrade fires, so its length is the number of
        /// purchases made and its content tells which rows they were for.
        /// </summary>
        public readonly List<int> Upgrades = new();
        public UpgradingTrigger Zone = null!;
        public int Triggered;
        public SceneObject Hole = null!;
    }

    /// <summary>A panel with one entry per (name, max, price), a controller for its reopening, and a trigger zone that counts.</summary>
    static (TestHost, Fixture) Panel(bool dev = false, params (string name, int max, int price)[] entries)
    {
        var f = new Fixture();
        var h = TestHost.Scene(_ =>
        {
            var gm = new SceneObject("GameManager").AddComponent<GameManager>();
            gm.Levels.Add(new LevelProperties { lvl = new SceneObject("L0") });
            var canvas = Ui.Canvas("canvas", 0).transform;
            var root = Ui.Group("panel", canvas);
            f.Panel = root.AddComponent<Upgrading>();
            f.Panel.FileName = "Park";
            var anim = root.AddComponent<Animator>();
            anim.AddState(new AnimatorState("Shown", 0f));
            anim.AddState(new AnimatorState("Close", 0.25f));
            var penal = root.AddComponent<AnimationControll>();
            // In this scene this listener is what deactivates the panel after closing; without it
            // the tests that look for a hidden panel would find it still active.
            penal.OnDelayClick.AddListener(() => root.SetActive(false));
            f.Panel.Penal = penal;
            for (int i = 0; i < entries.Length; i++)
            {
                // A for loop has one variable for all its turns, so a listener that captured i
                // would later add entries.Length for any row. The copy gives each listener its own
                // index.
                int index = i;
                var e = new UpgradeThing
                {
                    Name = entries[i].name, MaxLVL = entries[i].max, CoinsMultiple = entries[i].price,
                    lvl = Ui.Label("lvl" + i, root.transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), "", 20, Color.White),
                    Coins = Ui.Label("price" + i, root.transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), "", 20, Color.White),
                    coinsBtn = Ui.Button("gems" + i, root.transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), "", Color.White, static () => { }),
                    VideoBtn = Ui.Button("video" + i, root.transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), "", Color.White, static () => { }),
                };
                e.OnUpgrade.AddListener(() => f.Upgrades.Add(index));
                f.Entries.Add(e);
            }
            f.Panel.UpgradeButtons = f.Entries.ToArray();

            var zone = new SceneObject("zone");
            // The box reaches from -1 to 1 on each axis around the origin, so a hole of radius 0.5
            // is inside at x = 0 and well clear at x = 10, where it starts.
            zone.AddComponent<BoxCollider>().With(c => { c.isTrigger = true; c.size = new Vector3(2, 2, 2); });
            f.Zone = zone.AddComponent<UpgradingTrigger>();
            f.Zone.OnTrigger.AddListener(() => f.Triggered++);
            f.Hole = new SceneObject("hole") { tag = "Player" };
            f.Hole.transform.position = new Vector3(10, 0, 0);
            f.Hole.AddComponent<SphereCollider>().radius = 0.5f;
            // Without gravity and kinematic, the hole stays where a test puts it, so time in the
            // zone depends on the test's moves alone.
            f.Hole.AddComponent<Rigidbody>().With(r => { r.useGravity = false; r.isKinematic = true; });
        }, dev: dev);
        // One frame lets the new components start before a test uses them.
        h.Frame();
        return (h, f);
    }

    /// <summary>
    /// Joins the level and price labels, so "1/15" is level 1 at 15 gems, and a row past its cap
    /// reads "MAX/MAX".
    /// </summary>
    static string Shown(UpgradeThing e) => e.lvl!.text + "/" + e.Coins!.text;

    [Fact]
    public void Three_purchases_with_gems_cost_15_22_34_and_leave_the_entry_at_MAX_with_29_gems()
    {
        var (h, f) = Panel(entries: ("Maker", 3, 10));
        using var _ = h;
        GameData.GemsCount = 100;
        // The balance changed after the panel was built, so the labels and the buttons' state have
        // to be brought up to date before they are checked.
        f.Panel.Refresh();
        var e = f.Entries[0];
        Assert.Equal("1/15", Shown(e));
        Assert.True(e.coinsBtn!.interactable);
        var left = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            f.Panel.BuyBtnWithCoins(0);
            left.Add(GameData.GemsCount);
            h.Advance(1.6f); // the panel closes and comes back
        }
        // From a base of 10 the prices are 15, 22 (22.5 rounded) and 34 (33.75 rounded): 100 - 15
        // = 85, 85 - 22 = 63, 63 - 34 = 29.
        Assert.Equal(new[] { 85, 63, 29 }, left);
        Assert.Equal(new[] { 0, 0, 0 }, f.Upgrades);
        // Levels count from 1, so three purchases store 4. A stored level above MaxLVL, here 3, is
        // what marks the row as MAX; a stored 3 still has one purchase left.
        Assert.Equal(4, h.Engine.Prefs.GetInt("UpgradeMaker", 0));
        Assert.Equal("MAX/MAX", Shown(e));
        Assert.False(e.coinsBtn.interactable);
        Assert.False(e.VideoBtn!.interactable);
        f.Panel.BuyBtnWithCoins(0); // past the cap nothing more is bought
        f.Panel.BuyBtn(0);
        f.Entries[0].BuyWithVideo(); // nor by a video that ends after the cap was reached
        Assert.Equal(4, h.Engine.Prefs.GetInt("UpgradeMaker", 0));
        Assert.Equal(29, GameData.GemsCount);
        Assert.Equal(3, f.Upgrades.Count);
        // The event name carries the panel's FileName, "Park", set in the fixture. Only the ending
        // is compared, so the test doesn't fix what comes before it.
        Assert.Contains(h.Engine.AnalyticsSdk.Events, e => e.kind == "design" && e.name.EndsWith("LVL_Park:Upgrade_2", StringComparison.Ordinal));
    }

    [Fact]
    public void Clicks_before_the_next_refresh_never_take_more_gems_than_there_are()
    {
        var (h, f) = Panel(entries: new[] { ("A", 3, 10), ("B", 3, 10) });
        using var _ = h;
        GameData.GemsCount = 20;
        f.Panel.Refresh();
        // Both rows cost 15 and the balance is 20, so each is affordable alone but not both. This
        // check makes sure the refusal below comes from the balance at the purchase and not from a
        // button that was already off.
        Assert.True(f.Entries[0].coinsBtn!.interactable && f.Entries[1].coinsBtn!.interactable);
        // both buttons were on at the refresh: the second click finds only 5 gems
        f.Panel.BuyBtnWithCoins(0);
        f.Panel.BuyBtnWithCoins(1);
        Assert.Equal(5, GameData.GemsCount);
        Assert.Equal(new[] { 0 }, f.Upgrades);

        // gems spent elsewhere while the panel shows: the button is still on, the purchase is not made
        GameData.GemsCount = 40;
        f.Panel.Refresh();
        // The refresh at 40 gems left row B on at its price of 15. Lowering the balance to 10
        // without another refresh makes the button's state stale, so only a check inside the
        // purchase can refuse it.
        GameData.GemsCount = 10;
        f.Panel.BuyBtnWithCoins(1);
        Assert.Equal(10, GameData.GemsCount);
        Assert.Equal(1, f.Entries[1].currentLvl);
    }

    [Theory]
    [InlineData(-7, "1/15")]     // never written by the game: read as level 1
    [InlineData(0, "1/15")]
    [InlineData(99, "MAX/MAX")]  // past the cap: shown and treated as MAX
    public void A_stored_level_out_of_range_is_clamped_for_display_and_purchase(int stored, string shown)
    {
        var (h, f) = Panel(entries: ("Maker", 3, 10));
        using var _ = h;
        // Written straight to the store under the entry's key, bypassing the purchase code; the
        // Refresh below then has to read the raw value and clamp it.
        h.Engine.Prefs.SetInt("UpgradeMaker", stored);
        GameData.GemsCount = 100;
        f.Panel.Refresh();
        Assert.Equal(shown, Shown(f.Entries[0]));
        f.Panel.BuyBtnWithCoins(0);
        // Stored levels -7 and 0 buy at the level 1 price, 100 - 15 = 85, and raise one upgrade. A
        // stored 99 is past the cap of 3, so neither the gems nor the upgrade count move.
        Assert.Equal(stored > 3 ? 100 : 85, GameData.GemsCount);
        Assert.Equal(stored > 3 ? 0 : 1, f.Upgrades.Count);
    }

    /// <summary>
    /// The price is the base times 1.5 to the power of the level, rounded once at the end. Level 3
    /// shows it: 10 * 3.375 = 33.75 gives 34, while growing the rounded 22 by half would give 33.
    /// Level 2 tells half-to-even from rounding halves up, which would give 23.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 15)]
    [InlineData(2, 10, 22)]   // 22.5 rounds to even
    [InlineData(3, 10, 34)]
    [InlineData(6, 10, 114)]
    [InlineData(1, 5, 8)]     // 7.5 rounds to even
    [InlineData(60, 1000, int.MaxValue)] // would overflow: capped
    public void Prices_grow_by_half_each_level_rounded_half_to_even_and_capped(int level, int baseprice, int price) =>
        Assert.Equal(price, UpgradeThing.PriceAt(level, baseprice));

    [Fact]
    public void Two_entries_with_one_name_share_their_level()
    {
        var (h, f) = Panel(entries: new[] { ("Hole", 4, 10), ("Hole", 4, 10) });
        using var _ = h;
        // Exactly the price of level 1, so this also covers a balance that is just enough.
        GameData.GemsCount = 15;
        f.Panel.BuyBtnWithCoins(0);
        Assert.Equal(2, f.Entries[1].currentLvl);
        // No Refresh is called here: the purchase in row 0 also has to redraw row 1, whose level
        // comes from the same stored key.
        Assert.Equal("2/22", Shown(f.Entries[1]));
    }

    [Fact]
    public void After_a_purchase_the_panel_closes_and_returns_after_one_and_a_half_seconds_of_game_time()
    {
        var (h, f) = Panel(entries: ("Maker", 3, 10));
        using var _ = h;
        GameData.GemsCount = 100;
        f.Panel.BuyBtnWithCoins(0);
        h.Advance(0.4f);
        Assert.False(f.Panel.sceneObject.activeSelf); // the close animation hid it
        h.Engine.Time.timeScale = 0f;
        h.Advance(3f);
        Assert.False(f.Panel.sceneObject.activeSelf); // paused: it waits
        h.Engine.Time.timeScale = 1f;
        h.Advance(1f);
        Assert.False(f.Panel.sceneObject.activeSelf);
        // Unpaused time since the purchase is now 0.4 + 1 + 0.2 = 1.6 s, just past the 1.5 s
        // pause; at the check before it was 1.4 s. The 3 s spent at time scale 0 count for
        // nothing.
        h.Advance(0.2f);
        Assert.True(f.Panel.sceneObject.activeSelf);
    }

    [Fact]
    public void The_zone_fires_after_half_a_second_inside_and_leaving_starts_the_count_again()
    {
        var (h, f) = Panel(entries: ("Maker", 3, 10));
        using var _ = h;
        void Put(float x) { f.Hole.transform.position = new Vector3(x, 0, 0); }
        Put(0);
        h.Advance(0.4f);
        Assert.Equal(0, f.Triggered);
        Put(10);
        h.Advance(0.1f);
        // Leaving must clear the timer itself. If it only stopped, the next 0.4 s would bring the
        // total to 0.8 s and fire too early.
        Assert.Equal(0f, f.Zone.t);
        Put(0);
        h.Advance(0.4f);
        Assert.Equal(0, f.Triggered); // 0.4 s again is not enough
        // Makes 0.55 s without a break, just over the half second needed.
        h.Advance(0.15f);
        Assert.Equal(1, f.Triggered);
        h.Advance(2f);
        Assert.Equal(1, f.Triggered); // staying on fires nothing more
        // Stepping out arms the zone again, so a second full stay gives the second trigger.
        Put(10);
        h.Advance(0.1f);
        Put(0);
        h.Advance(0.6f);
        Assert.Equal(2, f.Triggered);
    }

    [Fact]
    public void Something_else_in_the_zone_is_ignored()
    {
        var (h, f) = Panel(entries: ("Maker", 3, 10));
        using var _ = h;
        // The tag is the only difference from the hole that fires the zone. A full second inside
        // is twice the time needed, and the timer must not even start.
        f.Hole.tag = "Obj";
        f.Hole.transform.position = Vector3.Zero;
        h.Advance(1f);
        Assert.Equal(0, f.Triggered);
        Assert.Equal(0f, f.Zone.t);
    }

    // ------------------------------------------------------------------ the real level

    /// <summary>The level with its first two pads paid (the first maker and the upgrade zone).</summary>
    static TestHost LevelWithZone(int gems, bool ads = false)
    {
        var h = ads ? AdHost.Game() : TestHost.Game();
        h.Engine.Input.screenSize = new Vector2(540, 960);
        h.PressTouchField();
        h.Release();
        var built = GameManager.instance!.CurrentLevel.built!;
        // The callers compare later balances with this number, which works because the two pads
        // paid below take coins and leave the gems alone.
        GameData.GemsCount = gems;
        GameData.Coins = 1000;
        var hole = h.Refs.Hole.transform;
        foreach (var pad in built.Pads.Take(2))
        {
            // Takes only X and Z from the pad and keeps the hole's own height, so it is moved
            // across the ground and not up or down to the pad's origin.
            hole.position = new Vector3(pad.transform.position.X, hole.position.Y, pad.transform.position.Z);
            h.Advance(4f);
            // an unlock may be followed by an interstitial (once the reveal is over), which holds game time until closed
            for (int i = 0; ads && i < 600 && AdHost.Kit.interstitialPending; i++) h.Frame();
            // The ads flag is tested first, so the ad kit is not touched in a game started without
            // it. An interstitial left open would hold game time, and the next pad would not get
            // its four seconds of payment.
            if (ads && AdHost.Kit.interstitialView is { showing: true }) h.CloseInterstitial();
        }
        Assert.True(built.UpgradeZones[0].activeInHierarchy, "the upgrade zone was not revealed");
        return h;
    }

    /// <summary>
    /// Presses through the pointer, not by calling the handler, so whatever covers the button takes
    /// the press as it would for a player. The held and the released state each need a frame of
    /// their own to be seen as a press and a release.
    /// </summary>
    static void Tap(TestHost h, SceneObject button)
    {
        h.Engine.Input.pointerPosition = button.GetComponent<RectTransform>()!.screenRect.center;
        h.Engine.Input.pointerHeld = true;
        h.Frame();
        h.Engine.Input.pointerHeld = false;
        h.Frame();
    }

    [Fact]
    public void In_the_level_the_zone_opens_the_panel_and_one_purchase_raises_a_maker_one_tier_and_the_hole_one_step()
    {
        using var h = LevelWithZone(gems: 200);
        var r = h.Refs;
        var built = GameManager.instance!.CurrentLevel.built!;
        var panel = r.UpgradePanels[GameData.LevelNo];
        // Fixes the row order the tests rely on: row 0 is the hole and row i + 1 is maker i, so
        // Makers[0] belongs to UpgradeButtons[1].
        Assert.Equal(new[] { Sinkhole.Game.Screens.HoleEntryName }.Concat(built.Makers.Select(m => "Panel_" + m.FileName)),
            panel.UpgradeButtons.Select(e => e.Name));
        var zone = built.UpgradeZones[0].transform.position;
        r.Hole.transform.position = new Vector3(zone.X, r.Hole.transform.position.Y, zone.Z);
        h.Advance(0.4f);
        Assert.False(panel.sceneObject.activeSelf);
        h.Advance(0.4f);
        Assert.True(panel.sceneObject.activeSelf);

        // the first maker: one press, one tier
        var maker = built.Makers[0];
        var row = panel.UpgradeButtons[1];
        Assert.Equal(0, maker.Upgrade);
        // the level's own base price, raised to the row's level
        int price = row.UpgradeForCoins;
        Assert.Equal(UpgradeThing.PriceAt(1, GameManager.instance!.CurrentLevel.data!.Economy.MakerUpgradeBase), price);
        Tap(h, row.coinsBtn!.sceneObject);
        // The two counts start differently: a maker's tier at 0 and a row's level at 1. One
        // purchase therefore gives tier 1 and level 2.
        Assert.Equal(1, maker.Upgrade);
        Assert.Equal(2, row.currentLvl);
        Assert.Equal(maker.dataToUpgrade[1].Limit, maker.data.Limit);
        Assert.Equal(200 - price, GameData.GemsCount);
        // The panel closes after a purchase and stays away for 1.5 s, so the next row can be
        // tapped only after this wait.
        h.Advance(2f);
        Assert.True(panel.sceneObject.activeSelf);

        // the hole: one step bigger
        var grow = r.Hole.GetComponent<ChangeHoleSize>()!;
        Tap(h, panel.UpgradeButtons[0].coinsBtn!.sceneObject);
        Assert.Equal(1, grow.currentHoleSize);
        h.Advance(1.5f);
        Assert.Equal(grow.Sizes[1], r.Hole.transform.localScale.X, 2);
        Assert.Equal(1, maker.Upgrade);

        // a maker still behind its pad is covered: a press there buys nothing
        var locked = panel.UpgradeButtons[2];
        h.Advance(1f);
        // Read right before the tap, so a difference afterwards could only come from that tap.
        int gems = GameData.GemsCount;
        Tap(h, locked.coinsBtn!.sceneObject);
        Assert.Equal(gems, GameData.GemsCount);
        Assert.Equal(1, locked.currentLvl);
    }

    /// <summary>
    /// Opens the panel by standing the hole in the zone. It needs a level from LevelWithZone, where
    /// the zone is already revealed; 1.2 s is well over the half second the zone asks for.
    /// </summary>
    static Upgrading OpenPanel(TestHost h)
    {
        var r = h.Refs;
        var zone = GameManager.instance!.CurrentLevel.built!.UpgradeZones[0].transform.position;
        r.Hole.transform.position = new Vector3(zone.X, r.Hole.transform.position.Y, zone.Z);
        h.Advance(1.2f);
        var panel = r.UpgradePanels[GameData.LevelNo];
        Assert.True(panel.sceneObject.activeSelf);
        return panel;
    }

    [Theory]
    [InlineData(5)]    // too few gems: the gems button is off, and BuyBtn offers the video
    [InlineData(200)]  // a video taken while the gems would have covered the price costs nothing either
    public void A_video_watched_to_the_end_raises_the_row_one_level_and_leaves_the_gems(int gems)
    {
        using var h = LevelWithZone(gems, ads: true);
        var panel = OpenPanel(h);
        var maker = GameManager.instance!.CurrentLevel.built!.Makers[0];
        var row = panel.UpgradeButtons[1];
        Assert.Equal(gems >= row.UpgradeForCoins, row.coinsBtn!.interactable);
        // With too few gems BuyBtn itself must lead to the video. With enough gems the video
        // button is tapped directly, so the case tests a video chosen by the player.
        if (gems < row.UpgradeForCoins) panel.BuyBtn(1);
        else Tap(h, row.VideoBtn!.sceneObject);
        h.Check();
        Assert.True(AdHost.Kit.rewardedView!.showing);
        Assert.Equal(1, row.currentLvl); // nothing before the end of the video
        // Runs 0.2 s past the video's length, so the reward has been given by the time the row is
        // read.
        h.Advance(AdContent.RewardedVideoSeconds + 0.2f);
        Assert.Equal(2, row.currentLvl);
        Assert.Equal(1, maker.Upgrade);
        Assert.Equal(gems, GameData.GemsCount);
    }

    [Fact]
    public void The_bot_is_offered_a_video_for_a_row_its_gems_cannot_pay_once_a_level()
    {
        using var h = LevelWithZone(gems: 5, ads: true);
        var panel = OpenPanel(h);
        h.Advance(1.3f);
        // Asks again on each call which presses are ready at the current real time, so the lists
        // before and after the video can be compared.
        static List<BotPress> Ready(TestHost h) =>
            h.Engine.Session.BotPresses.Where(b => b.Ready(h.Engine.Time.realtimeSinceStartup)).ToList();
        var hole = panel.UpgradeButtons[0];
        // the hole's row (its machine, the hole, is always there) and the built maker's, not the one behind its pad, nor any gems button
        var offered = Ready(h).Select(b => b.sceneObject).ToList();
        Assert.Contains(hole.VideoBtn!.sceneObject, offered);
        Assert.Contains(panel.UpgradeButtons[1].VideoBtn!.sceneObject, offered);
        Assert.DoesNotContain(panel.UpgradeButtons[2].VideoBtn!.sceneObject, offered);
        Assert.DoesNotContain(offered, o => o.name == "GemsButton");

        Tap(h, hole.VideoBtn!.sceneObject);
        h.Check();
        h.Advance(AdContent.RewardedVideoSeconds + 0.2f);
        Assert.Equal(2, hole.currentLvl);
        Assert.Equal(1, h.Engine.Session.VideoUpgrades);
        // the panel back after its pause: no second video in this level
        h.Advance(Upgrading.ReopenDelay + 2.5f);
        Assert.True(panel.sceneObject.activeSelf);
        Assert.False(AdHost.Kit.rewardedView!.showing);
        Assert.Contains(Ready(h), b => b.sceneObject.name == "CloseButton"); // the panel takes presses again
        // The absence means something only because the close button was found ready just above: a
        // panel still closed would offer neither button.
        Assert.DoesNotContain(Ready(h), b => b.sceneObject.name == "VideoButton");
        Assert.Equal(5, GameData.GemsCount);
    }
}
