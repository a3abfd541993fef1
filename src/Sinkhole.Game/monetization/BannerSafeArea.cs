namespace Sinkhole.Game;

/// <summary>
/// Keeps a stretched screen area above the banner: while the banner is shown, the area's bottom
/// edge rises by the banner's height, so the touch field, buttons and labels stay clear of it.
/// </summary>
public sealed class BannerSafeArea : Component
{
    static readonly List<BannerSafeArea> _enabled = new();
    /// <summary>Height kept free at the bottom, in canvas units.</summary>
    public static float Inset { get; private set; }

    RectTransform? _rt;
    Vector2 _size, _position;
    float _applied;

    protected override void Awake()
    {
        _rt = GetComponent<RectTransform>();
        if (_rt != null) { _size = _rt.sizeDelta; _position = _rt.anchoredPosition; }
    }

    protected override void OnEnable()
    {
        _enabled.Add(this);
        Apply();
    }

    protected override void OnDisable() => _enabled.Remove(this);

    public static void SetInset(float units)
    {
        if (units == Inset) return;
        Inset = units;
        for (int i = 0; i < _enabled.Count; i++) _enabled[i].Apply();
    }

    void Apply()
    {
        if (_rt == null || _applied == Inset) return;
        _applied = Inset;
        // the top edge stays where it is, the bottom edge rises
        _rt.sizeDelta = new Vector2(_size.X, _size.Y - Inset);
        _rt.anchoredPosition = new Vector2(_position.X, _position.Y - Inset * _rt.pivot.Y);
    }

    public static void Reset()
    {
        _enabled.Clear();
        Inset = 0f;
    }
}
