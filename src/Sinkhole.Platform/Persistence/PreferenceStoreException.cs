namespace Sinkhole.Platform;

/// <summary>
/// The persistent data could not be reached: the data folder cannot be made, or a store file cannot
/// be opened or written. The message names the path and the reason on one line, so a host can show
/// it as it stands.
/// </summary>
public class PersistenceException : Exception
{
    public PersistenceException(string path, string message, Exception? inner = null)
        : base(message, inner) { Path = path; }

    /// <summary>The file or folder that could not be used.</summary>
    public string Path { get; }
}

/// <summary>The preference store's file cannot be opened, read or committed.</summary>
public sealed class PreferenceStoreException : PersistenceException
{
    public PreferenceStoreException(string path, string message, Exception? inner = null)
        : base(path, message, inner) { }
}
