using System.Collections;

namespace Sinkhole.Game;

/// <summary>
/// The launch screen: the privacy notice until it is accepted (once for good), then the ad start-up
/// and the loading bar while the next scene loads behind it; the switch comes once this session's
/// remote configuration has arrived, or after at most 5 seconds.
/// </summary>
public sealed class Splash : Component
{
    public SceneObject? PP;
    public SceneObject? Loading;
    public Image? FillBar;
    public AdsInitilizer? inital;
    public ShaderVariantCollection? shadervarient;
    public bool hasWarmedUp;
    /// <summary>Seconds the bar takes to fill when nothing switches earlier.</summary>
    public const float MaxSeconds = 5f;
    bool _loading;

    protected override void Awake()
    {
        if (engine.LocalNotification.WasOpenedFromNotification()) engine.EventsSdk.LogEvent(AnalyticsManager.EventName, "OpenedFromNotification");
    }

    protected override void Start() => Begin();

    protected override void Update()
    {
        // scripts and keys accept the notice with "accept"
        if (PP != null && PP.activeSelf && engine.Input.HasCommand(SceneCommands.Accept)) Accept();
    }

    void Begin()
    {
        engine.Time.targetFrameRate = engine.Time.displayRefreshRate;
        if (GameData.PP != 0)
        {
            PP?.SetActive(false);
            Loading?.SetActive(true);
            if (_loading) return;
            _loading = true;
            inital?.CallAdsNow();
            StartRoutine(LoadingRoutine(), nameof(LoadingRoutine));
        }
        else
        {
            PP?.SetActive(true);
            Loading?.SetActive(false);
        }
    }

    /// <summary>The notice's accept button.</summary>
    public void Accept()
    {
        GameData.PP = 1;
        Begin();
    }

    /// <summary>The notice's policy link: the kit's privacy policy address in the browser.</summary>
    public void PrivacyPolicy() => PrivacyLink.Open(engine);

    IEnumerator LoadingRoutine()
    {
        float t = 0f;
        var load = engine.Scenes.LoadSceneAsync(engine.Scenes.activeScene!.buildIndex + 1);
        load.allowSceneActivation = false;
        while (!(t >= 1f || engine.AnalyticsSdk.IsRemoteConfigsReady() || engine.Device.isEditor || load.isDone))
        {
            t += engine.Time.deltaTime / MaxSeconds;
            if (FillBar != null) FillBar.fillAmount = t;
            if (t > 0.5f && !hasWarmedUp)
            {
                hasWarmedUp = true;
                // an empty collection has nothing to prepare: no warm-up is asked for
                if (shadervarient is { variantCount: > 0 }) shadervarient.WarmUp();
            }
            yield return null;
        }
        load.allowSceneActivation = true;
    }
}
