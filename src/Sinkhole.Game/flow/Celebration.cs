namespace Sinkhole.Game;

/// <summary>
/// The level's end as a celebration: when the level-complete screen opens, a camera of its own
/// frames the finished landmark above the card, confetti rains over it, a jingle plays and the
/// card's stars fill in one by one with a rising ping. Until the stars are in, the moment is the
/// player's: an interstitial asked for meanwhile waits (the ad kit holds it).
/// </summary>
public sealed class Celebration : Component
{
    /// <summary>The camera that frames the landmark (follows it, above the card).</summary>
    public CameraFollow? view;
    public ParticleEffect? confetti;
    /// <summary>The stars that fill in, left to right.</summary>
    public RectTransform[] stars = Array.Empty<RectTransform>();
    public float firstStarAfter = 0.55f, starEvery = 0.4f, starPop = 0.3f;
    /// <summary>Confetti starts this far above the landmark.</summary>
    public float confettiHeight = 7f;
    float _t;
    int _shown;
    EasingCurve? _pop;

    /// <summary>Stars filled in so far, for tests.</summary>
    public int starsShown => _shown;

    /// <summary>Real seconds the moment lasts: the last star, and a beat after it.</summary>
    public float momentSeconds => firstStarAfter + starEvery * Math.Max(0, stars.Length - 1) + starPop + 0.4f;

    protected override void OnEnable()
    {
        _pop ??= EasingCurve.BackOut();
        _t = 0f;
        _shown = 0;
        for (int i = 0; i < stars.Length; i++) stars[i].transform.localScale = Vector3.Zero;
        engine.Session.MomentUntil = engine.Time.realtimeSinceStartup + momentSeconds;
        var landmark = GameManager.instance?.ShownLevel?.built?.Finale?.transform;
        if (view != null && landmark != null)
        {
            view.target = landmark;
            view.sceneObject.SetActive(true);
            view.Snap();
        }
        if (confetti != null && landmark != null)
        {
            confetti.transform.position = landmark.position + new Vector3(0f, confettiHeight, 0f);
            confetti.Play();
        }
        SoundManager.Instance?.PlayOnShot(SoundType.Complete, 0.8f);
    }

    protected override void Update()
    {
        _t += engine.Time.unscaledDeltaTime;
        while (_shown < stars.Length && _t >= firstStarAfter + _shown * starEvery)
        {
            SoundManager.Instance?.PlayOnShot(SoundType.PickGems, 0.7f, 0, Clips.PitchOfStreak(2 * _shown));
            _shown++;
        }
        for (int i = 0; i < _shown; i++)
        {
            float k = Mathx.Clamp01((_t - firstStarAfter - i * starEvery) / starPop);
            float s = _pop!.Evaluate(k);
            stars[i].transform.localScale = new Vector3(s, s, 1f);
        }
    }

    protected override void OnDisable()
    {
        view?.sceneObject.SetActive(false);
        confetti?.Stop();
    }
}
