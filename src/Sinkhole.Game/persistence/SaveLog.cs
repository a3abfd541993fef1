namespace Sinkhole.Game;

/// <summary>Where the save files' log lines go.</summary>
internal static class SaveLog
{
    public static void Info(string line) => Console.Error.WriteLine(line);
    public static void Warning(string line) => Console.Error.WriteLine("warning: " + line);
}
