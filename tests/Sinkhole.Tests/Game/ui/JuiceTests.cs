/*
 * Checks the feedback a player sees and hears: coins flying to the counter, pitch and label size
 * during a streak, sounds by shape and size, level music and the celebration at the end. Most
 * tests skip the physics and hand a collectible straight to Movement.OnCubeCollect, then read the
 * labels and the audio engine's record of played clips. That record keeps growing, so tests clear
 * it before the sounds they want to count. Simulated time between swallows decides whether they
 * belong to one streak, so the waits matter as much as the calls.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>Juice where the reward lands: coins flying to the counter, streaks, each level's music, the level's end.</summary>
[Collection(ProcessWide.Name)]
public class JuiceTests
{
    /// <summary>
    /// Returns a running game with one red cube that can be collected again and again. The host
    /// comes back inside a tuple, so the caller has to dispose of it, which the tests do with a
    /// separate using line.
    /// </summary>
    static (TestHost h, Movement m, CubeProperties cube) Playing(IPreferenceStore? prefs = null)
    {
        var h = TestHost.Game(prefs: prefs, prepare: e => e.Input.screenSize = new Vector2(540, 960));
        h.PressTouchField();
        h.Release();
        var cube = h.Built(() => Prefabs.Collectible("Cube", null, CubeType.cube, Palette.Red, 0.5f)).GetComponent<CubeProperties>()!;
        return (h, h.Refs.Movement, cube);
    }

    [Fact]
    public void Coins_of_play_fly_to_the_counter_which_counts_them_as_they_land_and_punches()
    {
        var (h, m, cube) = Playing();
        using var _ = h;
        h.Advance(1.5f); // the counter settles on the balance
        var flight = m.CoinFlight!;
        // The counter's text is a sibling of the icon the coins fly to, so it is looked up through
        // their shared parent.
        var label = flight.target!.transform.parent!.Find("CoinText")!.sceneObject.GetComponent<TextLabel>()!;
        Assert.Equal("0", label.text);
        // All three swallows happen before any frame runs. The stored balance is 3 at once, while
        // the label has to wait for the flying coins.
        for (int i = 0; i < 3; i++) m.OnCubeCollect(cube);
        Assert.Equal(3, GameData.Coins);
        Assert.Equal(3, flight.inFlight);
        h.Frame(5);
        Assert.Equal("0", label.text); // nothing counted before it lands
        h.Advance(1.2f);
        Assert.Equal(0, flight.inFlight);
        Assert.Equal(3, flight.landed);
        Assert.Equal("3", label.text);
        Assert.True(flight.punch!.hits >= 3);
    }

    [Fact]
    public void A_quick_run_of_swallows_climbs_in_pitch_and_grows_the_pop_and_a_pause_starts_again()
    {
        var (h, m, cube) = Playing();
        using var _ = h;
        var sized = m.Player!.txt!.GetComponent<ScreenSizedLabel>()!;
        h.Engine.Audio.ClearRecord();
        var pitches = new List<float>();
        // Six frames between swallows, about a tenth of a second, keep the streak alive; the test
        // later lets 0.8 seconds pass to end it.
        for (int i = 0; i < 4; i++)
        {
            m.vibDelay = 2f; // the cool-down lets this one through
            m.OnCubeCollect(cube);
            h.Frame(6);
        }
        foreach (var p in h.Engine.Audio.Played) if (p.oneShot && p.clip == Clips.Pop1.name) pitches.Add(p.pitch);
        Assert.Equal(4, pitches.Count);
        for (int i = 1; i < pitches.Count; i++) Assert.True(pitches[i] > pitches[i - 1], string.Join(", ", pitches));
        Assert.True(sized.emphasis > 1.1f);

        h.Advance(0.8f); // the streak ends
        Assert.Equal(1f, sized.emphasis);
        h.Engine.Audio.ClearRecord();
        m.vibDelay = 2f;
        m.OnCubeCollect(cube);
        var again = h.Engine.Audio.Played.Last(p => p.clip == Clips.Pop1.name);
        // Equal to the very first pitch to four decimals, so the streak went back to its start and
        // not just one step down.
        Assert.Equal(pitches[0], again.pitch, 4);
    }

    [Fact]
    public void The_pop_over_a_grown_hole_is_no_taller_on_screen_than_over_the_first_one()
    {
        var (h, m, cube) = Playing();
        using var _ = h;
        var sized = m.Player!.txt!.GetComponent<ScreenSizedLabel>()!;
        // The label's limit is in canvas units. Multiplying by the canvas scale turns it into
        // pixels, and the extra one percent absorbs rounding.
        float tallest = sized.maxHeight * ScreenProjection.CanvasScale(h.Engine) * 1.01f;
        // Measures the text's height in pixels: font size times world scale times the pixels per
        // unit at its depth. The absolute value keeps the height positive should the scale be
        // mirrored.
        float OnScreen()
        {
            var t = m.Player!.txt!;
            Assert.True(ScreenProjection.Project(h.Engine, t.transform.position, out Vector2 screen, out var ppu));
            return t.fontSize * MathF.Abs(t.transform.lossyScale.Y) * ppu;
        }

        m.OnCubeCollect(cube);
        h.Frame(30); // popped in and settled
        float first = OnScreen();
        Assert.InRange(first, 1f, tallest);

        // Without this wait the second swallow would continue the streak, and its larger pop would
        // blur the comparison.
        h.Advance(2f); // the streak is over
        float before = h.Refs.Hole.transform.lossyScale.X;
        h.Refs.Hole.GetComponent<ChangeHoleSize>()!.FixSize(6);
        h.Advance(3f);
        // Guards the test itself: if the hole had hardly grown, the height check below would pass
        // without proving anything.
        Assert.True(h.Refs.Hole.transform.lossyScale.X > 1.8f * before, "the hole did not grow");
        m.OnCubeCollect(cube);
        h.Frame(30);
        Assert.InRange(OnScreen(), 1f, tallest);
    }

    /// <summary>
    /// Compares a size class with the next one up, 0 with 1 and 3 with 4. Both must play the same
    /// clip, the larger at a lower pitch.
    /// </summary>
    [Theory]
    [InlineData(CubeType.cube, 0, "pop_block")]
    [InlineData(CubeType.cube, 3, "pop_block")]
    public void The_swallow_sound_follows_the_size_class_bigger_is_deeper(CubeType type, int sizeClass, string clip)
    {
        var (h, m, _) = Playing();
        using var _h = h;
        var small = h.Built(() => Prefabs.Collectible("A", null, type, Palette.Red, 0.5f)).GetComponent<CubeProperties>()!;
        var big = h.Built(() => Prefabs.Collectible("B", null, type, Palette.Red, 0.5f)).GetComponent<CubeProperties>()!;
        big.sizeClass = sizeClass + 1;
        small.sizeClass = sizeClass;
        h.Engine.Audio.ClearRecord();
        m.vibDelay = 2f;
        m.OnCubeCollect(small);
        // Lets the streak run out. Otherwise the second swallow would be raised in pitch by the
        // streak, hiding the drop that comes from its size.
        h.Advance(0.8f);
        m.vibDelay = 2f;
        m.OnCubeCollect(big);
        var played = h.Engine.Audio.Played.Where(p => p.clip == clip).ToList();
        Assert.Equal(2, played.Count);
        Assert.True(played[1].pitch < played[0].pitch);
    }

    [Fact]
    public void A_ball_bounces_and_a_crate_knocks_where_a_block_pops()
    {
        var (h, m, _) = Playing();
        using var _h = h;
        h.Engine.Audio.ClearRecord();
        // The type stays cube for all three, so the mesh shape alone makes the difference in
        // sound.
        foreach (var shape in new[] { MeshKind.Cube, MeshKind.Sphere, MeshKind.Crate })
        {
            var cp = h.Built(() => Prefabs.Collectible("X", null, CubeType.cube, Palette.Red, 0.5f, shape)).GetComponent<CubeProperties>()!;
            m.vibDelay = 2f;
            m.OnCubeCollect(cp);
        }
        var clips = h.Engine.Audio.Played.Where(p => p.oneShot).Select(p => p.clip).ToArray();
        // Compares the whole list in order, so an extra or missing one-shot sound fails the test
        // too.
        Assert.Equal(new[] { Clips.Pop1.name, Clips.Pop2.name, Clips.Pop3.name }, clips);
    }

    [Theory]
    [InlineData(0, "music_park")]
    [InlineData(1, "music_city")]
    [InlineData(2, "music_beach")]
    public void Each_level_plays_its_own_music(int level, string music)
    {
        var prefs = AdHost.Prefs((PrefKeys.LevelNo, level), (PrefKeys.VisibleLevelId, level));
        using var h = TestHost.Game(prefs: prefs);
        h.Frame();
        // Music is what the record holds as not one-shot. Comparing with a one-item list also
        // catches a second track or a restart.
        var bg = h.Engine.Audio.Played.Where(p => !p.oneShot).Select(p => p.clip).ToList();
        Assert.Equal(new[] { music }, bg);
    }

    [Fact]
    public void The_level_end_frames_the_landmark_and_fills_three_stars_one_by_one()
    {
        using var h = TestHost.Game(dev: true);
        h.PressTouchField();
        h.Release();
        var built = GameManager.instance!.CurrentLevel.built!;
        // The landmark is switched on by hand, since no pad is paid here and the celebration's
        // view needs it as its target.
        built.Finale!.SetActive(true);
        h.Refs.Manager.LvlComplete();
        h.Frame();
        var party = h.Find<Celebration>();
        Assert.True(party.view!.sceneObject.activeSelf);
        Assert.Same(built.Finale.transform, party.view.target);
        Assert.True(party.confetti!.isPlaying);
        Assert.Equal(0, party.starsShown);
        // Samples the star count every quarter second for two seconds. Seeing 1 and 2 on the way
        // to 3 rules out a jump straight to all three stars.
        var counts = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            h.Advance(0.25f);
            counts.Add(party.starsShown);
        }
        Assert.Equal(3, counts[^1]);
        // one at a time
        Assert.Contains(1, counts);
        Assert.Contains(2, counts);
        Assert.Contains(h.Engine.Audio.Played, p => p.clip == Clips.Complete.name);
        // the stored level numbers moved on once, untouched by the celebration
        Assert.Equal(1, GameData.LevelNo);
    }
}
