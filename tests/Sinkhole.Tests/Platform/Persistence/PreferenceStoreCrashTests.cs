using System.Diagnostics;
using Sinkhole.Platform;

namespace Sinkhole.Tests.Platform;

/// <summary>
/// A writer process sets keys frame after frame and says which frames it has committed; it is
/// killed at some point inside a burst. Every frame it reported must be in the file, and the frame
/// in flight is there whole or not at all.
/// </summary>
public sealed class PreferenceStoreCrashTests : IDisposable
{
    const int KeysPerFrame = 20;
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_killed_writer_loses_no_reported_frame_and_leaves_no_torn_frame()
    {
        var path = _folder.File("prefs.db");
        int reported = 0;
        // Three runs on one file, each picking up where the file says the last one stopped.
        foreach (int framesBeforeKill in new[] { 120, 300, 50 })
        {
            int last = await RunWriterAndKill(path, reported + framesBeforeKill);
            Assert.True(last >= reported + framesBeforeKill, $"writer reported {last}");
            reported = last;

            using var store = new SqlitePreferenceStore(path);
            var values = store.Snapshot();
            int committed = store.GetInt("lastFrame", 0);
            Assert.True(committed >= reported, $"frame {reported} was reported finished, the file ends at {committed}");
            // at most the frame in flight got in beyond what was reported
            Assert.True(committed <= reported + 1, $"the file holds frame {committed}, only {reported} were reported");

            for (int f = 1; f <= committed; f++)
                for (int k = 0; k < KeysPerFrame; k++)
                    Assert.True(values.TryGetValue($"frame{f}.{k}", out var v) && v == f * 1000 + k, $"frame{f}.{k} missing or wrong");
            for (int k = 0; k < KeysPerFrame; k++)
                Assert.Equal(committed, store.GetInt($"slot{k}", -1));
            Assert.Equal(committed * KeysPerFrame + KeysPerFrame + 1, values.Count); // nothing of a later frame
            reported = committed;
        }
    }

    /// <summary>Starts the writer, kills it once it has reported <paramref name="killAfter"/>; returns the last frame it reported.</summary>
    static async Task<int> RunWriterAndKill(string storePath, int killAfter)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Sinkhole.CrashWriter.dll");
        Assert.True(File.Exists(writer), $"{writer} is not built");
        var psi = new ProcessStartInfo(ChildProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(writer);
        psi.ArgumentList.Add(storePath);
        psi.ArgumentList.Add(KeysPerFrame.ToString());

        using var process = Process.Start(psi) ?? throw new InvalidOperationException("the writer did not start");
        var errors = process.StandardError.ReadToEndAsync();
        int last = 0;
        try
        {
            while (last < killAfter)
            {
                var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                if (line == null)
                    Assert.Fail($"the writer stopped by itself after frame {last}: {await errors}");
                last = int.Parse(line);
            }
        }
        finally
        {
            process.Kill(entireProcessTree: true);
        }
        // Lines already in the pipe were printed after their commit: they count as reported too.
        string? rest;
        while ((rest = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60))) != null)
            if (int.TryParse(rest, out int f)) last = Math.Max(last, f);
        await process.WaitForExitAsync();
        return last;
    }
}
