using System.Buffers;
using System.Text;

namespace Sinkhole.Tests.Platform;

/// <summary>
/// The one writer of the data folder: records are in their files before the store commit of the
/// same frame, a refused write holds back everything after it together with it, nothing thrown on
/// its thread reaches the game, and what waits is read back as it waits.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SaveWriterTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly FakeClock _clock = new();
    readonly List<(LogLevel level, string line)> _lines = new();
    readonly Logger _log;
    readonly SaveWriter _writer;

    public SaveWriterTests()
    {
        _log = new Logger { Sink = (l, m) => { lock (_lines) _lines.Add((l, m)); } };
        _writer = new SaveWriter(_log, _clock);
    }

    public void Dispose()
    {
        _writer.Dispose();
        _folder.Dispose();
    }

    string[] Warnings { get { lock (_lines) return _lines.Where(l => l.level == LogLevel.Warning).Select(l => l.line).ToArray(); } }

    /// <summary>A record is its text; the writer asks for it at the frame's end.</summary>
    sealed class Text : SaveWriter.RecordText
    {
        public static readonly Text Instance = new();
        public override void Write(object record, IBufferWriter<byte> into) => into.Write(Encoding.UTF8.GetBytes(((Box)record).Value));
    }

    sealed class Box { public string Value = ""; }

    /// <summary>
    /// The store's side: at every commit it notes what the record files hold then, and it can be told
    /// to fail (as a store another program holds fails) or to throw what no store ever throws.
    /// </summary>
    sealed class Store : SaveWriter.IPreferenceFile
    {
        readonly string _folder;
        public Store(string folder) { _folder = folder; }
        public string FilePath => Path.Combine(_folder, "prefs.db");
        public Exception? Fail;
        public readonly Dictionary<string, int> Values = new();
        public readonly List<(Dictionary<string, int> values, Dictionary<string, string> records)> Commits = new();

        public void Write(IReadOnlyList<KeyValuePair<string, int>> values)
        {
            if (Fail != null) throw Fail;
            foreach (var (k, v) in values) Values[k] = v;
            var records = Directory.GetFiles(_folder, "*.txt").ToDictionary(p => Path.GetFileName(p), File.ReadAllText);
            lock (Commits) Commits.Add((new Dictionary<string, int>(Values), records));
        }
    }

    void Frame(Store store, Dictionary<string, int> values, params (string file, string text)[] records)
    {
        foreach (var (file, text) in records) _writer.Record(Path.Combine(_folder.Path, file), new Box { Value = text }, Text.Instance);
        _writer.EndOfFrame();
        _writer.Preferences(store, values, values.Keys.ToList());
    }

    [Fact]
    public void Every_commit_finds_the_records_of_its_frame_and_of_the_frames_before_it_in_their_files()
    {
        var store = new Store(_folder.Path);
        // a pad paid down over many frames, the balance going down with it
        for (int paid = 1; paid <= 200; paid++)
            Frame(store, new() { ["Coins"] = 1000 - paid }, ("pad.txt", $"{{\"Unlock_Cost\":{200 - paid}}}"));
        Assert.True(_writer.Flush());

        Assert.NotEmpty(store.Commits);
        foreach (var (values, records) in store.Commits)
        {
            // the record is never behind the balance that paid it: price paid on file >= balance spent
            int left = int.Parse(records["pad.txt"].Split(':')[1].TrimEnd('}'));
            Assert.True(200 - left >= 1000 - values["Coins"], $"balance {values["Coins"]} committed with the record at {left}");
        }
        Assert.Equal(800, store.Values["Coins"]);
        Assert.Equal("{\"Unlock_Cost\":0}", File.ReadAllText(_folder.File("pad.txt")));
        // the newest of each: far fewer trips to the disk than frames
        Assert.True(_writer.Tries < 200, $"{_writer.Tries} trips for 200 frames");
        Assert.Equal(["pad.txt"], _folder.Entries());
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_refused_record_holds_back_the_values_after_it_says_so_once_and_both_go_in_when_the_disk_takes_them()
    {
        var store = new Store(_folder.Path);
        Frame(store, new() { ["Coins"] = 100 }, ("pad.txt", "20"));
        Assert.True(_writer.Flush());

        using (new Unwritable(_folder.Path))   // the folder takes no new files: no record can be replaced
        {
            for (int f = 1; f <= 30; f++) Frame(store, new() { ["Coins"] = 100 - f }, ("pad.txt", (20 - f % 20).ToString()));
            Assert.False(_writer.Flush(retryNow: false));
            Assert.False(_writer.IsSaving);
            // the balance stays with its record: the store still holds the value from before
            Assert.Equal(100, store.Values["Coins"]);
            Assert.Equal("20", File.ReadAllText(_folder.File("pad.txt")));
            // read back as it waits
            Assert.True(_writer.TryGetPending(_folder.File("pad.txt"), out var waiting));
            Assert.Equal("10", waiting);
            long tries = _writer.Tries;
            _clock.Advance(0.5);
            _writer.EndOfFrame();
            Assert.False(_writer.Flush(retryNow: false));
            Assert.Equal(tries, _writer.Tries); // inside the pause: not tried
        }
        var warning = Assert.Single(Warnings);
        Assert.Contains("pad.txt", warning);
        Assert.Contains("permission denied", warning);
        Assert.DoesNotContain('\n', warning);

        _clock.Advance(1);
        _writer.EndOfFrame();
        Assert.True(_writer.Flush(retryNow: false));
        Assert.True(_writer.IsSaving);
        Assert.Equal(70, store.Values["Coins"]);
        Assert.Equal("10", File.ReadAllText(_folder.File("pad.txt")));
        Assert.Single(Warnings);
        lock (_lines) Assert.Contains(_lines, l => l.line.Contains("saved again"));
        Assert.False(_writer.TryGetPending(_folder.File("pad.txt"), out _));
    }

    [Fact]
    public void While_the_store_refuses_its_commit_the_records_on_disk_stay_at_the_refused_trip_and_do_not_run_on()
    {
        // a full disk with room for a small record but not for the store's commit
        var store = new Store(_folder.Path);
        Frame(store, new() { ["Coins"] = 100 }, ("pad.txt", "30"));
        Assert.True(_writer.Flush());
        store.Fail = new IOException("No space left on device");

        for (int f = 1; f <= 30; f++)
        {
            Frame(store, new() { ["Coins"] = 100 - f }, ("pad.txt", (30 - f).ToString()));
            Assert.False(_writer.Flush(retryNow: true));
        }
        // one trip ahead of the balance at most, as after a crash between a record and its commit;
        // the pad is not shown paid off with the 29 coins after the first still in the store
        Assert.Equal("29", File.ReadAllText(_folder.File("pad.txt")));
        Assert.Equal(100, store.Values["Coins"]);
        Assert.True(_writer.TryGetPending(_folder.File("pad.txt"), out var waiting));
        Assert.Equal("0", waiting);
        Assert.Single(Warnings);

        store.Fail = null;
        Assert.True(_writer.Flush());
        Assert.Equal(70, store.Values["Coins"]);
        Assert.Equal("0", File.ReadAllText(_folder.File("pad.txt")));
        // the refused trip went in first, with its own record: each commit finds the record that paid for it
        Assert.Equal([99, 70], store.Commits.Skip(1).Select(c => c.values["Coins"]));
        Assert.Equal(["29", "0"], store.Commits.Skip(1).Select(c => c.records["pad.txt"]));
    }

    [Theory]
    [InlineData("io")]
    [InlineData("bug")]
    public void Whatever_a_commit_throws_stays_on_the_writers_thread_and_is_tried_again(string kind)
    {
        var store = new Store(_folder.Path)
        {
            Fail = kind == "io" ? new IOException("the disk is full") : new InvalidOperationException("no store ever throws this"),
        };
        Frame(store, new() { ["Coins"] = 5 });
        Assert.False(_writer.Flush());
        Frame(store, new() { ["Coins"] = 6 });
        Assert.False(_writer.Flush());
        Assert.Single(Warnings);

        store.Fail = null;
        Assert.True(_writer.Flush());
        Assert.Equal(6, store.Values["Coins"]);
    }

    [Fact]
    public void Closing_tries_once_more_and_names_what_is_lost()
    {
        var store = new Store(_folder.Path) { Fail = new IOException("held by another program") };
        Frame(store, new() { ["Coins"] = 5, ["GemsCount"] = 2 }, ("pad.txt", "1"));
        Assert.False(_writer.Flush(retryNow: false));
        long tries = _writer.Tries;
        _writer.Dispose();
        Assert.True(_writer.Tries > tries, "no last try at close");
        var lost = Warnings.Last();
        Assert.Contains("lost", lost);
        Assert.Contains("Coins", lost);
        Assert.Contains("GemsCount", lost);
        // the record went in (the folder takes it): only the values are lost
        Assert.Equal("1", File.ReadAllText(_folder.File("pad.txt")));
        Assert.DoesNotContain("pad.txt", lost);
    }

    [Fact]
    public void A_folder_planted_where_a_record_goes_is_kept_aside_and_the_record_written()
    {
        var store = new Store(_folder.Path);
        Directory.CreateDirectory(_folder.File("pad.txt"));
        File.WriteAllText(Path.Combine(_folder.File("pad.txt"), "inside"), "kept");
        Frame(store, new() { ["Coins"] = 1 }, ("pad.txt", "7"));
        Assert.True(_writer.Flush());
        Assert.Equal("7", File.ReadAllText(_folder.File("pad.txt")));
        var aside = Assert.Single(Directory.GetDirectories(_folder.Path, "pad.txt.corrupt-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));
    }
}
