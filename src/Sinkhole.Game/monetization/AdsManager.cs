namespace Sinkhole.Game;

/// <summary>Static ad facade. Until the ad kit lands, the banner and interstitial calls only record that they were asked for.</summary>
public static class AdsManager
{
    /// <summary>Interstitials allowed (reopened by every level reset).</summary>
    public static bool CanShowAd;
    public static int BannerRequests { get; private set; }

    public static void ShowBanner() => BannerRequests++;
    public static void HideBanner() { }
    /// <summary>Asks for an interstitial; without effect until the ad kit lands.</summary>
    public static void ShowAds() { }

    /// <summary>Asks for a rewarded video: <paramref name="onRewarded"/> runs once it was watched to the end,
    /// <paramref name="OnFail"/> (may be absent) when none could be shown. Until the ad kit lands, a
    /// development build rewards at once and a release build shows nothing.</summary>
    public static void ShowRewardedAd(Action onRewarded, Action? OnFail)
    {
        if (Engine.Current?.Device.isDevelopmentBuild == true) onRewarded();
    }

    /// <summary>Process start: everything back to its first value.</summary>
    public static void ResetProcessState()
    {
        CanShowAd = false;
        BannerRequests = 0;
    }
}
