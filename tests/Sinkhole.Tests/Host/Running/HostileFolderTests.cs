using System.Collections.Concurrent;
using System.Text.Json;

namespace Sinkhole.Tests.Host;

/// <summary>
/// The hostile folder: each file of the data folder in turn is replaced by a link to a file
/// outside, a link to a device, a dangling link, a second name of a file outside (a hard link), a
/// folder or a FIFO, and the game plays a stretch on it. It must start, play, save and end as
/// always (exit 0, no trace, no error), and nothing outside the data folder may change: no file
/// written, grown or touched, no file made where a dangling link points.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class HostileFolderTests : IDisposable
{
    readonly TempFolder _folder = new();
    public void Dispose() => _folder.Dispose();

    /// <summary>Every file the game keeps in its data folder, or reads there, or leaves there after a kill.</summary>
    static readonly string[] Names =
    [
        "prefs.db", "prefs.db-journal", "prefs.db-wal", "prefs.db-shm",
        "analytics.log", "analytics.log.1", "remote-config.json", "sinkhole.lock",
        "park_maker_1.txt", "park_maker_1_machine.txt", "park_maker_1.txt.tmp-0123456789ab",
    ];

    [Fact]
    public void Every_file_of_the_data_folder_replaced_by_a_link_a_hard_link_a_folder_or_a_FIFO_changes_nothing_outside()
    {
        var cases = Names.SelectMany(n => Planted.Kinds.Select(k => (name: n, kind: k))).ToArray();
        var broken = new ConcurrentBag<string>();
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = 6 }, c =>
        {
            try { Play(c.name, c.kind); }
            catch (Exception e) { broken.Add($"{c.name} as a {c.kind}: {e.Message.Split('\n')[0]}"); }
        });
        Assert.True(broken.IsEmpty, string.Join("\n", broken.Order()));
    }

    void Play(string name, string kind)
    {
        var root = Directory.CreateDirectory(_folder.File($"{name}-{kind.Replace(' ', '-')}")).FullName;
        var data = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        var outside = Directory.CreateDirectory(Path.Combine(root, "outside")).FullName;
        Planted.At(Path.Combine(data, name), kind, outside);
        var before = Planted.Record(outside);
        var report = Path.Combine(root, "report.json");

        var r = GameProcess.Run(["--headless", "--seconds", "40", "--autoplay", "1", "--report", report, "--data-dir", data], root, timeoutSeconds: 120);

        if (r.exit != 0) throw new Exception($"exit {r.exit}: {r.stderr}");
        if (r.stderr.Contains("   at ") || r.stderr.Contains("Unhandled")) throw new Exception("a trace: " + r.stderr);
        var after = Planted.Record(outside);
        if (!before.SequenceEqual(after))
            throw new Exception("outside changed: " + string.Join(", ", after.Except(before).Select(kv => kv.Key + " " + kv.Value).Concat(before.Keys.Except(after.Keys))));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        if (doc.RootElement.GetProperty("errors").GetInt32() != 0) throw new Exception("errors logged: " + r.stderr);
        var swallowed = doc.RootElement.GetProperty("economy").GetProperty("ledger").GetProperty("Coins").GetProperty("earned").GetProperty("Swallow").GetInt64();
        if (swallowed <= 0) throw new Exception("the bot did not play");
        // and what was saved is there for the next start
        var next = GameProcess.Run(["--headless", "--frames", "1", "--report", "-", "--data-dir", data], root);
        if (next.exit != 0) throw new Exception($"the next start: exit {next.exit}: {next.stderr}");
        int coins = JsonDocument.Parse(next.stdout).RootElement.GetProperty("gameData").GetProperty("Coins").GetInt32();
        if (coins != doc.RootElement.GetProperty("gameData").GetProperty("Coins").GetInt32())
            throw new Exception($"the next start has {coins} coins: " + next.stderr);
    }
}
