namespace Sinkhole.Game;

/// <summary>
/// A full-screen ad holds the game still, as a phone does while the ad covers it: the time scale
/// goes to 0 while it is up and back when it closes. A pause menu opened behind the ad is closed
/// with it, so its own saved time scale (0, taken during the ad) cannot freeze the game later.
/// One hold per engine (<c>engine.AdTimeHold</c>).
/// </summary>
public sealed class AdTimeHold : IEngineService<AdTimeHold>
{
    readonly Engine _engine;
    float _saved = 1f;
    bool _holding;

    AdTimeHold(Engine engine) { _engine = engine; }
    public static AdTimeHold Create(Engine engine) => new(engine);

    public bool holding => _holding;

    public void Hold()
    {
        if (_holding) return;
        _holding = true;
        _saved = _engine.Time.timeScale;
        _engine.Time.timeScale = 0f;
    }

    public void Release()
    {
        if (!_holding) return;
        _holding = false;
        var controls = GameManager.instance != null ? GameManager.instance.GetComponent<SceneControls>() : null;
        if (controls != null && controls.isPaused) controls.Resume();
        _engine.Time.timeScale = _saved;
    }
}
