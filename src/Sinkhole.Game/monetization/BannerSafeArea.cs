namespace Sinkhole.Game;

/// <summary>
/// Keeps a stretched screen area above the banner: while the banner is shown, the area's bottom
/// edge rises by the banner's height, so the touch field, buttons and labels stay clear of it.
/// </summary>
public sealed class BannerSafeArea : Component
{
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
        engine.BannerInset.enabled.Add(this);
        Apply(engine.BannerInset.Inset);
    }

    protected override void OnDisable() => engine.BannerInset.enabled.Remove(this);

    internal void Apply(float inset)
    {
        if (_rt == null || _applied == inset) return;
        _applied = inset;
        // the top edge stays where it is, the bottom edge rises
        _rt.sizeDelta = new Vector2(_size.X, _size.Y - inset);
        _rt.anchoredPosition = new Vector2(_position.X, _position.Y - inset * _rt.pivot.Y);
    }
}

/// <summary>The height the banner takes at the bottom of one engine's screens, and the safe areas that keep clear of it.</summary>
public sealed class BannerInset : IEngineService<BannerInset>
{
    internal readonly List<BannerSafeArea> enabled = new();

    BannerInset() { }
    public static BannerInset Create(Engine engine) => new();

    /// <summary>Height kept free at the bottom, in canvas units.</summary>
    public float Inset { get; private set; }

    public void SetInset(float units)
    {
        if (units == Inset) return;
        Inset = units;
        for (int i = 0; i < enabled.Count; i++) enabled[i].Apply(units);
    }
}
