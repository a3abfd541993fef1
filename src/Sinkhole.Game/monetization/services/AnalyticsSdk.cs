namespace Sinkhole.Game;

/// <summary>
/// Desktop stand-in for the analytics service: design, progression and ad events, and remote
/// configuration values as text with a default. It also records what the second service sends, so
/// <see cref="Events"/> is the traffic to both in the order it went out; the host may add a sink
/// (the analytics log file).
///
/// Remote values: the host puts the values of the remote configuration in <see cref="RemoteValues"/>
/// before the game starts, and they are answered at once, like values kept from the last session.
/// The configuration counts as ready (fetched for this session) once the service has been started
/// and the network has been reachable for the fetch time since (given by the first start); a
/// configuration read from this machine (<see cref="ConfigurationIsLocal"/>) has nothing to fetch and
/// is ready as soon as the service starts with the network reachable. One per engine
/// (<c>engine.AnalyticsSdk</c>).
/// </summary>
public sealed class AnalyticsSdk : IEngineService<AnalyticsSdk>
{
    const int Kept = 1024;
    readonly Engine _engine;
    readonly List<AnalyticsEvent> _events = new();
    readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    double _startedAt = -1;
    float _fetchSeconds;
    bool _ready;

    AnalyticsSdk(Engine engine) { _engine = engine; }
    public static AnalyticsSdk Create(Engine engine) => new(engine);

    /// <summary>The latest events to both services (at most 1024), oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _events;
    /// <summary>Every event of the run counted by its label.</summary>
    public IReadOnlyDictionary<string, int> Counts => _counts;
    /// <summary>Receives every event as it goes out, on the main thread.</summary>
    public Action<AnalyticsEvent>? Sink { get; set; }
    /// <summary>The remote configuration values (from remote-config.json on the desktop).</summary>
    public Dictionary<string, string> RemoteValues { get; } = new();
    /// <summary>
    /// The host has read the configuration from this machine (the desktop's file): no fetch to wait
    /// for, so the launch screen moves on at once instead of filling its bar for a network.
    /// </summary>
    public bool ConfigurationIsLocal { get; set; }
    /// <summary>Start requests seen; repeating one is harmless.</summary>
    public int InitializeRequests { get; private set; }

    /// <summary>
    /// Starts the service; the first start also begins this session's remote configuration fetch,
    /// which takes <paramref name="remoteConfigSeconds"/> of real time while online.
    /// </summary>
    public void Initialize(float remoteConfigSeconds)
    {
        InitializeRequests++;
        if (_startedAt >= 0) return;
        _startedAt = _engine.Time.realtimeSinceStartup;
        _fetchSeconds = ConfigurationIsLocal ? 0f : remoteConfigSeconds;
    }

    /// <summary>This session's remote configuration has arrived.</summary>
    public bool IsRemoteConfigsReady()
    {
        if (_ready) return true;
        var e = _engine;
        if (_startedAt < 0 || !e.Device.internetReachable) return false;
        _ready = e.Time.realtimeSinceStartup - _startedAt >= _fetchSeconds - 1e-6;
        return _ready;
    }

    /// <summary>The fetch is over at once (tests of what follows it).</summary>
    public void RemoteConfigArrived() => _ready = true;

    public string GetRemoteConfigValue(string key, string defaultValue) =>
        RemoteValues.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>A value asked for without a default: null when the configuration has none.</summary>
    public string? GetRemoteConfigValue(string key) => RemoteValues.TryGetValue(key, out var v) ? v : null;

    public void NewProgressionEvent(ProgressionStatus status, string progression) =>
        Record(new AnalyticsEvent(AnalyticsEvent.Progression, progression, status.ToString()));

    public void NewDesignEvent(string eventId) => Record(new AnalyticsEvent(AnalyticsEvent.Design, eventId, ""));

    public void NewAdEvent(AdAction action, AdType type, string sdkName, string placement) =>
        Record(new AnalyticsEvent(AnalyticsEvent.Ad, action.ToString(), type.ToString()) { network = sdkName, placement = placement });

    /// <summary>One event out, to the record and the sink.</summary>
    internal void Record(AnalyticsEvent e)
    {
        if (_events.Count >= Kept) _events.RemoveAt(0);
        _events.Add(e);
        var label = e.label;
        _counts[label] = _counts.TryGetValue(label, out var n) ? n + 1 : 1;
        Sink?.Invoke(e);
    }
}
