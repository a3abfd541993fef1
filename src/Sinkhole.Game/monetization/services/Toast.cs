namespace Sinkhole.Game;

public enum ToastLength { Short, Long }

/// <summary>Desktop stand-in for the toast service (one per engine): a short notice over the game that does not block it.</summary>
public sealed class Toast : IEngineService<Toast>
{
    const int Kept = 32;
    readonly List<string> _shown = new();
    /// <summary>The latest toasts, oldest first.</summary>
    public IReadOnlyList<string> Shown => _shown;
    public int Count { get; private set; }
    /// <summary>Where toasts are drawn (set by the builder of the overlays).</summary>
    public ToastView? view;

    Toast() { }
    public static Toast Create(Engine engine) => new();

    public void Show(string text, ToastLength length = ToastLength.Long)
    {
        if (_shown.Count >= Kept) _shown.RemoveAt(0);
        _shown.Add(text);
        Count++;
        if (Component.Alive(view)) view!.Display(text, length);
    }
}

/// <summary>The pill a toast is drawn on: it fades in, stays and fades out in real time.</summary>
public sealed class ToastView : Component
{
    public Image? pill;
    public TextLabel? label;
    /// <summary>Real seconds a long and a short toast stay, fading in and out included.</summary>
    public float longSeconds, shortSeconds;
    Color _pillColour, _labelColour;
    bool _coloursTaken;
    float _age, _length;

    internal void Display(string text, ToastLength length)
    {
        float seconds = length == ToastLength.Long ? longSeconds : shortSeconds;
        if (!_coloursTaken)
        {
            _coloursTaken = true;
            _pillColour = pill?.color ?? Color.Clear;
            _labelColour = label?.color ?? Color.White;
        }
        if (label != null) label.text = text;
        _age = 0f;
        _length = seconds;
        Fade();
        sceneObject.SetActive(true);
    }

    protected override void Update()
    {
        _age += engine.Time.unscaledDeltaTime;
        if (_age >= _length) { sceneObject.SetActive(false); return; }
        Fade();
    }

    void Fade()
    {
        const float edge = 0.25f;
        float a = Mathx.Clamp01(MathF.Min(_age, _length - _age) / edge);
        if (pill != null) pill.color = _pillColour.WithAlpha(_pillColour.a * a);
        if (label != null) label.color = _labelColour.WithAlpha(_labelColour.a * a);
    }
}
