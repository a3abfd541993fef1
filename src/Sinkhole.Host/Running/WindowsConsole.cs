using System.Runtime.InteropServices;

namespace Sinkhole.Host;

/// <summary>
/// The Windows build is a window program, so a player who starts it gets no console window beside
/// the game. Its text (--help, a headless run's lines, the one-line errors) still reaches the
/// terminal it was started from: the game attaches to that console for whichever of standard output
/// and standard error has nowhere to go, and a stream already sent to a file or a pipe
/// (<c>sinkhole.exe --help &gt; help.txt</c>) stays where it was sent. Started from Explorer there is
/// no console to attach to, and the text goes nowhere, as it should.
/// </summary>
public static class WindowsConsole
{
    const int StdOutput = -11, StdError = -12;
    const uint AttachParentProcess = 0xFFFFFFFF;
    const uint FileTypeUnknown = 0, GenericRead = 0x80000000, GenericWrite = 0x40000000, ShareReadWrite = 3, OpenExisting = 3;

    /// <summary>Runs before anything touches <see cref="Console"/> (it takes its streams on first use).</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        bool output = Usable(GetStdHandle(StdOutput)), error = Usable(GetStdHandle(StdError));
        if (output && error) return;
        if (!AttachConsole(AttachParentProcess)) return; // no parent console
        if (!output) Reopen(StdOutput);
        if (!error) Reopen(StdError);
    }

    static bool Usable(nint handle) => handle != 0 && handle != -1 && GetFileType(handle) != FileTypeUnknown;

    /// <summary>Points a standard stream at the console just attached, unless attaching already did.</summary>
    static void Reopen(int which)
    {
        if (Usable(GetStdHandle(which))) return;
        var console = CreateFileW("CONOUT$", GenericRead | GenericWrite, ShareReadWrite, 0, OpenExisting, 0, 0);
        if (console != -1) SetStdHandle(which, console);
    }

    [DllImport("kernel32.dll", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    static extern bool AttachConsole(uint processId);

    [DllImport("kernel32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    static extern nint GetStdHandle(int which);

    [DllImport("kernel32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    static extern bool SetStdHandle(int which, nint handle);

    [DllImport("kernel32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    static extern uint GetFileType(nint handle);

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode, SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    static extern nint CreateFileW(string name, uint access, uint share, nint security, uint creation, uint flags, nint template);
}
