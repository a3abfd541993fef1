using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Sinkhole.Platform;

/// <summary>
/// The few system calls the data folder needs that .NET does not offer: what stands at a path without
/// following a link (with its count of names), opening a file without following a link, syncing a
/// folder, and locking a folder. Linux has all of them; macOS the folder lock and the no-follow open;
/// elsewhere <see cref="Available"/> is false and callers fall back to what .NET can tell.
/// </summary>
internal static class Posix
{
    public static readonly bool Linux = OperatingSystem.IsLinux();
    static readonly bool Mac = OperatingSystem.IsMacOS();
    public static bool Available => Linux || Mac;

    // open(2) flags: Linux (arm and arm64 place the folder and link flags elsewhere) and macOS
    static readonly bool ArmLinux = Linux && RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64;
    public static readonly int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2;
    public static readonly int O_APPEND = Mac ? 0x8 : 0x400;
    public static readonly int O_NONBLOCK = Mac ? 0x4 : 0x800;
    public static readonly int O_NOFOLLOW = Mac ? 0x100 : ArmLinux ? 0x8000 : 0x20000;
    public static readonly int O_DIRECTORY = Mac ? 0x100000 : ArmLinux ? 0x4000 : 0x10000;
    public static readonly int O_CLOEXEC = Mac ? 0x1000000 : 0x80000;
    public static readonly int O_NOCTTY = Mac ? 0x20000 : 0x100;
    public const int ELOOP_Linux = 40, ELOOP_Mac = 62, EWOULDBLOCK_Linux = 11, EWOULDBLOCK_Mac = 35, ENOENT = 2, ENXIO = 6;
    public static int ELOOP => Mac ? ELOOP_Mac : ELOOP_Linux;
    public static int EWOULDBLOCK => Mac ? EWOULDBLOCK_Mac : EWOULDBLOCK_Linux;
    const int LOCK_EX = 2, LOCK_NB = 4;
    const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100, AT_EMPTY_PATH = 0x1000;
    const uint STATX_TYPE = 0x1, STATX_MODE = 0x2, STATX_NLINK = 0x4, STATX_INO = 0x100, STATX_SIZE = 0x200;

    public const int S_IFMT = 0xF000, S_IFSOCK = 0xC000, S_IFLNK = 0xA000, S_IFREG = 0x8000, S_IFBLK = 0x6000,
        S_IFDIR = 0x4000, S_IFCHR = 0x2000, S_IFIFO = 0x1000;

    /// <summary>statx's answer (the kernel keeps this layout the same on every architecture).</summary>
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    struct Statx
    {
        [FieldOffset(0)] public uint mask;
        [FieldOffset(16)] public uint nlink;
        [FieldOffset(28)] public ushort mode;
        [FieldOffset(32)] public ulong ino;
        [FieldOffset(40)] public ulong size;
        [FieldOffset(136)] public uint devMajor;
        [FieldOffset(140)] public uint devMinor;
    }

    // only fixed arguments: open is variadic, and its optional mode is never passed (files are made
    // by .NET with CreateNew, which never follows a link either)
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int SysOpen(string path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int SysStatx(int dirfd, string path, int flags, uint mask, out Statx buf);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    static extern int SysFlock(int fd, int operation);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int SysFsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int SysClose(int fd);

    /// <summary>What a stat call found: the type bits of the mode, the count of names, the size, and which file it is.</summary>
    public readonly record struct Status(int Type, int Links, long Size, ulong Device, ulong Inode);

    static bool _noStatx;

    /// <summary>
    /// The status of <paramref name="path"/> (a link itself when <paramref name="follow"/> is false);
    /// null when nothing is there (or a link leads nowhere), or when this system cannot tell
    /// (<paramref name="known"/> false).
    /// </summary>
    public static Status? Stat(string path, bool follow, out bool known, out int errno)
    {
        known = false;
        errno = 0;
        if (!Linux || _noStatx) return null;
        try
        {
            int rc = SysStatx(AT_FDCWD, path, follow ? 0 : AT_SYMLINK_NOFOLLOW, STATX_TYPE | STATX_MODE | STATX_NLINK | STATX_INO | STATX_SIZE, out var b);
            known = true;
            if (rc != 0) { errno = Marshal.GetLastPInvokeError(); return null; }
            return From(b);
        }
        catch (EntryPointNotFoundException) { _noStatx = true; return null; }
    }

    /// <summary>The status of an open file; null when this system cannot tell.</summary>
    public static Status? Stat(SafeFileHandle handle)
    {
        if (!Linux || _noStatx) return null;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int rc = SysStatx((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, STATX_TYPE | STATX_MODE | STATX_NLINK | STATX_INO | STATX_SIZE, out var b);
            return rc == 0 ? From(b) : null;
        }
        catch (EntryPointNotFoundException) { _noStatx = true; return null; }
        finally { if (added) handle.DangerousRelease(); }
    }

    static Status From(in Statx b) =>
        new(b.mode & S_IFMT, (int)Math.Min(b.nlink, int.MaxValue), (long)b.size, ((ulong)b.devMajor << 32) | b.devMinor, b.ino);

    /// <summary>Opens an existing entry without following a link and without waiting on a FIFO; -1 and the error number on failure.</summary>
    public static SafeFileHandle? OpenNoFollow(string path, int accessFlags, out int errno)
    {
        int fd = SysOpen(path, accessFlags | O_NOFOLLOW | O_NONBLOCK | O_CLOEXEC | O_NOCTTY);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Writes a folder's entries (a rename in it) to the disk; false when it could not.</summary>
    public static bool SyncFolder(string folder)
    {
        if (!Available) return false;
        int fd = SysOpen(folder, O_RDONLY | O_DIRECTORY | O_CLOEXEC);
        if (fd < 0) return false;
        try { return SysFsync(fd) == 0; }
        finally { SysClose(fd); }
    }

    /// <summary>Flushes an open file's data to the disk.</summary>
    public static bool Sync(SafeFileHandle handle)
    {
        if (!Available) return false;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return SysFsync((int)handle.DangerousGetHandle()) == 0;
        }
        finally { if (added) handle.DangerousRelease(); }
    }

    /// <summary>
    /// An exclusive lock on the folder itself, taken without waiting: the open folder (its handle
    /// closes with the process), or null with the error number (<see cref="EWOULDBLOCK"/>: held elsewhere).
    /// </summary>
    public static SafeFileHandle? LockFolder(string folder, out int errno)
    {
        int fd = SysOpen(folder, O_RDONLY | O_DIRECTORY | O_CLOEXEC);
        if (fd < 0) { errno = Marshal.GetLastPInvokeError(); return null; }
        if (SysFlock(fd, LOCK_EX | LOCK_NB) != 0)
        {
            errno = Marshal.GetLastPInvokeError();
            SysClose(fd);
            return null;
        }
        errno = 0;
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>The system's text for an error number.</summary>
    public static string Describe(int errno) => errno == 0 ? "unknown error" : Marshal.GetPInvokeErrorMessage(errno);
}
