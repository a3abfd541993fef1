namespace Sinkhole.Game;

/// <summary>The game's own gameplay events, sent to both analytics services in their fixed formats.</summary>
public sealed class AnalyticsManager : Component
{
    public const string EventName = "Game Data";

    /// <summary>The engine the events come from: the callers of these static operations pass none.</summary>
    static Engine Running => Engine.Current ?? throw new InvalidOperationException("No engine is running.");

    /// <summary>Second service: "Game Data" with <paramref name="Level"/> → <paramref name="state"/>; analytics service: the design event "GameData::Level:state".</summary>
    public static void SendAnalatics(string Level, string state)
    {
        var engine = Running;
        engine.EventsSdk.LogEvent(EventName, new Dictionary<string, object> { [Level] = state });
        engine.AnalyticsSdk.NewDesignEvent("GameData::" + Level + ":" + state);
    }

    /// <summary>The same with a nested map <paramref name="Level"/> → (<paramref name="state"/> → <paramref name="state2"/>) and the identifier "GameData::Level:state:state2".</summary>
    public static void SendAnalatics(string Level, string state, string state2)
    {
        var engine = Running;
        engine.EventsSdk.LogEvent(EventName, new Dictionary<string, object> { [Level] = new Dictionary<string, object> { [state] = state2 } });
        engine.AnalyticsSdk.NewDesignEvent("GameData::" + Level + ":" + state + ":" + state2);
    }
}

/// <summary>Starts the analytics service when it first becomes active (a repeated start is harmless).</summary>
public sealed class AnalyticsStartup : Component
{
    /// <summary>Real seconds the service takes to fetch this session's remote configuration.</summary>
    public float remoteConfigSeconds;

    protected override void Start() => engine.AnalyticsSdk.Initialize(remoteConfigSeconds);
}
