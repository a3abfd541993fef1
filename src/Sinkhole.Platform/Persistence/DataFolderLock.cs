namespace Sinkhole.Platform;

/// <summary>Another running copy of the game holds the data folder.</summary>
public sealed class DataFolderInUseException : PersistenceException
{
    public DataFolderInUseException(string folder, Exception? inner = null)
        : base(folder, $"the game is already running with the data folder '{folder}' (close it first, or give another --data-dir)", inner) { }
}

/// <summary>
/// The data folder held by this process: an exclusive operating-system lock on a file in it
/// (flock on Linux, a share lock on Windows). The system drops it when the process ends in any way,
/// so a killed game never leaves its folder locked, and two copies can never write over each
/// other's progress.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "sinkhole.lock";

    readonly FileStream _stream;

    DataFolderLock(FileStream stream) { _stream = stream; }

    /// <summary>Takes the lock of <paramref name="folder"/> (which must exist), without waiting.</summary>
    /// <exception cref="DataFolderInUseException">Another process holds it.</exception>
    /// <exception cref="PersistenceException">The lock file cannot be made.</exception>
    public static DataFolderLock Acquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive, non-blocking lock of the open file
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            throw new DataFolderInUseException(folder, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PersistenceException(path, $"cannot lock the data folder '{folder}': {e.Message}", e);
        }
    }

    // ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION, as .NET reports a lock held elsewhere on every system
    static bool IsSharingViolation(IOException e) => (e.HResult & 0xFFFF) is 32 or 33 || e.HResult == 11 /* EWOULDBLOCK */;

    public void Dispose() => _stream.Dispose();
}
