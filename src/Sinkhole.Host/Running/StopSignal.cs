using System.Runtime.InteropServices;

namespace Sinkhole.Host;

/// <summary>
/// SIGINT (Ctrl+C) and SIGTERM end a run as a clean stop: the running loop sees <see cref="Requested"/>
/// after its frame, saves, writes its report and closes; the process then exits 128 + the signal
/// (130, 143), as shells count it. A second signal while stopping ends the process at once.
/// </summary>
public static class StopSignal
{
    static volatile int _signal;
    static readonly List<PosixSignalRegistration> _registrations = new();

    public static bool Requested => _signal != 0;

    /// <summary>128 + the signal that asked for the stop.</summary>
    public static int ExitCode => 128 + _signal;

    public static void Listen()
    {
        if (OperatingSystem.IsWindows() && !OperatingSystem.IsWindowsVersionAtLeast(10)) return;
        _registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, On));
        _registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, On));
    }

    static void On(PosixSignalContext context)
    {
        if (_signal != 0) return; // the second one: let it end the process
        _signal = context.Signal == PosixSignal.SIGINT ? 2 : 15;
        context.Cancel = true;
        Console.Error.WriteLine($"sinkhole: {(_signal == 2 ? "SIGINT" : "SIGTERM")}: stopping after this frame");
    }
}
