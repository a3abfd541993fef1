using System.Collections;

namespace Sinkhole.Game;

/// <summary>
/// The ad kit's ad network (desktop stand-in). Once started (<see cref="CallAds"/>) it loads an
/// interstitial and a rewarded video, each ready a short while later, and the banner when it is
/// requested; a load fails while the network is unreachable or with --no-fill and is tried again
/// later. Shown ads are overlays drawn by the game. Callbacks of the rewarded video go by method
/// name to the rewarded-video component's callback object: "VideoWatches" when the reward is
/// earned, "RewardedVideoFailed" when a load fails and whenever a video closes.
/// </summary>
public sealed class IntitializeAdmobAds_Vorn : Component
{
    /// <summary>Present once the ad network has been started.</summary>
    public static IntitializeAdmobAds_Vorn? instance;
    /// <summary>The banner view once the kit has made one.</summary>
    public static BannerView? bannerView;

    public InterstitialView? interstitialView;
    public RewardedVideoView? rewardedView;
    public BannerStrip? bannerStrip;
    /// <summary>Real seconds from asking for an ad to its fill.</summary>
    public float loadSeconds;
    /// <summary>Real seconds before a failed load is tried again, after 1, 2, 3, ... failures in a row (the last one repeats).</summary>
    public float[] retrySeconds = Array.Empty<float>();
    /// <summary>Real seconds between two creatives of a loaded banner.</summary>
    public float bannerRefreshSeconds;
    /// <summary>Height of the banner strip in canvas units, kept free by the screens while it shows.</summary>
    public float bannerHeight;
    /// <summary>Real seconds between the game asking to show an interstitial and the kit putting it up.</summary>
    public float showLatencySeconds;
    /// <summary>While this says so (a moment of the game's own, such as an unlock's reveal), a requested interstitial waits.</summary>
    public Func<bool>? holdWhile;

    enum State { Idle, Loading, Loaded, Showing }

    /// <summary>One ad format: its state and the failed loads in a row.</summary>
    sealed class Slot
    {
        public readonly AdType type;
        public State state;
        public int failures;
        public Slot(AdType type) { this.type = type; }
    }

    readonly Slot _interstitial = new(AdType.Interstitial), _rewarded = new(AdType.RewardedVideo), _banner = new(AdType.Banner);

    public bool started { get; private set; }

    /// <summary>Starts the ad network and the loading of ads (once).</summary>
    public void CallAds()
    {
        if (started) return;
        started = true;
        instance = this;
        Load(_interstitial);
        Load(_rewarded);
    }

    public bool HasAdmobInterstialAvaible() => _interstitial.state == State.Loaded;
    public bool HasRewardedAvaiable() => _rewarded.state == State.Loaded;

    /// <summary>
    /// Shows the loaded interstitial: after the kit's show latency, and not while the game holds
    /// the moment (an unlock's reveal). Until it is up it counts as showing, so it is asked for once;
    /// ads the player removed in the meantime never come up.
    /// </summary>
    public void ShowAdmobInterstialAd()
    {
        if (_interstitial.state != State.Loaded || interstitialView == null) return;
        _interstitial.state = State.Showing;
        StartRoutine(Present(), nameof(Present));
    }

    /// <summary>An interstitial has been asked for and is not up yet.</summary>
    public bool interstitialPending { get; private set; }

    IEnumerator Present()
    {
        interstitialPending = true;
        double due = engine.Time.realtimeSinceStartup + showLatencySeconds;
        while (engine.Time.realtimeSinceStartup < due || holdWhile?.Invoke() == true)
        {
            if (RemovedByPlayer) break;
            yield return null;
        }
        interstitialPending = false;
        if (RemovedByPlayer)
        {
            _interstitial.state = State.Loaded;
            yield break;
        }
        engine.AdStats.InterstitialShown();
        interstitialView!.Show(this);
    }

    /// <summary>The player bought the removal of ads: the banner goes now; interstitials are no longer fetched or shown.</summary>
    internal void AdsRemoved() => HideBanner();

    /// <summary>The interstitial was closed: the next one loads.</summary>
    internal void InterstitialClosed()
    {
        _interstitial.state = State.Idle;
        Load(_interstitial);
    }

    public void ShowRewardedAd()
    {
        if (_rewarded.state != State.Loaded || rewardedView == null) return;
        _rewarded.state = State.Showing;
        rewardedView.Show(this);
    }

    internal void RewardEarned()
    {
        engine.AdStats.rewardedCompleted++;
        SendToCallbackObject(nameof(WatchRewardedVideoAd_Vorn.VideoWatches));
    }

    internal void RewardedClosed(bool earned)
    {
        if (!earned) engine.AdStats.RewardedFailed(AdStats.ClosedEarly);
        _rewarded.state = State.Idle;
        SendToCallbackObject(nameof(WatchRewardedVideoAd_Vorn.RewardedVideoFailed));
        Load(_rewarded);
    }

    /// <summary>Makes the banner view (it loads, then shows) or shows the one there is.</summary>
    public void RequestBanner()
    {
        if (bannerView == null)
        {
            bannerView = new BannerView(bannerStrip, engine, bannerHeight);
            Load(_banner);
        }
        bannerView.Show();
    }

    public void HideBanner() => bannerView?.Hide();

    static void SendToCallbackObject(string message)
    {
        var target = WatchRewardedVideoAd_Vorn.callBackObject;
        if (SceneObject.Alive(target)) target!.SendMessage(message);
    }

    // ---- loading: a fill after a short delay, or a failure tried again later

    bool RemovedByPlayer => GameData.RemoveAds == 1;

    static bool Fills(Engine engine) => !engine.AdKitSettings.noFill && engine.Device.internetReachable;

    float RetryAfter(int failures)
    {
        var table = retrySeconds;
        return table.Length == 0 ? 0f : table[Math.Min(failures, table.Length) - 1];
    }

    void Load(Slot slot)
    {
        if (slot.state != State.Idle) return;
        // ads the player switched off are not fetched; rewarded videos stay on offer
        if (slot.type != AdType.RewardedVideo && RemovedByPlayer) return;
        slot.state = State.Loading;
        StartRoutine(Loading(slot));
    }

    IEnumerator Loading(Slot slot)
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(loadSeconds);
            if (Fills(engine)) break;
            slot.failures++;
            if (slot.type == AdType.RewardedVideo) RewardedLoadFailed();
            yield return new WaitForSecondsRealtime(RetryAfter(slot.failures));
        }
        slot.failures = 0;
        slot.state = State.Loaded;
        if (slot.type != AdType.Banner) yield break;
        bannerView?.Loaded();
        // a loaded banner shows a new creative now and then
        while (true)
        {
            yield return new WaitForSecondsRealtime(bannerRefreshSeconds);
            bannerStrip?.NextCreative();
        }
    }

    /// <summary>A failed load is reported to whoever asked for the last video.</summary>
    void RewardedLoadFailed()
    {
        if (SceneObject.Alive(WatchRewardedVideoAd_Vorn.callBackObject)) engine.AdStats.RewardedFailed(AdStats.LoadFailed);
        SendToCallbackObject(nameof(WatchRewardedVideoAd_Vorn.RewardedVideoFailed));
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
