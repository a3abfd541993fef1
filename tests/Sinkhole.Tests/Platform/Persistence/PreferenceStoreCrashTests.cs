using System.Diagnostics;
using Sinkhole.Platform;

namespace Sinkhole.Tests.Platform;

/// <summary>
/// A writer process sets keys frame after frame, hands each frame to the store's writer and says
/// which frames the writer reports in the file; it is killed at some point inside a burst. Every
/// frame reported written must be in the file, the file holds no frame that was not handed in, and
/// every frame is there whole or not at all.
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
            var (written, handedIn) = await RunWriterAndKill(path, reported + framesBeforeKill);
            Assert.True(written >= reported + framesBeforeKill, $"writer reported {written}");
            reported = written;

            using var store = new SqlitePreferenceStore(path);
            var values = store.Snapshot();
            int committed = store.GetInt("lastFrame", 0);
            Assert.True(committed >= reported, $"frame {reported} was reported in the file, the file ends at {committed}");
            // nothing beyond what had been handed to the writer
            Assert.True(committed <= handedIn, $"the file holds frame {committed}, only {handedIn} were handed in");

            for (int f = 1; f <= committed; f++)
                for (int k = 0; k < KeysPerFrame; k++)
                    Assert.True(values.TryGetValue($"frame{f}.{k}", out var v) && v == f * 1000 + k, $"frame{f}.{k} missing or wrong");
            for (int k = 0; k < KeysPerFrame; k++)
                Assert.Equal(committed, store.GetInt($"slot{k}", -1));
            Assert.Equal(committed * KeysPerFrame + KeysPerFrame + 1, values.Count); // nothing of a later frame
            reported = committed;
        }
    }

    /// <summary>Starts the writer, kills it once it has reported <paramref name="killAfter"/> written; returns the last frame reported written and the last handed in.</summary>
    static async Task<(int written, int handedIn)> RunWriterAndKill(string storePath, int killAfter)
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
        int written = 0, handedIn = 0;
        void Take(string line)
        {
            var parts = line.Split(' ');
            if (parts.Length != 2 || !int.TryParse(parts[1], out int f)) return;
            if (parts[0] == "w") written = Math.Max(written, f);
            else if (parts[0] == "h") handedIn = Math.Max(handedIn, f);
        }
        try
        {
            while (written < killAfter)
            {
                var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                if (line == null)
                    Assert.Fail($"the writer stopped by itself after frame {written}: {await errors}");
                Take(line);
            }
        }
        finally
        {
            process.Kill(entireProcessTree: true);
        }
        // Lines already in the pipe were printed before the kill: they count too.
        string? rest;
        while ((rest = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60))) != null) Take(rest);
        await process.WaitForExitAsync();
        return (written, handedIn);
    }
}
