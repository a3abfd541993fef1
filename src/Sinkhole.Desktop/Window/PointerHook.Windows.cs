using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sinkhole.Desktop.Window;

/// <summary>
/// On Windows: every button message reaches the window's message procedure, which belongs to the
/// window library; ours is put in front of it (the window subclassed), notes the left button's
/// presses and releases where the message says they happened, and hands every message on.
/// </summary>
static unsafe partial class PointerHook
{
    const int WindowProcedure = -4; // GWLP_WNDPROC
    const uint LeftButtonDown = 0x0201, LeftButtonUp = 0x0202;

    static nint _previousProcedure;

    static bool InstallWindows()
    {
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return false;
        delegate* unmanaged[Stdcall]<nint, uint, nint, nint, nint> ours = &OnMessage;
        // the previous procedure is in place before the first message can reach ours
        _previousProcedure = GetWindowLongPtrW(window, WindowProcedure);
        if (_previousProcedure == 0) return false;
        return SetWindowLongPtrW(window, WindowProcedure, (nint)ours) == _previousProcedure;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvStdcall) })]
    static nint OnMessage(nint window, uint message, nint wParam, nint lParam)
    {
        var result = CallWindowProcW(_previousProcedure, window, message, wParam, lParam);
        if (message is LeftButtonDown or LeftButtonUp)
        {
            // the client-area position the message came with (signed 16-bit halves)
            var at = new Vector2((short)(lParam & 0xFFFF), (short)((lParam >> 16) & 0xFFFF));
            Add(message == LeftButtonDown, at);
        }
        return result;
    }

    [DllImport("user32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    static extern nint GetWindowLongPtrW(nint window, int index);

    [DllImport("user32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    static extern nint SetWindowLongPtrW(nint window, int index, nint value);

    [DllImport("user32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    static extern nint CallWindowProcW(nint previous, nint window, uint message, nint wParam, nint lParam);
}
