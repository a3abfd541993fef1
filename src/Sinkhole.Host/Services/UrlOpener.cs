using System.ComponentModel;
using System.Diagnostics;

namespace Sinkhole.Host;

/// <summary>
/// Opens a web address in the user's browser through the desktop's opener (xdg-open, open,
/// explorer), started with an argument list and never through a shell, and only for http and
/// https addresses. The start happens off the game's thread.
/// </summary>
public static class UrlOpener
{
    /// <summary>The program and its arguments for an address, or null when the address is refused.</summary>
    public static (string program, string[] arguments)? Command(string url)
    {
        if (!DeviceInfo.TryWebAddress(url, out var address)) return null;
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        return (program, new[] { address });
    }

    public static void Open(string url, Action<string> warn)
    {
        var command = Command(url);
        if (command == null) return;
        var (program, arguments) = command.Value;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                var psi = new ProcessStartInfo(program) { UseShellExecute = false };
                foreach (var a in arguments) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi);
            }
            catch (Exception e) when (e is Win32Exception or InvalidOperationException)
            {
                warn($"cannot open {arguments[0]} in a browser: {e.Message}");
            }
        });
    }
}
