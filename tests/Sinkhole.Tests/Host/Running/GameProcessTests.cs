/*
 * Runs the game as a separate process and judges it from outside: by its exit code, its stderr
 * lines, its JSON report, and the files and SQLite rows it leaves. Short runs go through Run,
 * which hands back a finished result. Long runs use GameProcess.Start, wait for a line that shows
 * the game is up, then send a signal and wait for the end. The report and the store are compared
 * only after that end, because both go on changing while the game plays. xUnit builds a new
 * instance for each test case, so the temporary folder is shared by the steps of one case and not
 * between cases.
 */
using System.Diagnostics;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Sinkhole.Tests.Host;

/// <summary>The game as a player or a script starts it: exit codes, one-line messages, signals, the folder lock.</summary>
public sealed class GameProcessTests : IDisposable
{
    readonly TempFolder _folder = new();
    /// <summary>
    /// Only a path: nothing is created here. Several tests check that the folder is still missing
    /// afterwards, and those that plant files in it create it first.
    /// </summary>
    string Data => _folder.File("data");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// {dir} is replaced before the split, and the split is on every space, so neither an argument
    /// nor the temporary folder's path may contain one.
    /// </summary>
    string[] Args(string line) => line.Replace("{dir}", _folder.Path).Split(' ');

    GameProcess.Result Run(string line, IReadOnlyDictionary<string, string?>? env = null) =>
        GameProcess.Run(Args(line), _folder.Path, env);

    /// <summary>
    /// Exit 2 goes with a command line or script line that is wrong in itself, exit 1 with a path
    /// or file that cannot be used. The reason only has to occur somewhere in the first line of
    /// stderr.
    /// </summary>
    [Theory]
    [InlineData("--report --headless", 2, "--report needs a value")]
    [InlineData("--headless --seconds 1e30", 2, "--seconds takes")]
    [InlineData("--window 100000x100000", 2, "--window takes")]
    [InlineData("--headless --screenshot {dir}/shot.png", 2, "--screenshot needs a window")]
    [InlineData("--headless --stats --frames 1", 2, "--stats draws in the window")]
    [InlineData("--headless --preview", 2, "--preview is a window scene")]
    [InlineData("--headless --window 300x300", 2, "--window sizes the window")]
    [InlineData("--headless --input {dir}", 1, "cannot read the input script")]
    [InlineData("--headless --input {dir}/missing.txt", 1, "cannot read the input script")]
    [InlineData("--headless --input {dir}/fifo", 1, "not a regular file")]
    [InlineData("--headless --input {dir}/binary.txt", 1, "not UTF-8")]
    [InlineData("--headless --input {dir}/huge.txt", 1, "larger than")]
    [InlineData("--headless --input {dir}/jump.txt", 2, "line 2: unknown key 'jump'")]
    [InlineData("--headless --frames 2 --report /proc/r.json", 1, "the folder '/proc' does not take new files")]
    [InlineData("--headless --frames 2 --report {dir}/missing/r.json", 1, "missing' does not exist")]
    [InlineData("--headless --frames 2 --report {dir}", 1, "is a folder")]
    [InlineData("--seconds 1 --screenshot {dir}", 1, "is a folder")]
    [InlineData("--seconds 1 --screenshot {dir}/jump.txt/shot.png", 1, "jump.txt' is a file, not a folder")]
    [InlineData("--seconds 1 --screenshot /proc/shot.png", 1, "the folder '/proc' does not take new files")]
    public void A_bad_start_ends_with_its_exit_code_and_one_line_and_touches_nothing(string line, int exit, string reason)
    {
        // A plain open of a FIFO for reading blocks until a writer comes, and none does here, so
        // the game has to look at the file's type first or this row hangs.
        using (var p = Process.Start("mkfifo", _folder.File("fifo"))) p.WaitForExit();
        // 0xFF and 0xFE occur in no valid UTF-8 text.
        File.WriteAllBytes(_folder.File("binary.txt"), [0x31, 0x20, 0xFF, 0xFE, 0x0A]);
        // 2 << 20 is 2,097,152 characters, one byte each in UTF-8, so the file is 2 MiB.
        File.WriteAllText(_folder.File("huge.txt"), new string('#', 2 << 20));
        File.WriteAllText(_folder.File("jump.txt"), "0.5 press\n1 key jump\n");
        // Taken after the planting and before the run, so the planted files are in both listings
        // and only what the game adds or removes can differ.
        var before = _folder.Entries();

        // The data folder is named in every row so that a run which got past its checks would
        // create it inside the watched folder and show up in the comparison.
        var r = Run(line + " --data-dir " + Data);

        Assert.Equal(exit, r.exit);
        // Split gives at least one element even for empty output, so a silent failure is reported
        // by the StartsWith check and not by an index error.
        var first = r.stderr.Split('\n')[0];
        Assert.StartsWith("sinkhole: ", first);
        Assert.Contains(reason, first);
        Assert.DoesNotContain("   at ", r.stderr); // no stack trace
        Assert.Equal(before, _folder.Entries());  // no data folder, no file named like a flag
    }

    [Fact]
    public void Without_a_display_a_window_run_says_how_to_run_instead_and_leaves_no_files()
    {
        // Two ways to have no display: the variable without a value, and a display number that no
        // server is expected to answer on. Both must give the same advice.
        foreach (var display in new[] { null, ":987" })
        {
            var r = Run("--seconds 1 --data-dir " + Data, new Dictionary<string, string?> { ["DISPLAY"] = display });
            Assert.Equal(1, r.exit);
            Assert.Contains("--headless", r.stderr);
            Assert.Contains("xvfb-run", r.stderr);
            Assert.False(Directory.Exists(Data), "the data folder was made");
        }
    }

    [Fact]
    public void A_data_folder_under_tilde_goes_to_the_home_folder()
    {
        Directory.CreateDirectory(_folder.File("home"));  // a home folder that is missing is refused with its own message
        // Args leaves the tilde as it is, so the game has to expand it. HOME points into the
        // temporary folder to keep the real home folder out of the test.
        var r = Run("--headless --frames 1 --data-dir ~/saves", new Dictionary<string, string?> { ["HOME"] = _folder.File("home") });
        Assert.Equal(0, r.exit);
        Assert.True(File.Exists(_folder.File("home/saves/prefs.db")));
        // A tilde taken literally would leave a folder with that name here.
        Assert.False(Directory.Exists(_folder.File("~")));
    }

    [Fact]
    public void A_home_folder_that_does_not_exist_is_named_as_such()
    {
        // No --data-dir is given, so the game must work out its own place. XDG_DATA_HOME is
        // cleared because it could supply one without HOME being looked at.
        var r = Run("--headless --frames 1", new Dictionary<string, string?> { ["HOME"] = _folder.File("nobody"), ["XDG_DATA_HOME"] = null });
        Assert.Equal(1, r.exit);
        Assert.Contains($"the home folder '{_folder.File("nobody")}' does not exist", r.stderr);
        Assert.False(Directory.Exists(_folder.File("nobody")));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_is_refused_even_with_every_file_of_it_deleted_and_a_killed_copy_leaves_it_free()
    {
        using var first = GameProcess.Start(Args("--headless --data-dir " + Data), _folder.Path);
        // The second copy may start only once the first is up, or the two would race for the
        // folder.
        first.WaitForLine("running headless until stopped");
        // the lock is the folder's own: deleting what is in it lets no second copy in
        File.WriteAllText(Path.Combine(Data, "sinkhole.lock"), "");
        // On Unix, deleting an open file removes only its name, so the first copy keeps running
        // while the folder looks empty.
        foreach (var f in Directory.GetFiles(Data)) File.Delete(f);

        var second = Run("--headless --frames 1 --data-dir " + Data);
        Assert.Equal(1, second.exit);
        Assert.Contains("already running with the data folder", second.stderr);
        // Another folder works while the first copy still runs: the refusal is per folder, not per
        // machine.
        Assert.Equal(0, Run("--headless --frames 1 --data-dir " + _folder.File("other")).exit);

        // SIGKILL cannot be caught, so no cleanup code runs in the game. The folder has to become
        // free through the death of the process alone.
        first.Signal(GameProcess.SIGKILL);
        first.Wait();
        Assert.Equal(0, Run("--headless --frames 1 --data-dir " + Data).exit);
    }

    /// <summary>
    /// The exit codes follow the shell's rule of 128 plus the signal number: SIGTERM is 15 and
    /// gives 143, SIGINT is 2 and gives 130.
    /// </summary>
    [Theory]
    [InlineData(GameProcess.SIGTERM, 143)]
    [InlineData(GameProcess.SIGINT, 130)]
    [InlineData(GameProcess.SIGHUP, 129)]
    [InlineData(GameProcess.SIGQUIT, 131)]
    [InlineData(GameProcess.SIGALRM, 142)]
    public void A_signal_stops_a_headless_run_cleanly_with_its_report_and_saved_progress(int signal, int exit)
    {
        var report = _folder.File("report.json");
        using var game = GameProcess.Start(Args($"--headless --autoplay 3 --report {report} --data-dir {Data}"), _folder.Path);
        game.WaitForLine("running headless until stopped");
        // through the title and into play: stop it once it has swallowed something and stored it
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until && StoredOrZero("Coins") == 0) Thread.Sleep(100);
        // The wait above gives up after 30 seconds without failing. If nothing was stored by then,
        // the test goes on and the check on Swallow below can tell why.
        game.Signal(signal);
        if (signal == GameProcess.SIGHUP && IgnoredHere(signal))
        {
            // the tests run under nohup: the game inherits the ignored hangup and, as it should, plays on
            Thread.Sleep(1500);
            Assert.False(game.HasExited, "a hangup ignored by whoever started the game stopped it");
            game.Signal(GameProcess.SIGTERM);
            // The game is ended by SIGTERM in this case, so its code is expected in place of the
            // 129 from the row.
            exit = 143;
        }
        var r = game.Wait();

        Assert.Equal(exit, r.exit);
        // closed cleanly: no journal left beside the store (the folder itself is locked: no lock file);
        // beside it only the analytics log and the level's save files, each a whole file (no
        // temporary one left over)
        var entries = Directory.GetFileSystemEntries(Data).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();
        // The filter takes names that contain .txt anywhere and the pattern must match the whole
        // name, so a leftover such as a.txt.tmp-01 is picked up and fails.
        Assert.All(entries.Where(e => e.Contains(".txt")), e => Assert.Matches(@"^[a-z0-9_]+\.txt$", e));
        // The list must be exactly this one name: a prefs.db-journal left behind would be a second
        // entry and fail.
        Assert.Equal(["prefs.db"], entries.Where(e => !e.Contains(".txt") && e != "analytics.log").ToArray());
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(doc.RootElement.GetProperty("frames").GetInt32() > 60);
        Assert.Equal(0, doc.RootElement.GetProperty("errors").GetInt32());
        int coins = doc.RootElement.GetProperty("gameData").GetProperty("Coins").GetInt32();
        Assert.Equal(coins, StoredValue("Coins"));
        // the report's ledger, counts and memory: a fresh start's balance is what was earned less what
        // was spent (the bot may already have paid part of the first pad)
        var ledger = doc.RootElement.GetProperty("economy").GetProperty("ledger").GetProperty("Coins");
        // Adds up the amounts on one side of the ledger whatever their reasons are called. With 12
        // earned and 5 spent, the balance has to be 7.
        long Sum(string side) => ledger.GetProperty(side).EnumerateObject().Sum(p => p.Value.GetInt64());
        Assert.True(ledger.GetProperty("earned").GetProperty("Swallow").GetInt64() > 0, "the bot swallowed nothing");
        Assert.Equal(coins, Sum("earned") - Sum("spent"));
        Assert.True(doc.RootElement.GetProperty("objects").GetInt32() > 100);
        Assert.True(doc.RootElement.GetProperty("bodies").GetInt32() > 0);
        Assert.True(doc.RootElement.GetProperty("memory").GetProperty("managedBytes").GetInt64() > 0);
    }

    [Fact]
    public void A_store_that_stops_taking_writes_mid_run_does_not_stop_the_game_and_saves_when_it_can_again()
    {
        var report = _folder.File("report.json");
        using var game = GameProcess.Start(Args($"--headless --autoplay 5 --report {report} --data-dir {Data}"), _folder.Path);
        game.WaitForLine("running headless until stopped");
        // Without pooling, disposing the connection really closes the file. That rolls back the
        // open transaction and frees the lock, which the second half of the test depends on.
        using (var other = new SqliteConnection($"Data Source={Path.Combine(Data, "prefs.db")};Pooling=False"))
        {
            other.Open();
            using var cmd = other.CreateCommand();
            cmd.CommandText = "BEGIN IMMEDIATE;";     // another program takes the file's write lock
            cmd.ExecuteNonQuery();
            game.WaitForLine("cannot write the preference store");
            // Keeps the lock for a while after the first warning, so that a warning repeated on
            // later attempts would be caught by the Assert.Single below.
            Thread.Sleep(2500);
        }
        Thread.Sleep(2500);                              // past the pause: saved again
        game.Signal(GameProcess.SIGTERM);
        var r = game.Wait();

        Assert.Equal(143, r.exit);
        Assert.Single(r.stderr.Split('\n'), l => l.Contains("cannot write the preference store"));
        Assert.Contains("can be saved again", r.stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(0, doc.RootElement.GetProperty("errors").GetInt32());
        Assert.Equal(doc.RootElement.GetProperty("gameData").GetProperty("Coins").GetInt32(), StoredValue("Coins"));
    }

    /// <summary>
    /// The data folder stops taking new files a moment into a run (chattr +i): the game plays on,
    /// says so once, and once the folder takes files again every pad paid meanwhile is saved with
    /// the balance that paid it (a refused record write used to cost a trace a frame, paid coins and
    /// a stuck bot).
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_folder_that_stops_taking_files_mid_run_costs_one_warning_and_no_paid_coin()
    {
        var report = _folder.File("report.json");
        using var game = GameProcess.Start(Args($"--headless --autoplay 2 --report {report} --data-dir {Data}"), _folder.Path);
        game.WaitForLine("running headless until stopped");
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until && StoredOrZero("Coins") == 0) Thread.Sleep(50);
        using (new Unwritable(Data))
        {
            game.WaitForLine("cannot write the save file");
            Thread.Sleep(3000);
        }
        // The signal must wait for this line, so that the test sees the game recover while running
        // and not merely save on its way out.
        game.WaitForLine("saved again");
        Thread.Sleep(500);
        game.Signal(GameProcess.SIGTERM);
        var r = game.Wait();

        Assert.Equal(143, r.exit);
        // The filter is wider than the line waited for above: a complaint about any other file
        // that cannot be written would count as a second one.
        Assert.Single(r.stderr.Split('\n'), l => l.Contains("cannot write"));
        Assert.DoesNotContain("   at ", r.stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(0, doc.RootElement.GetProperty("errors").GetInt32());
        Assert.Equal(doc.RootElement.GetProperty("gameData").GetProperty("Coins").GetInt32(), StoredValue("Coins"));
        foreach (var pad in doc.RootElement.GetProperty("economy").GetProperty("pads").EnumerateArray())
        {
            using var record = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, pad.GetProperty("FileName").GetString() + ".txt")));
            // The record's Unlock_Cost is compared with what is still to be paid, so a payment
            // that reached the balance but not the pad's file shows up here.
            Assert.Equal(pad.GetProperty("remaining").GetInt32(), record.RootElement.GetProperty("Unlock_Cost").GetInt32());
        }
    }

    /// <summary>A store of two hundred thousand junk rows is kept aside unread: the game starts with the values it may hold, and its report holds those alone.</summary>
    [Fact]
    public void A_store_holding_far_more_than_the_game_writes_starts_the_game_with_its_own_values()
    {
        // SQLite creates a missing database file but not a missing folder.
        Directory.CreateDirectory(Data);
        using (var c = new SqliteConnection($"Data Source={Path.Combine(Data, "prefs.db")};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The recursive query counts from 1 to 200000 and adds the keys junk1 to junk200000
            // beside the two real rows.
            cmd.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL); INSERT INTO prefs VALUES ('Coins', 1234), ('PP', 1);" +
                "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 200000) INSERT INTO prefs SELECT 'junk' || i, i FROM n; PRAGMA user_version = 1;";
            cmd.ExecuteNonQuery();
        }
        var r = Run($"--headless --frames 2 --report - --data-dir {Data}");

        Assert.Equal(0, r.exit);
        Assert.Contains("junk", Assert.Single(r.stderr.Split('\n'), l => l.StartsWith("Warning:")));
        // The junk keys alone come to over a million characters, so a report that carried them
        // could not stay below this limit.
        Assert.True(r.stdout.Length < 20_000, $"a report of {r.stdout.Length} characters");
        // The whole of stdout is parsed, so with --report - nothing but the JSON may be printed
        // there.
        Assert.Equal(1234, JsonDocument.Parse(r.stdout).RootElement.GetProperty("gameData").GetProperty("Coins").GetInt32());
        Assert.Single(Directory.GetFiles(Data, "prefs.db.corrupt-*"));
    }

    [Fact]
    public void A_store_row_with_a_null_key_starts_the_game_with_the_rest_and_keeps_the_file_aside()
    {
        Directory.CreateDirectory(Data);
        using (var c = new SqliteConnection($"Data Source={Path.Combine(Data, "prefs.db")};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The key column allows NULL here, and the bad row comes first, so a reader that gave
            // up at it would lose the Coins row.
            cmd.CommandText = "CREATE TABLE prefs (key TEXT, value INTEGER); INSERT INTO prefs VALUES (NULL, 1), ('Coins', 42);";
            cmd.ExecuteNonQuery();
        }
        var r = Run($"--headless --frames 2 --report - --data-dir {Data}");

        Assert.Equal(0, r.exit);
        Assert.Contains("prefs.db.corrupt-", Assert.Single(r.stderr.Split('\n'), l => l.StartsWith("Warning:")));
        Assert.Equal(42, JsonDocument.Parse(r.stdout).RootElement.GetProperty("gameData").GetProperty("Coins").GetInt32());
        Assert.Single(Directory.GetFiles(Data, "prefs.db.corrupt-*"));
    }

    /// <summary>This process ignores the signal (a child started from it inherits that), as under nohup.</summary>
    static bool IgnoredHere(int signal)
    {
        // The kernel gives the ignored signals as a hexadecimal mask in which signal n is bit n -
        // 1. SIGHUP is 1, so a mask ending in 1 means it is ignored.
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    long StoredOrZero(string key)
    {
        // Early in a run the store, its table or the row may not exist yet. The first two raise
        // SqliteException; a missing row makes the cast of null to long raise
        // NullReferenceException. Other exceptions pass through.
        try { return StoredValue(key); }
        catch (Exception e) when (e is SqliteException or NullReferenceException) { return 0; }
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("huge")]
    [InlineData("binary")]
    [InlineData("list")]
    public void A_remote_configuration_that_cannot_be_used_is_ignored_with_one_warning_and_the_game_runs(string kind)
    {
        Directory.CreateDirectory(Data);
        var path = Path.Combine(Data, "remote-config.json");
        switch (kind)
        {
            case "fifo": using (var p = Process.Start("mkfifo", path)) p.WaitForExit(); break;
            case "folder": Directory.CreateDirectory(path); break;
            // Well-formed JSON of a little over 1 MiB, so it is not the syntax that makes it
            // unusable.
            case "huge": File.WriteAllText(path, "{\"Cube_Time\": \"" + new string('7', 1 << 20) + "\"}"); break;
            case "binary": File.WriteAllBytes(path, [0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x7D]); break;
            // Valid JSON, but with a list at the top where the other kinds have an object or no
            // readable text.
            case "list": File.WriteAllText(path, "[1, 2, 3]"); break;
        }
        var r = GameProcess.Run(Args($"--headless --frames 30 --data-dir {Data}"), _folder.Path, timeoutSeconds: 60);

        Assert.Equal(0, r.exit);
        Assert.Single(r.stderr.Split('\n'), l => l.Contains("remote-config.json ignored"));
        Assert.DoesNotContain("   at ", r.stderr);
        // Path.Exists is also true for a folder or a FIFO, where File.Exists would miss the
        // folder.
        Assert.True(Path.Exists(path), "the remote configuration is the publisher's file: it stays where it is");
    }

    long StoredValue(string key)
    {
        // Read-only mode makes a missing store an error and keeps the test from creating one. No
        // pooling means no handle stays open on the file between calls.
        using var c = new SqliteConnection($"Data Source={Path.Combine(Data, "prefs.db")};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        // SQLite integers arrive as boxed long values, so a cast straight to int would fail. A
        // missing key gives null and throws, which StoredOrZero turns into 0.
        return (long)cmd.ExecuteScalar()!;
    }
}
