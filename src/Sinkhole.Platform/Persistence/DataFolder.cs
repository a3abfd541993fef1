namespace Sinkhole.Platform;

/// <summary>The systems whose players keep their progress in a place of that system's own.</summary>
public enum HostSystem { Linux, Windows, MacOS }

/// <summary>Where the data folder is, and where earlier versions of the game kept it on this system (null: the same place).</summary>
public readonly record struct DataFolderPlace(string Folder, string? Earlier);

/// <summary>
/// The persistent data folder: where the preference store, the save files and the logs live.
/// An explicit folder (the command line's --data-dir) wins; else each system's place for an
/// application's own data: on Linux $XDG_DATA_HOME/sinkhole (else ~/.local/share/sinkhole), on
/// Windows %LOCALAPPDATA%\Sinkhole (else the profile's AppData\Local\Sinkhole), on macOS
/// ~/Library/Application Support/Sinkhole. Earlier versions kept it at the Linux place on every
/// system; progress found there moves to the new place on the first start (<see cref="MoveEarlier"/>).
/// </summary>
public static class DataFolder
{
    /// <summary>The folder's name on Linux, and in the earlier place on every system.</summary>
    public const string AppFolderName = "sinkhole";

    /// <summary>The folder's name where the system's own folders are capitalised (Windows, macOS).</summary>
    public const string AppFolderTitle = "Sinkhole";

    /// <summary>The store whose presence makes a folder hold progress.</summary>
    public const string StoreFile = "prefs.db";

    public static HostSystem Current =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    /// <summary>
    /// Resolves the folder from the environment, brings progress over from the earlier place when
    /// the folder has none yet, and creates it (the host does this once at start-up and hands it to
    /// its engine). <paramref name="told"/> hears the one line that says progress was moved.
    /// </summary>
    /// <exception cref="PersistenceException">No folder can be found, made, or the earlier progress moved into it.</exception>
    public static string Use(string? overrideFolder, Action<string>? told = null)
    {
        var system = Current;
        // elsewhere the home folder: $HOME as the environment names it (also one that does not
        // exist, so it can be named), else the account's
        var home = system == HostSystem.Windows ? WindowsProfile()
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        var place = Locate(overrideFolder, system, Environment.GetEnvironmentVariable, home);
        if (!string.IsNullOrEmpty(home) && !Directory.Exists(home) && IsUnder(place.Folder, home))
            throw new PersistenceException(home, $"cannot find the data folder: the home folder '{home}' does not exist (set {(system == HostSystem.Windows ? "USERPROFILE or LOCALAPPDATA" : system == HostSystem.Linux ? "HOME or XDG_DATA_HOME" : "HOME")}, or give --data-dir)");
        if (place.Earlier != null && MoveEarlier(place.Earlier, place.Folder))
            told?.Invoke($"Your progress moved from the earlier data folder '{place.Earlier}' to '{place.Folder}'.");
        Create(place.Folder);
        return place.Folder;
    }

    static bool IsUnder(string folder, string home)
    {
        var h = System.IO.Path.GetFullPath(home).TrimEnd(System.IO.Path.DirectorySeparatorChar) + System.IO.Path.DirectorySeparatorChar;
        return System.IO.Path.GetFullPath(folder).StartsWith(h, OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The user's profile folder on Windows: USERPROFILE, else the one the system knows for the account.</summary>
    public static string? WindowsProfile()
    {
        var profile = Environment.GetEnvironmentVariable("USERPROFILE");
        return string.IsNullOrEmpty(profile) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : profile;
    }

    /// <summary>
    /// The folder for the given override, environment (<paramref name="env"/> reads a variable) and
    /// home folder (the user's profile on Windows), as that system spells a full path. An empty
    /// override counts as none; a variable counts only when it holds an absolute path.
    /// </summary>
    /// <exception cref="PersistenceException">No override, no usable variable and no home folder.</exception>
    public static DataFolderPlace Locate(string? overrideFolder, HostSystem system, Func<string, string?> env, string? home)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder))
            return new DataFolderPlace(System.IO.Path.GetFullPath(overrideFolder), null);
        var paths = new SystemPaths(system);
        // where every version before this one kept it, on every system
        string? linux = paths.Absolute(env("XDG_DATA_HOME")) is { } xdg ? paths.Join(xdg, AppFolderName)
            : !string.IsNullOrEmpty(home) ? paths.Join(home, ".local", "share", AppFolderName)
            : null;
        switch (system)
        {
            case HostSystem.Windows:
            {
                string? local = paths.Absolute(env("LOCALAPPDATA")) ?? (!string.IsNullOrEmpty(home) ? paths.Join(home, "AppData", "Local") : null);
                if (local == null)
                    throw new PersistenceException("%LOCALAPPDATA%", "cannot find the data folder: neither LOCALAPPDATA nor USERPROFILE is set (use --data-dir)");
                return new DataFolderPlace(paths.Join(local, AppFolderTitle), linux);
            }
            case HostSystem.MacOS:
                if (string.IsNullOrEmpty(home))
                    throw new PersistenceException("~", "cannot find the data folder: no home folder is set (use --data-dir)");
                return new DataFolderPlace(paths.Join(home, "Library", "Application Support", AppFolderTitle), linux);
            default:
                if (linux == null)
                    throw new PersistenceException("~", "cannot find the data folder: neither XDG_DATA_HOME nor a home folder is set (use --data-dir)");
                return new DataFolderPlace(linux, null);
        }
    }

    /// <summary>
    /// Moves the progress kept at <paramref name="earlier"/> into <paramref name="folder"/> when the
    /// earlier folder holds a store and the new one does not: every file and folder in it goes over
    /// (replacing what the new folder holds under the same name, which without a store is no
    /// progress), the store itself last, so an interrupted move is finished by the next start. The
    /// earlier folder is locked meanwhile and removed when empty. When the new folder already holds
    /// a store it wins and nothing is touched; nothing is ever merged. True when progress moved.
    /// </summary>
    /// <exception cref="DataFolderInUseException">A running copy of the game holds the earlier folder.</exception>
    /// <exception cref="PersistenceException">The move failed part-way (the next start goes on with it).</exception>
    public static bool MoveEarlier(string earlier, string folder)
    {
        if (PathsEqual(earlier, folder)) return false;
        if (!File.Exists(System.IO.Path.Combine(earlier, StoreFile)) || File.Exists(System.IO.Path.Combine(folder, StoreFile))) return false;
        using (DataFolderLock.Acquire(earlier))
        {
            try
            {
                Directory.CreateDirectory(folder);
                var entries = Directory.GetFileSystemEntries(earlier);
                // the store goes last: until it has moved, the new folder is not progress yet; its
                // journal before it, so the store never arrives without the transactions it holds
                Array.Sort(entries, (a, b) => MoveOrder(a).CompareTo(MoveOrder(b)));
                foreach (var entry in entries)
                {
                    var name = System.IO.Path.GetFileName(entry);
                    if (name == DataFolderLock.FileName) continue;
                    Move(entry, System.IO.Path.Combine(folder, name));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                throw new PersistenceException(folder, $"cannot move the progress from '{earlier}' to the data folder '{folder}': {e.Message}", e);
            }
        }
        try
        {
            File.Delete(System.IO.Path.Combine(earlier, DataFolderLock.FileName));
            if (Directory.GetFileSystemEntries(earlier).Length == 0) Directory.Delete(earlier);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // an empty folder left behind holds nothing
        return true;
    }

    static int MoveOrder(string path) => System.IO.Path.GetFileName(path) switch
    {
        StoreFile => 2,
        var n when n.StartsWith(StoreFile + "-", StringComparison.Ordinal) => 1, // prefs.db-wal, prefs.db-shm
        _ => 0,
    };

    /// <summary>A file or a whole folder, also from one drive to another.</summary>
    static void Move(string from, string to)
    {
        if (!Directory.Exists(from))
        {
            File.Move(from, to, overwrite: true);
            return;
        }
        Directory.CreateDirectory(to);
        foreach (var entry in Directory.GetFileSystemEntries(from))
            Move(entry, System.IO.Path.Combine(to, System.IO.Path.GetFileName(entry)));
        Directory.Delete(from);
    }

    static bool PathsEqual(string a, string b) =>
        string.Equals(System.IO.Path.GetFullPath(a).TrimEnd(System.IO.Path.DirectorySeparatorChar),
            System.IO.Path.GetFullPath(b).TrimEnd(System.IO.Path.DirectorySeparatorChar),
            OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);

    /// <summary>Creates the folder (and its parents) if it is missing.</summary>
    /// <exception cref="PersistenceException">It cannot be created, or a file stands in its place.</exception>
    public static void Create(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new PersistenceException(folder, $"cannot create the data folder '{folder}': {IoText.Reason(e, folder)}", e);
        }
    }

    /// <summary>Paths as a given system writes them; on the running system also made full and tidy.</summary>
    readonly struct SystemPaths(HostSystem system)
    {
        readonly bool _windows = system == HostSystem.Windows;
        readonly bool _here = system == Current;

        /// <summary>The variable's path when it is an absolute one ("C:\..." or "\\server\..." on Windows, "/..." elsewhere).</summary>
        public string? Absolute(string? path)
        {
            if (string.IsNullOrEmpty(path)) return null;
            bool absolute = _windows
                ? (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') || path.StartsWith(@"\\", StringComparison.Ordinal)
                : path[0] == '/';
            return absolute ? path : null;
        }

        public string Join(string root, params string[] parts)
        {
            char sep = _windows ? '\\' : '/';
            var path = root.TrimEnd('/', sep);
            foreach (var p in parts) path += sep + p;
            return _here ? System.IO.Path.GetFullPath(path) : path;
        }
    }
}
