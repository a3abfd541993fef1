using System.Runtime.InteropServices;

namespace Sinkhole.Desktop.Window;

/// <summary>
/// The game window's size as the X server has it right now, asked on a connection of our own. The
/// window library learns of a resize only when it next reads its events; the software renderer
/// asks the server when the next frame starts drawing. A resize far past the screen that lands in
/// between (another program's request on a display with no window manager to refuse it) would be
/// drawn at, and the X library aborts on a picture that large. Asking just before drawing closes
/// that gap. Linux (X11) only; elsewhere <see cref="Open"/> gives null.
/// </summary>
sealed class X11Size : IDisposable
{
    const string Lib = "libX11.so.6";

    [DllImport(Lib)] static extern nint XOpenDisplay(nint name);
    [DllImport(Lib)] static extern int XCloseDisplay(nint display);
    [DllImport(Lib)] static extern nuint XDefaultRootWindow(nint display);
    [DllImport(Lib)] static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);
    [DllImport(Lib)] static extern nuint XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport(Lib)] static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
    [DllImport(Lib)] static extern int XGetGeometry(nint display, nuint drawable, out nuint root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);
    [DllImport(Lib)] static extern int XFree(nint data);
    [DllImport(Lib)] static extern nint XSetErrorHandler(nint handler);

    readonly nint _display;
    readonly nuint _window;

    X11Size(nint display, nuint window) { _display = display; _window = window; }

    /// <summary>This process's window (the one naming its process id); null where there is no X11 or no such window.</summary>
    public static X11Size? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            var window = Find(display);
            if (window != 0) return new X11Size(display, window);
            XCloseDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return null;
    }

    static unsafe nuint Find(nint display)
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        int pid = Environment.ProcessId;
        // a window may go while it is looked at: an error then is no reason to end the game
        delegate* unmanaged[Cdecl]<nint, nint, int> ignore = &IgnoreError;
        var previous = XSetErrorHandler((nint)ignore);
        try { return Search(display, XDefaultRootWindow(display), pidAtom, pid, depth: 0); }
        finally { XSetErrorHandler(previous); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static int IgnoreError(nint display, nint error) => 0;

    /// <summary>Under <paramref name="parent"/> (a window manager puts a frame around ours), the window that names this process.</summary>
    static unsafe nuint Search(nint display, nuint parent, nuint pidAtom, int pid, int depth)
    {
        if (XQueryTree(display, parent, out _, out _, out var children, out uint count) == 0 || children == 0) return 0;
        try
        {
            var list = (nuint*)children;
            for (int i = 0; i < count; i++)
            {
                if (PidOf(display, list[i], pidAtom) == pid) return list[i];
                if (depth < 2 && Search(display, list[i], pidAtom, pid, depth + 1) is var found && found != 0) return found;
            }
            return 0;
        }
        finally { XFree(children); }
    }

    static unsafe long PidOf(nint display, nuint window, nuint pidAtom)
    {
        const nuint XA_CARDINAL = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, XA_CARDINAL, out _, out int format, out nuint items, out _, out var data) != 0 || data == 0)
            return -1;
        try { return format == 32 && items == 1 ? (long)*(nuint*)data : -1; }
        finally { XFree(data); }
    }

    /// <summary>The window's size on the server now.</summary>
    public (int width, int height) Size()
    {
        XGetGeometry(_display, _window, out _, out _, out _, out uint w, out uint h, out _, out _);
        return ((int)Math.Min(w, int.MaxValue), (int)Math.Min(h, int.MaxValue));
    }

    public void Dispose() => XCloseDisplay(_display);
}
