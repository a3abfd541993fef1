namespace Sinkhole.Platform;

/// <summary>
/// The persistent data folder: where the preference store, the save files and the logs live.
/// An explicit folder (the command line's --data-dir) wins; else $XDG_DATA_HOME/sinkhole; else
/// ~/.local/share/sinkhole.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "sinkhole";

    /// <summary>Resolves the folder from the environment and creates it (the host does this once at start-up and hands it to its engine).</summary>
    /// <exception cref="PersistenceException">The folder cannot be created.</exception>
    public static string Use(string? overrideFolder)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // as the environment names it: a home folder that does not exist is named, not taken for none
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        var folder = Resolve(overrideFolder, xdg, home);
        bool underHome = string.IsNullOrWhiteSpace(overrideFolder) && !(!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg));
        if (underHome && !Directory.Exists(home))
            throw new PersistenceException(home, $"cannot find the data folder: the home folder '{home}' does not exist (set HOME or XDG_DATA_HOME, or give --data-dir)");
        Create(folder);
        return folder;
    }

    /// <summary>
    /// The folder for the given override, $XDG_DATA_HOME and home folder, as a full path. An empty
    /// override counts as none; $XDG_DATA_HOME counts only when it is an absolute path.
    /// </summary>
    public static string Resolve(string? overrideFolder, string? xdgDataHome, string? homeFolder)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder))
            return System.IO.Path.GetFullPath(overrideFolder);
        if (!string.IsNullOrEmpty(xdgDataHome) && System.IO.Path.IsPathRooted(xdgDataHome))
            return System.IO.Path.GetFullPath(System.IO.Path.Combine(xdgDataHome, AppFolderName));
        if (string.IsNullOrEmpty(homeFolder))
            throw new PersistenceException("~", "cannot find the data folder: neither XDG_DATA_HOME nor a home folder is set (use --data-dir)");
        return System.IO.Path.GetFullPath(System.IO.Path.Combine(homeFolder, ".local", "share", AppFolderName));
    }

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
}
