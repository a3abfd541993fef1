using System.Diagnostics;

namespace Sinkhole.Tests;

/// <summary>Helper programs built beside the tests, run as processes of their own.</summary>
public static class ChildProcess
{
    /// <summary>The dotnet host that runs the tests (so a child runs on the same runtime).</summary>
    public static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>Runs a helper program to its end and returns what it printed.</summary>
    public static string Run(string program, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, program + ".dll");
        Assert.True(File.Exists(dll), $"{dll} is not built");
        var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{program} did not start");
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), $"{program} did not finish");
        Assert.True(p.ExitCode == 0, $"{program} exited {p.ExitCode}: {err.Result}");
        return output;
    }
}
