using Microsoft.Data.Sqlite;

namespace Sinkhole.Platform;

/// <summary>
/// The preference store kept in a SQLite file. Reads come from an in-memory mirror loaded at open.
/// A set changes the mirror at once and marks its key; the marked keys go to the file together, in
/// one transaction, at the end of the frame (<see cref="CommitFrame"/>) or at once on close, pause
/// and scene load (<see cref="CommitNow"/>). The file runs in WAL mode with synchronous NORMAL, so a
/// commit costs no fsync and a killed process loses at most the frame that was in flight.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    // keys set since the last commit, in the order they were first set, without repeats
    readonly List<string> _dirtyKeys = new();
    readonly HashSet<string> _dirtySet = new(StringComparer.Ordinal);

    readonly SqliteConnection _connection;
    readonly SqliteCommand _begin, _commit, _rollback, _upsert;
    readonly SqliteParameter _keyParam, _valueParam;
    bool _disposed;

    /// <summary>Opens (or creates) the store file at <paramref name="filePath"/>; its folder must exist.</summary>
    /// <exception cref="PreferenceStoreException">The file cannot be opened, is not a store, or cannot be written.</exception>
    public SqlitePreferenceStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = System.IO.Path.GetFullPath(filePath);

        var folder = System.IO.Path.GetDirectoryName(FilePath);
        if (folder != null && !Directory.Exists(folder))
            throw new PreferenceStoreException(FilePath, $"cannot open the preference store '{FilePath}': the folder '{folder}' does not exist");
        if (Directory.Exists(FilePath))
            throw new PreferenceStoreException(FilePath, $"cannot open the preference store '{FilePath}': it is a folder");

        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // closing must really close the file
        }.ToString();
        _connection = new SqliteConnection(cs);
        try
        {
            _connection.Open();
            using (var pragma = _connection.CreateCommand())
            {
                pragma.CommandText = "PRAGMA journal_mode=WAL;";
                var mode = pragma.ExecuteScalar() as string;
                if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                    throw new PreferenceStoreException(FilePath, $"cannot open the preference store '{FilePath}': the file does not accept write-ahead logging (journal mode '{mode}')");
                pragma.CommandText = "PRAGMA synchronous=NORMAL;";
                pragma.ExecuteNonQuery();
                pragma.CommandText = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL);";
                pragma.ExecuteNonQuery();
                // Take the write lock once now, so a read-only file or folder is reported here and not at
                // the first commit in the middle of play.
                pragma.CommandText = "BEGIN IMMEDIATE; COMMIT;";
                pragma.ExecuteNonQuery();
            }
            LoadMirror();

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
        catch (SqliteException e)
        {
            _connection.Dispose();
            throw new PreferenceStoreException(FilePath, $"cannot open the preference store '{FilePath}': {OneLine(e.Message)}", e);
        }
        catch (PreferenceStoreException)
        {
            _connection.Dispose();
            throw;
        }
    }

    /// <summary>Full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>Number of keys set since the last commit.</summary>
    public int PendingCount => _dirtyKeys.Count;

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
        if (_dirtyKeys.Count == 0) return;
        Commit();
    }

    public void CommitNow()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_dirtyKeys.Count == 0) return;
        Commit();
    }

    /// <summary>Commits what is pending, then closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        try
        {
            if (_dirtyKeys.Count > 0) Commit();
        }
        finally
        {
            _disposed = true;
            _upsert.Dispose();
            _rollback.Dispose();
            _commit.Dispose();
            _begin.Dispose();
            _connection.Dispose();
        }
    }

    void Commit()
    {
        try
        {
            _begin.ExecuteNonQuery();
            try
            {
                for (int i = 0; i < _dirtyKeys.Count; i++)
                {
                    var key = _dirtyKeys[i];
                    _keyParam.Value = key;
                    _valueParam.Value = _values[key];
                    _upsert.ExecuteNonQuery();
                }
                _commit.ExecuteNonQuery();
            }
            catch
            {
                TryRollback();
                throw;
            }
        }
        catch (SqliteException e)
        {
            // The keys stay marked: the next commit tries them again.
            throw new PreferenceStoreException(FilePath, $"cannot write the preference store '{FilePath}': {OneLine(e.Message)}", e);
        }
        _dirtyKeys.Clear();
        _dirtySet.Clear();
    }

    void TryRollback()
    {
        try { _rollback.ExecuteNonQuery(); }
        catch (SqliteException) { /* no transaction left open: nothing to undo */ }
    }

    void LoadMirror()
    {
        using var select = _connection.CreateCommand();
        select.CommandText = "SELECT key, value FROM prefs;";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            long value = reader.GetInt64(1);
            if (value < int.MinValue || value > int.MaxValue)
                throw new PreferenceStoreException(FilePath, $"cannot open the preference store '{FilePath}': the value of '{key}' ({value}) is not a 32-bit integer");
            _values[key] = (int)value;
        }
    }

    SqliteCommand Command(string sql)
    {
        var c = _connection.CreateCommand();
        c.CommandText = sql;
        return c;
    }

    static string OneLine(string s) => s.ReplaceLineEndings(" ");
}
