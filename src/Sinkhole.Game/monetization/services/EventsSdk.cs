using System.Text.Json;

namespace Sinkhole.Game;

/// <summary>Desktop stand-in for the second analytics service (one per engine): named events with a parameter map, or with a JSON text, recorded with the first service's traffic.</summary>
public sealed class EventsSdk : IEngineService<EventsSdk>
{
    readonly AnalyticsSdk _record;

    EventsSdk(AnalyticsSdk record) { _record = record; }
    public static EventsSdk Create(Engine engine) => new(engine.AnalyticsSdk);

    public void LogEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
        _record.Record(new AnalyticsEvent(AnalyticsEvent.Event, name, "") { parameters = JsonSerializer.Serialize(parameters) });

    public void LogEvent(string name, string json) => _record.Record(new AnalyticsEvent(AnalyticsEvent.Event, name, json));
}
