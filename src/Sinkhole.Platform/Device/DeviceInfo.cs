namespace Sinkhole.Platform;

/// <summary>Device and system facts and services the game asks for.</summary>
public sealed class DeviceInfo
{
    public bool isDevelopmentBuild { get; set; }
    public bool isEditor { get; set; }
    /// <summary>Network reachability: the host sets it (the system's answer, or --offline).</summary>
    public bool internetReachable { get; set; } = true;
    /// <summary>The host's vibration stand-in (camera shake, gamepad rumble); milliseconds.</summary>
    public Action<int>? OnVibrate { get; set; }
    /// <summary>Vibrations asked for, for tests and reports.</summary>
    public int VibrationCount { get; private set; }

    public void Vibrate(int milliseconds)
    {
        VibrationCount++;
        OnVibrate?.Invoke(milliseconds);
    }

    /// <summary>The host's browser opener; it receives only addresses <see cref="OpenURL"/> let through. Without one the address is only recorded.</summary>
    public Action<string>? OnOpenUrl { get; set; }
    readonly List<string> _openedUrls = new();
    /// <summary>Addresses handed to the browser, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => _openedUrls;
    /// <summary>Addresses refused because they were not plain web addresses.</summary>
    public int RefusedUrls { get; private set; }

    /// <summary>
    /// Opens a web address in the system browser. Only an absolute http or https address with a
    /// host goes out, in its normalised form; anything else (files, scripts, other programs'
    /// schemes, text that is no address) is refused. False when refused.
    /// </summary>
    public bool OpenURL(string? url)
    {
        if (!TryWebAddress(url, out var address))
        {
            RefusedUrls++;
            return false;
        }
        _openedUrls.Add(address);
        OnOpenUrl?.Invoke(address);
        return true;
    }

    /// <summary>True when <paramref name="url"/> is an absolute http or https address with a host; <paramref name="address"/> is then its normalised, escaped form.</summary>
    public static bool TryWebAddress(string? url, out string address)
    {
        address = "";
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        for (int i = 0; i < url.Length; i++)
            if (char.IsControl(url[i]) || char.IsWhiteSpace(url[i])) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo)) return false;
        address = uri.AbsoluteUri;
        return true;
    }
}
