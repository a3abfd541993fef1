/*
 * Damages valid inputs by seed and checks that each reader recovers from them or refuses them in
 * its own way. Most tests build one valid input and hand a check to ForEachCase, which runs it for
 * seeds 1 to Mutator.Cases and gathers the failures. Checks that touch files work in a folder
 * named after their seed, so cases don't see each other's leftovers. The store tests share one
 * pattern: write the damaged file, open it, compare what was set aside or read, store a new value,
 * then reopen and expect a sound file. The last test sends a few damaged command lines through the
 * real program.
 */
using System.Text;
using Sinkhole.Game;

namespace Sinkhole.Tests.Host;

/// <summary>
/// Malformed preference files, save records, input scripts and command lines made by damaging valid
/// ones (seeded: a failure names the seed that replays it). Nothing may crash; a bad file is kept
/// aside and replaced by a working one, a bad line is refused with its own error, and nothing else
/// in the data folder changes. SINKHOLE_FUZZ_CASES sets the cases per kind (default 80).
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class FuzzTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so the folder is shared
    /// by the seeds of one test but not between tests.
    /// </summary>
    readonly TempFolder _folder = new();
    public void Dispose() => _folder.Dispose();

    /// <summary>Runs <paramref name="check"/> for every seed and fails with all the seeds that broke it.</summary>
    static void ForEachCase(string kind, Action<int> check)
    {
        // Failures are collected instead of thrown at once, so one run shows every seed that
        // breaks.
        var broken = new List<string>();
        for (int seed = 1; seed <= Mutator.Cases; seed++)
        {
            // A failed assertion explains itself in its first line; any other exception is a crash
            // in the code under test, so its stack trace is added.
            try { check(seed); }
            catch (Exception e) { broken.Add($"{kind} seed {seed}: {e.GetType().Name}: {e.Message.Split('\n')[0]}{(e is Xunit.Sdk.XunitException ? "" : "\n" + e.StackTrace)}"); }
        }
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }

    /// <summary>
    /// The tests later write 99 or 7 to Coins, values that differ from this 1234, so reading them
    /// back proves that the new write was kept.
    /// </summary>
    static readonly Dictionary<string, int> StoredValues = new()
    {
        ["Coins"] = 1234, ["GemsCount"] = 56, ["LevelNo"] = 3, ["SoundVolume"] = 1, ["Speed_Level"] = 4,
    };

    /// <summary>
    /// Builds the store on the first call and returns its bytes. The file lies beside the seed
    /// folders, not in one, so it doesn't disturb the checks that list a folder's entries.
    /// </summary>
    byte[] ValidStore()
    {
        var path = _folder.File("valid.db");
        if (!File.Exists(path))
        {
            // The store is disposed at the end of this block, before the bytes are read below, so
            // the file is no longer being written.
            using var s = new SqlitePreferenceStore(path, new Logger());
            foreach (var (k, v) in StoredValues) s.SetInt(k, v);
            s.CommitNow();
        }
        return File.ReadAllBytes(path);
    }

    [Fact]
    public void A_damaged_preference_file_never_stops_the_store_from_opening_and_touches_nothing_else()
    {
        var valid = ValidStore();
        ForEachCase("prefs.db", seed =>
        {
            var data = Directory.CreateDirectory(_folder.File($"prefs-{seed}")).FullName;
            var path = Path.Combine(data, "prefs.db");
            File.WriteAllBytes(path, new Mutator(seed).Bytes(valid));
            // A neighbouring file that recovery has no business with; its content is compared at
            // the end.
            File.WriteAllText(Path.Combine(data, "Pad.txt"), "{\"Unlock_Cost\":9}");

            // The block closes this store before the second one opens the same path.
            using (var store = new SqlitePreferenceStore(path, new Logger()))
            {
                // A null SetAsidePath means the file was opened in place. That is acceptable only
                // if the damage changed no value, which the snapshot comparison in the other
                // branch decides.
                if (store.SetAsidePath != null)
                {
                    Assert.True(File.Exists(store.SetAsidePath));
                    Assert.StartsWith(path + FileEntry.CorruptInfix, store.SetAsidePath);
                }
                else
                {
                    // it opened as it was: exactly the values it was given, none changed, lost or invented
                    Assert.Equal(StoredValues, store.Snapshot());
                }
                // Whichever way it opened, the store must still accept and save a value; one that
                // merely survives opening would lose the player's progress.
                store.SetInt("Coins", 99);
                store.CommitNow();
                Assert.True(store.IsSaving);
            }
            using (var again = new SqlitePreferenceStore(path, new Logger()))
            {
                // Nothing may be set aside the second time, or the player would lose the values at
                // each start.
                Assert.Null(again.SetAsidePath);
                Assert.Equal(99, again.GetInt("Coins", 0));
            }
            Assert.Equal("{\"Unlock_Cost\":9}", File.ReadAllText(Path.Combine(data, "Pad.txt")));
            // Leftovers are caught here: besides the two files and copies set aside, no entry may
            // remain once the stores are closed.
            foreach (var e in Directory.GetFileSystemEntries(data).Select(Path.GetFileName))
                Assert.True(e is "prefs.db" or "Pad.txt" || e!.StartsWith("prefs.db" + FileEntry.CorruptInfix, StringComparison.Ordinal), $"unexpected '{e}'");
        });
    }

    /// <summary>
    /// A store with 1 to 8 of its bytes overwritten: kept aside (its bytes as they were), or opened
    /// with exactly the values it held. A changed value or key that opens as sound is silent damage
    /// (the checksum over the values and SQLite's integrity check are there to catch it).
    /// </summary>
    [Fact]
    public void A_store_with_a_few_bytes_overwritten_is_kept_aside_or_opens_with_exactly_its_values()
    {
        var valid = ValidStore();
        ForEachCase("prefs.db bytes", seed =>
        {
            var r = new System.Random(seed);
            // The valid bytes are shared by all seeds, so each case damages a copy.
            var damaged = (byte[])valid.Clone();
            // Makes 1 to 8 overwrites: a draw of 0 gives one and a draw of 7 gives eight. A
            // position can repeat and a new byte can equal the old one, so a case may change fewer
            // bytes, or none; opening with the exact values is then the right outcome.
            for (int n = 1 + r.Next(8); n > 0; n--) damaged[r.Next(damaged.Length)] = (byte)r.Next(256);
            var data = Directory.CreateDirectory(_folder.File($"bytes-{seed}")).FullName;
            var path = Path.Combine(data, "prefs.db");
            File.WriteAllBytes(path, damaged);

            using (var store = new SqlitePreferenceStore(path, new Logger()))
            {
                if (store.SetAsidePath != null) Assert.Equal(damaged, File.ReadAllBytes(store.SetAsidePath));
                else Assert.Equal(StoredValues, store.Snapshot());
                // There is no CommitNow here, unlike the test above, so disposing the store must
                // be enough to save the value.
                store.SetInt("Coins", 99);
            }
            using var again = new SqlitePreferenceStore(path, new Logger());
            Assert.Null(again.SetAsidePath);
            Assert.Equal(99, again.GetInt("Coins", 0));
        });
    }

    /// <summary>What a crafted store may add to the game's schema; a few of them at once.</summary>
    static readonly (string sql, bool valuesReadable)[] Crafts =
    [
        ("CREATE TRIGGER wipe{0} AFTER UPDATE ON prefs BEGIN DELETE FROM prefs; END;", true),
        ("CREATE TRIGGER add{0} AFTER INSERT ON prefs BEGIN DELETE FROM prefs WHERE key <> new.key; END;", true),
        ("CREATE TRIGGER stop{0} BEFORE DELETE ON prefs BEGIN SELECT RAISE(ABORT, 'no'); END;", true),
        ("CREATE VIEW all{0} AS SELECT key, value FROM prefs;", true),
        ("CREATE TABLE extra{0} (a, b); INSERT INTO extra{0} VALUES (1, randomblob(100));", true),
        ("CREATE INDEX by_value{0} ON prefs (value);", true),
        ("PRAGMA user_version = {1};", true),
        ("PRAGMA application_id = {1};", true),
        ("ALTER TABLE prefs ADD COLUMN note{0} TEXT DEFAULT 'x';", true),
        ("ALTER TABLE prefs RENAME TO kept{0}; CREATE VIEW prefs AS SELECT key, value FROM kept{0};", false),
    ];

    /// <summary>
    /// A store of the game's with triggers, views, tables, indexes, columns or versions it never
    /// writes is kept aside unchanged (no trigger of it ever fires: every row is still in it) and the
    /// values it holds carry over; nothing else in the folder changes.
    /// </summary>
    [Fact]
    public void A_crafted_store_is_kept_aside_unchanged_and_its_values_carry_over()
    {
        var valid = ValidStore();
        ForEachCase("crafted prefs.db", seed =>
        {
            var r = new System.Random(seed);
            var data = Directory.CreateDirectory(_folder.File($"crafted-{seed}")).FullName;
            var path = Path.Combine(data, "prefs.db");
            File.WriteAllBytes(path, valid);
            bool readable = true;
            // Pooling is off because a pooled connection keeps the file open after it is disposed,
            // and the bytes are read and the store opened right after this block.
            using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
            {
                c.Open();
                // Applies one to three crafts. The index i becomes part of the created names, so
                // drawing the same trigger twice gives wipe0 and wipe1 instead of a name clash.
                for (int n = 1 + r.Next(3), i = 0; i < n; i++)
                {
                    var (sql, valuesReadable) = Crafts[r.Next(Crafts.Length)];
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = string.Format(sql, i, 3 + r.Next(1_000_000));
                    // The first craft always meets prefs as a table. After the rename craft prefs
                    // is a view, and adding a column or an index to it fails; such a craft is
                    // skipped and leaves the readable flag as it was.
                    try { cmd.ExecuteNonQuery(); }
                    catch (Microsoft.Data.Sqlite.SqliteException) { continue; } // prefs is a view already
                    // One unreadable craft is enough: once false, the flag stays false whatever is
                    // applied after it.
                    readable &= valuesReadable;
                }
            }
            // Taken after the connection is closed, so these are the bytes that the copy set aside
            // must match.
            var crafted = File.ReadAllBytes(path);

            using (var store = new SqlitePreferenceStore(path, new Logger()))
            {
                Assert.NotNull(store.SetAsidePath);
                Assert.Equal(crafted, File.ReadAllBytes(store.SetAsidePath));
                // With prefs turned into a view no values are carried over and the store starts
                // empty; with the other crafts all the stored values must survive.
                Assert.Equal(readable ? StoredValues : new Dictionary<string, int>(), store.Snapshot());
                store.SetInt("Coins", 7);
            }
            using (var again = new SqlitePreferenceStore(path, new Logger()))
            {
                Assert.Null(again.SetAsidePath);
                Assert.Equal(7, again.GetInt("Coins", 0));
            }
            // Exactly the new prefs.db and the one copy set aside, without a second copy from the
            // reopening.
            Assert.Equal(2, Directory.GetFileSystemEntries(data).Length);
        });
    }

    /// <summary>
    /// Opens up the base fixture for these tests: the new members make its saver factory and
    /// Written callable from outside, and the constructor gives it the seed's folder whatever
    /// argument the base passes.
    /// </summary>
    sealed class Records : SaveFileFixture
    {
        public Records(string folder) : base(_ => folder) { }
        public new Saver NewSaver(string name) => base.NewSaver(name);
        public new void Written() => base.Written();
        public string[] Errors => Lines.Where(l => l.level == LogLevel.Error).Select(l => l.line).ToArray();
    }

    [Fact]
    public void A_damaged_save_record_reads_as_a_whole_record_and_is_kept_aside_when_unusable()
    {
        var valid = "{\"Limit\":5,\"Speed\":1.5,\"Name\":\"Pad\",\"Steps\":[1,2,3],\"Nested\":{\"On\":true}}";
        ForEachCase("record", seed =>
        {
            var data = Directory.CreateDirectory(_folder.File($"records-{seed}")).FullName;
            using var records = new Records(data);
            var file = Path.Combine(data, "Pad.txt");
            // Kept as bytes so that the copy set aside can be compared exactly, even where the
            // damage makes odd characters.
            var damaged = Encoding.UTF8.GetBytes(new Mutator(seed).Text(valid));
            File.WriteAllBytes(file, damaged);
            File.WriteAllText(Path.Combine(data, "Other.txt"), valid);

            // The fallback record, with values unlike the valid file's (40 against 5, \"designer\"
            // against \"Pad\"), so the two can be told apart.
            var designer = new MixedRecord { Limit = 40, Name = "designer" };
            var r = records.NewSaver("Pad").ReadData(designer);
            records.Written();

            // Damage can drop a key or turn its value into null, yet callers must get a record
            // whose reference fields are filled and whose speed is a finite number.
            Assert.NotNull(r.Name);
            Assert.NotNull(r.Steps);
            Assert.NotNull(r.Nested);
            Assert.True(float.IsFinite(r.Speed));
            var aside = Directory.GetFiles(data, "Pad.txt" + FileEntry.CorruptInfix + "*");
            // Setting aside is all or nothing: when it happens the caller gets the very fallback
            // object, not a mix of it and the damaged file.
            if (aside.Length > 0)
            {
                Assert.Single(aside);
                Assert.Equal(damaged, File.ReadAllBytes(aside[0]));
                Assert.Same(designer, r);
            }
            Assert.Equal(valid, File.ReadAllText(Path.Combine(data, "Other.txt")));
            // A damaged record is something the saver recovers from, so it must not be logged at
            // error level.
            Assert.Empty(records.Errors);
            // The copy set aside comes on top of the two files instead of replacing one: two
            // entries without it, three with it.
            Assert.Equal(aside.Length == 0 ? 2 : 3, Directory.GetFileSystemEntries(data).Length);
        });
    }

    [Fact]
    public void A_damaged_input_script_is_read_or_refused_with_its_line_number_and_nothing_else()
    {
        const string valid = "# start, steer, stop\n0.5 press\n0.6 release\n1.0 stick 1 0\n2.5 stick -0.5 0.5\n3.0 stick 0 0\n4.0 key complete\n";
        ForEachCase("script", seed =>
        {
            var text = new Mutator(seed).Text(valid);
            try
            {
                var script = InputScript.Parse(text);
                foreach (var l in script.Lines)
                {
                    Assert.True(float.IsFinite(l.time) && l.time >= 0);
                    // The stick stays within the unit circle, with a little room for rounding:
                    // \"-0.5 0.5\" has length 0.707, while a damaged \"15 0\" must be refused or
                    // shortened.
                    Assert.True(l.stick.Length() <= 1.0001f);
                }
            }
            catch (ScriptException e)
            {
                // Only ScriptException is accepted as a refusal; any other exception reaches
                // ForEachCase and counts as a crash. The message must be one short line that names
                // the line at fault.
                Assert.Matches(@"^line \d+: ", e.Message);
                Assert.DoesNotContain('\n', e.Message);
                Assert.True(e.Message.Length < 200, e.Message);
            }
        });
    }

    [Fact]
    public void A_damaged_remote_configuration_is_taken_or_ignored_with_a_warning_and_left_in_place()
    {
        // Mixes a number in quotes, a bare number and booleans, so the damage meets each kind of
        // value.
        const string valid = "{\"Cube_Time\": \"70\", \"adAfter\": 3, \"showAds\": true, \"IsForFamily\": false}";
        ForEachCase("remote config", seed =>
        {
            var data = Directory.CreateDirectory(_folder.File($"remote-{seed}")).FullName;
            var path = Path.Combine(data, "remote-config.json");
            var bytes = Encoding.UTF8.GetBytes(new Mutator(seed).Text(valid));
            File.WriteAllBytes(path, bytes);
            var lines = new List<string>();
            // Configuration values could outlive an engine in process-wide state, so it is reset
            // before each seed to keep a case from inheriting the previous one's.
            SinkholeGame.ResetProcessState();
            using var engine = new Engine(new EngineOptions { Log = new Logger { Sink = (l, m) => lines.Add($"{l}: {m}") }, DataFolder = data });
            RemoteConfigFile.Load(engine);
            Assert.True(lines.Count <= 1, string.Join("\n", lines));
            Assert.All(lines, l => Assert.Contains("remote-config.json", l));
            // Unlike a store or a save record, this file is not moved aside or rewritten, so its
            // bytes stay the same and it remains the folder's single entry.
            Assert.Equal(bytes, File.ReadAllBytes(path));
            Assert.Single(Directory.GetFileSystemEntries(data));
        });
    }

    static readonly string[] ValidLine = ["--headless", "--seconds", "5", "--seed", "3", "--autoplay", "2", "--report", "-", "--data-dir", "/tmp/x"];
    /// <summary>
    /// Arguments for the mutator to draw on: real options, blanks, tildes, numbers outside the
    /// limits and a name with a null character.
    /// </summary>
    static readonly string[] Pool =
    [
        "--headless", "--seconds", "--frames", "--input", "--report", "--data-dir", "--seed", "--dev", "--autoplay", "--screenshot",
        "--window", "--preview", "--stats", "--help", "--", "-", "", " ", "~", "~/x", "1e30", "NaN", "0", "-1", "99999999999",
        "540x960", "0x0", "100000x100000", "a\0b", "--SECONDS", "5", "report.json",
    ];

    [Fact]
    public void A_damaged_command_line_is_taken_or_refused_with_a_reason_and_what_is_taken_is_sound()
    {
        ForEachCase("command line", seed =>
        {
            var args = new Mutator(seed).Args(ValidLine, Pool);
            CommandLine c;
            try { c = CommandLine.Parse(args, home: "/home/player"); }
            catch (CommandLine.UsageException e)
            {
                // A refusal with a reason ends this seed successfully; the return leaves the
                // lambda, not the test.
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
                return;
            }
            // The checks from here on hold for any accepted line, whatever its damage: first, that
            // a headless run carries no option that needs a window.
            Assert.False(c.Headless && (c.Screenshot != null || c.Stats || c.Preview || c.WindowGiven), string.Join(' ', args));
            // A path that is blank, starts with two dashes or still has its tilde would mean that
            // a bad value or a following option was taken as a name.
            foreach (var p in new[] { c.DataDir, c.ReportFile, c.InputFile, c.Screenshot })
                Assert.True(p == null || (!string.IsNullOrWhiteSpace(p) && !p.StartsWith("--", StringComparison.Ordinal) && !p.StartsWith('~')), p);
            // The pattern reads as null, or between 0 and the maximum. NaN fails both comparisons,
            // so it cannot slip through.
            Assert.True(c.Seconds is null or >= 0 and <= CommandLine.MaxSeconds);
            Assert.True(c.Frames is null or > 0 and <= CommandLine.MaxFrames);
            // This holds without --window too, so the default size must lie within the limits as
            // well.
            Assert.InRange(c.WindowWidth, CommandLine.MinWindowSide, CommandLine.MaxWindowSide);
            Assert.InRange(c.WindowHeight, CommandLine.MinWindowSide, CommandLine.MaxWindowSide);
        });
    }

    [Fact]
    public void The_game_itself_ends_a_damaged_command_line_with_a_documented_exit_code_and_one_line()
    {
        // a handful through the real program: the parsing above covers the many
        for (int seed = 1; seed <= 8; seed++)
        {
            // The seeds start at 1001, and the data folder and frame count are appended after the
            // damage so that they stay intact. If the damaged part ends in an option without its
            // value, the --data-dir that follows makes it a refusal.
            var args = new Mutator(1000 + seed).Args(["--headless", "--frames", "2", "--seed", "3"], Pool)
                .Concat(["--data-dir", _folder.File($"game-{seed}"), "--frames", "2"]).ToArray();
            var r = GameProcess.Run(args, _folder.Path);
            var line = string.Join(' ', args);
            Assert.True(r.exit is 0 or 1 or 2, $"exit {r.exit} for: {line}\n{r.stderr}");
            // .NET starts each stack trace line with these characters, so finding them means that
            // an exception reached the user.
            Assert.DoesNotContain("   at ", r.stderr);
            if (r.exit != 0) Assert.StartsWith("sinkhole: ", r.stderr);
        }
    }
}
