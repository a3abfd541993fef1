namespace Sinkhole.Game;

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>One analytics event as it went out.</summary>
public readonly record struct AnalyticsEvent(string kind, string name, string detail);

/// <summary>
/// Desktop stand-in for the analytics SDK: design and progression events, and remote
/// configuration values as text with a default. Events are kept for reports and tests; the host
/// may add a sink (the analytics log file).
/// </summary>
public static class AnalyticsSdk
{
    static readonly List<AnalyticsEvent> _events = new();
    public static IReadOnlyList<AnalyticsEvent> Events => _events;
    public static Action<AnalyticsEvent>? Sink { get; set; }
    /// <summary>Remote configuration values that arrived (from remote-config.json on the desktop).</summary>
    public static Dictionary<string, string> RemoteValues { get; } = new();

    public static void Reset()
    {
        _events.Clear();
        RemoteValues.Clear();
        Sink = null;
    }

    public static string GetRemoteConfigValue(string key, string defaultValue) =>
        RemoteValues.TryGetValue(key, out var v) ? v : defaultValue;

    public static void NewProgressionEvent(ProgressionStatus status, string progression) =>
        Add(new AnalyticsEvent("progression", progression, status.ToString()));

    public static void NewDesignEvent(string eventName) => Add(new AnalyticsEvent("design", eventName, ""));

    static void Add(AnalyticsEvent e)
    {
        if (_events.Count >= 1024) _events.RemoveAt(0);
        _events.Add(e);
        Sink?.Invoke(e);
    }
}

/// <summary>The game's analytics glue: design events of a level and a state.</summary>
public static class AnalyticsManager
{
    public static void SendAnalatics(string level, string state) => AnalyticsSdk.NewDesignEvent(level + ":" + state);
}
