namespace Sinkhole.Game;

/// <summary>
/// A full-screen ad holds the game still, as a phone does while the ad covers it: the time scale
/// goes to 0 while it is up and back when it closes. A pause menu opened behind the ad is closed
/// with it, so its own saved time scale (0, taken during the ad) cannot freeze the game later.
/// </summary>
public static class AdTimeHold
{
    static float _saved = 1f;
    static bool _holding;

    public static bool holding => _holding;

    public static void Hold(Engine engine)
    {
        if (_holding) return;
        _holding = true;
        _saved = engine.Time.timeScale;
        engine.Time.timeScale = 0f;
    }

    public static void Release(Engine engine)
    {
        if (!_holding) return;
        _holding = false;
        var controls = GameManager.instance != null ? GameManager.instance.GetComponent<SceneControls>() : null;
        if (controls != null && controls.isPaused) controls.Resume();
        engine.Time.timeScale = _saved;
    }

    public static void Reset()
    {
        _saved = 1f;
        _holding = false;
    }
}
