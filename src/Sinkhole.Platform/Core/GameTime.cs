namespace Sinkhole.Platform;

/// <summary>Frame clock of one engine. Inside physics-step hooks and trigger reactions the frame time is the step length.</summary>
public sealed class GameTime
{
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float fixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest frame the game advances in one go; a hitch beyond it slows the game instead of exploding the physics.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;
    public double time { get; internal set; }
    public double unscaledTime { get; internal set; }
    public double realtimeSinceStartup { get; internal set; }
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }
    float _timeScale = 1f;
    public int frameCount { get; internal set; }
    /// <summary>-1 means as fast as the display allows.</summary>
    public int targetFrameRate { get; set; } = -1;
    /// <summary>Refresh rate of the display's current mode, set by the host.</summary>
    public int displayRefreshRate { get; set; } = 60;
    public bool inFixedTimeStep { get; internal set; }
}
