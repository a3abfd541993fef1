namespace Sinkhole.Game;

/// <summary>
/// The mobile ads service's banner view (desktop stand-in): made by the kit, it loads after a
/// short delay and is then drawn as a strip along the bottom of the window while it is shown.
/// Every screen's content keeps above it (<see cref="BannerSafeArea"/>).
/// </summary>
public sealed class BannerView
{
    readonly BannerStrip? _strip;
    readonly Engine _engine;
    readonly float _height;
    bool _shown;

    /// <param name="height">Of the strip, in canvas units.</param>
    public BannerView(BannerStrip? strip, Engine engine, float height)
    {
        _strip = strip;
        _engine = engine;
        _height = height;
    }

    public bool loaded { get; private set; }
    /// <summary>Asked to be shown (it appears once loaded).</summary>
    public bool shown => _shown;
    public bool visible => loaded && _shown;

    public void Show()
    {
        _shown = true;
        Refresh();
    }

    public void Hide()
    {
        _shown = false;
        Refresh();
    }

    internal void Loaded()
    {
        loaded = true;
        _engine.AdStats.bannersLoaded++;
        Refresh();
    }

    void Refresh()
    {
        _strip?.SetVisible(visible);
        _engine.BannerInset.SetInset(visible ? _height : 0f);
    }
}
