using System.Numerics;
using Raylib_cs;

namespace Sinkhole.Desktop.Window;

/// <summary>
/// Every press and release of the left mouse button, in order, with where it happened. raylib
/// keeps only the button's state at the end of each frame's event poll, so a quick tap whose press
/// and release arrive in the same poll (a touchpad tap, a fast click) leaves no trace there. Each
/// system's window layer hands the events over one by one, and the hook takes them there, in front
/// of raylib, which then sees them as before: on Linux the window library's button callback (found
/// in raylib's own symbol table), on Windows the window's message procedure, on macOS the window
/// view's mouse-down and mouse-up methods. Where a system's hook cannot be put in place
/// <see cref="Installed"/> stays false and the caller samples raylib's per-frame state instead.
/// </summary>
static partial class PointerHook
{
    public readonly record struct Edge(bool down, Vector2 position);

    const int Capacity = 64;
    static readonly Edge[] _edges = new Edge[Capacity];
    static int _head, _count;

    public static bool Installed { get; private set; }

    /// <summary>Puts the hook in place once the window is open; false (and nothing changed) where it cannot.</summary>
    public static bool TryInstall()
    {
        if (Installed) return true;
        if (!Environment.Is64BitProcess) return false;
        try
        {
            Installed = OperatingSystem.IsLinux() ? InstallLinux()
                : OperatingSystem.IsWindows() ? InstallWindows()
                : OperatingSystem.IsMacOS() && InstallMacOS();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            Installed = false;
        }
        return Installed;
    }

    /// <summary>One edge, as the system reported it (the oldest goes when a frame never comes to take them).</summary>
    static void Add(bool down, Vector2 position)
    {
        if (_count == Capacity) { _head = (_head + 1) % Capacity; _count--; }
        _edges[(_head + _count) % Capacity] = new Edge(down, position);
        _count++;
    }

    /// <summary>Takes the oldest edge not yet taken.</summary>
    public static bool TryTake(out Edge edge)
    {
        if (_count == 0) { edge = default; return false; }
        edge = _edges[_head];
        _head = (_head + 1) % Capacity;
        _count--;
        return true;
    }

    /// <summary>Where raylib has the pointer now: the position the event under way came with.</summary>
    static Vector2 PointerNow() => Raylib.GetMousePosition();
}
