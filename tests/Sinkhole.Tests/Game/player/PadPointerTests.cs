using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>The arrow at the hole's edge points the way to the next pad the player can pay, else the cheapest in view.</summary>
[Collection(ProcessWide.Name)]
public class PadPointerTests
{
    /// <summary>A lawn with a cheap coin pad far off, a dear coin pad near the hole, a gem pad, and a last pad.</summary>
    static readonly LevelData Lawn = TestLevels.Lawn("Pointer Lawn",
        new PadData { FileName = "pointer_cheap", Price = 30, Position = new Vector2(-12, -8), Reward = PadReward.Stall, Label = "CHEAP" },
        new PadData { FileName = "pointer_dear", Price = 500, Position = new Vector2(2, -3), Reward = PadReward.Stall, Label = "DEAR" },
        new PadData { FileName = "pointer_gems", Price = 20, Currency = textEnum.Gems, Position = new Vector2(4, 1), Reward = PadReward.Stall, Label = "GEMS" },
        new PadData { FileName = "pointer_last", Price = 100, Position = new Vector2(9, 10), Reward = PadReward.Finale, Label = "END" });

    sealed class Fixture : IDisposable
    {
        public readonly TestHost H;
        public readonly PadPointer Pointer;
        public readonly LevelBuilder.Built Level;

        public Fixture(int coins, int gems, int pads = 3)
        {
            var prefs = new MemoryPreferenceStore();
            prefs.SetInt(PrefKeys.Coins, coins);
            prefs.SetInt(PrefKeys.GemsCount, gems);
            H = TestHost.Scene(e => { e.Input.screenSize = new Vector2(540, 960); GamePlayScene.BuildScene(e, new[] { Lawn }); }, prefs: prefs);
            H.PressTouchField();
            H.Release();
            Pointer = H.Find<PadPointer>();
            Level = GameManager.instance!.ShownLevel!.built!;
            // several pads on show at once, as a level of the generator may have
            for (int i = 0; i < pads; i++) Level.Sequence.AllObjectsToUnlock[i].SetActive(true);
            H.Frame(2);
        }

        public UnlockStall Pad(string name) => Level.Pads.Single(p => p.FileName == name);

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void It_points_at_the_pad_the_balance_pays_for_even_when_a_dearer_one_is_nearer()
    {
        using var f = new Fixture(coins: 40, gems: 0);
        Assert.Same(f.Pad("pointer_cheap"), f.Pointer.target);
        Assert.True(f.Pointer.affordable);
        var arrow = f.Pointer.arrow!;
        Assert.True(arrow.sceneObject.activeInHierarchy);
        // at the hole's edge, heading for the pad
        var hole = f.H.Refs.Hole.transform.position;
        var towards = Vector3.Normalize(f.Pad("pointer_cheap").transform.position - hole);
        var at = arrow.position - hole;
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(at.X, 0, at.Z)), new Vector3(towards.X, 0, towards.Z)) > 0.99f);

        // with gems for the gem pad as well, the nearer of the two it pays for
        GameData.GemsCount = 25;
        f.H.Frame();
        Assert.Same(f.Pad("pointer_gems"), f.Pointer.target);
    }

    [Fact]
    public void With_nothing_it_can_pay_it_points_at_the_cheapest_pad_on_the_screen_pale()
    {
        using var f = new Fixture(coins: 10, gems: 0);
        // the cheap pad lies beyond the left of the picture, the gem pad (20) is the cheapest in view
        Assert.False(GroundView.OnScreen(Camera.Main(f.H.Engine)!, new Vector2(540, 960), f.Pad("pointer_cheap").transform.position));
        Assert.True(GroundView.OnScreen(Camera.Main(f.H.Engine)!, new Vector2(540, 960), f.Pad("pointer_gems").transform.position), "the gem pad is out of view");
        Assert.True(f.Pointer.target == f.Pad("pointer_gems"), $"it points at {f.Pointer.target?.FileName}");
        Assert.False(f.Pointer.affordable);
        Assert.Equal(Palette.PointerWaiting, f.Pointer.parts[0].color);
    }

    [Fact]
    public void It_hides_while_the_hole_stands_on_a_pad_and_once_no_pad_is_left()
    {
        using var f = new Fixture(coins: 40, gems: 0);
        var rb = f.H.Refs.Hole.GetComponent<Rigidbody>()!;
        var dear = f.Pad("pointer_dear").transform.position;
        rb.MovePosition(new Vector3(dear.X, rb.position.Y, dear.Z));
        f.H.Frame(2);
        Assert.Null(f.Pointer.target);
        Assert.False(f.Pointer.arrow!.sceneObject.activeInHierarchy);

        rb.MovePosition(new Vector3(0, rb.position.Y, -6));
        f.H.Frame(2);
        Assert.NotNull(f.Pointer.target);
        foreach (var p in f.Level.Pads)
        {
            p.data.IsUnlocked = true;
            p.sceneObject.SetActive(false);
        }
        f.H.Frame();
        Assert.Null(f.Pointer.target);
        Assert.False(f.Pointer.arrow!.sceneObject.activeInHierarchy);
    }
}
