/*
 * Checks two parts on small EconomyScenes: the sequence that activates the first entries of a list
 * up to a count kept in the preferences, and SpendAnim, which flies pooled copies between the hole
 * and a target. The sequence is judged by the stored count and by which entries are active after
 * the scene's first frame. The flights are started by calling action and followed frame by frame,
 * through the copies parented under the SpendAnim object.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>The unlock sequence and the spend flights.</summary>
[Collection(ProcessWide.Name)]
public class SequenceAndFlightTests
{
    // ------------------------------------------------------------------ unlock sequence

    [Theory]
    [InlineData(null, 3, 0, 1, "100")]   // fresh install: the first entry only
    [InlineData(1, 3, 1, 2, "110")]
    [InlineData(7, 3, 0, 3, "111")]      // a longer level's count is lowered to this list, and stored lowered
    [InlineData(3, 3, 1, 3, "111")]      // past the end: nothing changes
    [InlineData(2, 0, 0, 0, "")]         // an empty list stores 0
    public void The_sequence_shows_the_first_entries_and_stores_its_count_within_the_list(int? stored, int entries, int inc, int expected, string shown)
    {
        OneArowAtTime seq = null!;
        SceneObject[] items = null!;
        using var s = EconomyScene.With((_, level) =>
        {
            // The count must be stored before the scene's first frame, when it has to be in place
            // for the sequence. The scene's Host is not assigned yet inside this callback, so its
            // Engine falls back to Engine.Current.
            if (stored.HasValue) _.Engine.Prefs.SetInt(PrefKeys.CurrentObjToUnlock, stored.Value);
            items = Enumerable.Range(0, entries).Select(i => Build.Obj("Entry " + i, level)).ToArray();
            seq = level.sceneObject.AddComponent<OneArowAtTime>();
            seq.AllObjectsToUnlock = items;
        });
        // Rows with a step of 0 check the start alone: a stored 7 over three entries must already
        // have become 3.
        if (inc != 0) seq.UpdateData(inc);
        // The default of -1 tells a count that was not stored from a stored 0.
        Assert.Equal(expected, s.Engine.Prefs.GetInt(PrefKeys.CurrentObjToUnlock, -1));
        Assert.Equal(shown, string.Concat(items.Select(o => o.activeSelf ? "1" : "0")));
    }

    // ------------------------------------------------------------------ spend flights

    static (EconomyScene s, SpendAnim anim, Transform to) Flights(bool inverse)
    {
        // The target stands away from the hole at the origin; inverse makes the copies fly from
        // the target to the hole.
        SpendAnim anim = null!;
        Transform to = null!;
        var s = EconomyScene.With((_, level) =>
        {
            to = Build.Obj("Target", level, new Vector3(6, 1, 4)).transform;
            anim = Build.Obj("Flights", level).AddComponent<SpendAnim>();
            anim.Prefeb = Prefabs.SpendCoin;
            anim.to = to;
            anim.inverse = inverse;
        });
        return (s, anim, to);
    }

    /// <summary>
    /// Lists landed copies as well, since they stay as inactive children; callers filter on
    /// activeSelf where it matters.
    /// </summary>
    static List<SceneObject> Copies(SpendAnim a)
    {
        var list = new List<SceneObject>();
        foreach (var c in a.transform.children) list.Add(c.sceneObject);
        return list;
    }

    [Fact]
    public void Many_payments_in_one_frame_fly_that_many_copies_with_one_sound()
    {
        var (s, anim, to) = Flights(inverse: false);
        using var _s = s;
        for (int i = 0; i < 5; i++) anim.action();
        var copies = Copies(anim);
        Assert.Equal(5, copies.Count(c => c.activeSelf));
        // Copies started in the same frame must not lie on top of each other.
        Assert.Equal(5, copies.Select(c => c.transform.position).Distinct().Count());
        Assert.Equal(1, s.Played(Clips.SpendPop));
        s.Host.Frame(2); // 0.033 s: the throttle stays shut for at least 0.05 s
        anim.action();
        Assert.Equal(1, s.Played(Clips.SpendPop));

        // the target moves during the flight; the copy ends on it, and goes the frame after
        to.position = new Vector3(-4, 2, 8);
        var first = copies[0];
        var last = Vector3.Zero;
        // The position is noted only while the copy is active, so the last one kept is where the
        // flight ended. The time excludes the two frames already flown.
        float flown = s.Until(() =>
        {
            if (!first.activeSelf) return true;
            last = first.transform.position;
            return false;
        }, 1.5f);
        Assert.True(Vector3.Distance(last, to.position) < 1e-3f, $"ended at {last}");
        Assert.InRange(flown, 0.98f, 1.04f);
    }

    /// <summary>
    /// Four copies still flying at 0.5 s force three new ones, 4 + 3 = 7. After another 1.6 s all
    /// have landed, so seven more payments need no new copy.
    /// </summary>
    [Fact]
    public void Copies_are_used_again_only_once_their_flight_is_over()
    {
        var (s, anim, _) = Flights(inverse: false);
        using var _s = s;
        for (int i = 0; i < 4; i++) anim.action();
        s.Advance(0.5f);
        for (int i = 0; i < 3; i++) anim.action(); // the first four are still in the air
        Assert.Equal(7, anim.copiesMade);
        Assert.Equal(7, anim.inFlight);
        s.Advance(1.6f);
        Assert.Equal(0, anim.inFlight);
        for (int i = 0; i < 7; i++) anim.action();
        Assert.Equal(7, anim.copiesMade);
        Assert.Equal(7, anim.inFlight);
    }

    [Fact]
    public void An_inverse_flight_ends_in_the_hole_while_the_hole_moves()
    {
        var (s, anim, to) = Flights(inverse: true);
        using var _s = s;
        anim.action();
        var copy = Copies(anim).Single();
        s.Host.Frame();
        // it starts at the target, not at the hole
        Assert.True(Vector3.Distance(copy.transform.position, to.position) < 0.5f);
        // Moved in mid-flight: a copy aimed at the hole's old place would end more than 5 units
        // off, far outside the 0.26 allowed below.
        s.MoveHole(new Vector3(3, 0, -5));
        var bottom = GameManager.instance!.PlayerMovement!.Player!.Hole_Bottom!;
        var end = Vector3.Zero;
        s.Until(() =>
        {
            if (!copy.activeSelf) return true;
            end = copy.transform.position;
            return false;
        }, 1.5f);
        Assert.True(Vector3.Distance(end, bottom.position) <= 0.26f, $"ended at {end}, the hole is at {bottom.position}");
    }
}
