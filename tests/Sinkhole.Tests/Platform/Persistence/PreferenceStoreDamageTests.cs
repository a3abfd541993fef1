/*
 * Puts bad, foreign or oversized files where the preference store expects its own, opens
 * SqlitePreferenceStore on them, and checks what it reads, where the old entry goes and what it
 * logs. For the big theory, Make damages the file and returns the values expected back; the test
 * opens the store, compares, saves one value and opens again to see that the new file is sound.
 * WriteSoundStore, Sql and Patch prepare the file and let go of it before a store opens. The tests
 * share _lines, filled by the logger, and clear it where only the next open should count.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Sinkhole.Tests.Platform;

/// <summary>
/// A store file that cannot be read as one never stops the game: it is kept aside under a dated
/// name, what can still be read is taken over, the store starts from the defaults for the rest,
/// and the log says so once. Nothing else in the folder changes.
/// </summary>
public sealed class PreferenceStoreDamageTests : IDisposable
{
    readonly TempFolder _folder = new();
    /// <summary>
    /// Handed to the stores under test, so the stamp in the name of a set-aside file is
    /// predictable. No test here advances it, and Aside matches only while it stands still.
    /// </summary>
    readonly FakeClock _clock = new();
    readonly List<(LogLevel level, string line)> _lines = new();
    readonly Logger _log;

    public PreferenceStoreDamageTests() { _log = new Logger { Sink = (l, m) => _lines.Add((l, m)) }; }

    string StorePath => _folder.File("prefs.db");
    /// <summary>
    /// The stamp is 2025-01-02 03:04:05 UTC. The name is relative to the temp folder, so tests pass
    /// it through _folder.File before comparing paths.
    /// </summary>
    const string Aside = "prefs.db.corrupt-20250102T030405Z";
    /// <summary>
    /// Shared by all tests, so Make returns copies made with new(Saved) and changes only the copy.
    /// GemsCount becomes -112 in one case without touching the 7 here.
    /// </summary>
    static readonly Dictionary<string, int> Saved = new() { ["Coins"] = 120, ["GemsCount"] = 7, ["LevelNo"] = 3 };

    public void Dispose() => _folder.Dispose();

    /// <summary>A sound store file holding <see cref="Saved"/>, everything in the main file.</summary>
    void WriteSoundStore()
    {
        // No frame is committed here. Leaving the method disposes the store, and that must have
        // put the values in the file before Make starts to damage it.
        using var store = new SqlitePreferenceStore(StorePath, _log);
        foreach (var (k, v) in Saved) store.SetInt(k, v);
    }

    void Sql(string sql)
    {
        // Without pooling, disposing the connection really closes the file, so no handle or lock
        // is left when the store opens it. The default open mode creates a missing file, which the
        // cases that start without a sound store rely on.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    void Patch(long offset, byte[] bytes)
    {
        // FileMode.Open overwrites in place and keeps the rest of the file, where FileMode.Create
        // would empty it first. The offsets used all lie inside the file, so its length stays the
        // same.
        using var f = new FileStream(StorePath, FileMode.Open, FileAccess.Write);
        f.Position = offset;
        f.Write(bytes);
    }

    /// <summary>
    /// The same length and seed give the same bytes on each call. The test of two damages relies on
    /// it: it calls Noise again to get the expected contents instead of keeping them.
    /// </summary>
    static byte[] Noise(int n, int seed)
    {
        var b = new byte[n];
        new System.Random(seed).NextBytes(b);
        return b;
    }

    public enum Damage
    {
        Garbage, Zeros, ShortText, Truncated, HeaderOverwritten, IndexPageDamaged, TablePageDamaged,
        ForeignColumns, DuplicateKeys, NullKey, TextValue, HugeValue, ViewNamedPrefs, Folder, Fifo, DanglingLink,
        // crafted: a store of the game's with something it never writes, or another program's file
        Trigger, ExtraTable, ExtraIndex, ViewBeside, GeneratedValues, OtherProgram, ForeignVersion,
        // changed behind the checksum
        ValueChanged, KeyRenamed, ChecksumRemoved, RowAdded,
    }

    /// <summary>Damages the store and returns the values that can still be read from it.</summary>
    Dictionary<string, int> Make(Damage damage)
    {
        // The dictionary returned is compared whole with the store's Snapshot, so a case must list
        // exactly what survives: a missing key fails as much as an extra one. The '#checksum' row
        // is never part of it.
        switch (damage)
        {
            case Damage.Garbage: File.WriteAllBytes(StorePath, Noise(10_000, 1)); return new();
            // Zero bytes in a file of some length are damage, while a file of length zero is not:
            // a later test opens one without anything being set aside.
            case Damage.Zeros: File.WriteAllBytes(StorePath, new byte[8192]); return new();
            case Damage.ShortText: File.WriteAllText(StorePath, "not a database\n"); return new();
            case Damage.Truncated:
                WriteSoundStore();
                // With pages of 4096 bytes this leaves the first page whole and 100 bytes of the
                // second, which holds the table's rows. The schema is there but no value can be
                // recovered.
                using (var f = new FileStream(StorePath, FileMode.Open)) f.SetLength(4096 + 100);
                return new();
            // The first 16 bytes of an SQLite file are its format signature. The pages behind them
            // are untouched, yet nothing is expected back, as SQLite refuses the file at once.
            case Damage.HeaderOverwritten: WriteSoundStore(); Patch(0, Noise(16, 2)); return new();
            // Offset 8200 lies in the third page, just past the 8 bytes of a leaf page's header,
            // and the noise runs to 8399.
            case Damage.IndexPageDamaged: WriteSoundStore(); Patch(2 * 4096 + 8, Noise(200, 3)); return new(Saved); // the key index: the table still reads
            // Overwrites bytes 4096 to 8191, the whole second page, so the rows are gone although
            // the header and schema in the first page are sound.
            case Damage.TablePageDamaged: WriteSoundStore(); Patch(1 * 4096, Noise(4096, 4)); return new();
            case Damage.ForeignColumns:
                // The table has the right name but no key and value columns, so even the row that
                // says 'Coins' yields nothing.
                Sql("CREATE TABLE prefs (name TEXT, amount REAL); INSERT INTO prefs VALUES ('Coins', 1.5);");
                return new();
            case Damage.DuplicateKeys:
                // The table is made without a primary key, otherwise SQLite would refuse the
                // second 'Coins'. Rows are read as 5 and then 120, which gives the 120 of Saved.
                Sql("CREATE TABLE prefs (key TEXT, value INTEGER); INSERT INTO prefs VALUES ('Coins', 5), ('LevelNo', 3), ('Coins', 120), ('GemsCount', 7);");
                return new(Saved);   // the later row of a key wins
            case Damage.NullKey:
                // Only the row without a key is dropped; the three after it must still be read, so
                // one bad row does not end the reading.
                Sql("CREATE TABLE prefs (key TEXT, value INTEGER); INSERT INTO prefs VALUES (NULL, 4), ('Coins', 120), ('GemsCount', 7), ('LevelNo', 3);");
                return new(Saved);
            case Damage.TextValue:
                WriteSoundStore();
                Sql("INSERT INTO prefs VALUES ('Vibration', 'lots');");
                return new(Saved);
            case Damage.HugeValue:
                WriteSoundStore();
                // The number is beyond int.MaxValue (2147483647). Its row is expected to be left
                // out, not cut down to 32 bits, so Vibration is absent from the result.
                Sql("INSERT INTO prefs VALUES ('Vibration', 1000000000000);");
                return new(Saved);
            case Damage.ViewNamedPrefs: Sql("CREATE TABLE t (x); CREATE VIEW prefs AS SELECT x AS key, x AS value FROM t;"); return new();
            // The file inside lets the test see that the folder was moved with its contents and
            // not emptied or replaced.
            case Damage.Folder: Directory.CreateDirectory(StorePath); File.WriteAllText(Path.Combine(StorePath, "inside"), "x"); return new();
            case Damage.Fifo:
                // Opening a named pipe for reading blocks until somebody opens it for writing, so
                // a store that tried to read this one would hang the test.
                using (var p = Process.Start("mkfifo", StorePath)) p.WaitForExit();
                return new();
            // The folder "gone" does not exist, so the link leads nowhere. The link itself is what
            // must be moved aside.
            case Damage.DanglingLink: File.CreateSymbolicLink(StorePath, _folder.File("gone/prefs.db")); return new();
            case Damage.Trigger:
                // its first save would wipe every value
                WriteSoundStore();
                Sql("CREATE TRIGGER wipe AFTER UPDATE ON prefs BEGIN DELETE FROM prefs; END;");
                return new(Saved);
            // In this case and the next two, every value is sound and readable. The additional
            // object in the schema is reason enough to set the file aside.
            case Damage.ExtraTable: WriteSoundStore(); Sql("CREATE TABLE notes (x); INSERT INTO notes VALUES (1);"); return new(Saved);
            case Damage.ExtraIndex: WriteSoundStore(); Sql("CREATE INDEX by_value ON prefs (value);"); return new(Saved);
            case Damage.ViewBeside: WriteSoundStore(); Sql("CREATE VIEW everything AS SELECT * FROM prefs;"); return new(Saved);
            case Damage.GeneratedValues:
                // values computed by the file's own expression are never read
                Sql("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, raw INTEGER, value INTEGER GENERATED ALWAYS AS (raw * 2) VIRTUAL); INSERT INTO prefs (key, raw) VALUES ('Coins', 60);");
                return new();
            case Damage.OtherProgram: Sql("CREATE TABLE t (x); INSERT INTO t VALUES (1); PRAGMA user_version = 42;"); return new();
            // Only the version number in the header differs from a sound store. That alone gets
            // the file set aside, but its values are still taken over.
            case Damage.ForeignVersion: WriteSoundStore(); Sql("PRAGMA user_version = 42;"); return new(Saved);
            case Damage.ValueChanged:
                WriteSoundStore();
                // Changes the value through plain SQL and leaves the '#checksum' row as it was, so
                // the two no longer agree. The row itself is well formed, and only the checksum
                // can give it away.
                Sql("UPDATE prefs SET value = -112 WHERE key = 'GemsCount';");
                return new(Saved) { ["GemsCount"] = -112 };   // what it holds is read as it is, and the file kept
            case Damage.KeyRenamed:
                WriteSoundStore();
                Sql("UPDATE prefs SET key = 'Coims' WHERE key = 'Coins';");
                return new() { ["Coims"] = 120, ["GemsCount"] = 7, ["LevelNo"] = 3 };
            // The values are all untouched here. A store without its checksum row counts as
            // damaged even so.
            case Damage.ChecksumRemoved: WriteSoundStore(); Sql("DELETE FROM prefs WHERE key = '#checksum';"); return new(Saved);
            case Damage.RowAdded: WriteSoundStore(); Sql("INSERT INTO prefs VALUES ('RemoveAds', 1);"); return new(Saved) { ["RemoveAds"] = 1 };
        }
        // Reached when a member of Damage has no case above, so a new kind fails loudly instead of
        // testing an undamaged folder.
        throw new ArgumentOutOfRangeException(nameof(damage));
    }

    /// <summary>
    /// A new member of Damage needs a line here as well as a case in Make, or it is never run.
    /// </summary>
    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.Zeros)]
    [InlineData(Damage.ShortText)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.HeaderOverwritten)]
    [InlineData(Damage.IndexPageDamaged)]
    [InlineData(Damage.TablePageDamaged)]
    [InlineData(Damage.ForeignColumns)]
    [InlineData(Damage.DuplicateKeys)]
    [InlineData(Damage.NullKey)]
    [InlineData(Damage.TextValue)]
    [InlineData(Damage.HugeValue)]
    [InlineData(Damage.ViewNamedPrefs)]
    [InlineData(Damage.Folder)]
    [InlineData(Damage.Fifo)]
    [InlineData(Damage.DanglingLink)]
    [InlineData(Damage.Trigger)]
    [InlineData(Damage.ExtraTable)]
    [InlineData(Damage.ExtraIndex)]
    [InlineData(Damage.ViewBeside)]
    [InlineData(Damage.GeneratedValues)]
    [InlineData(Damage.OtherProgram)]
    [InlineData(Damage.ForeignVersion)]
    [InlineData(Damage.ValueChanged)]
    [InlineData(Damage.KeyRenamed)]
    [InlineData(Damage.ChecksumRemoved)]
    [InlineData(Damage.RowAdded)]
    public void A_damaged_store_is_kept_aside_and_the_game_starts_with_what_could_be_read(Damage damage)
    {
        // A neighbour the store has no business with. Its name and contents are checked at the end
        // to show that only the store's own entry moved.
        File.WriteAllText(_folder.File("Stall3.txt"), "{\"Limit\":4}");
        var readable = Make(damage);
        // WriteSoundStore logs to the same list, so lines from the preparation are dropped before
        // the warnings of the open under test are counted.
        _lines.Clear();
        // Only an ordinary file has bytes to compare later. A folder fails File.Exists, a link
        // shows a LinkTarget, and the pipe is excluded by its case because reading it would block.
        // The bytes must be taken now, as opening the store moves the file.
        bool wasFile = File.Exists(StorePath) && new FileInfo(StorePath).LinkTarget == null && damage != Damage.Fifo;
        var bytes = wasFile ? File.ReadAllBytes(StorePath) : null;

        using (var store = new SqlitePreferenceStore(StorePath, _log, _clock))
        {
            Assert.Equal(_folder.File(Aside), store.SetAsidePath);
            Assert.Equal(readable, store.Snapshot());
            Assert.True(store.IsSaving);
            // Fails on no line as well as on two. Info lines may come in any number; whatever is
            // above them must be this one.
            var warning = Assert.Single(_lines, l => l.level != LogLevel.Info).line;
            Assert.Contains(Aside, warning);
            Assert.DoesNotContain('\n', warning);
            // No case leaves Coins at 121, so finding it after the reopen proves it was saved to
            // the new file and not read from the old one.
            store.SetInt("Coins", 121);
        }

        // the bad entry is kept as it was, the store is sound again, nothing else moved
        if (bytes != null) Assert.Equal(bytes, File.ReadAllBytes(_folder.File(Aside)));
        if (damage == Damage.Folder) Assert.True(File.Exists(Path.Combine(_folder.File(Aside), "inside")));
        if (damage == Damage.DanglingLink) Assert.NotNull(new FileInfo(_folder.File(Aside)).LinkTarget);
        // The full list also shows that the closed store leaves no journal or write-ahead log
        // behind, for either the new file or the one set aside.
        Assert.Equal(["Stall3.txt", "prefs.db", Aside], _folder.Entries());
        Assert.Equal("{\"Limit\":4}", File.ReadAllText(_folder.File("Stall3.txt")));
        _lines.Clear();
        using (var reopened = new SqlitePreferenceStore(StorePath, _log, _clock))
        {
            Assert.Null(reopened.SetAsidePath);
            Assert.Equal(121, reopened.GetInt("Coins", 0));
            // Stricter than the first open: not even an Info line may appear, since a repaired
            // store is an ordinary one.
            Assert.Empty(_lines);
        }
    }

    [Fact]
    public void An_empty_file_or_a_broken_write_ahead_log_beside_a_sound_file_is_no_damage()
    {
        File.WriteAllBytes(StorePath, []);
        using (var store = new SqlitePreferenceStore(StorePath, _log, _clock))
        {
            Assert.Null(store.SetAsidePath);
            foreach (var (k, v) in Saved) store.SetInt(k, v);
        }
        // The previous store is closed, so all values are in the main file. SQLite ignores a
        // write-ahead log whose header does not check out, and the noise costs nothing.
        File.WriteAllBytes(StorePath + "-wal", Noise(5000, 9));
        using (var store = new SqlitePreferenceStore(StorePath, _log, _clock))
        {
            Assert.Null(store.SetAsidePath);
            Assert.Equal(Saved, store.Snapshot());
        }
        Assert.DoesNotContain(_lines, l => l.level != LogLevel.Info);
    }

    [Fact]
    public void A_second_damage_on_the_same_second_gets_a_name_of_its_own()
    {
        // The clock stands still, so both rounds ask for the same name and the second must get
        // "-2". Each round's store is disposed at the end of the loop body, before the next round
        // overwrites the file.
        foreach (var n in new[] { 1, 2 })
        {
            File.WriteAllBytes(StorePath, Noise(5000, n));
            using var store = new SqlitePreferenceStore(StorePath, _log, _clock);
            Assert.Equal(_folder.File(n == 1 ? Aside : Aside + "-2"), store.SetAsidePath);
        }
        Assert.Equal(Noise(5000, 1), File.ReadAllBytes(_folder.File(Aside)));
        Assert.Equal(Noise(5000, 2), File.ReadAllBytes(_folder.File(Aside + "-2")));
    }

    /// <summary>
    /// A link or a second name of another program's store where the game's belongs is never opened
    /// through: the name is kept aside, the other file is not read, changed or switched to another
    /// journal, and nothing is made beside it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_link_or_a_hard_link_to_another_programs_store_is_kept_aside_and_the_other_file_is_untouched(bool hard)
    {
        // A folder of its own lets Planted.Record cover the other program's file and anything that
        // might be created beside it.
        var outside = Directory.CreateDirectory(_folder.File("outside")).FullName;
        var other = Path.Combine(outside, "other.db");
        using (var c = new SqliteConnection($"Data Source={other};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The table looks just like one of the game's and holds Coins = 5. The empty Snapshot
            // further down therefore shows that the file was not read, not that it was unreadable.
            cmd.CommandText = "PRAGMA user_version = 42; CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL); INSERT INTO prefs VALUES ('Coins', 5);";
            cmd.ExecuteNonQuery();
        }
        if (hard) { using var p = Process.Start("ln", [other, StorePath]); p.WaitForExit(); }
        else File.CreateSymbolicLink(StorePath, other);
        var before = Planted.Record(outside);

        using (var store = new SqlitePreferenceStore(StorePath, _log, _clock))
        {
            Assert.Equal(_folder.File(Aside), store.SetAsidePath);
            Assert.Empty(store.Snapshot());
            store.SetInt("Coins", 9);
        }
        Assert.Equal(before, Planted.Record(outside));
        Assert.Contains(hard ? "hard link" : "link to", Assert.Single(_lines, l => l.level == LogLevel.Warning).line);
        using var again = new SqlitePreferenceStore(StorePath, _log, _clock);
        // The 9 is in a new file at StorePath. Had it gone through the link, the comparison of the
        // outside folder would have failed.
        Assert.Equal(9, again.GetInt("Coins", 0));
    }

    /// <summary>
    /// The game's store holds only the register's keys and patterns, whole numbers, within a count
    /// and a size: more is kept aside with the values it may hold, read without holding the rest
    /// in memory (two million junk rows made a start of 6 s and 783 MB).
    /// </summary>
    [Theory]
    [InlineData("unknown key")]
    [InlineData("too many")]
    [InlineData("long key")]
    [InlineData("too large")]
    public void A_store_holding_more_than_the_game_writes_is_kept_aside_with_the_values_it_may_hold(string what)
    {
        // Each case below breaks at least one of these limits, while the three saved values stay
        // well within all of them. The file limit is 262,144 bytes.
        var policy = new StorePolicy
        {
            Keys = new HashSet<string>(Saved.Keys), KeyPrefixes = ["Upgrade"],
            MaxKeyLength = 40, MaxValues = 50, MaxFileBytes = 256 * 1024,
        };
        using (var store = new SqlitePreferenceStore(StorePath, _log, _clock, policy))
            foreach (var (k, v) in Saved) store.SetInt(k, v);
        switch (what)
        {
            case "unknown key": Sql("INSERT INTO prefs VALUES ('Speed_Level', 4);"); break;
            // Each key is allowed by its prefix; it is the count that is wrong. 60 rows and the 3
            // saved ones make 63, over the limit of 50.
            case "too many": Sql(string.Concat(Enumerable.Range(0, 60).Select(i => $"INSERT INTO prefs VALUES ('Upgrade{i}', {i});"))); break;
            // The prefix is allowed, but the key is 100,007 characters long where 40 are
            // permitted.
            case "long key": Sql($"INSERT INTO prefs VALUES ('Upgrade{new string('x', 100_000)}', 1);"); break;
            // The table exists already, so the CREATE does nothing. The 20,000 rows take the file
            // over its size limit, and none of their keys is allowed.
            case "too large": Sql("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, value INTEGER); WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 20000) INSERT INTO prefs SELECT 'junk' || i, i FROM n;"); break;
        }
        _lines.Clear();
        using (var store = new SqlitePreferenceStore(StorePath, _log, _clock, policy))
        {
            Assert.NotNull(store.SetAsidePath);
            var kept = store.Snapshot();
            // With too many rows at least 13 of the 63 must go, and these three must not be among
            // them.
            foreach (var (k, v) in Saved) Assert.Equal(v, kept[k]);
            Assert.True(kept.Count <= policy.MaxValues);
            Assert.All(kept.Keys, k => Assert.True(policy.Allows(k), k));
            Assert.Single(_lines, l => l.level == LogLevel.Warning);
        }
        _lines.Clear();
        using (var again = new SqlitePreferenceStore(StorePath, _log, _clock, policy))
        {
            Assert.Null(again.SetAsidePath);
            Assert.Empty(_lines);
        }
    }

    [Fact]
    public void A_key_the_store_does_not_keep_is_used_in_memory_said_once_and_never_written()
    {
        // No prefixes are given, so Coins is the only key this store keeps.
        var policy = new StorePolicy { Keys = new HashSet<string> { "Coins" } };
        using (var store = new SqlitePreferenceStore(StorePath, _log, _clock, policy))
        {
            store.SetInt("Coins", 3);
            store.SetInt("Stranger", 1);
            // The second write to the same refused key must not log again, which the count of one
            // Error line below checks.
            store.SetInt("Stranger", 2);
            Assert.Equal(2, store.GetInt("Stranger", 0));
        }
        Assert.Single(_lines, l => l.level == LogLevel.Error && l.line.Contains("Stranger"));
        _lines.Clear();
        using var again = new SqlitePreferenceStore(StorePath, _log, _clock, policy);
        Assert.Null(again.SetAsidePath);
        Assert.Equal(new Dictionary<string, int> { ["Coins"] = 3 }, again.Snapshot());
    }
}
