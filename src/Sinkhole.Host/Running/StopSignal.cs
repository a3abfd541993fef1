using System.Runtime.InteropServices;

namespace Sinkhole.Host;

/// <summary>
/// Signals that end a run end it cleanly: SIGINT (Ctrl+C), SIGTERM, SIGHUP (the terminal went
/// away), SIGQUIT and SIGALRM. The running loop sees <see cref="Requested"/> after its frame, saves,
/// writes its report and closes; the process then exits 128 + the signal (130, 143, 129, 131, 142),
/// as shells count it. SIGUSR1 and SIGUSR2 mean nothing to the game and are ignored. A second
/// signal while stopping, or one once the run is over and only its report is still being written
/// (<see cref="Finishing"/>), ends the process at once.
/// </summary>
public static class StopSignal
{
    static volatile int _signal;
    static volatile bool _finishing;
    static readonly List<PosixSignalRegistration> _registrations = new();

    public static bool Requested => _signal != 0;

    /// <summary>The number of the signal that asked for the stop (0: none).</summary>
    public static int Signal => _signal;

    /// <summary>128 + the signal that asked for the stop.</summary>
    public static int ExitCode => 128 + _signal;

    static readonly bool Mac = OperatingSystem.IsMacOS();
    const int SIGHUP = 1, SIGINT = 2, SIGQUIT = 3, SIGALRM = 14, SIGTERM = 15;
    static int SIGUSR1 => Mac ? 30 : 10;
    static int SIGUSR2 => Mac ? 31 : 12;

    /// <summary>Installs the handlers; the first thing a run does, so even a signal at once is a clean stop.</summary>
    public static void Listen()
    {
        if (_registrations.Count > 0) return;
        if (OperatingSystem.IsWindows())
        {
            if (!OperatingSystem.IsWindowsVersionAtLeast(10)) return;
            _registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStop));
            _registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStop));
            return;
        }
        foreach (var s in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT, (PosixSignal)SIGALRM })
            _registrations.Add(PosixSignalRegistration.Create(s, OnStop));
        foreach (var s in new[] { SIGUSR1, SIGUSR2 })
            _registrations.Add(PosixSignalRegistration.Create((PosixSignal)s, static c => c.Cancel = true));
    }

    /// <summary>The run is over and saved: a stop signal now ends the process at once (its report may be waiting on a reader).</summary>
    public static void Finishing() => _finishing = true;

    static int Number(PosixSignal s) => s switch
    {
        PosixSignal.SIGINT => SIGINT,
        PosixSignal.SIGTERM => SIGTERM,
        PosixSignal.SIGHUP => SIGHUP,
        PosixSignal.SIGQUIT => SIGQUIT,
        _ => (int)s,
    };

    static string Name(int n) => n switch
    {
        SIGINT => "SIGINT",
        SIGTERM => "SIGTERM",
        SIGHUP => "SIGHUP",
        SIGQUIT => "SIGQUIT",
        SIGALRM => "SIGALRM",
        _ => "signal " + n,
    };

    static void OnStop(PosixSignalContext context)
    {
        if (_finishing) { Exit(Number(context.Signal)); return; }
        if (_signal != 0) return; // the second one: let it end the process
        _signal = Number(context.Signal);
        context.Cancel = true;
        Console.Error.WriteLine($"sinkhole: {Name(_signal)}: stopping after this frame");
    }

    /// <summary>Ends the process at once with 128 + the signal (SIGQUIT's own default would leave a core file).</summary>
    static void Exit(int signal)
    {
        try { Console.Error.WriteLine($"sinkhole: {Name(signal)}: ending now"); }
        finally { Environment.Exit(128 + signal); }
    }
}
