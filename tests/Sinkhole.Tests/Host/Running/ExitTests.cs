using System.Diagnostics;
using System.Text.Json;

namespace Sinkhole.Tests.Host;

/// <summary>
/// Every way out of a run is clean: output that cannot be written is dropped, signals that mean
/// nothing to the game are ignored, a stop signal at once is a stop like any other, and a report
/// FIFO that nobody reads never holds the game for ever.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ExitTests : IDisposable
{
    readonly TempFolder _folder = new();
    string Data => _folder.File("data");

    public void Dispose() => _folder.Dispose();

    /// <summary>The game run by a shell that closes or fills its standard streams as <paramref name="redirect"/> says.</summary>
    (int exit, string stderr) Shell(string args, string redirect)
    {
        var psi = new ProcessStartInfo("/bin/sh")
        {
            UseShellExecute = false,
            RedirectStandardError = !redirect.Contains("2>"),
            WorkingDirectory = _folder.Path,
        };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add($"exec \"{ChildProcess.DotnetHost()}\" \"{GameProcess.Dll}\" {args} {redirect}");
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        var err = psi.RedirectStandardError ? p.StandardError.ReadToEndAsync() : Task.FromResult("");
        Assert.True(p.WaitForExit(120_000), "the game did not end");
        return (p.ExitCode, err.Result);
    }

    [Theory]
    [InlineData("--report -", ">&-", 0)]            // standard output closed
    [InlineData("--report -", ">/dev/full", 0)]     // standard output full
    [InlineData("", ">/dev/null 2>&-", 0)]          // standard error closed
    [InlineData("--bogus", ">/dev/null 2>&-", 2)]   // and a message that has nowhere to go
    [InlineData("--report -", ">&- 2>/dev/full", 0)]
    public void Output_that_cannot_be_written_is_dropped_and_the_run_exits_as_it_would_have(string args, string redirect, int exit)
    {
        var r = Shell($"--headless --frames 30 --autoplay 1 --data-dir {Data} {args}", redirect);
        Assert.Equal(exit, r.exit);
        Assert.DoesNotContain("Unhandled exception", r.stderr);
        if (exit == 0) Assert.True(File.Exists(Path.Combine(Data, "prefs.db")), "the run did not get as far as its data folder");
    }

    [Fact]
    public void SIGUSR1_and_SIGUSR2_are_ignored_and_the_run_goes_on()
    {
        var report = _folder.File("report.json");
        using var game = GameProcess.Start(["--headless", "--autoplay", "1", "--report", report, "--data-dir", Data], _folder.Path);
        game.WaitForLine("running headless until stopped");
        game.Signal(GameProcess.SIGUSR1);
        game.Signal(GameProcess.SIGUSR2);
        Thread.Sleep(1000);
        Assert.False(game.HasExited, "a user signal ended the run");
        game.Signal(GameProcess.SIGTERM);
        var r = game.Wait();
        Assert.Equal(143, r.exit);
        Assert.True(File.Exists(report));
    }

    /// <summary>
    /// A SIGTERM the moment the game's code runs (before the data folder or the store) is the same
    /// clean stop: the handlers are the first thing a run installs (a stop then used to end the
    /// process without its report).
    /// </summary>
    [Fact]
    public void A_SIGTERM_the_moment_the_game_starts_is_a_clean_stop_with_its_report()
    {
        var report = _folder.File("report.json");
        using var game = GameProcess.Start(["--headless", "--autoplay", "1", "--report", report, "--data-dir", Data], _folder.Path);
        // the moment the game's first step is done (it catches SIGUSR1 then, the last signal it
        // takes): no data folder, store or scene yet
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until && !game.HasExited && !Catches(game.Id, GameProcess.SIGUSR1)) Thread.Sleep(1);
        Assert.False(Directory.Exists(Data) && File.Exists(Path.Combine(Data, "prefs.db")), "the signal came too late to be early");
        game.Signal(GameProcess.SIGTERM);
        var r = game.Wait();
        Assert.Equal(143, r.exit);
        Assert.DoesNotContain("   at ", r.stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(0, doc.RootElement.GetProperty("errors").GetInt32());
    }

    /// <summary>The process has a handler for <paramref name="signal"/> (its caught-signal mask in /proc).</summary>
    static bool Catches(int pid, int signal)
    {
        try
        {
            var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("SigCgt:"));
            return line != null && (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (signal - 1))) != 0;
        }
        catch (IOException) { return false; }
    }

    string Fifo()
    {
        var path = _folder.File("report.fifo");
        using var p = Process.Start("mkfifo", path);
        p.WaitForExit();
        return path;
    }

    [Fact]
    public void A_report_FIFO_that_nobody_reads_is_given_up_after_a_while_with_the_game_saved()
    {
        var fifo = Fifo();
        var watch = Stopwatch.StartNew();
        var r = GameProcess.Run(["--headless", "--frames", "30", "--report", fifo, "--data-dir", Data], _folder.Path, timeoutSeconds: 60);
        Assert.Equal(1, r.exit);
        Assert.Contains("no program read the FIFO", r.stderr);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(40), $"it waited {watch.Elapsed}");
        Assert.True(File.Exists(Path.Combine(Data, "prefs.db")));
    }

    [Fact]
    public void A_stop_signal_while_the_report_waits_for_a_FIFO_reader_ends_the_game_at_once()
    {
        var fifo = Fifo();
        using var game = GameProcess.Start(["--headless", "--frames", "30", "--report", fifo, "--data-dir", Data], _folder.Path);
        Thread.Sleep(2500); // the run is over; the report waits for a reader
        Assert.False(game.HasExited);
        var watch = Stopwatch.StartNew();
        game.Signal(GameProcess.SIGTERM);
        var r = game.Wait(30);
        Assert.Equal(143, r.exit);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"it took {watch.Elapsed} to end");
    }

    [Fact]
    public void A_report_FIFO_with_a_reader_gets_the_whole_report()
    {
        var fifo = Fifo();
        using var game = GameProcess.Start(["--headless", "--frames", "30", "--report", fifo, "--data-dir", Data], _folder.Path);
        Thread.Sleep(1500);
        var text = File.ReadAllText(fifo); // a reader at last: the report comes whole
        var r = game.Wait();
        Assert.Equal(0, r.exit);
        Assert.Equal(30, JsonDocument.Parse(text).RootElement.GetProperty("frames").GetInt32());
    }
}
