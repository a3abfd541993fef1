namespace Sinkhole.Game;

/// <summary>Swings an interface element gently from side to side (the finger of the "ready" screen).</summary>
public sealed class Sway : Component
{
    public float distance = 60f;
    public float speed = 2.2f;
    RectTransform? _rect;
    Vector2 _home;

    protected override void Start()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect != null) _home = _rect.anchoredPosition;
    }

    protected override void Update()
    {
        if (_rect == null) return;
        float x = distance * MathF.Sin((float)engine.Time.unscaledTime * speed);
        _rect.anchoredPosition = _home + new Vector2(x, 0f);
    }
}
