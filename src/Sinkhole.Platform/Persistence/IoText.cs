namespace Sinkhole.Platform;

/// <summary>
/// Why a file operation failed, in words a player can act on: "the disk is full", "permission
/// denied", "the folder '/proc' does not take new files", rather than a bare "disk I/O error" or
/// "Could not find file". One line, no stack trace.
/// </summary>
public static class IoText
{
    // errno values (Linux; macOS shares the low ones)
    const int EPERM = 1, EIO = 5, EACCES = 13, EISDIR = 21, ENOSPC = 28, EROFS = 30, EDQUOT_Linux = 122, EDQUOT_Mac = 69;

    /// <summary>The reason <paramref name="e"/> gives for <paramref name="path"/> (a file being written, read or made).</summary>
    public static string Reason(Exception e, string? path = null)
    {
        if (e is NotPlainFileException np) return $"'{np.Path}' {np.Reason}";
        int errno = Errno(e);
        string? folder = path == null ? null : Path.GetDirectoryName(Path.GetFullPath(path));
        if (ForErrno(errno, path) is { } known) return known;
        if (e is DirectoryNotFoundException || (e is FileNotFoundException && folder != null && !Directory.Exists(folder)))
            return folder != null ? $"the folder '{folder}' does not exist" : OneLine(e.Message);
        if (e is FileNotFoundException && folder != null)
            // the folder is there but refuses the name: a system folder such as /proc
            return $"the folder '{folder}' does not take new files";
        if (e is UnauthorizedAccessException) return "permission denied" + (path != null ? $" for '{path}'" : "");
        return OneLine(e.Message);
    }

    /// <summary>The words for a system error number the player can act on, or null.</summary>
    public static string? ForErrno(int errno, string? path) => errno switch
    {
        ENOSPC => DiskFull(path),
        EDQUOT_Linux when OperatingSystem.IsLinux() => DiskFull(path),
        EDQUOT_Mac when OperatingSystem.IsMacOS() => DiskFull(path),
        EROFS => "the disk is read-only",
        EACCES or EPERM => "permission denied" + (path != null ? $" for '{path}'" : ""),
        EISDIR => path != null ? $"'{path}' is a folder" : "it is a folder",
        EIO => "the disk reported an error reading or writing",
        _ => null,
    };

    /// <summary>"the disk is full", with the folder whose disk it is when known.</summary>
    public static string DiskFull(string? path) =>
        path != null && Path.GetDirectoryName(Path.GetFullPath(path)) is { } f ? $"the disk holding '{f}' is full" : "the disk is full";

    /// <summary>True when the disk holding <paramref name="path"/> (a file or folder) has no room left.</summary>
    public static bool IsDiskFull(string path)
    {
        try
        {
            var probe = Directory.Exists(path) ? path : Path.GetDirectoryName(Path.GetFullPath(path));
            while (probe != null && !Directory.Exists(probe)) probe = Path.GetDirectoryName(probe);
            if (probe == null) return false;
            return new DriveInfo(probe).AvailableFreeSpace < 16 * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    /// <summary>The system's error number behind an I/O exception, or 0.</summary>
    public static int Errno(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            if (x is IOException io && !OperatingSystem.IsWindows())
            {
                // .NET on Unix puts the raw error number in the low bits of HResult for I/O errors it maps itself
                int h = io.HResult;
                if (h > 0 && h < 4096) return h;
            }
        }
        return ErrnoFromText(e.Message);
    }

    /// <summary>Where .NET kept only the system's text ("No space left on device : 'x'").</summary>
    static int ErrnoFromText(string message)
    {
        if (message.Contains("No space left", StringComparison.OrdinalIgnoreCase) || message.Contains("Disk quota", StringComparison.OrdinalIgnoreCase)) return ENOSPC;
        if (message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase)) return EROFS;
        if (message.Contains("Is a directory", StringComparison.OrdinalIgnoreCase)) return EISDIR;
        if (message.Contains("Operation not permitted", StringComparison.OrdinalIgnoreCase)) return EPERM;
        if (message.Contains("Input/output error", StringComparison.OrdinalIgnoreCase)) return EIO;
        return 0;
    }

    public static string OneLine(string s) => s.ReplaceLineEndings(" ").Trim();
}
