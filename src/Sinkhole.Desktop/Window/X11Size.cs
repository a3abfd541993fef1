using System.Runtime.InteropServices;

namespace Sinkhole.Desktop.Window;

/// <summary>
/// The game window's size on the X server, held on a connection of our own. On a display with no
/// window manager nothing refuses another program's resize far past the screen (up to 32767 a
/// side), and the software renderer, which asks the server for the size whenever a frame starts,
/// would draw at it and crash on a picture that large. So there, every resize of the window by
/// anyone else (the window library included) comes to us as a request first
/// (<see cref="ApplyResizeRequests"/>), and we make it, held to the screen. Where the request cannot
/// be taken (a window manager runs, which keeps its windows on the screen, or another program
/// holds it), <see cref="Size"/> still lets the caller catch an oversized window just before it
/// draws. Linux (X11) only; elsewhere <see cref="Open"/> gives null.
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
    [DllImport(Lib)] static extern int XSelectInput(nint display, nuint window, nint mask);
    [DllImport(Lib)] static extern int XSync(nint display, int discard);
    [DllImport(Lib)] static extern int XPending(nint display);
    [DllImport(Lib)] static extern unsafe int XNextEvent(nint display, byte* evt);
    [DllImport(Lib)] static extern int XResizeWindow(nint display, nuint window, uint width, uint height);
    [DllImport(Lib)] static extern int XFlush(nint display);

    const nint ResizeRedirectMask = 1 << 18;
    const int ResizeRequest = 25;

    readonly nint _display;
    readonly nuint _window;

    X11Size(nint display, nuint window) { _display = display; _window = window; }

    /// <summary>Whether resizes of the window by other programs come to us first.</summary>
    public bool TakesResizes { get; private set; }

    /// <summary>This process's window (the one naming its process id); null where there is no X11 or no such window.</summary>
    public static X11Size? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            var window = Find(display);
            if (window != 0)
            {
                var size = new X11Size(display, window);
                if (!HasWindowManager(display)) size.TakesResizes = size.RedirectResizes();
                return size;
            }
            XCloseDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return null;
    }

    static nuint Find(nint display)
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        int pid = Environment.ProcessId;
        // a window may go while it is looked at: an error then is no reason to end the game
        return Guarded(display, () => Search(display, XDefaultRootWindow(display), pidAtom, pid, depth: 0));
    }

    /// <summary>
    /// Runs <paramref name="call"/> with X errors ignored and waits for the server's answer, so an
    /// error it causes is met here, not by the window library's handler later.
    /// </summary>
    static unsafe T Guarded<T>(nint display, Func<T> call)
    {
        delegate* unmanaged[Cdecl]<nint, nint, int> ignore = &NoteError;
        var previous = XSetErrorHandler((nint)ignore);
        try
        {
            _errors = 0;
            var result = call();
            XSync(display, 0);
            return result;
        }
        finally { XSetErrorHandler(previous); }
    }

    [ThreadStatic] static int _errors;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static int NoteError(nint display, nint error) { _errors++; return 0; }

    /// <summary>
    /// A window manager names its check window on the root (every current one does); the window
    /// must still be there, since one that ended without tidying up leaves the name behind.
    /// </summary>
    static unsafe bool HasWindowManager(nint display)
    {
        var check = XInternAtom(display, "_NET_SUPPORTING_WM_CHECK", 1);
        if (check == 0) return false;
        const nuint XA_WINDOW = 33;
        nuint named = Guarded(display, () =>
        {
            if (XGetWindowProperty(display, XDefaultRootWindow(display), check, 0, 1, 0, XA_WINDOW, out _, out int format, out nuint items, out _, out var data) != 0 || data == 0)
                return (nuint)0;
            try { return format == 32 && items == 1 ? *(nuint*)data : 0; }
            finally { XFree(data); }
        });
        if (named == 0) return false;
        int found = Guarded(display, () => XGetGeometry(display, named, out _, out _, out _, out _, out _, out _, out _));
        return found != 0 && _errors == 0;
    }

    /// <summary>Asks that other programs' resizes of the window come to us; only one program may hold this.</summary>
    bool RedirectResizes()
    {
        Guarded(_display, () => XSelectInput(_display, _window, ResizeRedirectMask));
        return _errors == 0;
    }

    /// <summary>
    /// Makes the resizes asked since the last call, each held to <paramref name="maxWidth"/> by
    /// <paramref name="maxHeight"/>. Called once a frame; nothing to do costs one look at the connection.
    /// </summary>
    public unsafe void ApplyResizeRequests(int maxWidth, int maxHeight)
    {
        if (!TakesResizes) return;
        // an XEvent is 24 longs; a resize request holds its window at 32 and width, height at 40, 44
        byte* evt = stackalloc byte[192];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, evt);
            if (*(int*)evt != ResizeRequest) continue;
            int w = *(int*)(evt + 40), h = *(int*)(evt + 44);
            if (maxWidth > 0) w = Math.Min(w, maxWidth);
            if (maxHeight > 0) h = Math.Min(h, maxHeight);
            XResizeWindow(_display, _window, (uint)Math.Max(1, w), (uint)Math.Max(1, h));
        }
        XFlush(_display);
    }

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
