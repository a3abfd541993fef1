using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sinkhole.Desktop.Window;

/// <summary>
/// On macOS: the window library's content view (the Objective-C class GLFWContentView, linked into
/// raylib) receives mouseDown: and mouseUp: for each press and release. Its two methods get our
/// implementations, which call the view's own first and then note the edge. Only when the class
/// itself defines both methods (so nothing inherited, shared with other views, is touched).
/// </summary>
static unsafe partial class PointerHook
{
    const string ObjC = "/usr/lib/libobjc.A.dylib";

    static delegate* unmanaged[Cdecl]<nint, nint, nint, void> _viewMouseDown, _viewMouseUp;

    static bool InstallMacOS()
    {
        var view = objc_getClass("GLFWContentView");
        if (view == 0) return false;
        nint down = OwnMethod(view, sel_registerName("mouseDown:")), up = OwnMethod(view, sel_registerName("mouseUp:"));
        if (down == 0 || up == 0) return false;
        _viewMouseDown = (delegate* unmanaged[Cdecl]<nint, nint, nint, void>)method_getImplementation(down);
        _viewMouseUp = (delegate* unmanaged[Cdecl]<nint, nint, nint, void>)method_getImplementation(up);
        if (_viewMouseDown == null || _viewMouseUp == null) return false;
        delegate* unmanaged[Cdecl]<nint, nint, nint, void> onDown = &OnMouseDown, onUp = &OnMouseUp;
        method_setImplementation(down, (nint)onDown);
        method_setImplementation(up, (nint)onUp);
        return true;
    }

    /// <summary>The class's own method for <paramref name="selector"/> (not one it inherits), or 0.</summary>
    static nint OwnMethod(nint cls, nint selector)
    {
        uint count;
        var list = class_copyMethodList(cls, &count);
        if (list == null) return 0;
        try
        {
            for (uint i = 0; i < count; i++)
                if (method_getName(list[i]) == selector) return list[i];
            return 0;
        }
        finally { free(list); }
    }

    // - (void)mouseDown:(NSEvent *)event: self, the selector, the event
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMouseDown(nint self, nint selector, nint ev)
    {
        _viewMouseDown(self, selector, ev);
        Add(true, PointerNow());
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMouseUp(nint self, nint selector, nint ev)
    {
        _viewMouseUp(self, selector, ev);
        Add(false, PointerNow());
    }

    [DllImport(ObjC)] static extern nint objc_getClass(string name);
    [DllImport(ObjC)] static extern nint sel_registerName(string name);
    [DllImport(ObjC)] static extern nint* class_copyMethodList(nint cls, uint* count);
    [DllImport(ObjC)] static extern nint method_getName(nint method);
    [DllImport(ObjC)] static extern nint method_getImplementation(nint method);
    [DllImport(ObjC)] static extern nint method_setImplementation(nint method, nint implementation);
    [DllImport("/usr/lib/libSystem.B.dylib")] static extern void free(void* pointer);
}
