using System.Text.Json;

namespace Sinkhole.Game;

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>
/// One event as it went out to one of the two analytics services. Design, progression and ad
/// events go to the analytics service; "event" (a named event with a parameter map or a JSON
/// text) goes to the second service.
/// </summary>
public readonly record struct AnalyticsEvent(string kind, string name, string detail)
{
    public const string Design = "design", Progression = "progression", Ad = "ad", Event = "event";
    public const string AnalyticsService = "analytics", EventsService = "events";

    /// <summary>Second service: the parameter map as JSON text (null for the JSON-text form, whose text is <see cref="detail"/>).</summary>
    public string? parameters { get; init; }
    /// <summary>Ad events: the network name and the placement.</summary>
    public string? network { get; init; }
    public string? placement { get; init; }

    public string service => kind == Event ? EventsService : AnalyticsService;

    /// <summary>The name the run report counts it under.</summary>
    public string label => kind switch
    {
        Progression or Ad => kind + " " + name + " " + detail,
        _ => kind + " " + name,
    };

    /// <summary>Writes the event's own fields (after the timestamp, the service and the kind) to a JSON object being written.</summary>
    public void WriteFields(Utf8JsonWriter w)
    {
        switch (kind)
        {
            case Design:
                w.WriteString("eventId", name);
                break;
            case Progression:
                w.WriteString("status", detail);
                w.WriteString("progression", name);
                break;
            case Ad:
                w.WriteString("action", name);
                w.WriteString("adType", detail);
                w.WriteString("sdkName", network);
                w.WriteString("placement", placement);
                break;
            default:
                w.WriteString("name", name);
                if (parameters != null)
                {
                    w.WritePropertyName("params");
                    w.WriteRawValue(parameters, skipInputValidation: true);
                }
                else w.WriteString("json", detail);
                break;
        }
    }
}
