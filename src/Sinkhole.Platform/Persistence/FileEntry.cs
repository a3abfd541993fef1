using System.Globalization;

namespace Sinkhole.Platform;

/// <summary>What stands at a path, as far as a store or save file cares.</summary>
public enum EntryKind
{
    Missing,
    RegularFile,
    Folder,
    /// <summary>A symbolic link whose target does not exist.</summary>
    DanglingLink,
    /// <summary>A FIFO, socket or device: reading it could wait for ever.</summary>
    Special,
}

/// <summary>
/// Small helpers for the data folder's files: what kind of entry stands at a path (without waiting on
/// a FIFO), moving an unusable entry aside under a dated name, and reading a small regular text file.
/// </summary>
public static class FileEntry
{
    public const string CorruptInfix = ".corrupt-";

    /// <summary>The kind of entry at <paramref name="path"/>; links are followed.</summary>
    public static EntryKind Kind(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            FileSystemInfo? target;
            try { target = info.ResolveLinkTarget(returnFinalTarget: true); }
            catch (IOException) { return EntryKind.DanglingLink; } // a loop of links
            if (target == null || !Path.Exists(target.FullName)) return EntryKind.DanglingLink;
            path = target.FullName;
        }
        if (Directory.Exists(path)) return EntryKind.Folder;
        if (!File.Exists(path)) return EntryKind.Missing;
        // Opening for reading and writing never waits, not even on a FIFO (opening one for reading
        // alone would wait for a writer); a FIFO, socket or terminal cannot seek.
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1);
            return s.CanSeek ? EntryKind.RegularFile : EntryKind.Special;
        }
        catch (UnauthorizedAccessException) { return EntryKind.RegularFile; } // not writable: its reader or writer says so
        catch (FileNotFoundException) { return EntryKind.Missing; }
        catch (IOException) { return EntryKind.Special; } // e.g. a socket
    }

    /// <summary>"&lt;path&gt;.corrupt-&lt;UTC time&gt;", with "-2", "-3"... when that name is taken.</summary>
    public static string AsideName(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + CorruptInfix + stamp;
        for (int n = 2; Path.Exists(target) || new FileInfo(target).LinkTarget != null; n++)
            target = path + CorruptInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return target;
    }

    /// <summary>
    /// Moves whatever stands at <paramref name="path"/> (file, folder, link, FIFO) to its dated
    /// aside name and returns that name. A link is moved itself, not its target.
    /// </summary>
    /// <exception cref="IOException">It cannot be moved.</exception>
    public static string MoveAside(string path, DateTime utcNow)
    {
        var target = AsideName(path, utcNow);
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget == null && Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException(e.Message, e);
        }
        return target;
    }

    /// <summary>
    /// The whole text of a regular file of at most <paramref name="maxBytes"/> bytes, read as UTF-8
    /// (a byte-order mark is honoured). Anything else is refused with an <see cref="IOException"/>
    /// whose message says why on one line: a folder, a FIFO or device, a file that is too large.
    /// </summary>
    /// <exception cref="FileNotFoundException">Nothing is there (a dangling link included).</exception>
    public static string ReadSmallText(string path, long maxBytes, System.Text.Encoding? encoding = null)
    {
        switch (Kind(path))
        {
            case EntryKind.Missing:
            case EntryKind.DanglingLink: throw new FileNotFoundException($"'{path}' does not exist", path);
            case EntryKind.Folder: throw new IOException($"'{path}' is a folder, not a file");
            case EntryKind.Special: throw new IOException($"'{path}' is not a regular file");
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > maxBytes)
                throw new IOException($"'{path}' is larger than {maxBytes.ToString(CultureInfo.InvariantCulture)} bytes");
            using var reader = new StreamReader(stream, encoding ?? new System.Text.UTF8Encoding(false, true), detectEncodingFromByteOrderMarks: true);
            var buffer = new char[maxBytes + 1 > 4096 ? 4096 : maxBytes + 1];
            var text = new System.Text.StringBuilder();
            int n;
            // the file may grow while it is read: stop past the cap
            while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
            {
                text.Append(buffer, 0, n);
                if (text.Length > maxBytes) throw new IOException($"'{path}' is larger than {maxBytes.ToString(CultureInfo.InvariantCulture)} bytes");
            }
            return text.ToString();
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"cannot read '{path}': {e.Message}", e);
        }
    }
}
