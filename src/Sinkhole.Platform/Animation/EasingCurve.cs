namespace Sinkhole.Platform;

/// <summary>One key of an easing curve: time, value and the in and out tangents (slopes).</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);

/// <summary>
/// An easing curve evaluated at a time: cubic Hermite segments between keys; before the first key
/// and after the last the end values hold.
/// </summary>
public sealed class EasingCurve
{
    readonly Keyframe[] _keys;

    public EasingCurve(params Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("An easing curve needs at least one key.");
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public IReadOnlyList<Keyframe> keys => _keys;

    public float Evaluate(float time)
    {
        var k = _keys;
        if (time <= k[0].time) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;
        int i = 0;
        while (time > k[i + 1].time) i++;
        var a = k[i]; var b = k[i + 1];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    public static EasingCurve Linear(float t0 = 0, float v0 = 0, float t1 = 1, float v1 = 1)
    {
        float s = (v1 - v0) / (t1 - t0);
        return new EasingCurve(new Keyframe(t0, v0, s, s), new Keyframe(t1, v1, s, s));
    }

    public static EasingCurve EaseInOut(float t0 = 0, float v0 = 0, float t1 = 1, float v1 = 1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Overshoots a little and settles: a springy pop.</summary>
    public static EasingCurve BackOut() =>
        new(new Keyframe(0, 0, 0, 3.2f), new Keyframe(0.7f, 1.1f, 0, 0), new Keyframe(1, 1, 0, 0));
}
