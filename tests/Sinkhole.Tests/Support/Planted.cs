using System.Diagnostics;
using System.Security.Cryptography;

namespace Sinkhole.Tests;

/// <summary>
/// What can be planted where a data-folder file belongs, and a record of a folder outside the data
/// folder to prove that nothing there changed: no file written, grown, touched or made.
/// </summary>
public static class Planted
{
    public const string LinkToFile = "link to a file outside", LinkToDevice = "link to a device", Dangling = "dangling link",
        HardLink = "hard link to a file outside", Folder = "folder", Fifo = "FIFO";

    public static readonly string[] Kinds = [LinkToFile, LinkToDevice, Dangling, HardLink, Folder, Fifo];

    /// <summary>Puts <paramref name="kind"/> at <paramref name="path"/>; what it leads to lies in <paramref name="outside"/>.</summary>
    public static void At(string path, string kind, string outside)
    {
        var victim = Path.Combine(outside, Path.GetFileName(path) + ".victim");
        switch (kind)
        {
            case LinkToFile:
                File.WriteAllText(victim, "another program's file");
                File.CreateSymbolicLink(path, victim);
                break;
            case LinkToDevice: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case Dangling: File.CreateSymbolicLink(path, Path.Combine(outside, Path.GetFileName(path) + ".nothing-yet")); break;
            case HardLink:
                File.WriteAllText(victim, "another program's file");
                Run("ln", victim, path);
                break;
            case Folder:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                break;
            case Fifo: Run("mkfifo", path); break;
            default: throw new ArgumentException(kind);
        }
    }

    static void Run(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Every entry under <paramref name="folder"/> with its size, time and content hash.</summary>
    public static SortedDictionary<string, string> Record(string folder)
    {
        var d = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories))
        {
            var info = new FileInfo(e);
            if (info.LinkTarget != null) { d[e] = "link " + info.LinkTarget; continue; }
            if (Directory.Exists(e)) { d[e] = "folder"; continue; }
            d[e] = $"{info.Length} {info.LastWriteTimeUtc.Ticks} {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(e)))}";
        }
        return d;
    }
}
