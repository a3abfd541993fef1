using System.Text.Json;

namespace Sinkhole.Game;

/// <summary>Desktop stand-in for the second analytics service: named events with a parameter map, or with a JSON text.</summary>
public static class EventsSdk
{
    public static void LogEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
        AnalyticsSdk.Record(new AnalyticsEvent(AnalyticsEvent.Event, name, "") { parameters = JsonSerializer.Serialize(parameters) });

    public static void LogEvent(string name, string json) => AnalyticsSdk.Record(new AnalyticsEvent(AnalyticsEvent.Event, name, json));
}
