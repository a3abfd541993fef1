using Microsoft.Win32.SafeHandles;

namespace Sinkhole.Platform;

/// <summary>Another running copy of the game holds the data folder.</summary>
public sealed class DataFolderInUseException : PersistenceException
{
    public DataFolderInUseException(string folder, Exception? inner = null)
        : base(folder, $"the game is already running with the data folder '{folder}' (close it first, or give another --data-dir)", inner) { }
}

/// <summary>
/// The data folder held by this process: an exclusive operating-system lock that the system drops
/// when the process ends in any way, so a killed game never leaves its folder locked, and two
/// copies can never write over each other's progress. On Linux and macOS the folder itself is
/// locked (flock on the open folder): no file of it can be deleted from under a running copy to let
/// a second one in, and no file is made or followed for it. Elsewhere the lock is a file in the
/// folder opened without sharing, which the system keeps from being deleted while it is open.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file where the folder itself cannot be locked.</summary>
    public const string FileName = "sinkhole.lock";

    readonly IDisposable _held;

    DataFolderLock(IDisposable held) { _held = held; }

    /// <summary>Takes the lock of <paramref name="folder"/> (which must exist), without waiting.</summary>
    /// <exception cref="DataFolderInUseException">Another process holds it.</exception>
    /// <exception cref="PersistenceException">It cannot be locked.</exception>
    public static DataFolderLock Acquire(string folder)
    {
        if (Posix.Available)
        {
            SafeFileHandle? handle = Posix.LockFolder(folder, out int errno);
            if (handle != null) return new DataFolderLock(handle);
            if (errno == Posix.EWOULDBLOCK) throw new DataFolderInUseException(folder);
            throw new PersistenceException(folder, $"cannot lock the data folder '{folder}': {Posix.Describe(errno)}");
        }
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

    // ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION, as .NET reports a lock held elsewhere
    static bool IsSharingViolation(IOException e) => (e.HResult & 0xFFFF) is 32 or 33;

    public void Dispose() => _held.Dispose();
}
