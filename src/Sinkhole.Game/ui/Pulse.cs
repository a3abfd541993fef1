namespace Sinkhole.Game;

/// <summary>Gently breathes its object's scale, to draw the eye (the "tap to play" prompt).</summary>
public sealed class Pulse : Component
{
    public float amount = 0.08f;
    public float speed = 4f;

    protected override void Update()
    {
        float s = 1f + amount * MathF.Sin((float)engine.Time.unscaledTime * speed);
        transform.localScale = new Vector3(s, s, 1f);
    }
}
