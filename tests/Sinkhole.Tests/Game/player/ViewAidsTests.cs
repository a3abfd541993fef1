/*
 * Starts the game on a 540 by 960 screen and checks that the hole stays visible when a hill, the
 * stick or the banner would hide it. Playing builds the host and gets play going. Each test then
 * moves the hole or the pointer, lets simulated time run so that fades and camera can settle, and
 * reads the resulting fade, opacity or screen position. Screen positions come from
 * ScreenProjection, in the same pixels as the pointer input.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>A hole never lost from sight: what stands in front fades, the stick keeps off it, the camera keeps it in the middle above the banner.</summary>
[Collection(ProcessWide.Name)]
public class ViewAidsTests
{
    static TestHost Playing(bool ads = false)
    {
        // The ad host is used only where a banner is needed. Both branches set the same screen
        // size, which the pixel positions in the tests rely on.
        var h = ads ? AdHost.Game(prepare: e => e.Input.screenSize = new Vector2(540, 960)) : TestHost.Game(prepare: e => e.Input.screenSize = new Vector2(540, 960));
        h.PressTouchField();
        h.Release();
        return h;
    }

    static void Place(TestHost h, float x, float z)
    {
        // Only x and z change. The height is kept, so the hole stays at ground level, and the 1.5
        // seconds give camera and fade time to follow before a test reads them.
        var t = h.Refs.Hole.transform;
        t.position = new Vector3(x, t.position.Y, z);
        h.Advance(1.5f);
    }

    [Fact]
    public void What_stands_between_the_camera_and_the_hole_fades_and_comes_back_once_it_is_clear()
    {
        using var h = Playing();
        var fade = h.Refs.MainCamera.GetComponent<OcclusionFade>()!;
        // The tunnel position is two-dimensional: its Y is the world's z, which is why it goes
        // into Place as the second value.
        var tunnel = GameManager.instance!.CurrentLevel.data!.Tunnels[0].Position;
        Place(h, tunnel.X, tunnel.Y); // under the hill
        Assert.True(fade.fadedPieces > 0, "the hill in front of the hole did not fade");
        var faded = h.Engine.MeshRenderers;
        bool anyCollectibleFaded = false;
        // Walks through the renderers that are partly faded and looks for the "Obj" tag, because
        // scenery may fade but things to swallow must stay solid.
        for (int i = 0; i < faded.Count; i++)
            if (faded[i].fade < 1f && faded[i].sceneObject.CompareTag("Obj")) anyCollectibleFaded = true;
        Assert.False(anyCollectibleFaded, "a collectible faded");
        Place(h, -9f, -8f); // open lawn
        Assert.Equal(0, fade.fadedPieces);
    }

    [Fact]
    public void The_stick_pressed_on_the_hole_turns_see_through_and_still_steers()
    {
        using var h = Playing();
        var clear = h.Refs.TouchField.GetComponent<StickClearOfHole>()!;
        // Projecting the hole gives the exact pixel to press, so the stick opens right on top of
        // it wherever the camera stands.
        Assert.True(ScreenProjection.Project(h.Engine, h.Refs.Hole.transform.position, out var at, out _));
        h.Engine.Input.pointerPosition = at;
        h.Engine.Input.pointerHeld = true;
        h.Frame(10);
        Assert.True(clear.opacity < 0.5f, $"opacity {clear.opacity}");
        // the stick answers as ever: dragging right moves the hole right
        var x0 = h.Refs.Hole.transform.position.X;
        h.Engine.Input.pointerPosition = at + new Vector2(80, 0);
        h.Frame(30);
        Assert.True(h.Refs.Hole.transform.position.X > x0 + 0.3f);
        // The press must end before the pointer jumps, so that the next hold counts as a new press
        // at the new spot and not as a long drag.
        h.Engine.Input.pointerHeld = false;
        h.Frame();
        // pressed well away from the hole it is drawn whole
        h.Engine.Input.pointerPosition = new Vector2(90, 420);
        h.Engine.Input.pointerHeld = true;
        h.Frame(10);
        Assert.Equal(1f, clear.opacity, 3);
    }

    [Fact]
    public void With_the_banner_up_the_hole_at_the_south_border_stays_in_the_middle_above_it()
    {
        using var h = Playing(ads: true);
        AdsManager.ShowBanner();
        h.Advance(AdContent.LoadSeconds + 0.2f);
        Assert.True(h.Engine.BannerInset.Inset > 0f, "no banner: the case is not tested");
        var area = GameManager.instance!.CurrentLevel.data!.Areas[0];
        var (x0, z0, x1, _) = LevelBuilder.Rect(area);
        // Halfway along the first area's width and 0.8 units inside its lowest z, where the camera
        // has least room to keep the hole up.
        Place(h, (x0 + x1) / 2f, z0 + 0.8f);
        h.Advance(2f);
        Assert.True(ScreenProjection.Project(h.Engine, h.Refs.Hole.transform.position, out var at, out _));
        // Screen y grows downwards, so the banner's top edge is the height less the inset. For
        // example, an inset of 100 gives 860, and a follow share of 0.4 then allows the hole a y
        // of at most 860 - 344 + 4 = 520.
        float bannerTop = 960f - h.Engine.BannerInset.Inset;
        float follow = h.Refs.Cameras[0].keepAboveBottom;
        // at least that share of the play view lies under the hole
        Assert.True(at.Y <= bannerTop - follow * bannerTop + 4f, $"hole at y {at.Y:0}, banner from {bannerTop:0}");
    }
}
