namespace Sinkhole.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The debug log. Counts errors so hosts can report them; a sink receives every line.</summary>
public sealed class Logger
{
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }
    /// <summary>Where lines go; defaults to standard error. Tests capture lines here.</summary>
    public Action<LogLevel, string>? Sink { get; set; } = (lvl, msg) => Console.Error.WriteLine(lvl == LogLevel.Info ? msg : $"{lvl}: {msg}");
    /// <summary>Leaves out the debug log's routine lines (every save-file path, every payment step);
    /// the desktop keeps them for development builds.</summary>
    public bool Quiet { get; set; }

    public void Info(string msg) { if (!Quiet) Sink?.Invoke(LogLevel.Info, msg); }
    /// <summary>A line for whoever runs the game ("No audio device; running silent."), shown even when the debug log is quiet.</summary>
    public void Notice(string msg) => Sink?.Invoke(LogLevel.Info, msg);
    public void Warning(string msg) { WarningCount++; Sink?.Invoke(LogLevel.Warning, msg); }
    public void Error(string msg) { ErrorCount++; Sink?.Invoke(LogLevel.Error, msg); }
    public void Exception(Exception e, string where) => Error($"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
}
