using System.Numerics;

namespace Sinkhole.Tests.Platform;

/// <summary>What a camera sees: the frustum's test of a box, and the grid that asks it only for what could be in view.</summary>
[Collection(ProcessWide.Name)]
public class CullingTests
{
    // a camera at the origin looking along +z, 60 degrees from top to bottom, square, from 0.5 to 100
    static readonly Frustum View = Frustum.Of(Vector3.Zero, Quaternion.Identity, 60f, 1f, 0.5f, 100f);

    [Theory]
    [InlineData(0f, 0f, 10f, 1f, Sighting.Inside)]     // straight ahead
    [InlineData(0f, 0f, -10f, 1f, Sighting.Outside)]   // behind
    [InlineData(0f, 0f, 0.2f, 0.1f, Sighting.Outside)] // nearer than the near plane
    [InlineData(0f, 0f, 150f, 1f, Sighting.Outside)]   // past the far plane
    [InlineData(0f, 0f, 100f, 1f, Sighting.Partly)]    // across the far plane
    [InlineData(5.77f, 0f, 10f, 1f, Sighting.Partly)]  // across the right edge (tan 30 x 10 = 5.77)
    [InlineData(8f, 0f, 10f, 1f, Sighting.Outside)]    // right of the view
    [InlineData(0f, -8f, 10f, 1f, Sighting.Outside)]   // below it
    [InlineData(0f, -8f, 10f, 4f, Sighting.Partly)]    // a larger box there reaches in
    public void A_box_is_outside_partly_or_wholly_in_view(float x, float y, float z, float half, Sighting expected)
    {
        var box = new Bounds(new Vector3(x, y, z), new Vector3(half));
        Assert.Equal(expected, View.Test(box));
        Assert.Equal(expected != Sighting.Outside, View.Touches(box));
    }

    [Fact]
    public void A_margin_widens_every_side()
    {
        var beside = new Bounds(new Vector3(6.4f, 0, 10), new Vector3(0.2f));
        Assert.False(View.Touches(beside));
        Assert.True(Frustum.Of(Vector3.Zero, Quaternion.Identity, 60f, 1f, 0.5f, 100f, margin: 1f).Touches(beside));
    }

    static List<MeshRenderer> Seen(Engine engine, int queries = 1, float reachDown = 0f)
    {
        var seen = new List<MeshRenderer>();
        for (int i = 0; i < queries; i++)
        {
            seen.Clear();
            engine.Culling.Query(View, reachDown, seen);
        }
        return seen;
    }

    [Fact]
    public void Only_what_is_in_view_is_returned_and_still_things_settle_into_cells_and_leave_them_when_moved()
    {
        var library = new MeshLibrary();
        var box = library.Add("Box");
        MeshRenderer ahead = null!, away = null!, below = null!, ground = null!;
        using var h = TestHost.Scene(_ =>
        {
            MeshRenderer At(string name, Vector3 p, Vector3 scale)
            {
                var o = new SceneObject(name);
                o.transform.position = p;
                o.transform.localScale = scale;
                var r = o.AddComponent<MeshRenderer>();
                r.mesh = box;
                return r;
            }
            ahead = At("ahead", new Vector3(0, 0, 10), Vector3.One);
            away = At("away", new Vector3(200, 0, 10), Vector3.One);
            below = At("below", new Vector3(0, 8.5f, 12), Vector3.One);  // above the view's top edge, as seen from its shadow
            ground = At("ground", new Vector3(0, -20, 50), new Vector3(400, 1, 400));
        });
        var engine = h.Engine;

        Assert.Equal(new[] { ahead, ground }.ToHashSet(), Seen(engine).ToHashSet());
        // a box reaching further down (where its shadow falls) comes into view
        Assert.Contains(below, Seen(engine, reachDown: 4f));

        // unmoved for long enough, every one sits in the grid (the ground among the large ones) and the answer stays
        var settled = Seen(engine, CullingGrid.StillFrames + 1);
        Assert.Equal(4, engine.Culling.StillCount);
        Assert.Equal(0, engine.Culling.MovingCount);
        Assert.Equal(new[] { ahead, ground }.ToHashSet(), settled.ToHashSet());

        // moved into view: back in the short list at once, and seen
        away.transform.position = new Vector3(1, 0, 12);
        var after = Seen(engine);
        Assert.Equal(1, engine.Culling.MovingCount);
        Assert.Equal(new[] { ahead, away, ground }.ToHashSet(), after.ToHashSet());

        // moved out of view again, and a renderer switched off: neither is returned
        away.transform.position = new Vector3(-300, 0, 10);
        ahead.enabled = false;
        Assert.Equal(new[] { ground }, Seen(engine));
        Assert.Equal(3, engine.Culling.Count);
    }
}
