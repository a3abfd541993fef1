namespace Sinkhole.Game;

/// <summary>
/// The ad facade every screen and machine calls: the banner, interstitials behind the ad switch,
/// the network and a 30-second cooldown, and rewarded videos.
/// </summary>
public static class AdsManager
{
    /// <summary>Interstitials may be requested; false for 30 s of game time after one was shown here, and true again at every level reset.</summary>
    public static bool CanShowAd = true;
    public const float Cooldown = 30f;

    static readonly Action<bool, Ping> Responce = InternetResponce;

    /// <summary>The engine the calls come from: the facade's callers pass none.</summary>
    static Engine Running => Engine.Current ?? throw new InvalidOperationException("No engine is running.");

    public static void ShowBanner()
    {
        if (GameData.RemoveAds != 0) return;
        if (IntitializeAdmobAds_Vorn.bannerView != null) IntitializeAdmobAds_Vorn.bannerView.Show();
        else IntitializeAdmobAds_Vorn.instance?.RequestBanner();
    }

    public static void HideBanner()
    {
        if (IntitializeAdmobAds_Vorn.bannerView != null) IntitializeAdmobAds_Vorn.bannerView.Hide();
        else IntitializeAdmobAds_Vorn.instance?.HideBanner();
    }

    /// <summary>Asks for an interstitial; it shows only when ads are on, the network is there, the cooldown is over and one is loaded.</summary>
    public static void ShowAds()
    {
        var stats = Running.AdStats;
        if (GameData.RemoveAds != 0) { stats.InterstitialDropped(AdStats.RemoveAds); return; }
        if (!Running.Device.internetReachable) { stats.InterstitialDropped(AdStats.Offline); return; }
        if (!CanShowAd) { stats.InterstitialDropped(AdStats.Cooldown); return; }
        var check = CheckInternetConnectivity_Vorn.instance;
        if (check == null) { stats.InterstitialDropped(AdStats.NoKit); return; }
        check.CheckInternetConnection(Responce);
    }

    /// <summary>After the connectivity check, whatever its answer.</summary>
    static void InternetResponce(bool resp, Ping p)
    {
        var kit = IntitializeAdmobAds_Vorn.instance;
        if (kit != null && kit.HasAdmobInterstialAvaible())
        {
            kit.ShowAdmobInterstialAd();
            CanShowAd = false;
            GameManager.instance?.StartRoutine(GameManager.Delay(static () => CanShowAd = true, Cooldown));
        }
        else Running.AdStats.InterstitialDropped(kit == null ? AdStats.NoKit : AdStats.NotLoaded);
        Running.EventReporting.ReportAdEvent(AdAction.Request, AdType.Interstitial, "null", "null");
    }

    /// <summary>Asks for a rewarded video: <paramref name="onRewarded"/> runs when it is earned, <paramref name="OnFail"/> when none can be shown and whenever a video closes.</summary>
    public static void ShowRewardedAd(Action onRewarded, Action? OnFail = null)
    {
        var watch = WatchRewardedVideoAd_Vorn.instance;
        if (!Component.Alive(watch))
        {
            // nothing can play a video in this scene: the player is told as when none is loaded
            Running.AdStats.RewardedFailed(AdStats.NoVideo);
            OnFail?.Invoke();
            Running.Toast.Show(WatchRewardedVideoAd_Vorn.NoVideo);
            return;
        }
        watch!.Rewarded_Adapter(onRewarded, OnFail);
        watch.CallRewardedAd();
    }

    /// <summary>Process start: everything back to its first value.</summary>
    public static void ResetProcessState() => CanShowAd = true;
}
