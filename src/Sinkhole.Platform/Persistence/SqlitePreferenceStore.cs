using Microsoft.Data.Sqlite;

namespace Sinkhole.Platform;

/// <summary>
/// The preference store kept in a SQLite file. Reads come from an in-memory mirror loaded at open.
/// A set changes the mirror at once and marks its key; the marked keys are handed to the store's
/// <see cref="Writer"/> together at the end of the frame (<see cref="CommitFrame"/>) or at once on
/// close, pause and scene load (<see cref="CommitNow"/>), and the writer commits them in one
/// transaction on its own thread, after every record file handed in before them. The file keeps a
/// rollback journal and syncs each commit to the disk (so a commit survives a crash of the machine,
/// not only of the game), and no shared-memory file: nothing of it is mapped into the game's memory.
///
/// The store opens only a file that is the game's own, as the game writes it:
/// - a plain file: not a link (which is never followed), not a file with a second name elsewhere,
///   not a folder, FIFO or device; the same for its journal;
/// - the game's schema and nothing else (no trigger, view, index or other table), at the game's
///   version, passing SQLite's integrity check, with a checksum over its values (kept in the same
///   transaction as the values, so a kill never leaves them apart) that matches;
/// - only values it may hold (<see cref="StorePolicy"/>): known keys, whole 32-bit numbers, no more
///   of them than the game writes, in a file no larger than that.
/// Any other file is moved aside as "prefs.db.corrupt-&lt;UTC time&gt;" (with its journal), after
/// the values it may hold were read from it (never through a link, never running anything of it);
/// the store starts over with them and says so once (<see cref="SetAsidePath"/>).
///
/// A commit that fails (the file became read-only, a full disk, another program holding it) leaves
/// the values in memory; the writer says so once, reports <see cref="IsSaving"/> false, and tries
/// again with a growing pause, on a fresh connection that writes every value, and once more at close.
/// Only what no retry can mend is an error at open: the folder is missing, the file is read-only,
/// the disk is full or cannot be written.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, SaveWriter.IPreferenceFile
{
    /// <summary>The row holding the checksum of every other row; no game key looks like it.</summary>
    internal const string ChecksumKey = "#checksum";
    internal const string TableSql = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)";
    /// <summary>The files SQLite keeps beside a store: its journal, and those of the write-ahead log an older game used.</summary>
    static readonly string[] SideFiles = ["-journal", "-wal", "-shm"];

    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    // keys set since the last commit, in the order they were first set, without repeats
    readonly List<string> _dirtyKeys = new();
    readonly HashSet<string> _dirtySet = new(StringComparer.Ordinal);
    readonly HashSet<string> _refused = new(StringComparer.Ordinal);
    readonly Logger? _log;
    Logger? _engineLog;
    readonly TimeProvider _clock;
    readonly StorePolicy _policy;
    readonly bool _ownsWriter;
    bool _disposed;

    // the writer's thread (and the open before it): the connection, and what the file holds
    StoreFile? _file;
    readonly Dictionary<string, int> _fileValues = new(StringComparer.Ordinal);

    /// <summary>Opens (or creates) the store file at <paramref name="filePath"/>; its folder must exist.</summary>
    /// <param name="log">Where the store's few lines go; by default the log of the engine that takes the store (<see cref="UseLog"/>), before that standard error.</param>
    /// <param name="clock">The clock of the retry pauses (tests).</param>
    /// <param name="policy">What the store may hold (by default any key, within generous bounds).</param>
    /// <param name="writer">The writer of the data folder it belongs to; by default one of its own.</param>
    /// <exception cref="PreferenceStoreException">The file cannot be opened or written, nor moved aside.</exception>
    public SqlitePreferenceStore(string filePath, Logger? log = null, TimeProvider? clock = null, StorePolicy? policy = null, SaveWriter? writer = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = System.IO.Path.GetFullPath(filePath);
        _log = log;
        _clock = clock ?? TimeProvider.System;
        _policy = policy ?? StorePolicy.Default;
        _ownsWriter = writer == null;
        Writer = writer ?? new SaveWriter(log, _clock);

        var folder = System.IO.Path.GetDirectoryName(FilePath);
        if (folder != null && !Directory.Exists(folder))
            throw new PreferenceStoreException(FilePath, $"cannot open the preference store '{FilePath}': the folder '{folder}' does not exist");

        KeepAsideSideFilesNotOurs();
        var recovered = new Dictionary<string, int>(StringComparer.Ordinal);
        string? problem = FileEntry.NotPlain(FilePath) is { } notPlain ? "it " + notPlain : null;
        if (problem == null)
        {
            problem = OpenExisting(recovered);
            if (problem == null) return;
        }

        // Keep the bad file for a look, start over with what could be read.
        try
        {
            SetAsidePath = FileEntry.MoveAside(FilePath, _clock.GetUtcNow().UtcDateTime);
            // what a crash left beside it belongs to it; an empty journal is nothing
            MoveIfThere(FilePath + "-journal", SetAsidePath + "-journal");
            MoveIfThere(FilePath + "-wal", SetAsidePath + "-wal");
            DeleteIfThere(FilePath + "-shm");
        }
        catch (IOException e)
        {
            throw new PreferenceStoreException(FilePath, $"the preference store '{FilePath}' cannot be read ({problem}) and cannot be moved aside: {IoText.Reason(e, FilePath)}", e);
        }
        _file = OpenOrThrow(recovered);
        foreach (var (key, value) in recovered) _values[key] = value;
        Say(LogLevel.Warning, $"the preference store '{FilePath}' could not be used ({problem}); it was kept as '{SetAsidePath}' and the game starts from the defaults"
            + (recovered.Count > 0 ? $", with the {recovered.Count} values that could still be read" : ""));
    }

    /// <summary>Full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>The writer that commits this store (and the record files of its data folder).</summary>
    public SaveWriter Writer { get; }

    /// <summary>Number of keys set since the last hand-over to the writer.</summary>
    public int PendingCount => _dirtyKeys.Count;

    public bool IsSaving => Writer.IsSaving;

    public string? SetAsidePath { get; }

    /// <summary>Waits until what was committed so far is in the file (see <see cref="SaveWriter.Flush"/>).</summary>
    public bool Flush(TimeSpan? timeout = null, bool retryNow = true)
    {
        CommitNow();
        return Writer.Flush(timeout, retryNow);
    }

    public int GetInt(string key, int defaultValue)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        if (!_policy.Allows(key) || key == ChecksumKey)
        {
            // kept for this run, never written: a store holding it would be set aside at the next start
            if (_refused.Add(key)) Say(LogLevel.Error, $"the preference key '{key}' is not one the store keeps; its value is not saved");
            return;
        }
        if (_dirtySet.Add(key)) _dirtyKeys.Add(key);
    }

    public IReadOnlyDictionary<string, int> Snapshot()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return new Dictionary<string, int>(_values, StringComparer.Ordinal);
    }

    public void CommitFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        HandOver();
    }

    public void CommitNow()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        HandOver();
    }

    void HandOver()
    {
        Writer.Preferences(this, _values, _dirtyKeys);
        _dirtyKeys.Clear();
        _dirtySet.Clear();
    }

    /// <summary>Commits what is pending (one last try even while failing), then closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        try
        {
            HandOver();
            if (_ownsWriter) Writer.Dispose(); // says what could not be saved
            else if (!Writer.Flush(SaveWriter.CloseTimeout))
                Say(LogLevel.Warning, Writer.LostLine());
        }
        finally
        {
            _disposed = true;
            // the journal goes with a clean close: only a crash leaves one
            _file?.Close();
            _file = null;
        }
    }

    public void UseLog(Logger? log)
    {
        _engineLog = log;
        Writer.UseLog(log);
    }

    void Say(LogLevel level, string line)
    {
        var log = _log ?? _engineLog;
        try
        {
            if (log == null) Console.Error.WriteLine(level == LogLevel.Info ? line : $"{level}: {line}");
            else if (level == LogLevel.Info) log.Notice(line);
            else if (level == LogLevel.Warning) log.Warning(line);
            else log.Error(line);
        }
        catch (IOException) { /* nowhere to say it */ }
    }

    // ------------------------------------------------------------------ the writer's side

    /// <summary>On the writer's thread: the values in one transaction with the new checksum; a fresh connection after a failure writes every value.</summary>
    void SaveWriter.IPreferenceFile.Write(IReadOnlyList<KeyValuePair<string, int>> values)
    {
        try
        {
            if (_file == null)
            {
                // the file may have been replaced meanwhile: only a plain store of ours is written, and then whole
                if (FileEntry.NotPlain(FilePath) is { } notPlain) throw new NotPlainFileException(FilePath, notPlain);
                _file = StoreFile.Reopen(FilePath, _policy);
                _file.WriteAll(_fileValues, values);
            }
            else _file.Write(values, _fileValues);
        }
        catch (Exception e)
        {
            var reason = e is SqliteException se ? StoreFile.Explain(se, FilePath) : null;
            _file?.Dispose();
            _file = null;
            if (reason != null) throw new IOException(reason, e);
            throw;
        }
    }

    // ------------------------------------------------------------------ opening

    /// <summary>
    /// Opens the file that is there (or creates it) and loads the mirror. Null when all is well;
    /// else why the file is not a store of the game's, with the values it may hold that could still
    /// be read in <paramref name="recovered"/> and the file closed again.
    /// </summary>
    string? OpenExisting(Dictionary<string, int> recovered)
    {
        SqliteConnection? connection = null;
        try
        {
            long size = FileEntry.Look(FilePath).Size;
            connection = StoreFile.Connect(FilePath);
            // read before anything is written, so a bad file is kept aside as it was
            var problem = StoreFile.Inspect(connection, FilePath, _policy, size, recovered);
            if (problem != null)
            {
                connection.Dispose();
                return problem;
            }
            foreach (var (key, value) in recovered) _fileValues[key] = value;
            _file = StoreFile.Prepare(connection, FilePath, _fileValues);
            connection = null;
        }
        catch (SqliteException e) when (!StoreFile.IsEnvironment(e))
        {
            connection?.Dispose();
            return IoText.OneLine(e.Message);
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == 8 /* READONLY */ && Writable(FilePath))
        {
            // the file takes writes, yet SQLite will not write it: its header asks for a format the
            // game never writes (a damaged version byte)
            connection?.Dispose();
            return "damaged: its header marks it as a format the game cannot write";
        }
        catch (SqliteException e)
        {
            connection?.Dispose();
            throw OpenFailed(e);
        }
        catch
        {
            connection?.Dispose();
            throw;
        }
        foreach (var (key, value) in recovered) _values[key] = value;
        return null;
    }

    static bool Writable(string path)
    {
        try
        {
            using var _ = FileEntry.OpenPlain(path, FileAccess.Write, create: false);
            var folder = System.IO.Path.GetDirectoryName(path)!;
            using (new FileStream(System.IO.Path.Combine(folder, System.IO.Path.GetFileName(path) + ".probe-" + Environment.ProcessId),
                FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    PreferenceStoreException OpenFailed(SqliteException e)
    {
        string reason = StoreFile.Explain(e, FilePath);
        return new PreferenceStoreException(FilePath, $"cannot open the preference store '{FilePath}': {reason}", e);
    }

    StoreFile OpenOrThrow(Dictionary<string, int> values)
    {
        try
        {
            var c = StoreFile.Connect(FilePath);
            try
            {
                foreach (var (key, value) in values) _fileValues[key] = value;
                return StoreFile.Prepare(c, FilePath, _fileValues, writeValues: true);
            }
            catch { c.Dispose(); throw; }
        }
        catch (SqliteException e) { throw OpenFailed(e); }
    }

    /// <summary>
    /// A journal, write-ahead log or index file of the store that is not a plain file (a link, a hard
    /// link, a folder, a FIFO) is none of the store's: SQLite would write through it, or fail on it.
    /// It is moved aside, with a warning; a plain one (a journal a crash left, to be rolled back) stays.
    /// </summary>
    void KeepAsideSideFilesNotOurs()
    {
        foreach (var suffix in SideFiles)
        {
            var path = FilePath + suffix;
            if (FileEntry.NotPlain(path) is not { } reason) continue;
            string aside;
            try { aside = FileEntry.MoveAside(path, _clock.GetUtcNow().UtcDateTime); }
            catch (IOException e)
            {
                throw new PreferenceStoreException(path, $"cannot open the preference store '{FilePath}': '{path}' {reason} and cannot be moved aside: {IoText.Reason(e, path)}", e);
            }
            Say(LogLevel.Warning, $"'{path}' {reason}: it is not the preference store's, and was kept as '{aside}'");
        }
    }

    static void MoveIfThere(string from, string to)
    {
        var look = FileEntry.Look(from);
        if (look.Kind == EntryKind.RegularFile && look.Size == 0) DeleteIfThere(from);
        else if (look.Kind != EntryKind.Missing) File.Move(from, to);
    }

    static void DeleteIfThere(string path)
    {
        try { if (FileEntry.Look(path).Kind is EntryKind.RegularFile or EntryKind.Link) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* SQLite rebuilds it */ }
    }
}
