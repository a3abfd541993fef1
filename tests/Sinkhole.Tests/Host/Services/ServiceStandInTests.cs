using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Sinkhole.Game;

namespace Sinkhole.Tests.Host;

/// <summary>remote-config.json read as data only, with the defaults and one warning for anything else.</summary>
[Collection(ProcessWide.Name)]
public class RemoteConfigFileTests
{
    /// <summary>
    /// Bytes win over text, and with both null nothing is written, so whatever the caller has
    /// already put at the path (nothing, a folder, a pipe) is what gets loaded. The caller must
    /// dispose the host.
    /// </summary>
    static (TestHost h, List<string> warnings) LoadText(TempFolder dir, string? text, byte[]? bytes = null)
    {
        var path = dir.File(RemoteConfigFile.FileName);
        if (bytes != null) File.WriteAllBytes(path, bytes);
        else if (text != null) File.WriteAllText(path, text);
        var h = TestHost.Scene(_ => { });
        RemoteConfigFile.Load(h.Engine, path);
        // Only lines that name the config file count as its warnings, so other output of the host
        // can't upset the counts.
        return (h, h.Lines.Where(l => l.Contains(RemoteConfigFile.FileName)).ToList());
    }

    [Fact]
    public void A_valid_file_gives_the_remote_values_the_remote_flag_and_the_kit_settings()
    {
        using var dir = new TempFolder();
        // The number 45 is unquoted here, yet it must come back as the text "45" below, while the
        // quoted "30" comes back unchanged.
        var (h, warnings) = LoadText(dir, """{"Cube_Time": "30", "adAfter": 45, "showAds": true, "IsForFamily": true, "wantToSkipFirstAd": false}""");
        // A deconstructed variable can't be declared with using, so a second name for the same
        // host disposes it when the test ends.
        using var _ = h;
        Assert.Empty(warnings);
        Assert.Equal("30", h.Engine.AnalyticsSdk.GetRemoteConfigValue("Cube_Time", "70"));
        Assert.Equal("45", h.Engine.AnalyticsSdk.GetRemoteConfigValue("adAfter"));
        Assert.True(h.Engine.RemoteSettings.GetBool("showAds", false));
        Assert.True(h.Engine.AdKitSettings.IsForFamily);
        Assert.False(h.Engine.AdKitSettings.wantToSkipFirstAd);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_quietly()
    {
        using var dir = new TempFolder();
        var (h, warnings) = LoadText(dir, null);
        using var _ = h;
        Assert.Empty(warnings);
        Assert.Equal("70", h.Engine.AnalyticsSdk.GetRemoteConfigValue("Cube_Time", "70"));
        // Without a fallback argument a missing key gives null, which tells it apart from the "70"
        // that the caller supplied above.
        Assert.Null(h.Engine.AnalyticsSdk.GetRemoteConfigValue("adAfter"));
        Assert.False(h.Engine.RemoteSettings.GetBool("showAds", false));
    }

    /// <summary>
    /// Most rows hold a good Cube_Time of "30" next to the broken part, so a loader that kept the
    /// readable keys would answer "30" where the test expects the caller's "70". The first text of
    /// a row only labels it in the failure message.
    /// </summary>
    public static TheoryData<string, string> Hostile() => new()
    {
        { "wrong type of flag", """{"Cube_Time": "30", "showAds": "yes"}""" },
        { "wrong type of value", """{"Cube_Time": "30", "adAfter": [45]}""" },
        { "huge number", """{"Cube_Time": "30", "adAfter": 1e300}""" },
        { "fraction", """{"Cube_Time": "30", "adAfter": 4.5}""" },
        { "nested", """{"Cube_Time": "30", "adAfter": {"value": 45}}""" },
        { "deep nesting", "{\"Cube_Time\": \"30\", \"x\": " + new string('[', 1000) + new string(']', 1000) + "}" },
        { "deep and large", "{\"Cube_Time\": \"30\", \"x\": " + new string('[', 100_000) + new string(']', 100_000) + "}" },
        { "megabytes of text", "{\"Cube_Time\": \"30\", \"x\": \"" + new string('a', 3_000_000) + "\"}" },
        { "long text", "{\"Cube_Time\": \"30\", \"x\": \"" + new string('a', 5000) + "\"}" },
        { "not an object", """["Cube_Time", "30"]""" },
        { "not JSON", """{"Cube_Time": "30",""" },
        { "null", """{"Cube_Time": null}""" },
        { "a path", """{"Cube_Time": "30", "x": ["/etc/passwd"]}""" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_malformed_or_hostile_file_gives_the_defaults_with_one_warning(string what, string text)
    {
        using var dir = new TempFolder();
        var (h, warnings) = LoadText(dir, text);
        using var _ = h;
        // Assert.True with a built message is used instead of Assert.Single so that a failure
        // shows which row it was and every warning it gave.
        Assert.True(warnings.Count == 1, what + ": " + string.Join(" | ", warnings));
        Assert.Equal("70", h.Engine.AnalyticsSdk.GetRemoteConfigValue("Cube_Time", "70")); // nothing of the file is taken
        Assert.Null(h.Engine.AnalyticsSdk.GetRemoteConfigValue("adAfter"));
        Assert.False(h.Engine.RemoteSettings.GetBool("showAds", false));
        // The long rows hold 5000 characters and more, so a warning that echoed such a value would
        // go past this limit.
        Assert.True(warnings[0].Length < 400, "the warning quotes no file content");
    }

    [Fact]
    public void Text_that_is_not_UTF8_or_a_folder_or_a_pipe_in_its_place_gives_the_defaults_with_one_warning()
    {
        using var dir = new TempFolder();
        // The bytes 0xFF and 0xFE occur nowhere in valid UTF-8, so the file has to be written raw;
        // WriteAllText would encode any string properly.
        var (h1, w1) = LoadText(dir, null, new byte[] { 0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D });
        h1.Dispose();
        Assert.Single(w1);
        // The three cases share one path, so each must be removed before the next takes its place.
        File.Delete(dir.File(RemoteConfigFile.FileName));

        Directory.CreateDirectory(dir.File(RemoteConfigFile.FileName));
        var (h2, w2) = LoadText(dir, null);
        h2.Dispose();
        Assert.Single(w2);
        Directory.Delete(dir.File(RemoteConfigFile.FileName));

        // The pipe case needs the mkfifo program, so on other systems the test ends here with the
        // first two cases checked.
        if (!OperatingSystem.IsLinux()) return;
        // Waiting for mkfifo to exit makes sure that the pipe exists before the loader looks at
        // the path.
        using (var mk = Process.Start("mkfifo", dir.File(RemoteConfigFile.FileName))) mk.WaitForExit();
        // Opening a pipe for reading normally blocks until a writer comes. The watch starts after
        // mkfifo has ended, so it times only the host's start, the load and the checks around
        // them.
        var watch = Stopwatch.StartNew();
        var (h3, w3) = LoadText(dir, null); // a pipe with no writer must not hang the start
        h3.Dispose();
        Assert.Single(w3);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5));
    }
}

/// <summary>analytics.log: one JSON object a line, rotated at its cap, and a log that cannot be written costs one warning.</summary>
[Collection(ProcessWide.Name)]
public class AnalyticsLogTests
{
    /// <summary>
    /// The order matters, because the tests below address the parsed lines by position. The two
    /// Event entries differ on purpose: the first carries its data in parameters with an empty last
    /// argument, the last one carries plain text and no parameters.
    /// </summary>
    static readonly AnalyticsEvent[] Sample =
    {
        new(AnalyticsEvent.Event, "Game Data", "") { parameters = """{"LVL_1":"Start"}""" },
        new(AnalyticsEvent.Design, "GameData::LVL_1:Start", ""),
        new(AnalyticsEvent.Progression, "LVL_1", "Start"),
        new(AnalyticsEvent.Ad, "Request", "Interstitial") { network = "null", placement = "null" },
        new(AnalyticsEvent.Event, "Game Data", "OpenedFromNotification"),
    };

    [Fact]
    public void Every_event_is_one_line_with_a_timestamp_the_service_the_kind_and_its_fields()
    {
        using var dir = new TempFolder();
        var warnings = new List<string>();
        using (var log = new AnalyticsLog(dir.Path, warnings.Add))
        {
            foreach (var e in Sample) log.Add(e);
            // Flush must report success before the log closes, and the closing brace releases the
            // file before it is read back.
            Assert.True(log.Flush());
        }
        var lines = File.ReadAllLines(dir.File(AnalyticsLog.FileName));
        Assert.Equal(Sample.Length, lines.Length);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        foreach (var d in docs) Assert.True(DateTime.TryParse(d.GetProperty("ts").GetString(), out _));
        // The kind decides the service: the Event entries go to "events", while design,
        // progression and ad entries go to "analytics".
        Assert.Equal(new[] { "events", "analytics", "analytics", "analytics", "events" }, docs.Select(d => d.GetProperty("service").GetString()));
        Assert.Equal(new[] { "event", "design", "progression", "ad", "event" }, docs.Select(d => d.GetProperty("kind").GetString()));
        // The parameters string is JSON already and must be embedded as an object. Written as a
        // quoted string it would have no LVL_1 property to read here.
        Assert.Equal("Start", docs[0].GetProperty("params").GetProperty("LVL_1").GetString());
        Assert.Equal("GameData::LVL_1:Start", docs[1].GetProperty("eventId").GetString());
        // Two positional arguments of the event get different field names by kind: for a
        // progression the first is "progression" and the second "status", for an ad they are
        // "action" and "adType".
        Assert.Equal(("Start", "LVL_1"), (docs[2].GetProperty("status").GetString(), docs[2].GetProperty("progression").GetString()));
        Assert.Equal(("Request", "Interstitial", "null", "null"), (docs[3].GetProperty("action").GetString(), docs[3].GetProperty("adType").GetString(),
            docs[3].GetProperty("sdkName").GetString(), docs[3].GetProperty("placement").GetString()));
        Assert.Equal("OpenedFromNotification", docs[4].GetProperty("json").GetString());
        Assert.Empty(warnings);
    }

    [Fact]
    public void At_the_cap_the_log_moves_aside_once_so_two_files_at_most_hold_the_newest_lines()
    {
        using var dir = new TempFolder();
        // Every line carries a timestamp, service, kind and id, well over 50 bytes, so 300 of them
        // can't fit in the 4000 bytes that two capped files hold. The earliest lines therefore
        // have to be dropped.
        const long cap = 2000;
        using (var log = new AnalyticsLog(dir.Path, _ => { }, cap))
        {
            for (int i = 0; i < 300; i++) log.Add(new AnalyticsEvent(AnalyticsEvent.Design, "GameData::n:" + i, ""));
            Assert.True(log.Flush());
        }
        // The exact list also proves that repeated moves reuse the name ending in ".1" and do not
        // pile up further files.
        Assert.Equal(new[] { AnalyticsLog.FileName, AnalyticsLog.FileName + ".1" }, dir.Entries());
        var current = File.ReadAllLines(dir.File(AnalyticsLog.FileName));
        var older = File.ReadAllLines(dir.File(AnalyticsLog.FileName + ".1"));
        Assert.True(new FileInfo(dir.File(AnalyticsLog.FileName)).Length <= cap);
        Assert.True(new FileInfo(dir.File(AnalyticsLog.FileName + ".1")).Length <= cap);
        // The last event added must be in the current file, and its id must be the last field of
        // the line for this ending to match.
        Assert.EndsWith("GameData::n:299\"}", current[^1]);
        // the newest lines, in order, with none lost between the two files
        var all = older.Concat(current).Select(l => int.Parse(JsonDocument.Parse(l).RootElement.GetProperty("eventId").GetString()!.Split(':')[^1])).ToArray();
        // The number after the last colon identifies each event. If 40 lines survive, they must
        // read 260 to 299 without a gap, with the older file's lines coming first.
        Assert.Equal(Enumerable.Range(300 - all.Length, all.Length), all);
    }

    [Fact]
    public void A_log_that_cannot_be_written_gives_one_warning_and_the_game_goes_on()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File(AnalyticsLog.FileName)); // a folder where the file belongs
        var warnings = new List<string>();
        // The callback may run on the log's writer thread, so it locks the list. The test reads
        // the list only after the log is disposed.
        using (var log = new AnalyticsLog(dir.Path, w => { lock (warnings) warnings.Add(w); }))
        {
            foreach (var e in Sample) log.Add(e);
            Assert.True(log.Flush());
            // A second batch after the failure shows that the warning is not repeated and that
            // Flush still answers true although nothing can be written.
            foreach (var e in Sample) log.Add(e);
            Assert.True(log.Flush());
        }
        Assert.Single(warnings);

        if (OperatingSystem.IsLinux())
        {
            // a pipe in its place is refused without waiting for a reader
            using var pipeDir = new TempFolder();
            // The pipe must exist before the log is created, or the log would find the path free
            // and make an ordinary file.
            using (var mk = Process.Start("mkfifo", pipeDir.File(AnalyticsLog.FileName))) mk.WaitForExit();
            warnings.Clear();
            using (var log = new AnalyticsLog(pipeDir.Path, w => { lock (warnings) warnings.Add(w); }))
            {
                log.Add(Sample[0]);
                Assert.True(log.Flush());
            }
            Assert.Single(warnings);
        }

        // Here the folder itself does not exist. Two events are added so that one warning for each
        // event would be noticed.
        var gone = Path.Combine(dir.Path, "missing");
        warnings.Clear();
        using (var log = new AnalyticsLog(gone, w => { lock (warnings) warnings.Add(w); }))
        {
            log.Add(Sample[0]);
            log.Add(Sample[1]);
            Assert.True(log.Flush());
        }
        Assert.Single(warnings);
    }

    /// <summary>
    /// The rows come from Planted.Kinds, so a kind added there runs here too. The kind check at the
    /// end of the test expects a link for any kind it does not name.
    /// </summary>
    public static TheoryData<string> NotTheGamesFile() => new(Planted.Kinds);

    /// <summary>
    /// A link, a second name of a file outside, a folder or a FIFO where the log belongs is never
    /// written through: it is kept aside as it is, with one warning, and a log of the game's own begins.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotTheGamesFile))]
    public void Something_other_than_the_games_own_log_in_its_place_is_kept_aside_and_nothing_outside_is_written(string kind)
    {
        using var dir = new TempFolder();
        // The log is given only the data folder. Its sibling stands for the user's other files,
        // which must stay as they are.
        var data = Directory.CreateDirectory(dir.File("data")).FullName;
        var outside = Directory.CreateDirectory(dir.File("outside")).FullName;
        var path = Path.Combine(data, AnalyticsLog.FileName);
        Planted.At(path, kind, outside);
        // Recorded after the planting, so anything the planting itself puts outside does not count
        // as a change.
        var before = Planted.Record(outside);
        var warnings = new List<string>();
        using (var log = new AnalyticsLog(data, w => { lock (warnings) warnings.Add(w); }))
        {
            foreach (var e in Sample) log.Add(e);
            Assert.True(log.Flush());
        }

        Assert.Equal(before, Planted.Record(outside));
        var warning = Assert.Single(warnings);
        Assert.Contains("kept as 'analytics.log.corrupt-", warning);
        // All the samples must be in the new file at the usual path, so moving the strange entry
        // aside loses no event.
        Assert.Equal(Sample.Length, File.ReadAllLines(path).Length);
        Assert.Null(FileEntry.NotPlain(path));
        // Exactly one entry was moved aside, and under a name beginning with the log's own.
        var aside = Assert.Single(Directory.GetFileSystemEntries(data, AnalyticsLog.FileName + ".corrupt-*"));
        // The entry kept aside must still be what it was, which shows it was moved and not copied
        // or read through. A hard link is just another name of a regular file, so it is expected
        // to look like one.
        Assert.Equal(kind is Planted.Folder ? EntryKind.Folder : kind is Planted.Fifo ? EntryKind.Special : kind is Planted.HardLink ? EntryKind.RegularFile : EntryKind.Link,
            FileEntry.Look(aside).Kind);
    }

    /// <summary>
    /// A log that cannot go on (its folder stopped taking files, so the move at the cap fails, as a
    /// full disk would fail it) ends the log with one warning, never the game: nothing on the writer
    /// thread throws out of it, and it still answers.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_log_that_cannot_go_on_costs_one_warning_and_its_writer_thread_ends_nothing()
    {
        using var dir = new TempFolder();
        var warnings = new List<string>();
        // The 40 filler events below come to far more than 600 bytes, so the move at the cap falls
        // due while the file and its folder refuse changes.
        using (var log = new AnalyticsLog(dir.Path, w => { lock (warnings) warnings.Add(w); }, cap: 600))
        {
            log.Add(Sample[0]);
            // The first event is flushed while writing still works, so the log file exists and is
            // open before it is made unwritable.
            Assert.True(log.Flush());
            // the open log refuses writes (and, on the second round, the move at the cap)
            using (new Unwritable(dir.File(AnalyticsLog.FileName)))
            using (new Unwritable(dir.Path))
            {
                for (int i = 0; i < 40; i++) log.Add(new AnalyticsEvent(AnalyticsEvent.Design, "GameData::filler:" + i, ""));
                Assert.True(log.Flush());
                // One more event after the failure checks that the log still takes calls and
                // answers Flush, without a second warning.
                log.Add(Sample[1]);
                Assert.True(log.Flush());
            }
        }
        Assert.Contains("analytics.log cannot be written", Assert.Single(warnings));
    }

    [Fact]
    public void The_log_of_a_run_holds_exactly_the_events_of_what_happened_in_it_in_order()
    {
        using var dir = new TempFolder();
        // Assigned inside the prepare callback, which TestHost.Game runs, so it is set by the time
        // the block below begins.
        DesktopServices services = null!;
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("PP", 1);
        using (var h = TestHost.Game(prefs: prefs, dataDir: dir.Path, firstScene: SplashScene.Name,
            prepare: e => services = DesktopServices.Start(CommandLine.Parse(new[] { "--offline", "--from-notification" }), e, openBrowser: false)))
        {
            // The extra 0.2 seconds carry the run safely past the end of the splash, so the menu
            // is active at the next check.
            h.Advance(Splash.MaxSeconds + 0.2f); // offline: the whole bar
            Assert.Equal(MenuScene.Name, h.Engine.Scenes.activeScene!.name);
            h.Engine.Input.PushCommand(SceneCommands.Play);
            h.Advance(0.5f);
            h.PressTouchField();
            h.Release();
            // The level is completed by a direct call instead of being played through, and the
            // frame after it lets the game carry on from there.
            GameManager.instance!.LvlComplete();
            h.Frame();
            // The services are closed while the host is still alive, and before the log is read
            // below.
            services.Dispose();
        }
        var lines = File.ReadAllLines(dir.File(AnalyticsLog.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        // One level start gives three lines, an event, a design and a progression entry, while
        // completing the level adds only a progression line. Full equality also catches any extra
        // or repeated event.
        Assert.Equal(new[] { "event OpenedFromNotification", "event GameData::LVL_1:Start", "design GameData::LVL_1:Start",
            "progression LVL_1 Start", "progression LVL_1 Complete" }, lines.Select(Label));
    }

    /// <summary>
    /// Turns a log line into a short text to compare. The arm with "json" must come before the
    /// plain "event" arm, which would match too and then fail for lack of params. Params of
    /// {"LVL_1":"Start"} become "event GameData::LVL_1:Start", and Single throws if there is more
    /// than one entry. An unlisted kind is shown by its bare name, so it appears as a mismatch.
    /// </summary>
    static string Label(JsonElement e) => e.GetProperty("kind").GetString() switch
    {
        "event" when e.TryGetProperty("json", out var json) => "event " + json.GetString(),
        "event" => "event GameData::" + e.GetProperty("params").EnumerateObject().Select(p => p.Name + ":" + p.Value.GetString()).Single(),
        "design" => "design " + e.GetProperty("eventId").GetString(),
        "progression" => "progression " + e.GetProperty("progression").GetString() + " " + e.GetProperty("status").GetString(),
        var k => k!,
    };
}

/// <summary>The command line of the stand-ins, and the browser opener's argument list.</summary>
[Collection(ProcessWide.Name)]
public class DesktopFlagTests
{
    [Theory]
    [InlineData("--offline")]
    [InlineData("--online")]
    [InlineData("--no-fill")]
    [InlineData("--no-ads")]
    [InlineData("--from-notification")]
    public void Each_service_flag_parses_and_is_in_the_help(string flag)
    {
        var c = CommandLine.Parse(new[] { flag });
        // The last arm stands for --from-notification. A flag added to the rows needs its own arm,
        // or it would be judged by FromNotification.
        Assert.True(flag switch
        {
            "--offline" => c.Offline,
            "--online" => c.Online,
            "--no-fill" => c.NoFill,
            "--no-ads" => c.NoAds,
            _ => c.FromNotification,
        });
        // The trailing space keeps a flag from being found merely as the beginning of a longer
        // one.
        Assert.Contains(flag + " ", CommandLine.Usage);
    }

    [Fact]
    public void Online_and_offline_together_are_refused()
    {
        // Each flag parses alone, as the test above shows, so it is the pair that is refused.
        Assert.Throws<CommandLine.UsageException>(() => CommandLine.Parse(new[] { "--online", "--offline" }));
    }

    [Fact]
    public void No_ads_stores_RemoveAds_1_and_no_fill_and_the_network_override_reach_the_game()
    {
        using var dir = new TempFolder();
        DesktopServices services = null!;
        var prefs = new MemoryPreferenceStore();
        using var h = TestHost.Game(prefs: prefs, dataDir: dir.Path, prepare: e => services = DesktopServices.Start(CommandLine.Parse(new[] { "--no-ads", "--no-fill", "--offline" }), e, openBrowser: false));
        // Declared after the host, so it is disposed first: using variables are released in
        // reverse order.
        using var _ = services;
        Assert.Equal(1, prefs.GetInt("RemoveAds", 0));
        Assert.True(h.Engine.AdKitSettings.noFill);
        // The network override reaches the device through BeforeFrame, which the test calls by
        // hand before it looks.
        services.BeforeFrame(h.Engine);
        Assert.False(h.Engine.Device.internetReachable);
    }

    [Theory]
    [InlineData("https://www.example.com/privacy?x=1;y=$(id)|z", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("-e https://example.com/", false)]
    public void The_opener_gets_one_escaped_argument_and_only_for_web_addresses(string url, bool opened)
    {
        // Command only builds the program name and its arguments, so nothing is opened here.
        // Addresses that do not begin as http or https give null, including one that starts with
        // an option such as "-e".
        var command = UrlOpener.Command(url);
        Assert.Equal(opened, command.HasValue);
        if (!opened) return;
        var (program, arguments) = command!.Value;
        Assert.Contains(program, new[] { "xdg-open", "open", "explorer.exe" });
        // A single list entry means that characters such as ";", "$(" and "|" in the first row
        // stay within one argument and are not split into several.
        var single = Assert.Single(arguments);
        Assert.StartsWith("http", single);
        Assert.DoesNotContain(' ', single);
    }
}
