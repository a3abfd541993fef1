using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Sinkhole.Host;

/// <summary>
/// The files a run writes where the player asks (the report, the screenshot): a look before the run,
/// so a long run never ends in a file that cannot be written, a reason for every failure, and a FIFO
/// that no program reads never holding the game for ever.
/// </summary>
public static class OutputFile
{
    /// <summary>How long a FIFO may go without a reader before the report is given up.</summary>
    public static TimeSpan ReaderWait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Why <paramref name="path"/> cannot take a new file (checked by making one beside it and
    /// removing it), or null. With <paramref name="makesFolder"/> a missing folder is one the writer
    /// makes: the nearest folder that is there must take it.
    /// </summary>
    public static string? Problem(string path, bool makesFolder = false)
    {
        var full = Path.GetFullPath(path);
        switch (FileEntry.Kind(full))
        {
            case EntryKind.Folder: return $"'{full}' is a folder";
            case EntryKind.Special: return null; // a FIFO: its reader comes later
        }
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder))
        {
            if (!makesFolder) return $"the folder '{folder}' does not exist";
            var above = folder;
            while (above != null && !Path.Exists(above)) above = Path.GetDirectoryName(above);
            if (above == null) return $"the folder '{folder}' cannot be made";
            if (!Directory.Exists(above)) return $"'{above}' is a file, not a folder";
            full = Path.Combine(above, Path.GetFileName(full));
        }
        var probe = TempBeside(full, "");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            if (File.Exists(full))
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return IoText.Reason(e, full);
        }
    }

    /// <summary>A name beside <paramref name="path"/> that nothing else uses, ending in <paramref name="extension"/>.</summary>
    public static string TempBeside(string path, string extension) =>
        path + ".tmp-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant() + extension;

    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/> (a file, or a FIFO once a program reads it); null when written, else why not.</summary>
    public static string? Write(string path, string text)
    {
        var full = Path.GetFullPath(path);
        var bytes = new UTF8Encoding(false).GetBytes(text);
        try
        {
            if (FileEntry.Kind(full) == EntryKind.Special) return WriteToPipe(full, bytes);
            File.WriteAllBytes(full, bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return IoText.Reason(e, full);
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int SysOpen(string path, int flags);

    /// <summary>
    /// Waits (a while, and not past a stop signal) for a program to read the FIFO, then writes: an
    /// open for writing alone would wait for a reader for ever.
    /// </summary>
    static string? WriteToPipe(string path, byte[] bytes)
    {
        if (OperatingSystem.IsWindows()) { File.WriteAllBytes(path, bytes); return null; }
        bool mac = OperatingSystem.IsMacOS();
        int nonBlocking = 1 /* O_WRONLY */ | (mac ? 0x4 : 0x800) | (mac ? 0x1000000 : 0x80000) /* O_CLOEXEC */;
        long until = Environment.TickCount64 + (long)ReaderWait.TotalMilliseconds;
        while (true)
        {
            int fd = SysOpen(path, nonBlocking);
            if (fd >= 0)
            {
                // a reader is there: the plain (waiting) open returns at once, and its writes wait for the
                // reader to read; the first end stays open meanwhile, so the reader never sees the end early
                using (new SafeFileHandle(fd, ownsHandle: true))
                {
                    using var stream = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1);
                    stream.Write(bytes);
                }
                return null;
            }
            int errno = Marshal.GetLastPInvokeError();
            if (errno != 6 /* ENXIO: no reader yet */) return $"cannot open the FIFO '{path}': {Marshal.GetPInvokeErrorMessage(errno)}";
            // a stop signal meanwhile ends the process (the run is saved: see StopSignal.Finishing)
            if (Environment.TickCount64 > until) return $"no program read the FIFO '{path}' for {ReaderWait.TotalSeconds:0} s";
            Thread.Sleep(50);
        }
    }
}
