namespace Sinkhole.Game;

/// <summary>
/// The process-wide values of the ads: the facade's gate, the kit's shared instances and banner
/// view, the start-up's personalisation flag and the rewarded-video request. The services' own
/// state (ad counters, toasts, analytics, remote settings) lives on the engine.
/// </summary>
public static class MonetizationState
{
    /// <summary>Every one of them back to how a new process starts.</summary>
    public static void ResetProcessState()
    {
        AdsManager.ResetProcessState();
        AdsInitilizer.PersonlizedAds = false;
        IntitializeAdmobAds_Vorn.instance = null;
        IntitializeAdmobAds_Vorn.bannerView = null;
        CheckInternetConnectivity_Vorn.instance = null;
        AssignAdIds_Vorn.instance = null;
        RemoveAdsPurchase_Vorn.instance = null;
        GeneralScript.instance = null;
        WatchRewardedVideoAd_Vorn.instance = null;
        WatchRewardedVideoAd_Vorn.callBackObject = null;
        WatchRewardedVideoAd_Vorn._rewarded = null;
        WatchRewardedVideoAd_Vorn._fail = null;
        Init.instant = null;
    }
}
