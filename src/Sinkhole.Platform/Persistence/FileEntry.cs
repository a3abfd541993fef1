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
    /// <summary>A symbolic link (only when links are not followed).</summary>
    Link,
}

/// <summary>What stands at a path, the path itself (a link is not followed): its kind, its count of names, its size.</summary>
public readonly record struct EntryInfo(EntryKind Kind, int Links, long Size);

/// <summary>A data-folder file that is not a plain file of the game's: a link, a file with a second name, a folder, a FIFO or device.</summary>
public sealed class NotPlainFileException : IOException
{
    public NotPlainFileException(string path, string reason) : base($"'{path}' {reason}") { Path = path; Reason = reason; }
    public string Path { get; }
    /// <summary>Why, as the end of a sentence about the file ("is a link to '/etc/passwd'").</summary>
    public string Reason { get; }
}

/// <summary>
/// Small helpers for the data folder's files: what kind of entry stands at a path (without waiting on
/// a FIFO), moving an unusable entry aside under a dated name, and reading a small regular text file.
/// </summary>
public static class FileEntry
{
    public const string CorruptInfix = ".corrupt-";

    /// <summary>The kind of entry at <paramref name="path"/>; links are followed (a FIFO or device is never opened to find out).</summary>
    public static EntryKind Kind(string path)
    {
        var status = Posix.Stat(path, follow: true, out bool known, out int errno);
        if (known)
        {
            if (status is { } st) return KindOf(st.Type);
            return Posix.Stat(path, follow: false, out _, out _) is { Type: Posix.S_IFLNK } ? EntryKind.DanglingLink : EntryKind.Missing;
        }
        return KindByOpening(path);
    }

    static EntryKind KindOf(int type) => type switch
    {
        Posix.S_IFREG => EntryKind.RegularFile,
        Posix.S_IFDIR => EntryKind.Folder,
        Posix.S_IFLNK => EntryKind.Link,
        _ => EntryKind.Special,
    };

    /// <summary>What stands at <paramref name="path"/> itself: a link is reported as a link, not followed.</summary>
    public static EntryInfo Look(string path)
    {
        var status = Posix.Stat(path, follow: false, out bool known, out _);
        if (known) return status is { } st ? new EntryInfo(KindOf(st.Type), st.Links, st.Size) : new EntryInfo(EntryKind.Missing, 0, 0);
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return new EntryInfo(EntryKind.Link, 1, 0);
        var kind = KindByOpening(path);
        return new EntryInfo(kind, kind == EntryKind.Missing ? 0 : 1, kind == EntryKind.RegularFile ? info.Length : 0);
    }

    /// <summary>
    /// Null when nothing is at <paramref name="path"/> or it is a plain file: a regular file, not a
    /// link, with no second name elsewhere (a hard link). Otherwise why not, as the end of a sentence
    /// about the file ("is a link to '/dev/zero'").
    /// </summary>
    public static string? NotPlain(string path) => Problem(path, Look(path));

    static string? Problem(string path, EntryInfo e) => e.Kind switch
    {
        EntryKind.Missing => null,
        EntryKind.RegularFile when e.Links <= 1 => null,
        EntryKind.RegularFile => $"is a hard link: the file has {e.Links} names, the others outside the game's reach",
        EntryKind.Folder => "is a folder",
        EntryKind.Link => LinkTarget(path) is { } t ? $"is a link to '{t}'" : "is a link",
        _ => "is not a regular file (a FIFO, socket or device)",
    };

    static string? LinkTarget(string path)
    {
        try { return new FileInfo(path).LinkTarget; }
        catch (IOException) { return null; }
    }

    /// <summary>
    /// Opens an existing plain file of the game's without following a link and without waiting on a
    /// FIFO; with <paramref name="create"/>, makes a new one where nothing is (exclusively, so a link
    /// planted meanwhile is never followed). The file must stay a plain file: a link, a hard link, a
    /// folder, a FIFO or device is refused with <see cref="NotPlainFileException"/>.
    /// </summary>
    /// <exception cref="NotPlainFileException">Something other than a plain file stands there.</exception>
    /// <exception cref="IOException">It cannot be opened.</exception>
    public static FileStream OpenPlain(string path, FileAccess access, bool append = false, bool create = true)
    {
        for (int attempt = 0; ; attempt++)
        {
            var look = Look(path);
            if (look.Kind == EntryKind.Missing)
            {
                if (!create) throw new FileNotFoundException($"'{path}' does not exist", path);
                try
                {
                    // CreateNew fails on anything that appeared meanwhile, a link included
                    return new FileStream(path, FileMode.CreateNew, access == FileAccess.Read ? FileAccess.ReadWrite : access, FileShare.ReadWrite, 1);
                }
                catch (IOException) when (attempt < 2 && (Path.Exists(path) || new FileInfo(path).LinkTarget != null)) { continue; }
            }
            if (Problem(path, look) is { } reason) throw new NotPlainFileException(path, reason);
            if (!Posix.Available)
                return new FileStream(path, append ? FileMode.Append : FileMode.Open, access, FileShare.ReadWrite, 1);
            int flags = access switch { FileAccess.Read => Posix.O_RDONLY, FileAccess.Write => Posix.O_WRONLY, _ => Posix.O_RDWR };
            if (append) flags |= Posix.O_APPEND;
            var handle = Posix.OpenNoFollow(path, flags, out int errno);
            if (handle == null)
            {
                if (errno == Posix.ENOENT && attempt < 2) continue; // gone meanwhile: make it
                if (errno == Posix.ELOOP) throw new NotPlainFileException(path, "is a link");
                if (errno == Posix.ENXIO) throw new NotPlainFileException(path, "is not a regular file (a FIFO, socket or device)");
                throw new IOException($"cannot open '{path}': {Posix.Describe(errno)}");
            }
            // what was opened, not what the path held a moment before
            if (Posix.Stat(handle) is { } st && (st.Type != Posix.S_IFREG || st.Links > 1))
            {
                handle.Dispose();
                throw new NotPlainFileException(path, Problem(path, new EntryInfo(KindOf(st.Type), st.Links, st.Size)) ?? "is not a plain file");
            }
            var stream = new FileStream(handle, access, 1);
            if (append) stream.Seek(0, SeekOrigin.End);
            return stream;
        }
    }

    /// <summary>Where the system cannot say what a path is without opening it.</summary>
    static EntryKind KindByOpening(string path)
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
    /// <param name="plainOnly">Only a plain file of the game's: a link or a file with a second name is refused (<see cref="NotPlainFileException"/>) rather than followed.</param>
    public static string ReadSmallText(string path, long maxBytes, System.Text.Encoding? encoding = null, bool plainOnly = false)
    {
        if (!plainOnly)
        {
            switch (Kind(path))
            {
                case EntryKind.Missing:
                case EntryKind.DanglingLink: throw new FileNotFoundException($"'{path}' does not exist", path);
                case EntryKind.Folder: throw new IOException($"'{path}' is a folder, not a file");
                case EntryKind.Special: throw new IOException($"'{path}' is not a regular file");
            }
        }
        try
        {
            using var stream = plainOnly
                ? OpenPlain(path, FileAccess.Read, create: false)
                : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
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
