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

    /// <summary>Process start: everything back to its first value.</summary>
    public static void ResetProcessState()
    {
        CanShowAd = false;
        BannerRequests = 0;
    }
}
