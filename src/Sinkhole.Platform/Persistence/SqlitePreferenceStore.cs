using Microsoft.Data.Sqlite;

namespace Sinkhole.Platform;

/// <summary>
/// The preference store kept in a SQLite file. Reads come from an in-memory mirror loaded at open.
/// A set changes the mirror at once and marks its key; the marked keys go to the file together, in
/// one transaction, at the end of the frame (<see cref="CommitFrame"/>) or at once on close, pause
/// and scene load (<see cref="CommitNow"/>). The file runs in WAL mode with synchronous NORMAL, so a
/// commit costs no fsync and a killed process loses at most the frame that was in flight.
///
/// The game never stops for its store:
/// - A file that cannot be read as a store (garbage, a damaged page, a foreign table, rows that are
///   not key and integer, a folder or a FIFO in its place...) is moved aside as
///   "prefs.db.corrupt-&lt;UTC time&gt;" (with its write-ahead log), after the rows that can still be
///   read were taken from it; the store starts over with them and says so once (<see cref="SetAsidePath"/>).
/// - A commit that fails (the file became read-only, a disk error, another program holding it)
///   leaves the keys marked and the values in memory; the store says so once, reports
///   <see cref="IsSaving"/> false, and tries again with a growing pause (1 s up to 30 s), on a fresh
///   connection that writes every value, and once more at close.
/// Only what no retry can mend is an error at open: the folder is missing, the file is read-only,
/// the disk cannot be written.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    const int SchemaVersion = 1;
    static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1), LongestRetry = TimeSpan.FromSeconds(30);

    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    // keys set since the last commit, in the order they were first set, without repeats
    readonly List<string> _dirtyKeys = new();
    readonly HashSet<string> _dirtySet = new(StringComparer.Ordinal);
    readonly Logger? _log;
    Logger? _engineLog;
    readonly TimeProvider _clock;

    StoreFile? _file;       // null after a failed commit, until the next try opens the file again
    bool _failing, _warnedFailing, _disposed;
    TimeSpan _backoff;
    long _retryAt;

    /// <summary>Opens (or creates) the store file at <paramref name="filePath"/>; its folder must exist.</summary>
    /// <param name="log">Where the store's few lines go; by default the log of the engine that takes the store (<see cref="UseLog"/>), before that standard error.</param>
    /// <param name="clock">The clock of the retry pauses (tests).</param>
    /// <exception cref="PreferenceStoreException">The file cannot be opened or written, nor moved aside.</exception>
    public SqlitePreferenceStore(string filePath, Logger? log = null, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = System.IO.Path.GetFullPath(filePath);
        _log = log;
        _clock = clock ?? TimeProvider.System;

        var folder = System.IO.Path.GetDirectoryName(FilePath);
        if (folder != null && !Directory.Exists(folder))
            throw new PreferenceStoreException(FilePath, $"cannot open the preference store '{FilePath}': the folder '{folder}' does not exist");

        string? problem = FileEntry.Kind(FilePath) switch
        {
            EntryKind.Folder => "a folder stands in its place",
            EntryKind.DanglingLink => "it is a link to nothing",
            EntryKind.Special => "it is not a regular file",
            _ => null,
        };
        var recovered = new Dictionary<string, int>(StringComparer.Ordinal);
        if (problem == null)
        {
            problem = OpenExisting(recovered);
            if (problem == null) return;
        }

        // Keep the bad file for a look, start over with what could be read.
        try
        {
            SetAsidePath = FileEntry.MoveAside(FilePath, _clock.GetUtcNow().UtcDateTime);
            MoveIfThere(FilePath + "-wal", SetAsidePath + "-wal");
            DeleteIfThere(FilePath + "-shm");
        }
        catch (IOException e)
        {
            throw new PreferenceStoreException(FilePath, $"the preference store '{FilePath}' cannot be read ({problem}) and cannot be moved aside: {OneLine(e.Message)}", e);
        }
        _file = OpenOrThrow();
        foreach (var (key, value) in recovered) SetInt(key, value);
        if (_dirtyKeys.Count > 0)
        {
            try { _file.Write(_dirtyKeys, _values); }
            catch (SqliteException e)
            {
                _file.Dispose();
                throw new PreferenceStoreException(FilePath, $"cannot write the preference store '{FilePath}': {OneLine(e.Message)}", e);
            }
            ClearDirty();
        }
        Say(LogLevel.Warning, $"the preference store '{FilePath}' could not be read ({problem}); it was kept as '{SetAsidePath}' and the game starts from the defaults"
            + (recovered.Count > 0 ? $", with the {recovered.Count} values that could still be read" : ""));
    }

    /// <summary>Full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>Number of keys set since the last commit.</summary>
    public int PendingCount => _dirtyKeys.Count;

    public bool IsSaving => !_failing;

    public string? SetAsidePath { get; }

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
        Commit(force: false);
    }

    public void CommitNow()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Commit(force: false);
    }

    /// <summary>Commits what is pending (one last try even while failing), then closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        try
        {
            Commit(force: true);
            if (_dirtyKeys.Count > 0)
                Say(LogLevel.Warning, $"{_dirtyKeys.Count} values could not be saved to '{FilePath}' and are lost: {string.Join(", ", _dirtyKeys.Take(8))}{(_dirtyKeys.Count > 8 ? ", ..." : "")}");
        }
        finally
        {
            _disposed = true;
            _file?.Dispose();
            _file = null;
        }
    }

    void Commit(bool force)
    {
        if (_dirtyKeys.Count == 0) return;
        if (_failing && !force && _clock.GetTimestamp() < _retryAt) return;
        try
        {
            if (_file == null)
            {
                // a fresh connection after a failure: the file may have been replaced, so write every value
                _file = StoreFile.Open(FilePath);
                foreach (var key in _values.Keys)
                    if (_dirtySet.Add(key)) _dirtyKeys.Add(key);
            }
            _file.Write(_dirtyKeys, _values);
        }
        catch (Exception e) when (e is SqliteException or PreferenceStoreException or IOException or UnauthorizedAccessException)
        {
            Failed(e);
            return;
        }
        ClearDirty();
        if (_failing)
        {
            _failing = false;
            _backoff = TimeSpan.Zero;
            Say(LogLevel.Info, $"the preference store '{FilePath}' can be written again; progress is saved");
        }
    }

    void Failed(Exception e)
    {
        _file?.Dispose();
        _file = null;
        _failing = true;
        _backoff = _backoff == TimeSpan.Zero ? FirstRetry : TimeSpan.FromTicks(Math.Min(_backoff.Ticks * 2, LongestRetry.Ticks));
        _retryAt = _clock.GetTimestamp() + (long)(_backoff.TotalSeconds * _clock.TimestampFrequency);
        if (_warnedFailing) return;
        _warnedFailing = true;
        Say(LogLevel.Warning, $"cannot write the preference store '{FilePath}': {OneLine(e.Message)}; the game plays on with its progress in memory and keeps trying to save it");
    }

    void ClearDirty()
    {
        _dirtyKeys.Clear();
        _dirtySet.Clear();
    }

    /// <summary>
    /// Opens the file that is there (or creates it) and loads the mirror. Null when all is well;
    /// else why the file is not a usable store, with the rows that could still be read in
    /// <paramref name="recovered"/> and the file closed again.
    /// </summary>
    string? OpenExisting(Dictionary<string, int> recovered)
    {
        SqliteConnection? connection = null;
        try
        {
            connection = StoreFile.Connect(FilePath);
            // read before anything is written, so a bad file is kept aside as it was
            var problem = StoreFile.Inspect(connection, recovered);
            if (problem != null)
            {
                connection.Dispose();
                return problem;
            }
            _file = StoreFile.Prepare(connection, FilePath);
            connection = null;
        }
        catch (SqliteException e) when (!StoreFile.IsEnvironment(e))
        {
            connection?.Dispose();
            return OneLine(e.Message);
        }
        catch (SqliteException e)
        {
            connection?.Dispose();
            throw new PreferenceStoreException(FilePath, $"cannot open the preference store '{FilePath}': {OneLine(e.Message)}", e);
        }
        catch
        {
            connection?.Dispose();
            throw;
        }
        foreach (var (key, value) in recovered) _values[key] = value;
        return null;
    }

    StoreFile OpenOrThrow()
    {
        try { return StoreFile.Open(FilePath); }
        catch (SqliteException e)
        {
            throw new PreferenceStoreException(FilePath, $"cannot open the preference store '{FilePath}': {OneLine(e.Message)}", e);
        }
    }

    public void UseLog(Logger? log) => _engineLog = log;

    void Say(LogLevel level, string line)
    {
        var log = _log ?? _engineLog;
        if (log == null) Console.Error.WriteLine(level == LogLevel.Info ? line : $"{level}: {line}");
        else if (level == LogLevel.Info) log.Notice(line);
        else log.Warning(line);
    }

    static void MoveIfThere(string from, string to)
    {
        if (File.Exists(from)) File.Move(from, to);
    }

    static void DeleteIfThere(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* SQLite rebuilds it */ }
    }

    static string OneLine(string s) => s.ReplaceLineEndings(" ");

    /// <summary>One open connection to the store file with its prepared statements.</summary>
    sealed class StoreFile : IDisposable
    {
        readonly SqliteConnection _connection;
        readonly SqliteCommand _begin, _commit, _rollback, _upsert;
        readonly SqliteParameter _keyParam, _valueParam;

        StoreFile(SqliteConnection connection)
        {
            _connection = connection;
            _begin = Command("BEGIN;");
            _commit = Command("COMMIT;");
            _rollback = Command("ROLLBACK;");
            _upsert = Command("INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value;");
            _keyParam = _upsert.Parameters.Add("$key", SqliteType.Text);
            _valueParam = _upsert.Parameters.Add("$value", SqliteType.Integer);
            _begin.Prepare();
            _commit.Prepare();
            _rollback.Prepare();
            _upsert.Prepare();
        }

        public static SqliteConnection Connect(string path)
        {
            var cs = new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,   // closing must really close the file
                DefaultTimeout = 1, // a file locked by another program fails a commit after a second, not thirty
            }.ToString();
            var c = new SqliteConnection(cs);
            try
            {
                c.Open();
                // before the first read, which would leave a log and an index file beside a file it cannot clean up after
                if (SQLitePCL.raw.sqlite3_db_readonly(c.Handle, "main") == 1)
                    throw new PreferenceStoreException(path, $"cannot write the preference store '{path}': the file is read-only");
            }
            catch { c.Dispose(); throw; }
            return c;
        }

        /// <summary>Connects to a file known to be sound (a fresh one, or a reopen after a failed commit).</summary>
        public static StoreFile Open(string path)
        {
            var c = Connect(path);
            try { return Prepare(c, path); }
            catch { c.Dispose(); throw; }
        }

        /// <summary>WAL mode, the table, a check that the file takes writes, the statements.</summary>
        public static StoreFile Prepare(SqliteConnection c, string path)
        {
            using (var pragma = c.CreateCommand())
            {
                pragma.CommandText = "PRAGMA journal_mode=WAL;";
                var mode = pragma.ExecuteScalar() as string;
                if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                    throw new PreferenceStoreException(path, $"cannot open the preference store '{path}': the file does not accept write-ahead logging (journal mode '{mode}')");
                pragma.CommandText = "PRAGMA synchronous=NORMAL;";
                pragma.ExecuteNonQuery();
                // A real write now, so a file or folder that takes none is reported here and not at the
                // first commit in the middle of play.
                pragma.CommandText = $"BEGIN IMMEDIATE; CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL); PRAGMA user_version = {SchemaVersion}; COMMIT;";
                pragma.ExecuteNonQuery();
            }
            return new StoreFile(c);
        }

        /// <summary>
        /// Reads the whole store into <paramref name="rows"/>. Null when it is a sound store (or an
        /// empty file); else what is wrong, with every row that could still be read.
        /// </summary>
        public static string? Inspect(SqliteConnection c, Dictionary<string, int> rows)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA quick_check;";
            if (cmd.ExecuteScalar() is string check && check != "ok")
            {
                TryReadRows(c, rows);
                return $"damaged: {OneLine(check)}";
            }

            cmd.CommandText = "SELECT name, type, \"notnull\", pk FROM pragma_table_info('prefs');";
            var columns = new List<(string name, string type, long notNull, long pk)>();
            using (var r = cmd.ExecuteReader())
                while (r.Read()) columns.Add((r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)));
            if (columns.Count == 0)
            {
                cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'prefs';";
                return (long)cmd.ExecuteScalar()! == 0 ? null : "something other than the table of values is named 'prefs'";
            }
            bool sound = columns.Count == 2
                && Column(columns[0], "key", "TEXT", 1) && Column(columns[1], "value", "INTEGER", 0);
            var rowProblem = TryReadRows(c, rows);
            if (!sound) return "its table of values has other columns";
            return rowProblem;
        }

        static bool Column((string name, string type, long notNull, long pk) c, string name, string type, long pk) =>
            c.name == name && string.Equals(c.type, type, StringComparison.OrdinalIgnoreCase) && c.notNull == 1 && c.pk == pk;

        /// <summary>Reads the text-key, integer-value rows; what was wrong with the others, or null.</summary>
        static string? TryReadRows(SqliteConnection c, Dictionary<string, int> rows)
        {
            string? problem = null;
            try
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = "SELECT key, value, typeof(key), typeof(value) FROM prefs;";
                using var r = cmd.ExecuteReader();
                while (r.Read())
                {
                    if (r.GetString(2) != "text") { problem ??= "a row has no text key"; continue; }
                    var key = r.GetString(0);
                    long value = r.GetString(3) == "integer" ? r.GetInt64(1) : long.MinValue;
                    if (value < int.MinValue || value > int.MaxValue) { problem ??= $"the value of '{key}' is not a 32-bit integer"; continue; }
                    if (!rows.TryAdd(key, (int)value)) { problem ??= $"the key '{key}' is there twice"; rows[key] = (int)value; }
                }
            }
            catch (SqliteException e)
            {
                problem ??= OneLine(e.Message);
            }
            return problem;
        }

        /// <summary>Failures of the machine, not of the file's content: a retry or the user can mend them.</summary>
        public static bool IsEnvironment(SqliteException e) => (e.SqliteErrorCode & 0xFF) is
            3 /* PERM */ or 5 /* BUSY */ or 6 /* LOCKED */ or 7 /* NOMEM */ or 8 /* READONLY */ or 9 /* INTERRUPT */ or
            10 /* IOERR */ or 13 /* FULL */ or 14 /* CANTOPEN */ or 15 /* PROTOCOL */ or 22 /* NOLFS */ or 23 /* AUTH */;

        /// <summary>Writes the given keys' values in one transaction; on failure nothing is written.</summary>
        public void Write(List<string> keys, Dictionary<string, int> values)
        {
            _begin.ExecuteNonQuery();
            try
            {
                for (int i = 0; i < keys.Count; i++)
                {
                    var key = keys[i];
                    _keyParam.Value = key;
                    _valueParam.Value = values[key];
                    _upsert.ExecuteNonQuery();
                }
                _commit.ExecuteNonQuery();
            }
            catch
            {
                try { _rollback.ExecuteNonQuery(); }
                catch (SqliteException) { /* no transaction left open: nothing to undo */ }
                throw;
            }
        }

        SqliteCommand Command(string sql)
        {
            var c = _connection.CreateCommand();
            c.CommandText = sql;
            return c;
        }

        public void Dispose()
        {
            _upsert.Dispose();
            _rollback.Dispose();
            _commit.Dispose();
            _begin.Dispose();
            _connection.Dispose();
        }
    }
}
