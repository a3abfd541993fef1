using System.Globalization;
using System.Net.Sockets;

namespace Sinkhole.Host;

/// <summary>
/// Before the window library starts: is there an X display to open a window on? Without one the
/// library does not fail cleanly (it crashes), so the game asks first and explains what to do.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Why no window can open here, or null when a display answers (or the system needs none).</summary>
    public static string? Problem(string? display, string? waylandDisplay)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrWhiteSpace(display))
            return string.IsNullOrWhiteSpace(waylandDisplay)
                ? "there is no display to open a window on (DISPLAY is not set)"
                : "the window is drawn through X11 and DISPLAY is not set (a Wayland session provides one through XWayland)";
        return Answers(display) ? null : $"the display '{display}' does not answer";
    }

    /// <summary>One line: what to do instead.</summary>
    public const string Advice = "run without a window with --headless, or in a virtual display: xvfb-run -a sinkhole [options]";

    /// <summary>Connects to the X server of a DISPLAY such as ":0", ":1.0", "unix:2" or "host:0".</summary>
    static bool Answers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int number)) return false;
        if (host.StartsWith('/')) return Connect(new UnixDomainSocketEndPoint(display)); // a socket path (XQuartz)
        if (host is "" or "unix")
        {
            var path = $"/tmp/.X11-unix/X{number}";
            return Connect(new UnixDomainSocketEndPoint(path)) || (OperatingSystem.IsLinux() && Connect(new UnixDomainSocketEndPoint("\0" + path)));
        }
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException) { return false; }
    }

    static bool Connect(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(endPoint);
            return true;
        }
        catch (SocketException) { return false; }
    }
}
