namespace Sinkhole.Platform;

/// <summary>Device and system facts and services the game asks for.</summary>
public sealed class DeviceInfo
{
    public bool isDevelopmentBuild { get; set; }
    public bool isEditor { get; set; }
    /// <summary>Network reachability: the host sets it (the system's answer, or --offline).</summary>
    public bool internetReachable { get; set; } = true;
    /// <summary>The host's vibration stand-in (camera shake, gamepad rumble); milliseconds.</summary>
    public Action<int>? vibrate { get; set; }
    /// <summary>Vibrations asked for, for tests and reports.</summary>
    public int vibrationCount { get; private set; }

    public void Vibrate(int milliseconds)
    {
        vibrationCount++;
        vibrate?.Invoke(milliseconds);
    }
}
