using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Sinkhole.Desktop;

/// <summary>
/// Opening files that outside parties may have put in the data folder: only regular files are
/// read, and no open can hang (a named pipe opens without waiting for a writer and is then
/// refused, as is a terminal or any other stream that cannot seek).
/// </summary>
public static class SafeFile
{
    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    static extern int UnixOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    /// <summary>O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC of the system, or null where the managed open cannot hang.</summary>
    static int? NonBlockingReadFlags()
    {
        if (OperatingSystem.IsLinux()) return 0x800 | 0x100 | 0x80000;
        if (OperatingSystem.IsMacOS()) return 0x4 | 0x20000 | 0x1000000;
        return null;
    }

    /// <summary>A read handle on a regular file, or null with the reason (a missing file gives null and no reason).</summary>
    public static SafeFileHandle? OpenRegular(string path, out string? problem)
    {
        problem = null;
        SafeFileHandle handle;
        var flags = NonBlockingReadFlags();
        if (flags.HasValue)
        {
            int fd = UnixOpen(path, flags.Value);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno != 2) problem = $"cannot be opened (error {errno})"; // 2: no such file
                return null;
            }
            handle = new SafeFileHandle(fd, ownsHandle: true);
        }
        else
        {
            if (!File.Exists(path)) return null;
            try { handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"cannot be opened ({e.Message})";
                return null;
            }
        }
        try
        {
            RandomAccess.Read(handle, Span<byte>.Empty, 0);
            RandomAccess.GetLength(handle);
            return handle;
        }
        catch (Exception e) when (e is NotSupportedException or IOException or UnauthorizedAccessException)
        {
            handle.Dispose();
            problem = "is not a regular file";
            return null;
        }
    }

    /// <summary>True when nothing is at the path or a regular file is.</summary>
    public static bool IsRegularOrMissing(string path)
    {
        using var h = OpenRegular(path, out var problem);
        return problem == null;
    }

    /// <summary>At most <paramref name="cap"/> bytes of the file; null with a reason when it is missing, not a regular file, or larger.</summary>
    public static byte[]? ReadCapped(string path, int cap, out string? problem)
    {
        using var handle = OpenRegular(path, out problem);
        if (handle == null) return null;
        var buffer = new byte[cap + 1];
        int total = 0;
        try
        {
            while (total < buffer.Length)
            {
                int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                if (n <= 0) break;
                total += n;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"cannot be read ({e.Message})";
            return null;
        }
        if (total > cap)
        {
            problem = $"is larger than {cap / 1024} KiB";
            return null;
        }
        return buffer[..total];
    }
}
