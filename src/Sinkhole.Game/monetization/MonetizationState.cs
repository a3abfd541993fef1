namespace Sinkhole.Game;

/// <summary>The process-wide values of the ads, analytics and notice services.</summary>
public static class MonetizationState
{
    /// <summary>Every one of them back to how a new process starts.</summary>
    public static void ResetProcessState()
    {
        AdsManager.ResetProcessState();
        AnalyticsSdk.Reset();
        RemoteSettings.Reset();
        LocalNotification.openedFromNotification = false;
        AdKitSettings.Reset();
        AdStats.Reset();
        Toast.Reset();
        AdTimeHold.Reset();
        BannerSafeArea.Reset();
        AdsInitilizer.PersonlizedAds = false;
        IntitializeAdmobAds_Vorn.instance = null;
        IntitializeAdmobAds_Vorn.bannerView = null;
        CheckInternetConnectivity_Vorn.instance = null;
        AssignAdIds_Vorn.instance = null;
        GeneralScript.instance = null;
        WatchRewardedVideoAd_Vorn.instance = null;
        WatchRewardedVideoAd_Vorn.callBackObject = null;
        WatchRewardedVideoAd_Vorn._rewarded = null;
        WatchRewardedVideoAd_Vorn._fail = null;
        Init.instant = null;
    }
}
