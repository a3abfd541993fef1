using System.Runtime;
using System.Runtime.InteropServices;
using Sinkhole.Platform;

namespace Sinkhole.Desktop.Window;

/// <summary>
/// Gives back what a start-up or a level load used only for a while: a few frames after the scene
/// on show changes (once its first frames, with whatever the GL driver compiles for them, are
/// drawn), the managed heap is collected and compacted with its free space returned, and on Linux
/// the C library returns the free pages of its heaps (the window library, the GL driver and the
/// audio decoder allocate there). Without it the resident size climbs with every level load, since
/// memory freed after a load is kept for a next one that may never need it. A load is a hitch frame
/// already; this adds a few milliseconds to one frame after it.
/// </summary>
public sealed class MemorySettle
{
    /// <summary>Frames drawn in a new scene before its memory is settled.</summary>
    public const int FramesAfterLoad = 3;

    Scene? _seen;
    int _countdown = -1;

    /// <summary>After each frame drawn.</summary>
    public void AfterFrame(Engine engine)
    {
        var scene = engine.Scenes.activeScene;
        if (!ReferenceEquals(scene, _seen))
        {
            _seen = scene;
            _countdown = FramesAfterLoad;
        }
        if (_countdown < 0 || _countdown-- > 0) return;
        Settle();
    }

    /// <summary>The managed heap compacted and its free space returned, then the C library's free pages.</summary>
    public static void Settle()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (EntryPointNotFoundException) { } // a C library without it (musl): nothing to give back this way
        catch (DllNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int malloc_trim(nuint pad);
}
