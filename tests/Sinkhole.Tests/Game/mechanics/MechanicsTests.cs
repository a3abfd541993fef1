using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>Each designed level's own mechanic, as a player meets it in the level itself.</summary>
[Collection(ProcessWide.Name)]
public class MechanicsTests
{
    static TestHost Level(int index, int coins = 0)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.LevelNo, index);
        prefs.SetInt(PrefKeys.VisibleLevelId, index);
        prefs.SetInt(PrefKeys.Coins, coins);
        var h = TestHost.Game(prefs: prefs);
        h.PressTouchField();
        h.Release();
        return h;
    }

    static LevelBuilder.Built Built => GameManager.instance!.CurrentLevel.built!;

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    static void Put(TestHost h, Vector2 at)
    {
        var rb = h.Refs.Hole.GetComponent<Rigidbody>()!;
        rb.MovePosition(new Vector3(at.X, rb.position.Y, at.Y));
        h.Frame();
    }

    // ------------------------------------------------------------------ Sunny Park

    [Fact]
    public void A_lucky_diamond_runs_from_the_hole_within_its_area_and_stops_once_the_pull_has_it()
    {
        using var h = Level(0);
        var lucky = Built.Runaways[0];
        var area = LevelBuilder.Rect(Levels.All[0].Areas[0]);
        // put the hole 3 units from it: it runs, faster than it strolls, and gets further away
        var p = Flat(lucky.transform.position);
        var from = p + Vector2.Normalize(new Vector2(area.x1, area.z1) * 0.5f - p) * 3f;
        Put(h, from);
        h.Frame();
        Assert.True(lucky.running);
        var before = Flat(lucky.transform.position);
        h.Advance(0.5f);
        var after = Flat(lucky.transform.position);
        Assert.InRange(Vector2.Distance(before, after), lucky.speed * 0.5f * 0.6f, lucky.speed * 0.5f * 1.05f);
        Assert.True(Vector2.Distance(after, from) > Vector2.Distance(before, from));

        // chased into a corner for a while, it never leaves the floor
        for (int i = 0; i < 240; i++)
        {
            var q = Flat(lucky.transform.position);
            Assert.InRange(q.X, area.x0, area.x1);
            Assert.InRange(q.Y, area.z0, area.z1);
            if (i % 10 == 0 && !lucky.Cube!.AnimObj && lucky.Cube.rb == null) Put(h, q + new Vector2(2.2f, 2.2f));
            else h.Frame();
        }

        // once something holds it (the pull's body), it stays where it is; held still (as the
        // swallow's burst holds it), it counts once as caught for the report, however long it is held
        var cube = lucky.Cube!;
        int caught = h.Engine.Mechanics.luckyDiamondsCaught;
        if (cube.rb == null && !cube.AnimObj)
        {
            Put(h, new Vector2(area.x1 - 2, area.z1 - 2));
            cube.GetRigidbody().isKinematic = true;
            var held = lucky.transform.position;
            h.Advance(0.5f);
            Assert.Equal(held, lucky.transform.position);
            Assert.Equal(caught + 1, h.Engine.Mechanics.luckyDiamondsCaught);
        }
    }

    // ------------------------------------------------------------------ City Block

    [Fact]
    public void The_road_is_closed_to_the_hole_its_cars_push_it_aside_and_the_crossing_clears_it_for_good()
    {
        using var h = Level(1, coins: 1000);
        var traffic = Built.Traffic!;
        var road = Levels.All[1].Traffic!;
        var area = LevelBuilder.Rect(Levels.All[1].Areas[0]);
        Assert.False(traffic.stopped);

        // out through the road's opening: the hole stops at the wall
        Put(h, new Vector2(area.x0 + 1.5f, road.Z));
        h.Stick(-1, 0);
        h.Advance(2f);
        h.Stick(0, 0);
        Assert.True(h.Refs.Hole.transform.position.X > area.x0 - 0.2f, $"the hole left the level at x {h.Refs.Hole.transform.position.X}");

        // standing on the lane ahead of an eastbound car: it is pushed on along the road
        int car = Array.FindIndex(traffic.Heading, d => d > 0);
        var ahead = traffic.Cars[car].transform.position;
        if (ahead.X > area.x1 - 6f || ahead.X < area.x0) { h.Advance((area.x0 + 1f - ahead.X + (traffic.ToX - traffic.FromX)) % (traffic.ToX - traffic.FromX) / traffic.speed); ahead = traffic.Cars[car].transform.position; }
        var spot = new Vector2(ahead.X + 2.6f, traffic.Lane[car]);
        int pushes = h.Engine.Mechanics.carPushes;
        Put(h, spot);
        h.Advance(1.2f);
        Assert.True(Vector2.Distance(Flat(h.Refs.Hole.transform.position), spot) > 1f, "the car drove through the hole");
        // the report counts the car running into the hole once, not every step it pushes (at most a
        // car of the other lane besides, should the push carry the hole across)
        Assert.InRange(h.Engine.Mechanics.carPushes - pushes, 1, 2);

        // the crossing paid: red lights, and the road empties
        var crossing = Built.Pads.First(p => p.FileName == road.StopPad);
        while (!crossing.sceneObject.activeInHierarchy) Built.Sequence.UpdateData(1);
        h.Frame();
        Assert.False(crossing.Manager!.Obj!.activeInHierarchy); // the zebra comes with the payment
        Put(h, Flat(crossing.transform.position));
        for (int i = 0; i < 60 * 20 && !crossing.data.IsUnlocked; i++) h.Frame();
        Assert.True(crossing.data.IsUnlocked);
        h.Frame();
        Assert.True(traffic.stopped);
        Assert.All(traffic.Lights, l => Assert.Equal(traffic.Stop, l.color));
        h.Advance((traffic.ToX - traffic.FromX) / traffic.speed + 1f);
        Assert.Equal(0, traffic.carsDriving);
        Assert.All(traffic.Cars, c => Assert.False(c.sceneObject.activeSelf));
    }

    // ------------------------------------------------------------------ Beach Day

    [Fact]
    public void The_tide_opens_the_pools_for_a_while_then_washes_the_hole_out_and_keeps_it_out()
    {
        using var h = Level(2);
        var tide = Built.Tide!;
        var d = Levels.All[2];
        var pools = LevelBuilder.Rect(d.Areas[d.Tide!.Area]);
        var gate = LevelBuilder.GatePoint(d, d.Tide.Area);
        bool InPools() => h.Refs.Hole.transform.position.X > pools.x0 + 0.5f;

        // low tide: in through the opening, into the pools
        Assert.True(tide.open);
        Put(h, gate - new Vector2(3f, 0f));
        h.Stick(1, 0);
        h.Advance(1.5f);
        Assert.True(InPools(), $"the hole stands at {h.Refs.Hole.transform.position}, the opening at {gate}");
        Assert.True(tide.Water!.position.Y < 0f);

        // the water comes: the hole, driving on into the pools, is washed out through the opening
        h.Advance(tide.openFor + tide.Turn + 4f);
        Assert.False(tide.open);
        Assert.False(InPools());
        Assert.True(tide.Water!.position.Y > 0.9f);
        Assert.Equal(1, h.Engine.Mechanics.tideWashouts);
        // and cannot get back in while the water is in: held back at the mouth, and once clear of it the way is shut
        h.Advance(3f);
        Assert.False(InPools());
        h.Stick(0, 0);
        Put(h, gate - new Vector2(5f, 0f));
        h.Frame(2);
        Assert.True(tide.Barrier!.enabled);
        h.Stick(1, 0);
        h.Advance(2f);
        Assert.False(InPools());
        h.Stick(0, 0);

        // the next low tide opens the way again
        h.Advance(tide.Period - tide.phase + 0.5f);
        Assert.True(tide.open);
        Assert.False(tide.Barrier.enabled);
        Assert.Equal(1, h.Engine.Mechanics.tideWashouts); // one high tide, one washout, however often it tried the mouth
    }

    [Fact]
    public void The_tide_sign_counts_down_the_seconds_to_the_next_turn_and_warns_in_the_last_five()
    {
        using var h = Level(2);
        var tide = Built.Tide!;
        h.Frame();
        string Sign() => tide.Sign!.text;
        int Left() => (int)MathF.Ceiling(tide.open ? tide.Low - tide.phase : tide.Period - tide.phase);
        Assert.Equal($"LOW TIDE {Left()}s", Sign());
        h.Advance(tide.openFor - 3.5f);
        Assert.Equal("TIDE COMING 4s", Sign());
        h.Advance(4f);
        Assert.False(tide.open);
        Assert.Equal($"HIGH TIDE {Left()}s", Sign());
        Assert.True(Left() > 20);
    }
}
