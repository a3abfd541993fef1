using System.Diagnostics;

namespace Sinkhole.Tests;

/// <summary>
/// Makes a file or folder refuse writes for this process: its write bits off, and when that is not
/// enough (root writes anyway) the immutable attribute. Dispose gives it back.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class Unwritable : IDisposable
{
    readonly string _path;
    readonly UnixFileMode _mode;
    readonly bool _immutable;

    public Unwritable(string path)
    {
        _path = path;
        _mode = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, _mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        if (StillWritable(path))
        {
            Assert.True(Chattr("+i", path), $"cannot make '{path}' read-only: chattr +i failed");
            _immutable = true;
        }
        Assert.False(StillWritable(path), $"'{path}' still takes writes");
    }

    static bool StillWritable(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                var probe = Path.Combine(path, ".write-probe");
                File.WriteAllText(probe, "");
                File.Delete(probe);
            }
            else
            {
                using var _ = new FileStream(path, FileMode.Open, FileAccess.Write);
            }
            return true;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException) { return false; }
    }

    static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public void Dispose()
    {
        if (_immutable) Chattr("-i", _path);
        File.SetUnixFileMode(_path, _mode);
    }
}
