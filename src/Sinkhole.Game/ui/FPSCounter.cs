namespace Sinkhole.Game;

/// <summary>
/// A frame-rate readout for testing: "FPS: n" in the top-left corner, in text of size 40. It draws
/// through a label of its own on a canvas above everything, rewritten only when the number changes.
/// </summary>
public sealed class FPSCounter : Component
{
    public TextLabel? guiStyle;
    public Color TextColor = Color.White;
    float _smoothed;
    int _shown = -1;

    protected override void Awake()
    {
        var canvas = new SceneObject("FPSCanvas", transform);
        canvas.AddComponent<Canvas>().sortingOrder = 1000;
        canvas.AddComponent<RectTransform>().Stretch();
        var label = new SceneObject("FPS", canvas.transform);
        label.AddComponent<RectTransform>().At(Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        guiStyle = label.AddComponent<TextLabel>();
        guiStyle.alignment = TextAlign.Left;
    }

    protected override void Update()
    {
        if (guiStyle == null) return;
        float dt = engine.Time.unscaledDeltaTime;
        if (dt <= 0f) return;
        _smoothed = _smoothed <= 0f ? dt : _smoothed + (dt - _smoothed) * 0.1f;
        guiStyle.fontSize = 40f;
        guiStyle.color = TextColor;
        // truncated, with room for the float noise of a steady frame (1 / 0.016666668 is 59.999996)
        int fps = (int)(1f / _smoothed + 1e-3f);
        if (fps == _shown) return;
        _shown = fps;
        Numbers.Show(guiStyle, fps, "FPS: ");
    }
}
