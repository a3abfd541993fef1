namespace Sinkhole.Game;

/// <summary>
/// The one pending rewarded-video request of the game: it keeps the success and failure actions of
/// the latest request (until the next replaces them), checks the network, asks the kit for a video
/// and turns the kit's messages into calls of the two actions.
/// </summary>
public sealed class WatchRewardedVideoAd_Vorn : Component
{
    public const string NoInternet = "Sorry,No Internet Connection";
    public const string NoVideo = "Sorry,No Video Available";

    public static WatchRewardedVideoAd_Vorn? instance;
    /// <summary>Receives the kit's outcome messages: the registered component's own object, set at every request.</summary>
    public static SceneObject? callBackObject;
    public static Action? _rewarded;
    public static Action? _fail;

    Action<bool, Ping>? _responce;

    protected override void Start() => instance = this;

    public void Rewarded_Adapter(Action onRewarded, Action? OnFail)
    {
        callBackObject = sceneObject;
        _rewarded = onRewarded;
        _fail = OnFail;
    }

    public void CallRewardedAd()
    {
        engine.AdStats.rewardedRequested++;
        try
        {
            if (engine.Device.internetReachable)
            {
                CheckInternetConnectivity_Vorn.instance!.CheckInternetConnection(_responce ??= InternetResponce);
                return;
            }
            engine.AdStats.RewardedFailed(AdStats.Offline);
            if (SceneObject.Alive(callBackObject)) callBackObject!.SendMessage(nameof(RewardedVideoFailed));
            engine.Toast.Show(NoInternet, ToastLength.Long);
        }
        catch (Exception e)
        {
            GeneralScript.Report(e);
        }
    }

    void InternetResponce(bool resp, Ping p)
    {
        var kit = IntitializeAdmobAds_Vorn.instance;
        if (kit != null && kit.HasRewardedAvaiable()) kit.ShowRewardedAd();
        else
        {
            engine.AdStats.RewardedFailed(AdStats.NoVideo);
            if (SceneObject.Alive(callBackObject)) callBackObject!.SendMessage(nameof(RewardedVideoFailed));
            engine.Toast.Show(NoVideo, ToastLength.Long);
        }
        engine.EventReporting.ReportAdEvent(AdAction.Request, AdType.RewardedVideo, "null", "null");
    }

    /// <summary>The kit's message: the reward was earned.</summary>
    public void VideoWatches() => _rewarded?.Invoke();

    /// <summary>The kit's message: no video, a failed load, or a video closed (after a reward too).</summary>
    public void RewardedVideoFailed() => _fail?.Invoke();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
