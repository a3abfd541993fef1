namespace Sinkhole.Host;

/// <summary>
/// How long a run lasts and how long each of its frames is, one rule for every host. A headless
/// run and a window run that writes a screenshot step the game by a fixed 1/60 s and end after the
/// same number of frames, so the same seed, input and flags take them down the same path. A window
/// played by hand steps by the time each frame really took. Either way --seconds counts the run's
/// own clock (the one the input script uses), which runs on while the game is paused or an ad holds
/// it still; the game's clock stops then, so it is no measure of how long a run has gone.
/// </summary>
public sealed class RunClock
{
    public const float FixedFrameTime = 1f / 60f;
    /// <summary>Longest measured frame a window run hands the game (a stall beyond it slows the game down).</summary>
    public const float LongestFreeFrame = 0.1f;

    /// <summary>True when every frame is <see cref="FixedFrameTime"/> long.</summary>
    public bool FixedFrames { get; }
    /// <summary>Frames to run (int.MaxValue: until stopped, or until <see cref="Seconds"/> of a free run).</summary>
    public int LastFrame { get; }
    /// <summary>The run's length in seconds of its own clock, when it was given in seconds.</summary>
    public float? Seconds { get; }

    RunClock(bool fixedFrames, int lastFrame, float? seconds)
    {
        FixedFrames = fixedFrames;
        LastFrame = lastFrame;
        Seconds = seconds;
    }

    /// <summary>Frames of <see cref="FixedFrameTime"/> in <paramref name="seconds"/>, as every fixed run counts them.</summary>
    public static int FramesIn(float seconds) => (int)MathF.Round(seconds / FixedFrameTime);

    /// <summary>A run without a window: fixed frames, --frames or --seconds of them, else until stopped.</summary>
    public static RunClock Headless(int? frames, float? seconds) =>
        new(true, frames ?? (seconds.HasValue ? FramesIn(seconds.Value) : int.MaxValue), seconds);

    /// <summary>
    /// A window run that ends with a picture: fixed frames like a headless run (3 s when no length is
    /// given), and at least the one frame the picture is of.
    /// </summary>
    public static RunClock Screenshot(int? frames, float? seconds) =>
        new(true, Math.Max(1, frames ?? FramesIn(seconds ?? 3f)), seconds ?? 3f);

    /// <summary>A window run played live: each frame as long as it took; --frames or --seconds end it.</summary>
    public static RunClock Free(int? frames, float? seconds) => new(false, frames ?? int.MaxValue, seconds);

    /// <summary>The time the game advances in frame <paramref name="frame"/> (from 1), given how long the last one took.</summary>
    public float FrameTime(int frame, float measured)
    {
        // the first frame has no measured time before it
        if (FixedFrames || frame <= 1) return FixedFrameTime;
        return Math.Clamp(measured, 0f, LongestFreeFrame);
    }

    /// <summary>
    /// True once the run is over after <paramref name="framesRun"/> frames that took
    /// <paramref name="runSeconds"/> of the run's own (unscaled) clock.
    /// </summary>
    public bool Done(int framesRun, double runSeconds)
    {
        if (framesRun >= LastFrame) return true;
        // fixed runs count frames, never a sum of float steps that could land a frame either side
        return !FixedFrames && Seconds.HasValue && runSeconds >= Seconds.Value;
    }
}
