using Sinkhole.Platform;

namespace Sinkhole.Game;

/// <summary>
/// The save files' log lines: into the running engine's debug log, or to standard error when no
/// engine runs (tools), so that a warning about a player's file is never dropped.
/// </summary>
internal static class SaveLog
{
    public static void Info(string line)
    {
        if (Engine.Current is { } engine) engine.Log.Info(line);
        else Console.Error.WriteLine(line);
    }

    public static void Warning(string line)
    {
        if (Engine.Current is { } engine) engine.Log.Warning(line);
        else Console.Error.WriteLine("Warning: " + line);
    }
}
