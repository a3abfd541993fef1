using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>Swallowing, counting, resets and the diamond burst, in the gameplay scene with its hole.</summary>
[Collection(ProcessWide.Name)]
public class CollectibleTests
{
    sealed class Fixture : IDisposable
    {
        public readonly TestHost H;
        public readonly Hole_Physics Swallow;
        public readonly Movement Movement;

        public Fixture(int resetTime = 5)
        {
            H = TestHost.Game(prepare: en => en.AnalyticsSdk.RemoteValues["Cube_Time"] = resetTime.ToString());
            H.Frame();
            Swallow = H.Named("SwallowVolume").GetComponent<Hole_Physics>()!;
            Movement = H.Refs.Movement;
        }

        public Vector3 HolePos => Movement.transform.position;

        public CubeProperties Make(CubeType type, Vector3 offset)
        {
            var o = H.Built(() => Prefabs.Collectible(type.ToString(), null, type, Palette.Red, 0.5f));
            o.transform.position = HolePos + offset;
            H.Frame(); // first active
            return o.GetComponent<CubeProperties>()!;
        }

        public void Swallowed(CubeProperties cp) => cp.handleObj(cp.GetComponent<Collider>()!, Swallow, 1f, true);

        /// <summary>Frames until the collectible is counted (hidden), at most a few seconds.</summary>
        public float UntilHidden(CubeProperties cp)
        {
            int f = 0;
            while (cp.sceneObject.activeSelf && f < 600) { H.Frame(); f++; }
            return f * TestHost.Dt;
        }

        public void Dispose()
        {
            var errors = H.Engine.Log.ErrorCount;
            var lines = string.Join("\n", H.Lines);
            H.Dispose();
            Assert.True(errors == 0, lines);
        }
    }

    [Fact]
    public void A_swallowed_cube_is_counted_hidden_and_regrows_at_home_the_reset_time_after_the_swallow_began()
    {
        using var f = new Fixture(resetTime: 5);
        var cp = f.Make(CubeType.cube, new Vector3(5, 0.25f, 0)); // away from the hole's own volumes
        var home = cp.transform.position;
        f.Swallowed(cp);
        Assert.False(cp.GetComponent<Collider>()!.enabled);
        cp.transform.position = f.HolePos + new Vector3(0.1f, -0.5f, 0);
        float took = f.UntilHidden(cp);
        Assert.Equal(1, GameData.Coins);
        Assert.True(cp.GetComponent<Collider>()!.enabled);
        Assert.Null(cp.GetComponent<Rigidbody>());
        // it comes back 5 s after the swallow began, not after the count
        f.H.Advance(5f - took - 0.1f);
        Assert.False(cp.sceneObject.activeSelf);
        f.H.Advance(0.15f);
        Assert.True(cp.sceneObject.activeSelf);
        Assert.Equal(home, cp.transform.position);
        Assert.True(cp.transform.localScale.X < 0.1f);
        f.H.Advance(0.55f);
        Assert.Equal(0.5f, cp.transform.localScale.X, 3);
    }

    [Fact]
    public void A_pushed_cube_glides_home_after_the_reset_time_from_its_last_push()
    {
        using var f = new Fixture(resetTime: 3);
        var cp = f.Make(CubeType.cube, new Vector3(6, 0.25f, 3));
        var home = cp.transform.position;
        var rb = cp.GetRigidbody();
        rb.useGravity = false;
        cp.SoftDrop();
        cp.transform.position += new Vector3(1, 0, 0);
        f.H.Advance(1f);
        cp.SoftDrop(); // a second push restarts the wait
        f.H.Advance(2.9f);
        Assert.NotEqual(home, cp.transform.position);
        Assert.True(cp.RePosition);
        f.H.Advance(0.2f);
        Assert.Null(cp.GetComponent<Rigidbody>()); // the body goes when the glide starts
        f.H.Advance(0.4f);
        Assert.True((cp.transform.position - home).Length() < 1e-3f);
        Assert.False(cp.RePosition);
    }

    [Fact]
    public void A_loose_cube_at_rest_loses_its_body_after_one_second_of_rest_in_total()
    {
        using var f = new Fixture();
        var cp = f.Make(CubeType.cube, new Vector3(-6, 0.25f, 4));
        var rb = cp.GetRigidbody();
        f.H.Advance(0.6f);
        Assert.NotNull(cp.GetComponent<Rigidbody>());
        rb.velocity = new Vector3(0, 0, 0.5f); // a nudge between two rest periods
        f.H.Frame();
        rb.velocity = Vector3.Zero;
        f.H.Advance(0.3f);
        Assert.NotNull(cp.GetComponent<Rigidbody>());
        f.H.Advance(0.2f); // the rest periods add up to a second
        Assert.Null(cp.GetComponent<Rigidbody>());
    }

    [Fact]
    public void A_collectible_that_falls_below_minus_10_is_hidden_uncounted_and_comes_back_home()
    {
        using var f = new Fixture(resetTime: 2);
        var cp = f.Make(CubeType.cube, new Vector3(4, 0.25f, 6));
        var home = cp.transform.position;
        cp.GetRigidbody();
        cp.transform.position = new Vector3(0, -11, 0);
        f.H.Frame();
        Assert.False(cp.sceneObject.activeSelf);
        Assert.Equal(-5f, cp.transform.position.Y);
        Assert.Equal(0, GameData.Coins);
        f.H.Advance(2.1f);
        Assert.True(cp.sceneObject.activeSelf);
        Assert.Equal(home, cp.transform.position);
    }

    [Fact]
    public void A_gem_turns_to_a_new_random_rotation_at_start_and_at_every_reset()
    {
        using var f = new Fixture(resetTime: 1);
        var gem = f.Make(CubeType.Gem, new Vector3(5, 0.3f, 5));
        var cube = f.Make(CubeType.cube, new Vector3(-5, 0.3f, 5));
        Assert.True(Mathx.Angle(Quaternion.Identity, gem.transform.rotation) > 1f);
        var before = gem.transform.rotation;
        gem.GetRigidbody();
        cube.GetRigidbody();
        foreach (var c in new[] { gem, cube }) { f.Swallowed(c); c.transform.position = f.HolePos + new Vector3(0, -0.5f, 0); }
        f.UntilHidden(gem);
        f.H.Advance(1.2f);
        Assert.True(Mathx.Angle(before, gem.transform.rotation) > 1f);
        Assert.True(Mathx.Angle(Quaternion.Identity, cube.transform.rotation) < 0.01f);
        Assert.Equal(1, GameData.GemsCount);
    }

    [Theory]
    [InlineData(1, 8, false)]
    // reported on three consecutive frames: three bursts, a frame apart, until the first to finish
    // hides the diamond and so stops the other two after 7 and 6 gems
    [InlineData(3, 8 + 7 + 6, false)]
    // with the gems the level made ahead for its diamonds: the bursts make none
    [InlineData(3, 8 + 7 + 6, true)]
    public void A_diamond_bursts_into_eight_gems_per_burst_that_are_counted_never_come_back_and_serve_the_next_burst(int reports, int gems, bool madeAhead)
    {
        using var f = new Fixture(resetTime: 60);
        int BurstGems(bool showing) => f.H.Engine.FindObjectsOfType<CubeProperties>(true).Count(c => c.fromBurst && (!showing || c.sceneObject.activeInHierarchy));
        var gm = GameManager.instance!;
        int diamonds = f.H.Engine.FindObjectsOfType<CubeProperties>(true).Count(c => c.Cube_Type == CubeType.Diamond);
        // the level on show made its diamonds' gems, put away
        Assert.Equal(Math.Min(CubeProperties.MostBurstGemsAhead, diamonds * CubeProperties.BurstGemsPerDiamond), BurstGems(showing: false));
        Assert.True(BurstGems(showing: false) >= gems, "the park's diamonds have gems made ahead");
        Assert.Equal(0, BurstGems(showing: true));
        if (!madeAhead)
        {
            while (gm.SpareBurstGems.TryPop(out var spare)) Component.Destroy(spare.sceneObject);
            f.H.Frame();
        }
        int made = madeAhead ? BurstGems(showing: false) : gems;
        var d = f.Make(CubeType.Diamond, new Vector3(3, 0.45f, 3));
        d.GetRigidbody();
        for (int i = 0; i < reports; i++)
        {
            d.handleObj(d.GetComponent<Collider>()!, f.Swallow, 1f, true);
            f.H.Frame();
        }
        int gemsSeen = 0;
        for (int i = 0; i < 600 && GameData.GemsCount < gems; i++)
        {
            f.H.Frame();
            gemsSeen = Math.Max(gemsSeen, f.H.Engine.FindObjectsOfType<CubeProperties>().Count(c => c.Cube_Type == CubeType.Gem && !c.canRegenrate));
        }
        Assert.False(d.sceneObject.activeSelf);
        f.H.Advance(3f);
        Assert.Equal(gems, GameData.GemsCount);
        Assert.True(gemsSeen >= 1);
        // counted burst gems are put away: none shows, and none comes back when the reset time is up
        Assert.Equal(made, BurstGems(showing: false));
        f.H.Advance(61f);
        Assert.True(d.sceneObject.activeSelf, "the diamond is back");
        Assert.Equal(0, BurstGems(showing: true));

        // the next burst takes the put-away gems: eight more counted, no new gem made
        d.GetRigidbody();
        d.handleObj(d.GetComponent<Collider>()!, f.Swallow, 1f, true);
        for (int i = 0; i < 600 && GameData.GemsCount < gems + 8; i++) f.H.Frame();
        f.H.Advance(1f);
        Assert.Equal(gems + 8, GameData.GemsCount);
        Assert.Equal(made, BurstGems(showing: false));
        Assert.Equal(0, BurstGems(showing: true));
    }

    [Fact]
    public void A_diamond_without_a_body_does_not_burst()
    {
        using var f = new Fixture();
        var d = f.Make(CubeType.Diamond, new Vector3(3, 0.45f, 3));
        d.handleObj(d.GetComponent<Collider>()!, f.Swallow, 1f, true);
        f.H.Advance(1f);
        Assert.True(d.sceneObject.activeSelf);
        Assert.Equal(0, GameData.GemsCount);
    }
}

/// <summary>The hole's two volumes with the real physics: one push per pull entry, one hand-over per swallow.</summary>
[Collection(ProcessWide.Name)]
public class HoleVolumeTests
{
    [Fact]
    public void A_cube_in_the_pull_volume_is_pushed_once_and_a_cube_reaching_the_swallowing_volume_is_counted_once()
    {
        using var h = TestHost.Game(prepare: en => en.AnalyticsSdk.RemoteValues["Cube_Time"] = "30");
        h.Frame();
        var pull = h.Named("PullVolume").GetComponent<Hole_Physics>()!;
        pull.pullForce = 0.01f; // a push too weak to carry it in: it stays inside the pull volume
        var hole = h.Refs.Hole.transform.position;
        var cube = h.Built(() => Prefabs.Collectible("Cube", null, CubeType.cube, Palette.Red, 0.5f));
        cube.transform.position = hole + new Vector3(1.0f, 0.25f, 0f);
        var cp = cube.GetComponent<CubeProperties>()!;
        h.Advance(1f);
        Assert.True(cp.RePosition);
        Assert.NotNull(cube.GetComponent<Rigidbody>());
        Assert.InRange(cp.TempDelay, 0.9f, 1.05f); // a second push would have restarted the wait
        Assert.Equal(0, GameData.Coins);

        // now the hole moves onto it: handed over once, counted once
        h.PressTouchField();
        h.Release();
        h.Stick(1, 0);
        h.Advance(0.4f);
        h.Stick(0, 0);
        h.Advance(2f);
        Assert.Equal(1, GameData.Coins);
        Assert.False(cube.activeSelf);
        Assert.Equal(0, h.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_diamond_inside_the_swallowing_volume_is_handed_over_on_every_step_it_stays()
    {
        using var h = TestHost.Game();
        h.Frame();
        var hole = h.Refs.Hole.transform.position;
        var d = h.Built(() => Prefabs.Collectible("Diamond", null, CubeType.Diamond, Palette.Diamond, 0.5f));
        d.transform.position = hole + new Vector3(0.05f, 0.3f, 0f);
        var cp = d.GetComponent<CubeProperties>()!;
        cp.GetRigidbody().isKinematic = true; // keep it in place inside the volume
        h.Frame(4);
        // each hand-over starts a burst routine; several steps, several bursts
        Assert.True(h.Engine.Routines.Count >= 3, $"{h.Engine.Routines.Count} routines");
    }
}
