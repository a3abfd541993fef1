using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>
/// The opening view of every level, on the "tap to play" screen and once play has begun: the hole
/// in the comfortable middle of the picture and the first pad with its whole label, clear of the
/// counters at the top and the banner at the bottom.
/// </summary>
[Collection(ProcessWide.Name)]
public class OpeningViewTests
{
    public static IEnumerable<object[]> Cases()
    {
        for (int level = 0; level < Levels.Count; level++)
            foreach (var (w, hgt) in new[] { (540, 960), (1080, 1920) })
                yield return new object[] { level, w, hgt };
    }

    /// <summary>The corners of what the pad shows over it, in the screen's plane: the price panel, the title over it and a note over that.</summary>
    static IEnumerable<Vector3> LabelCorners(UnlockStall pad, Camera cam)
    {
        var panel = pad.transform.Find("PricePanel")!.position;
        var right = Vector3.Transform(Vector3.UnitX, cam.transform.rotation);
        var up = Vector3.Transform(Vector3.UnitY, cam.transform.rotation);
        foreach (var (x, y) in new[] { (-1.3f, -0.6f), (1.3f, -0.6f), (-1.3f, 1.65f), (1.3f, 1.65f) })
            yield return panel + right * x + up * y;
    }

    static void Check(TestHost h, Vector2 screen, UnlockStall pad, string view, List<string> problems)
    {
        var cam = Camera.Main(h.Engine)!;
        float k = screen.X / 540f;
        // the counters and the level's bar take the top 180 units, the banner the bottom 90
        float top = 180f * k, bottom = screen.Y - 90f * k;
        Assert.True(GroundView.ToScreen(cam, screen, h.Refs.Hole.transform.position, out var hole));
        if (hole.X < 0.3f * screen.X || hole.X > 0.7f * screen.X || hole.Y < 0.35f * screen.Y || hole.Y > 0.7f * screen.Y)
            problems.Add($"{view}: the hole is at {hole.X / screen.X:P0} across, {hole.Y / screen.Y:P0} down");
        foreach (var c in LabelCorners(pad, cam))
        {
            if (!GroundView.ToScreen(cam, screen, c, out var p) || p.X < 0 || p.X > screen.X || p.Y < top || p.Y > bottom)
                problems.Add($"{view}: the pad's label reaches {p.X:F0},{p.Y:F0} of {screen.X}x{screen.Y}");
        }
        if (!GroundView.ToScreen(cam, screen, pad.transform.position, out var at) || at.Y > bottom || at.Y < top)
            problems.Add($"{view}: the pad itself is at {at.X:F0},{at.Y:F0}");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_opening_view_frames_the_hole_in_the_middle_and_the_first_pad_with_its_whole_label(int level, int width, int height)
    {
        var prefs = new MemoryPreferenceStore();
        LevelArrival.Apply(prefs, level + 1, Levels.All);
        var screen = new Vector2(width, height);
        using var h = TestHost.Game(prefs: prefs, prepare: e => e.Input.screenSize = screen);
        h.Advance(1f);
        var pad = GameManager.instance!.ShownLevel!.built!.Pads[0];
        var problems = new List<string>();
        Check(h, screen, pad, "ready", problems);
        h.PressTouchField();
        h.Release();
        h.Advance(1f);
        Check(h, screen, pad, "play", problems);
        Assert.True(problems.Count == 0, $"level {level + 1} at {width}x{height}: " + string.Join("; ", problems));
    }
}
