using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sinkhole.Desktop.Audio;

/// <summary>
/// On a machine without a sound card the ALSA library prints dozens of lines of its own while the
/// audio start-up looks for a device. The game says it once, in its own words, so ALSA's messages
/// are sent nowhere: its error handler is replaced for the process (the audio start-up opens the
/// same library, so the handler holds there too).
/// </summary>
static unsafe class QuietAlsa
{
    static bool _done;

    public static void Install()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        // the library stays loaded for the process, or the handler would go with it
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&Ignore);
    }

    // void handler(const char *file, int line, const char *function, int err, const char *fmt, ...)
    // the variable arguments are the caller's to clean up; we read none of them
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(nint file, int line, nint function, int err, nint fmt) { }
}
