using Sinkhole.Game;
using Xunit.Abstractions;

namespace Sinkhole.Tests.Game;

/// <summary>The play camera near the level's borders: the picture stays mostly floor, the hole stays in sight.</summary>
[Collection(ProcessWide.Name)]
public class CameraClampTests
{
    readonly ITestOutputHelper _out;
    public CameraClampTests(ITestOutputHelper output) { _out = output; }

    /// <summary>The level, started, in a window of the given size, the hole placed at (x, z) and the camera settled on it.</summary>
    static TestHost Settled(Vector2 screen, Vector2 hole, bool clamp = true)
    {
        var h = TestHost.Game(prepare: e => e.Input.screenSize = screen);
        h.PressTouchField();
        h.Release();
        foreach (var f in h.Engine.FindObjectsOfType<CameraFollow>(true)) f.keepOverLevel = clamp;
        Place(h, hole);
        return h;
    }

    static void Place(TestHost h, Vector2 hole)
    {
        var t = h.Refs.Hole.transform;
        t.position = new Vector3(hole.X, t.position.Y, hole.Y);
        h.Advance(3f);
    }

    /// <summary>Where a world point shows on the main camera's screen, -1..1 both ways (v up).</summary>
    static Vector2 OnScreen(Engine e, Vector3 p)
    {
        var cam = Camera.Main(e)!;
        var local = Vector3.Transform(p - cam.transform.position, Quaternion.Conjugate(cam.transform.rotation));
        float tanV = MathF.Tan(cam.fieldOfView * Mathx.Deg2Rad / 2f);
        var s = e.Input.screenSize;
        return new Vector2(local.X / (local.Z * tanV * s.X / s.Y), local.Y / (local.Z * tanV));
    }

    /// <summary>The share of the screen that shows floor of the level's areas (walls included), over a grid of screen points.</summary>
    static float FloorShare(Engine e)
    {
        var cam = Camera.Main(e)!;
        var s = e.Input.screenSize;
        var d = GameManager.instance!.CurrentLevel.data!;
        int on = 0, all = 0;
        for (int i = 0; i < 24; i++)
            for (int j = 0; j < 24; j++)
            {
                float u = -1f + (i + 0.5f) / 12f, v = -1f + (j + 0.5f) / 12f;
                all++;
                if (!GroundView.Hit(cam.transform.position, cam.transform.rotation, cam.fieldOfView, s.X / s.Y, u, v, 0f, out var xz)) continue;
                foreach (var a in d.Areas)
                {
                    var (x0, z0, x1, z1) = LevelBuilder.Rect(a);
                    float t = LevelBuilder.WallThickness;
                    if (xz.X >= x0 - t && xz.X <= x1 + t && xz.Y >= z0 - t && xz.Y <= z1 + t) { on++; break; }
                }
            }
        return on / (float)all;
    }

    /// <summary>A spot a little inside a border of the level: the first area's south, east or west
    /// side (its middle, or a corner), or the last area's north side.</summary>
    static Vector2 Spot(float sx, float sz)
    {
        var d = GameManager.instance!.CurrentLevel.data!;
        var a = sz > 0 ? d.Areas[^1] : d.Areas[0];
        var (x0, z0, x1, z1) = LevelBuilder.Rect(a);
        return new Vector2(Near(x0, x1, sx), Near(z0, z1, sz));
    }

    /// <summary>The middle of [lo, hi] for 0, a little inside its low or high end for -1 or 1.</summary>
    static float Near(float lo, float hi, float side) => side < 0 ? lo + 1f : side > 0 ? hi - 1f : (lo + hi) / 2f;

    public static IEnumerable<object[]> Spots()
    {
        var sizes = new[] { new Vector2(540, 960), new Vector2(1080, 1920), new Vector2(1280, 720) };
        // every border once, and two corners
        var spots = new[] { (0f, 1f), (0f, -1f), (1f, 0f), (-1f, 0f), (1f, 1f), (-1f, -1f) };
        foreach (var s in sizes)
            foreach (var (x, z) in spots)
                yield return new object[] { s.X, s.Y, x, z };
    }

    [Theory]
    [MemberData(nameof(Spots))]
    public void Near_a_border_the_picture_stays_mostly_floor_and_the_hole_in_sight(float w, float hgt, float sx, float sz)
    {
        var screen = new Vector2(w, hgt);
        float free, held;
        Vector2 at, hole;
        ViewMargins keep;
        {
            using var h = Settled(screen, Vector2.Zero, clamp: false);
            hole = Spot(sx, sz);
            Place(h, hole);
            free = FloorShare(h.Engine);
        }
        {
            using var h = Settled(screen, hole);
            held = FloorShare(h.Engine);
            at = OnScreen(h.Engine, h.Refs.Hole.transform.position);
            var follow = Camera.Main(h.Engine)!.GetComponent<CameraFollow>()!;
            keep = follow.keep;
        }
        _out.WriteLine($"{w}x{hgt} at ({hole.X:0.0}, {hole.Y:0.0}): floor {free:P0} -> {held:P0}, hole on screen at ({at.X:0.00}, {at.Y:0.00})");
        // a free camera shows the land beyond the border over much of the screen; the held one mostly floor
        Assert.True(held >= free + 0.1f, $"floor share {free:P0} -> {held:P0}");
        Assert.True(held >= 0.55f, $"floor share {held:P0}");
        // however hard it holds back, the hole stays in the part of the screen the camera keeps it in
        Assert.InRange(at.X, -keep.side - 0.02f, keep.side + 0.02f);
        Assert.InRange(at.Y, -keep.bottom - 0.02f, keep.top + 0.02f);
    }
    /// <summary>The bottom edge stays near the south border, as far as the hole's comfortable place on screen allows.</summary>
    [Fact]
    public void A_level_shallower_than_the_picture_keeps_the_bottom_edge_on_its_south_border()
    {
        var shallow = LevelCatalog.SunnyPark.Copy();
        shallow.Areas = new[] { new AreaData { Name = "Strip", Centre = Vector2.Zero, Half = new Vector2(12, 5), Clusters = 4 } };
        shallow.HoleStart = new Vector2(0, 0);
        shallow.Pads = Array.Empty<PadData>();
        shallow.Tunnels = Array.Empty<TunnelData>();
        using var h = TestHost.Scene(e => { e.Input.screenSize = new Vector2(540, 960); GamePlayScene.BuildScene(e, new[] { shallow }); });
        h.PressTouchField();
        h.Release();
        h.Advance(3f);
        Assert.True(GroundView.Measure(GameManager.instance!.CurrentLevel.lvl!.transform, out var floor));
        var cam = Camera.Main(h.Engine)!;
        Assert.True(GroundView.Hit(cam.transform.position, cam.transform.rotation, cam.fieldOfView, 540f / 960f, 0f, -1f, floor.y, out var bottom));
        GroundView.Hit(cam.transform.position, cam.transform.rotation, cam.fieldOfView, 540f / 960f, 0f, 1f, floor.y, out var top);
        Assert.True(top.Y - bottom.Y > floor.maxZ - floor.minZ, "the picture is not deeper than the level");
        var follow = cam.GetComponent<CameraFollow>()!;
        var at = OnScreen(h.Engine, h.Refs.Hole.transform.position);
        // the hole is held in the comfortable middle: the border shows at the bottom edge or just above it, never cut off
        Assert.True(at.Y >= -follow.keep.bottom - 0.02f, $"hole at {at.Y:0.00}, kept above {-follow.keep.bottom:0.00}");
        Assert.InRange(bottom.Y, floor.minZ - 1f, floor.minZ + 0.3f);
    }
    [Fact]
    public void A_grown_hole_well_inside_the_level_stays_near_the_middle_though_the_far_strip_reaches_past_the_border()
    {
        using var h = Settled(new Vector2(540, 960), Vector2.Zero);
        var hole = h.Refs.Hole.transform;
        hole.localScale = new Vector3(2.5f, hole.localScale.Y, 2.5f);
        var d = GameManager.instance!.CurrentLevel.data!;
        var north = LevelBuilder.Rect(d.Areas[^1]).z1;
        Place(h, new Vector2(0f, north - 20f));
        var cam = Camera.Main(h.Engine)!;
        GroundView.Hit(cam.transform.position, cam.transform.rotation, cam.fieldOfView, 540f / 960f, 0f, 1f, 0f, out var top);
        var at = OnScreen(h.Engine, hole.position);
        _out.WriteLine($"top edge at z {top.Y:0.0} (north border {north}), hole on screen at {at.Y:0.00}");
        Assert.True(top.Y > north + 1f, "the far strip does not reach past the border here: the case is not tested");
        Assert.InRange(at.Y, -0.2f, 0.2f);
    }
}
