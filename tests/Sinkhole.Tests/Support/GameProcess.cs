using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Sinkhole.Tests;

/// <summary>
/// The built game (sinkhole.dll) run as a child process, the way a player or a script runs it.
/// SINKHOLE_GAME_DLL points the tests at another build (an older one, to see a fault come back).
/// </summary>
public sealed class GameProcess : IDisposable
{
    public static string Dll
    {
        get
        {
            var dll = Environment.GetEnvironmentVariable("SINKHOLE_GAME_DLL");
            if (string.IsNullOrEmpty(dll))
                dll = typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "GameDll").Value!;
            Assert.True(File.Exists(dll), $"{dll} is not built");
            return Path.GetFullPath(dll);
        }
    }

    public readonly record struct Result(int exit, string stdout, string stderr);

    readonly Process _process;
    readonly Task<string> _stdout;
    readonly List<string> _stderr = new();
    readonly TaskCompletionSource _stderrDone = new();

    GameProcess(Process p)
    {
        _process = p;
        _stdout = p.StandardOutput.ReadToEndAsync();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) { _stderrDone.TrySetResult(); return; }
            lock (_stderr) _stderr.Add(e.Data);
        };
        p.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    /// <summary>Starts the game with <paramref name="args"/>; <paramref name="env"/> sets (or with null removes) variables.</summary>
    public static GameProcess Start(IEnumerable<string> args, string? workingDirectory = null, IReadOnlyDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo(ChildProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Path.GetTempPath(),
        };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // no window and no sound card in tests unless a test asks for them
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        var p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        p.StandardInput.Close();
        return new GameProcess(p);
    }

    /// <summary>Runs the game to its end (at most <paramref name="timeoutSeconds"/>).</summary>
    public static Result Run(IEnumerable<string> args, string? workingDirectory = null, IReadOnlyDictionary<string, string?>? env = null, int timeoutSeconds = 120)
    {
        using var g = Start(args, workingDirectory, env);
        return g.Wait(timeoutSeconds);
    }

    public Result Wait(int timeoutSeconds = 120)
    {
        if (!_process.WaitForExit(timeoutSeconds * 1000))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not finish in {timeoutSeconds} s; it printed: {Stderr}");
        }
        _process.WaitForExit();
        _stderrDone.Task.Wait(TimeSpan.FromSeconds(10));
        return new Result(_process.ExitCode, _stdout.Result, Stderr);
    }

    public string Stderr { get { lock (_stderr) return string.Join("\n", _stderr); } }

    /// <summary>Waits until standard error has a line containing <paramref name="text"/>.</summary>
    public void WaitForLine(string text, int timeoutSeconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!Stderr.Contains(text))
        {
            Assert.False(_process.HasExited, $"the game ended before printing '{text}': {Stderr}");
            Assert.True(DateTime.UtcNow < until, $"the game printed no '{text}' in {timeoutSeconds} s: {Stderr}");
            Thread.Sleep(20);
        }
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "kill")]
    static extern int SysKill(int pid, int signal);

    public const int SIGHUP = 1, SIGINT = 2, SIGQUIT = 3, SIGKILL = 9, SIGUSR1 = 10, SIGUSR2 = 12, SIGALRM = 14, SIGTERM = 15;

    public bool HasExited => _process.HasExited;

    public void Signal(int signal) => Assert.Equal(0, SysKill(_process.Id, signal));

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
