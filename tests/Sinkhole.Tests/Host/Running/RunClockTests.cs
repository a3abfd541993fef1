
namespace Sinkhole.Tests.Host;

/// <summary>The frame rules of the hosts: a headless run and a screenshot run step and end alike; a live window runs on measured time.</summary>
public class RunClockTests
{
    /// <summary>Frames a host runs with this clock, fed these measured frame times over and over, and the game time they add up to.</summary>
    static (int frames, double seconds) RunOut(RunClock clock, float[] measured)
    {
        int frame = 1;
        double t = 0;
        for (; !clock.Done(frame - 1, t); frame++)
        {
            t += clock.FrameTime(frame, measured[frame % measured.Length]);
            if (frame > 10_000_000) throw new InvalidOperationException("never done");
        }
        return (frame - 1, t);
    }

    [Theory]
    [InlineData(null, 561f, 33660)]
    [InlineData(null, 559.5f, 33570)]
    [InlineData(null, 0.01f, 1)]
    [InlineData(null, 4f, 240)]
    [InlineData(1000, 561f, 1000)] // --frames wins over --seconds
    [InlineData(7, null, 7)]
    public void A_headless_run_and_a_screenshot_run_take_the_same_fixed_frames(int? frames, float? seconds, int expected)
    {
        // a slow window (frames of a quarter second) and a fast one must not matter
        var measured = new[] { 0.25f, 0.001f, 1f / 60f, 0.05f };
        var headless = RunClock.Headless(frames, seconds);
        var shot = RunClock.Screenshot(frames, seconds);
        Assert.True(headless.FixedFrames && shot.FixedFrames);
        Assert.Equal(expected, headless.LastFrame);
        Assert.Equal(expected, shot.LastFrame);
        var h = RunOut(headless, measured);
        var s = RunOut(shot, measured);
        Assert.Equal(expected, h.frames);
        Assert.Equal(h, s);
        Assert.Equal(expected / 60.0, h.seconds, 3);
    }

    [Fact]
    public void A_screenshot_needs_one_frame_and_defaults_to_three_seconds()
    {
        Assert.Equal(0, RunClock.Headless(null, 0f).LastFrame);
        Assert.Equal(1, RunClock.Screenshot(null, 0f).LastFrame);
        Assert.Equal(180, RunClock.Screenshot(null, null).LastFrame);
        Assert.Equal(int.MaxValue, RunClock.Headless(null, null).LastFrame);
    }

    [Fact]
    public void A_live_window_steps_by_measured_time_and_ends_by_the_runs_own_clock()
    {
        var free = RunClock.Free(null, 2f);
        Assert.False(free.FixedFrames);
        Assert.Equal(RunClock.FixedFrameTime, free.FrameTime(1, 0.7f)); // nothing measured before the first frame
        Assert.Equal(0.02f, free.FrameTime(2, 0.02f));
        Assert.Equal(RunClock.LongestFreeFrame, free.FrameTime(3, 5f)); // a stall slows the game instead
        Assert.False(free.Done(119, 1.99));
        Assert.True(free.Done(50, 2.0));
        // 2 s of frames of 1/30 s: 60 frames, not the 120 a frame count at 1/60 s would give
        var (frames, seconds) = RunOut(free, new[] { 1f / 30f });
        Assert.InRange(frames, 60, 61);
        Assert.InRange(seconds, 2.0, 2.05);
        Assert.Equal(30, RunOut(RunClock.Free(30, null), new[] { 0.2f }).frames);
    }
}
