using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sinkhole.Host;

/// <summary>What the display answered when asked for OpenGL the way the window library will ask.</summary>
public enum GlxAnswer { Fine, Refused, NoExtension, NoConfiguration, NoContext }

/// <summary>
/// Before the window library starts on Linux: can it load what it needs, and will OpenGL start on
/// the display? Without them it does not fail cleanly (it crashes after a line of its own), so the
/// game looks first and says in one line what is missing and which package brings it: Xlib, a GLX
/// library, then the display itself is asked for an OpenGL configuration and a context, as the
/// window library will ask (with the system's own complaints kept off the terminal meanwhile).
/// </summary>
public static unsafe class WindowLibraries
{
    /// <summary>A library the window needs: its name, the files that serve (any one), the Debian package, what for.</summary>
    public readonly record struct Needed(string Name, string[] Files, string Package, string Use);

    public static readonly Needed[] Libraries =
    {
        new("libX11", ["libX11.so.6"], "libx11-6", "to talk to the display"),
        // the window library takes the first of these that loads
        new("libGL", ["libGLX.so.0", "libGL.so.1"], "libgl1", "to draw with OpenGL"),
    };

    /// <summary>One line: what to do instead of installing.</summary>
    public const string Advice = "or run without a window with --headless";

    /// <summary>Why the window cannot start here, or null (always null off Linux, whose systems carry their own).</summary>
    public static string? Problem(string? display) =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? Problem(Loads, Probe.AskSafely, display) : null;

    /// <summary>The same, with the loader and the display's answer given.</summary>
    public static string? Problem(Func<string, bool> loads, Func<GlxAnswer> ask, string? display)
    {
        foreach (var needed in Libraries)
        {
            bool any = false;
            foreach (var file in needed.Files) if (loads(file)) { any = true; break; }
            if (!any)
                return $"the window needs {needed.Name} ({string.Join(" or ", needed.Files)}) {needed.Use}, and it cannot be loaded: {Install(needed.Package)}";
        }
        return ask() switch
        {
            GlxAnswer.Fine => null,
            GlxAnswer.Refused => $"the display '{display}' refuses the connection (is XAUTHORITY set for it?); {Advice}",
            GlxAnswer.NoExtension => $"the display '{display}' offers no OpenGL (its X server has no GLX extension); {Advice}",
            GlxAnswer.NoConfiguration => $"OpenGL has no driver for the display '{display}' (libGLX_mesa.so.0 gives none): {Install("libglx-mesa0")}",
            _ => $"OpenGL cannot start on the display '{display}' (no context could be made: the driver, such as swrast_dri.so, is missing): {Install("libgl1-mesa-dri")}",
        };
    }

    static string Install(string package) => $"install the package {package} (as root: apt-get install {package}), {Advice}";

    static bool Loads(string file)
    {
        if (!NativeLibrary.TryLoad(file, out var handle)) return false;
        NativeLibrary.Free(handle);
        return true;
    }

    /// <summary>Opens the display, and asks it for a double-buffered RGBA window configuration and a context of it.</summary>
    static class Probe
    {
        const int GlxRenderType = 0x8011, GlxRgbaBit = 1, GlxDrawableType = 0x8010, GlxWindowBit = 1, GlxDoubleBuffer = 5, GlxRgbaType = 0x8014;

        static int _errors;

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        static int OnError(nint display, nint error) { _errors++; return 0; }

        /// <summary>A library without the calls asked for says nothing about the window: then the window library is left to try.</summary>
        public static GlxAnswer AskSafely()
        {
            try { return Ask(); }
            catch (EntryPointNotFoundException) { return GlxAnswer.Fine; }
        }

        static GlxAnswer Ask()
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return GlxAnswer.Refused;
            nint glx = 0;
            if (!NativeLibrary.TryLoad("libGLX.so.0", out glx) && !NativeLibrary.TryLoad("libGL.so.1", out glx)) return GlxAnswer.NoExtension;
            using var quiet = new QuietErrors();
            var open = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var screenOf = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
            var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
            var sync = (delegate* unmanaged[Cdecl]<nint, int, int>)NativeLibrary.GetExport(x11, "XSync");
            var free = (delegate* unmanaged[Cdecl]<void*, int>)NativeLibrary.GetExport(x11, "XFree");
            var query = (delegate* unmanaged[Cdecl]<nint, int*, int*, int>)NativeLibrary.GetExport(glx, "glXQueryExtension");
            var choose = (delegate* unmanaged[Cdecl]<nint, int, int*, int*, nint*>)NativeLibrary.GetExport(glx, "glXChooseFBConfig");
            var create = (delegate* unmanaged[Cdecl]<nint, nint, int, nint, int, nint>)NativeLibrary.GetExport(glx, "glXCreateNewContext");
            var destroy = (delegate* unmanaged[Cdecl]<nint, nint, void>)NativeLibrary.GetExport(glx, "glXDestroyContext");

            var display = open(0);
            if (display == 0) return GlxAnswer.Refused;
            // an X error would otherwise end the process
            var previous = setHandler(&OnError);
            try
            {
                int errorBase, eventBase;
                if (query(display, &errorBase, &eventBase) == 0) return GlxAnswer.NoExtension;
                int* wanted = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
                int count = 0;
                var configs = choose(display, screenOf(display), wanted, &count);
                if (configs == null || count == 0)
                {
                    if (configs != null) free(configs);
                    return GlxAnswer.NoConfiguration;
                }
                _errors = 0;
                var context = create(display, configs[0], GlxRgbaType, 0, 1);
                sync(display, 0);
                free(configs);
                if (context != 0) destroy(display, context);
                sync(display, 0);
                return context != 0 && _errors == 0 ? GlxAnswer.Fine : GlxAnswer.NoContext;
            }
            finally
            {
                setHandler((delegate* unmanaged[Cdecl]<nint, nint, int>)previous);
                close(display);
            }
        }
    }

    /// <summary>Standard error sent nowhere for a while: the GL driver's loader prints its own lines while it fails.</summary>
    sealed class QuietErrors : IDisposable
    {
        int _saved = -1;

        public QuietErrors()
        {
            try
            {
                int nowhere = open("/dev/null", 1 /* O_WRONLY */);
                if (nowhere < 0) return;
                _saved = dup(2);
                if (_saved >= 0) dup2(nowhere, 2);
                close(nowhere);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _saved = -1; // a C library by another name: the driver's lines are shown, nothing else changes
            }
        }

        public void Dispose()
        {
            if (_saved < 0) return;
            dup2(_saved, 2);
            close(_saved);
        }

        [DllImport("libc", SetLastError = true)] static extern int open(string path, int flags);
        [DllImport("libc")] static extern int dup(int fd);
        [DllImport("libc")] static extern int dup2(int fd, int to);
        [DllImport("libc")] static extern int close(int fd);
    }
}
