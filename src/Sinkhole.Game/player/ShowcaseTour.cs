namespace Sinkhole.Game;

/// <summary>Glides the showcase's hole from spot to spot on the tour's timetable.</summary>
public sealed class ShowcaseTour : Component
{
    protected override void Update()
    {
        var spot = Vector3.Zero;
        foreach (var (from, at) in PreviewScene.Tour) if (engine.Time.time >= from) spot = at;
        var p = transform.position;
        var step = spot - p;
        float max = 9f * engine.Time.deltaTime;
        transform.position = step.Length() <= max ? spot : p + Vector3.Normalize(step) * max;
    }
}
