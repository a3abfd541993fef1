using System.Text.Json;
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>--level starts a headless run at a level, and the report says when each level was completed.</summary>
public sealed class StartLevelTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>The game as its own process, with the script as its --input; its report.</summary>
    JsonElement Run(string line, string script)
    {
        var report = _folder.File("report.json");
        File.WriteAllText(_folder.File("play.txt"), script);
        var args = $"{line} --input {_folder.File("play.txt")} --data-dir {_folder.File("data")} --report {report}".Split(' ');
        var r = GameProcess.Run(args, _folder.Path);
        Assert.True(r.exit == 0, r.stderr);
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone();
    }

    [Theory]
    [InlineData(1, 0, "Sunny Park")]
    [InlineData(3, 2, "Beach Day")]
    public void A_run_started_at_a_level_plays_it_and_notes_its_completion(int level, int entry, string title)
    {
        var r = Run($"--headless --dev --level {level} --seconds 8", "0.2 key accept\n5.6 key play\n6.0 press\n6.1 release\n7.0 key complete\n");
        Assert.Equal(entry + 1, r.GetProperty("gameData").GetProperty("LevelNo").GetInt32());
        Assert.Equal(level, r.GetProperty("gameData").GetProperty("VisibleLevelId").GetInt32());
        var times = r.GetProperty("levelsCompletedAt").EnumerateArray().Select(t => t.GetDouble()).ToArray();
        Assert.InRange(Assert.Single(times), 7.0, 7.1);
        // the same completion as a frame, which --frames can run to
        var frame = Assert.Single(r.GetProperty("levelsCompletedAtFrame").EnumerateArray()).GetInt32();
        Assert.InRange(frame, 420, 426);
        Assert.Equal(title, Levels.All[entry].Title);
    }

    [Fact]
    public void A_run_that_completes_nothing_reports_an_empty_list()
    {
        var r = Run("--headless --level 2 --seconds 6.5", "0.2 key accept\n5.6 key play\n");
        Assert.Empty(r.GetProperty("levelsCompletedAt").EnumerateArray());
        Assert.Empty(r.GetProperty("levelsCompletedAtFrame").EnumerateArray());
        Assert.Equal(1, r.GetProperty("gameData").GetProperty("LevelNo").GetInt32());
        Assert.Equal("GamePlay", r.GetProperty("scene").GetString());
    }

    [Fact]
    public void Seconds_count_the_runs_own_clock_which_runs_on_through_a_pause()
    {
        var r = Run("--headless --seconds 8", "0.2 key accept\n5.6 key play\n6.0 press\n6.1 release\n6.5 key pause\n");
        Assert.True(r.GetProperty("paused").GetBoolean());
        Assert.Equal(480, r.GetProperty("frames").GetInt32());
        Assert.Equal(8.0, r.GetProperty("unscaledTime").GetDouble(), 3);
        // the game's clock stopped with the pause
        Assert.InRange(r.GetProperty("time").GetDouble(), 6.4, 6.7);
    }
}
