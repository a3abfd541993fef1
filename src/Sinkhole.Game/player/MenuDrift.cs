/*
 * Each late update advances one angle by unscaled time, so game time scale does not affect it, and
 * recomputes the whole pose from it.
 */
namespace Sinkhole.Game;

/// <summary>The title's camera: circles slowly round the little level, looking down at it.</summary>
public sealed class MenuDrift : Component
{
    public Vector3 pivot;
    public float distance = 18f, height = 14f, degreesPerSecond = 4f;
    float _angle;

    protected override void Start() => Place();

    protected override void LateUpdate()
    {
        _angle += degreesPerSecond * engine.Time.unscaledDeltaTime;
        Place();
    }

    void Place()
    {
        float a = _angle * Mathx.Deg2Rad;
        // With the defaults, angle 0 puts the eye at (0, 14, -18) from the pivot, 90 degrees at
        // (18, 14, 0).
        var eye = pivot + new Vector3(MathF.Sin(a) * distance, height, -MathF.Cos(a) * distance);
        transform.position = eye;
        transform.rotation = Mathx.LookRotation(pivot - eye, Mathx.Up);
    }
}
