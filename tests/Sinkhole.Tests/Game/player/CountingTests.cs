/*
 * Calls Movement.OnCubeCollect directly, so counting is tested without physics or a swallow. Calls
 * with no frame between them fall at the same game time, which puts the later ones inside the
 * cool-down; advancing the host is what lets a streak or cool-down run out. Results are read from
 * the balances, the label and its fired triggers, and the recorded sounds.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>The player's bookkeeping: balances, the +N streak, and feedback under the cool-down.</summary>
[Collection(ProcessWide.Name)]
public class CountingTests
{
    /// <summary>
    /// The caller owns the returned host. A tuple is not disposed by itself, so each test binds the
    /// host to a using variable.
    /// </summary>
    static (TestHost, Movement, CubeProperties cube, CubeProperties gem, CubeProperties diamond) Fixture()
    {
        var h = TestHost.Game();
        h.Frame();
        var m = h.Refs.Movement;
        CubeProperties Of(CubeType t) => h.Built(() => Prefabs.Collectible(t.ToString(), null, t, Palette.Red, 0.5f)).GetComponent<CubeProperties>()!;
        return (h, m, Of(CubeType.cube), Of(CubeType.Gem), Of(CubeType.Diamond));
    }

    static int Sounds(TestHost h, AudioClip clip) => h.Engine.Audio.Played.Count(p => p.clip == clip.name);
    /// <summary>
    /// Adds up the three pop clips, so the count holds whichever of them was played.
    /// </summary>
    static int PickSounds(TestHost h) => Sounds(h, Clips.Pop1) + Sounds(h, Clips.Pop2) + Sounds(h, Clips.Pop3);

    [Fact]
    public void Two_cubes_in_one_frame_give_plus_two_with_one_vibration_and_one_sound()
    {
        var (h, m, cube, _, _) = Fixture();
        using var _h = h;
        h.Engine.Audio.ClearRecord();
        m.OnCubeCollect(cube);
        m.OnCubeCollect(cube);
        Assert.Equal(2, GameData.Coins);
        Assert.Equal("+2", m.Player!.txt!.text);
        // The second cube falls in the cool-down: it still counts and plays the particles, but
        // adds no vibration or pick sound.
        Assert.Equal(1, m.vibrationSlots);
        Assert.Equal(1, PickSounds(h));
        Assert.Equal(new[] { "Enter" }, m.Player.TextOnTop!.FiredTriggers);
        Assert.Equal(2, m.Player.Particle!.PlayCount);
    }

    [Fact]
    public void A_gem_always_plays_its_sound_and_a_diamond_never_does()
    {
        var (h, m, _, gem, diamond) = Fixture();
        using var _h = h;
        h.Engine.Audio.ClearRecord();
        m.OnCubeCollect(gem);
        m.OnCubeCollect(gem); // during the cool-down
        m.OnCubeCollect(diamond);
        Assert.Equal(2, GameData.GemsCount);
        Assert.Equal(0, GameData.Coins);
        Assert.Equal(2, Sounds(h, Clips.GemPing));
        // Both recorded sounds are already accounted for by the two gem pings.
        Assert.Equal(2, h.Engine.Audio.Played.Count); // nothing for the diamond
        Assert.Equal(0.7f, h.Engine.Audio.Played[0].volume, 4);
        Assert.Equal(1, m.Player!.DiamondParticles!.PlayCount);
        Assert.Equal(1, m.vibrationSlots);
    }

    [Theory]
    [InlineData(0.4f, "+2")] // a streak keeps going at 0.4 s gaps
    [InlineData(0.5f, "+1")] // and is closed by a 0.5 s gap
    public void The_streak_label_counts_while_cubes_keep_coming(float gap, string second)
    {
        var (h, m, cube, _, _) = Fixture();
        using var _h = h;
        m.OnCubeCollect(cube);
        h.Advance(gap);
        m.OnCubeCollect(cube);
        Assert.Equal(second, m.Player!.txt!.text);
        // At 0.4 s the label is still open, so one Enter serves both cubes. At 0.5 s it has
        // closed, so the second cube opens it again and counts from +1.
        var expected = second == "+1" ? new[] { "Enter", "Close", "Enter" } : new[] { "Enter" };
        Assert.Equal(expected, m.Player.TextOnTop!.FiredTriggers);
    }

    [Fact]
    public void After_a_reset_no_close_fires_until_a_cube_is_counted()
    {
        var (h, m, _, _, _) = Fixture();
        using var _h = h;
        // Two seconds is well past the 0.5 s gap that closes a streak, so a close wrongly pending
        // from the start would have fired.
        h.Advance(2f);
        Assert.Empty(m.Player!.TextOnTop!.FiredTriggers);
        Assert.Equal("", m.Player.txt!.text);
    }

    [Fact]
    public void The_cool_down_allows_the_next_vibration_a_sixth_of_a_second_later_at_most()
    {
        var (h, m, cube, _, _) = Fixture();
        using var _h = h;
        m.OnCubeCollect(cube);
        // About 0.187 s, just over the sixth of a second. This checks only the upper limit; the
        // same-frame test shows that a second vibration is held back at all.
        h.Advance(1f / 6f + 0.02f);
        m.OnCubeCollect(cube);
        Assert.Equal(2, m.vibrationSlots);
    }
}
