using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Sinkhole.Platform;

/// <summary>
/// One open connection to a preference store file with its prepared statements, and the reading
/// of a file that may not be the game's: its schema, its integrity, its checksum and its values,
/// read without running anything the file holds and within a time and size budget.
/// </summary>
internal sealed class StoreFile : IDisposable
{
    const string ChecksumKey = SqlitePreferenceStore.ChecksumKey;
    const int SchemaVersion = 2;
    static readonly TimeSpan InspectBudget = TimeSpan.FromSeconds(3);

    readonly SqliteConnection _connection;
    readonly SqliteCommand _begin, _commit, _rollback, _upsert;
    readonly SqliteParameter _keyParam, _valueParam;
    ulong _sum;

    StoreFile(SqliteConnection connection, ulong sum)
    {
        _connection = connection;
        _sum = sum;
        _begin = Command("BEGIN IMMEDIATE;");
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

    // ------------------------------------------------------------------ connecting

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
            // before the first read, which would leave a journal beside a file it cannot clean up after
            if (raw.sqlite3_db_readonly(c.Handle, "main") == 1)
                throw new PreferenceStoreException(path, $"cannot write the preference store '{path}': the file is read-only");
            // a file from elsewhere can hold code (triggers, views, generated columns) and huge values:
            // run none of its code, refuse edits of the schema, keep every value small
            raw.sqlite3_db_config(c.Handle, raw.SQLITE_DBCONFIG_DEFENSIVE, 1, out _);
            raw.sqlite3_limit(c.Handle, raw.SQLITE_LIMIT_LENGTH, 1 << 20);
            using var pragma = c.CreateCommand();
            pragma.CommandText = "PRAGMA trusted_schema = OFF; PRAGMA cell_size_check = ON; PRAGMA mmap_size = 0;";
            pragma.ExecuteNonQuery();
        }
        catch { c.Dispose(); throw; }
        return c;
    }

    /// <summary>Connects again to a file known to have been ours (after a failed commit), if it still is.</summary>
    public static StoreFile Reopen(string path, StorePolicy policy)
    {
        var c = Connect(path);
        try
        {
            if (Schema(c, out _, out _) is { } problem) throw new IOException($"'{path}' is no longer the game's store ({problem})");
            return Prepare(c, path, null);
        }
        catch { c.Dispose(); throw; }
    }

    /// <summary>
    /// A rollback journal synced at every commit (no shared-memory file), the table, the version and
    /// the checksum, written now: a file or folder that takes no writes is reported here and not in the
    /// middle of play. With <paramref name="values"/>, every one of them is written too (a store
    /// that starts over with what was recovered), and the checksum is theirs.
    /// </summary>
    public static StoreFile Prepare(SqliteConnection c, string path, IReadOnlyDictionary<string, int>? values, bool writeValues = false)
    {
        using (var pragma = c.CreateCommand())
        {
            pragma.CommandText = "PRAGMA journal_mode = TRUNCATE;";
            var mode = pragma.ExecuteScalar() as string;
            if (!string.Equals(mode, "truncate", StringComparison.OrdinalIgnoreCase))
                throw new PreferenceStoreException(path, $"cannot open the preference store '{path}': the file does not take a journal (journal mode '{mode}')");
            pragma.CommandText = "PRAGMA synchronous = FULL;";
            pragma.ExecuteNonQuery();
        }
        ulong sum = 0;
        if (values != null) foreach (var (key, value) in values) sum += RowHash(key, value);
        using (var write = c.CreateCommand())
        {
            write.CommandText = $"BEGIN IMMEDIATE; CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL); PRAGMA user_version = {SchemaVersion};";
            write.ExecuteNonQuery();
        }
        StoreFile? file = null;
        try
        {
            file = new StoreFile(c, sum);
            if (writeValues && values != null)
                foreach (var (key, value) in values) file.Upsert(key, value);
            if (values == null) sum = file.SumOfFile();
            file._sum = sum;
            file.Upsert(ChecksumKey, (long)sum);
            file._commit.ExecuteNonQuery();
        }
        catch
        {
            using (var rollback = c.CreateCommand())
            {
                rollback.CommandText = "ROLLBACK;";
                try { rollback.ExecuteNonQuery(); } catch (SqliteException) { }
            }
            file?.DisposeCommands();
            throw;
        }
        return file;
    }

    // ------------------------------------------------------------------ reading a file that may not be ours

    /// <summary>
    /// Reads the whole store into <paramref name="rows"/> (only keys the policy allows). Null when it
    /// is a sound store of the game's (or an empty file); else what is wrong, with every value the
    /// policy allows that could still be read. The file is only read.
    /// </summary>
    public static string? Inspect(SqliteConnection c, string path, StorePolicy policy, long size, Dictionary<string, int> rows)
    {
        long deadline = Environment.TickCount64 + (long)InspectBudget.TotalMilliseconds;
        delegate_progress stop = _ => Environment.TickCount64 > deadline ? 1 : 0;
        raw.sqlite3_progress_handler(c.Handle, 4000, stop, null);
        try
        {
            if (OpenedSomethingElse(c, path) is { } other) return other;
            var schema = Schema(c, out bool valuesReadable, out bool empty);
            if (schema == null && empty) return null; // a new file, or one with nothing in it yet
            if (size > policy.MaxFileBytes)
            {
                if (valuesReadable) ReadAllowed(c, policy, rows);
                return $"it is larger than the game ever writes ({size / (1024 * 1024)} MB)";
            }
            if (schema != null)
            {
                if (valuesReadable) ReadRows(c, policy, rows, out _);
                return schema;
            }
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "PRAGMA integrity_check(8);";
                if (cmd.ExecuteScalar() is string check && check != "ok")
                {
                    ReadRows(c, policy, rows, out _);
                    return $"damaged: {IoText.OneLine(check)}";
                }
            }
            int version = (int)(long)Scalar(c, "PRAGMA user_version;")!;
            var problem = ReadRows(c, policy, rows, out long? stored);
            if (problem != null) return problem;
            if (version >= 2 && stored is not long checksum) return "damaged: the checksum of its values is missing";
            if (version < 2 && stored != null) return "damaged: a checksum in a store of the version before checksums";
            if (stored is long s)
            {
                ulong sum = 0;
                foreach (var (key, value) in rows) sum += RowHash(key, value);
                if ((long)sum != s) return "damaged: its values do not match their checksum";
            }
            return null;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == 9 /* INTERRUPT */)
        {
            return "it takes too long to read";
        }
        catch (SqliteException e) when (!IsEnvironment(e))
        {
            return IoText.OneLine(e.Message);
        }
        finally
        {
            raw.sqlite3_progress_handler(c.Handle, 0, null, null);
            GC.KeepAlive(stop);
        }
    }

    /// <summary>On Linux: the file SQLite opened is the plain file at the path (no link was followed meanwhile).</summary>
    static string? OpenedSomethingElse(SqliteConnection c, string path)
    {
        var opened = raw.sqlite3_db_filename(c.Handle, "main").utf8_to_string();
        if (string.IsNullOrEmpty(opened)) return null;
        var here = Posix.Stat(path, follow: false, out bool known, out _);
        if (!known) return null;
        var there = Posix.Stat(opened, follow: true, out _, out _);
        if (here is not { } h || there is not { } t) return null; // a fresh file, made on the first write
        if (h.Type != Posix.S_IFREG || h.Links > 1 || h.Inode != t.Inode || h.Device != t.Device)
            return "it is not a plain file of the game's (it changed while it was opened)";
        return null;
    }

    /// <summary>
    /// Null when the file holds exactly the game's schema (or nothing yet); else what else it holds.
    /// <paramref name="valuesReadable"/>: a real table of values stands there that can be read
    /// without running anything of the file's.
    /// </summary>
    static string? Schema(SqliteConnection c, out bool valuesReadable, out bool empty)
    {
        valuesReadable = false;
        var entries = new List<(string type, string name, string table, string? sql)>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT type, name, tbl_name, sql FROM sqlite_schema LIMIT 17;";
            using var r = cmd.ExecuteReader();
            while (r.Read())
                entries.Add((r.GetString(0), r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3)));
        }
        long version = (long)Scalar(c, "PRAGMA user_version;")!;
        long appId = (long)Scalar(c, "PRAGMA application_id;")!;
        empty = entries.Count == 0;
        if (entries.Count == 0)
            return version == 0 && appId == 0 ? null : $"it is another program's file (version {version.ToString(CultureInfo.InvariantCulture)}, no table of values)";

        var table = entries.FindIndex(e => e.type == "table" && e.name == "prefs");
        if (table >= 0) valuesReadable = PlainColumns(c);
        foreach (var e in entries)
        {
            bool ours = (e.type == "table" && e.name == "prefs" && e.sql == SqlitePreferenceStore.TableSql)
                || (e.type == "index" && e.name == "sqlite_autoindex_prefs_1" && e.table == "prefs" && e.sql == null);
            if (ours) continue;
            return e.type switch
            {
                "table" when e.name == "prefs" => "its table of values is not the game's",
                "trigger" => $"it holds a trigger '{e.name}', which the game never writes",
                "view" => $"it holds a view '{e.name}', which the game never writes",
                "index" => $"it holds an index '{e.name}', which the game never writes",
                _ => $"it holds a {e.type} '{e.name}', which the game never writes",
            };
        }
        if (table < 0) return "it has no table of values";
        if (version is not (1 or SchemaVersion)) return $"it is at version {version.ToString(CultureInfo.InvariantCulture)}, not one the game writes";
        if (appId != 0) return "it is marked as another program's file";
        return null;
    }

    /// <summary>The table named prefs has a key and a value column that are stored, not computed.</summary>
    static bool PlainColumns(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name, hidden FROM pragma_table_xinfo('prefs');";
        bool key = false, value = false;
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var name = r.GetString(0);
            bool stored = r.GetInt64(1) == 0;
            if (name == "key") key = stored;
            if (name == "value") value = stored;
        }
        return key && value;
    }

    /// <summary>
    /// Reads the rows the policy allows, at most its count of values, each key no longer than it
    /// allows; what was wrong with the others, or null. The checksum row goes to <paramref name="checksum"/>.
    /// </summary>
    static string? ReadRows(SqliteConnection c, StorePolicy policy, Dictionary<string, int> rows, out long? checksum)
    {
        checksum = null;
        string? problem = null;
        int seen = 0;
        try
        {
            using var cmd = c.CreateCommand();
            // no key read longer than allowed, however long it is in the file
            cmd.CommandText = "SELECT substr(key, 1, $len), value, typeof(key), typeof(value), length(key) FROM prefs LIMIT $most;";
            cmd.Parameters.AddWithValue("$len", policy.MaxKeyLength + 1);
            // the values, the checksum's row and one more: enough to tell a store that holds too many
            cmd.Parameters.AddWithValue("$most", policy.MaxValues + 2);
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                seen++;
                if (r.GetString(2) != "text") { problem ??= "a row has no text key"; continue; }
                var key = r.GetString(0);
                long value = r.GetString(3) == "integer" ? r.GetInt64(1) : long.MinValue;
                if (key == ChecksumKey)
                {
                    if (r.GetString(3) != "integer") problem ??= "damaged: its checksum is not a number";
                    else checksum = value;
                    continue;
                }
                if (r.GetInt64(4) > policy.MaxKeyLength) { problem ??= $"a key is longer than the {policy.MaxKeyLength.ToString(CultureInfo.InvariantCulture)} characters the game uses"; continue; }
                if (!policy.Allows(key)) { problem ??= $"it holds the key '{key}', which the game does not use"; continue; }
                if (value < int.MinValue || value > int.MaxValue) { problem ??= $"the value of '{key}' is not a whole 32-bit number"; continue; }
                if (rows.Count >= policy.MaxValues && !rows.ContainsKey(key))
                {
                    problem ??= $"it holds more than the {policy.MaxValues.ToString(CultureInfo.InvariantCulture)} values the game may write";
                    break;
                }
                if (!rows.TryAdd(key, (int)value)) { problem ??= $"the key '{key}' is there twice"; rows[key] = (int)value; }
            }
            if (seen > policy.MaxValues + 1) problem ??= $"it holds more than the {policy.MaxValues.ToString(CultureInfo.InvariantCulture)} values the game may write";
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) != 9)
        {
            problem ??= IoText.OneLine(e.Message);
        }
        return problem;
    }

    /// <summary>A file too large to read whole: the policy's own keys, one by one, and its key patterns, bounded.</summary>
    static void ReadAllowed(SqliteConnection c, StorePolicy policy, Dictionary<string, int> rows)
    {
        using var cmd = c.CreateCommand();
        if (policy.Keys == null)
        {
            ReadRows(c, policy, rows, out _);
            return;
        }
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $key AND typeof(value) = 'integer';";
        var keyParam = cmd.Parameters.Add("$key", SqliteType.Text);
        foreach (var key in policy.Keys)
        {
            keyParam.Value = key;
            if (cmd.ExecuteScalar() is long v && v >= int.MinValue && v <= int.MaxValue) rows[key] = (int)v;
        }
        using var range = c.CreateCommand();
        range.CommandText = "SELECT key, value FROM prefs WHERE key > $from AND key < $to AND length(key) <= $len AND typeof(value) = 'integer' LIMIT $most;";
        var from = range.Parameters.Add("$from", SqliteType.Text);
        var to = range.Parameters.Add("$to", SqliteType.Text);
        range.Parameters.AddWithValue("$len", policy.MaxKeyLength);
        range.Parameters.AddWithValue("$most", policy.MaxValues);
        foreach (var prefix in policy.KeyPrefixes)
        {
            from.Value = prefix;
            to.Value = prefix[..^1] + (char)(prefix[^1] + 1);
            using var r = range.ExecuteReader();
            while (r.Read() && rows.Count < policy.MaxValues)
            {
                long v = r.GetInt64(1);
                var key = r.GetString(0);
                if (v >= int.MinValue && v <= int.MaxValue && policy.Allows(key)) rows[key] = (int)v;
            }
        }
    }

    static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    // ------------------------------------------------------------------ writing (the writer's thread)

    /// <summary>Writes the values and the new checksum in one transaction; on failure nothing is written. <paramref name="fileValues"/> follows what the file holds.</summary>
    public void Write(IReadOnlyList<KeyValuePair<string, int>> values, Dictionary<string, int> fileValues)
    {
        ulong sum = _sum;
        for (int i = 0; i < values.Count; i++)
        {
            var (key, value) = values[i];
            if (fileValues.TryGetValue(key, out var old)) sum -= RowHash(key, old);
            sum += RowHash(key, value);
        }
        _begin.ExecuteNonQuery();
        try
        {
            for (int i = 0; i < values.Count; i++) Upsert(values[i].Key, values[i].Value);
            Upsert(ChecksumKey, (long)sum);
            _commit.ExecuteNonQuery();
        }
        catch
        {
            Rollback();
            throw;
        }
        _sum = sum;
        for (int i = 0; i < values.Count; i++) fileValues[values[i].Key] = values[i].Value;
    }

    /// <summary>Every value (those the file should hold and the new ones), and a checksum over what the file then holds.</summary>
    public void WriteAll(Dictionary<string, int> fileValues, IReadOnlyList<KeyValuePair<string, int>> values)
    {
        var all = new Dictionary<string, int>(fileValues, StringComparer.Ordinal);
        foreach (var (key, value) in values) all[key] = value;
        _begin.ExecuteNonQuery();
        ulong sum;
        try
        {
            foreach (var (key, value) in all) Upsert(key, value);
            sum = SumOfFile();
            Upsert(ChecksumKey, (long)sum);
            _commit.ExecuteNonQuery();
        }
        catch
        {
            Rollback();
            throw;
        }
        _sum = sum;
        foreach (var (key, value) in all) fileValues[key] = value;
    }

    ulong SumOfFile()
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs WHERE key <> $c AND typeof(key) = 'text' AND typeof(value) = 'integer';";
        cmd.Parameters.AddWithValue("$c", ChecksumKey);
        ulong sum = 0;
        using var r = cmd.ExecuteReader();
        while (r.Read()) sum += RowHash(r.GetString(0), (int)r.GetInt64(1));
        return sum;
    }

    void Upsert(string key, long value)
    {
        _keyParam.Value = key;
        _valueParam.Value = value;
        _upsert.ExecuteNonQuery();
    }

    void Rollback()
    {
        try { _rollback.ExecuteNonQuery(); }
        catch (SqliteException) { /* no transaction left open: nothing to undo */ }
    }

    /// <summary>
    /// One row's part of the checksum. The checksum is the sum of its rows' parts, so a commit changes
    /// it by the rows it changes, and any change to a key or a value, or a row more or less, shows.
    /// </summary>
    public static ulong RowHash(string key, int value)
    {
        ulong h = 14695981039346656037UL;
        foreach (char ch in key)
        {
            h = (h ^ (byte)ch) * 1099511628211UL;
            h = (h ^ (byte)(ch >> 8)) * 1099511628211UL;
        }
        h ^= (ulong)(uint)value * 0x9E3779B97F4A7C15UL;
        // splitmix64's finish
        h = (h ^ (h >> 30)) * 0xBF58476D1CE4E5B9UL;
        h = (h ^ (h >> 27)) * 0x94D049BB133111EBUL;
        return h ^ (h >> 31);
    }

    // ------------------------------------------------------------------ errors

    /// <summary>Failures of the machine, not of the file's content: a retry or the user can mend them.</summary>
    public static bool IsEnvironment(SqliteException e) => (e.SqliteErrorCode & 0xFF) is
        3 /* PERM */ or 5 /* BUSY */ or 6 /* LOCKED */ or 7 /* NOMEM */ or 8 /* READONLY */ or 9 /* INTERRUPT */ or
        10 /* IOERR */ or 13 /* FULL */ or 14 /* CANTOPEN */ or 15 /* PROTOCOL */ or 22 /* NOLFS */ or 23 /* AUTH */;

    /// <summary>
    /// Why a write of the store failed, in words: a full disk, or what the system answered SQLite
    /// ("permission denied" for a journal that became immutable) beside SQLite's own word.
    /// </summary>
    public static string Explain(SqliteException e, string path)
    {
        if (IsDiskFull(e, path)) return IoText.DiskFull(path);
        var sqlite = IoText.OneLine(e.Message);
        if ((e.SqliteErrorCode & 0xFF) is not (10 /* IOERR */ or 14 /* CANTOPEN */ or 8 /* READONLY */)) return sqlite;
        // SQLite keeps the system's answer to itself: ask the files ourselves
        foreach (var file in new[] { path, path + "-journal" })
        {
            if (FileEntry.Look(file).Kind == EntryKind.Missing) continue;
            try { using var _ = FileEntry.OpenPlain(file, FileAccess.Write, create: false); }
            catch (Exception probe) when (probe is IOException or UnauthorizedAccessException)
            {
                return $"{IoText.Reason(probe, file)} ({sqlite})";
            }
        }
        // the journal is made beside the store at each start: the folder must take new files
        var folder = Path.GetDirectoryName(path)!;
        try
        {
            using (new FileStream(Path.Combine(folder, Path.GetFileName(path) + ".probe-" + Environment.ProcessId),
                FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception probe) when (probe is IOException or UnauthorizedAccessException)
        {
            return $"the folder '{folder}' takes no new files: {IoText.Reason(probe)} ({sqlite})";
        }
        return sqlite;
    }

    /// <summary>The disk is full: SQLite says so, or an I/O error on a disk with no room left.</summary>
    public static bool IsDiskFull(SqliteException e, string path) =>
        (e.SqliteErrorCode & 0xFF) == 13 || ((e.SqliteErrorCode & 0xFF) is 10 or 14 && IoText.IsDiskFull(path));

    SqliteCommand Command(string sql)
    {
        var c = _connection.CreateCommand();
        c.CommandText = sql;
        return c;
    }

    /// <summary>Closes the file after a clean end: its empty journal is removed, as a store in the delete mode does.</summary>
    public void Close()
    {
        try
        {
            using var pragma = _connection.CreateCommand();
            pragma.CommandText = "PRAGMA journal_mode = DELETE;";
            pragma.ExecuteNonQuery();
        }
        catch (SqliteException) { /* the empty journal stays: it is no harm */ }
        Dispose();
    }

    void DisposeCommands()
    {
        _upsert.Dispose();
        _rollback.Dispose();
        _commit.Dispose();
        _begin.Dispose();
    }

    public void Dispose()
    {
        DisposeCommands();
        _connection.Dispose();
    }
}
