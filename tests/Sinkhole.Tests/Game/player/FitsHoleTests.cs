using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>Things wider than the hole's opening stay out of it until the hole has grown past them, then count as the cubes they are worth.</summary>
[Collection(ProcessWide.Name)]
public class FitsHoleTests
{
    /// <summary>An open lawn with nothing on it and a pad far away that nobody can pay.</summary>
    static readonly LevelData Lawn = TestLevels.Lawn("Test Lawn",
        new PadData { FileName = "fits_test_finish", Price = 1_000_000, Position = new Vector2(11, 11), Reward = PadReward.Finale, Label = "END" });

    static TestHost Start(int holeStep)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.currentHoleSize, holeStep);
        var h = TestHost.Scene(e => GamePlayScene.BuildScene(e, new[] { Lawn }), prefs: prefs);
        h.PressTouchField();
        h.Release();
        return h;
    }

    static CubeProperties Place(TestHost h, Thing kind, Vector3 at)
    {
        var o = h.Built(() => Things.Build(kind, null, at, 0f, Palette.Red));
        h.Frame();
        return o.GetComponent<CubeProperties>()!;
    }

    /// <summary>Drives the hole from its start straight through <paramref name="to"/> and stops on it, then waits.</summary>
    static void DriveOnto(TestHost h, Vector3 to, float wait = 2f)
    {
        var hole = h.Refs.Hole.transform;
        h.Stick(0, 1);
        for (int i = 0; i < 600 && hole.position.Z < to.Z; i++) h.Frame();
        h.Stick(0, 0);
        h.Advance(wait);
    }

    [Theory]
    [InlineData(Thing.Bench)]
    [InlineData(Thing.Car)]
    [InlineData(Thing.Van)]
    [InlineData(Thing.Bus)]
    public void A_thing_wider_than_the_opening_stays_on_the_rim_and_goes_in_once_the_hole_has_grown_past_it(Thing kind)
    {
        var width = Growth.Class(Things.ClassOf(kind)).Footprint;
        int fitsAt = Growth.StepThatFits(width);
        Assert.True(Growth.HoleSize(fitsAt - 1) < width, "the step before is too small for it");
        using var h = Start(fitsAt - 1);
        var home = new Vector3(0, 0, 0);
        var thing = Place(h, kind, home);
        var fit = thing.GetComponent<FitsHole>()!;
        Assert.False(fit.fits);
        Assert.Equal(GamePlayScene.TooBigLayer, thing.sceneObject.layer);

        // the hole drives right under it: it is pushed about, but stays on the floor and out of the hole
        DriveOnto(h, home);
        Assert.Equal(0, GameData.Coins);
        Assert.True(thing.sceneObject.activeSelf);
        Assert.True(thing.transform.position.Y > -0.2f, $"it sank to {thing.transform.position.Y}");
        Assert.True(Vector3.Distance(thing.transform.position, home) > 0.05f, "the hole never pushed it");

        // one step more and it goes in, counted as the cubes it is worth
        h.Refs.Hole.GetComponent<ChangeHoleSize>()!.FixSize(1);
        h.Advance(1f);
        Assert.True(fit.fits);
        var hole = h.Refs.Hole.transform.position;
        h.Refs.Hole.GetComponent<Rigidbody>()!.MovePosition(new Vector3(thing.transform.position.X, hole.Y, thing.transform.position.Z));
        for (int i = 0; i < 600 && thing.sceneObject.activeSelf; i++) h.Frame();
        Assert.False(thing.sceneObject.activeSelf, "it never went in");
        Assert.Equal(Growth.Class(Things.ClassOf(kind)).Worth, GameData.Coins);
        Assert.Equal(Things.ClassOf(kind), thing.sizeClass);
    }

    [Fact]
    public void Every_thing_is_just_narrower_than_its_class_and_its_class_goes_in_at_every_second_step()
    {
        foreach (var kind in Enum.GetValues<Thing>())
        {
            int k = Things.ClassOf(kind);
            Assert.InRange(k, 1, Growth.Classes.Length - 1);
            Assert.InRange(Things.Across(kind), Growth.Class(k - 1).Footprint, Growth.Class(k).Footprint);
        }
        for (int k = 1; k < Growth.Classes.Length; k++)
        {
            Assert.Equal(2 * k - 1, Growth.StepThatFits(Growth.Class(k).Footprint));
            Assert.True(Growth.Class(k).Worth > Growth.Class(k - 1).Worth);
        }
    }
}
