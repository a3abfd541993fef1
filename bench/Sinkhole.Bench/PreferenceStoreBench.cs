/*
 * Compares the per-frame cost of two IPreferenceStore implementations by running the same Measure
 * cases on each. The SQLite file lives in a temporary folder that is removed at the end. Within
 * one store the cases share their keys, so later ones start from values that earlier ones left.
 */
using System.Diagnostics;
using Sinkhole.Platform;

namespace Sinkhole.Bench;

/// <summary>
/// Figures for the SQLite preference store next to the in-memory store in the same run: cost and
/// allocation of a frame with nothing set, of a frame that sets one key (a coin) and ten keys.
/// </summary>
public static class PreferenceStoreBench
{
    public static void Run(TextWriter output)
    {
        var folder = Directory.CreateTempSubdirectory("sinkhole-bench-").FullName;
        try
        {
            // Declared inside the try so that the store is disposed, and its database file closed,
            // before the finally block deletes the folder.
            using var sqlite = new SqlitePreferenceStore(Path.Combine(folder, "prefs.db"));
            using var memory = new MemoryPreferenceStore();
            output.WriteLine("store   case              frames   us/frame  bytes/frame");
            foreach (var (name, store) in new (string, IPreferenceStore)[] { ("memory", memory), ("sqlite", sqlite) })
            {
                Measure(output, name, store, "idle (nothing set)", 100_000, 0);
                Measure(output, name, store, "1 key set", 5_000, 1);
                Measure(output, name, store, "10 keys set", 5_000, 10);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Built once, so that no key string is allocated inside the measured frames. Its length caps
    /// keysPerFrame at 10.
    /// </summary>
    static readonly string[] Keys = Enumerable.Range(0, 10).Select(i => "Key" + i).ToArray();

    static void Measure(TextWriter output, string storeName, IPreferenceStore store, string label, int frames, int keysPerFrame)
    {
        for (int f = 0; f < 200; f++) Frame(store, f, keysPerFrame); // warm-up
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) Frame(store, f, keysPerFrame);
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{storeName,-7} {label,-18} {frames,7} {watch.Elapsed.TotalMicroseconds / frames,10:F2} {allocated / (double)frames,12:F1}");
    }

    static void Frame(IPreferenceStore store, int frame, int keysPerFrame)
    {
        // Adding the frame number makes each write after frame 0 a changed value. Key0 ends at 2 x
        // (19,900 + 12,497,500) = 25,034,800, well inside an int.
        for (int k = 0; k < keysPerFrame; k++) store.SetInt(Keys[k], store.GetInt(Keys[k], 0) + frame);
        store.CommitFrame();
    }
}
