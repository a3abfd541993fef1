namespace Sinkhole.Game;

/// <summary>What happened to an ad, as the ad events report it.</summary>
public enum AdAction { Request }

public enum AdType { Interstitial, RewardedVideo, Banner }

/// <summary>The ad kit's event reports to the analytics service.</summary>
public static class EventReporting
{
    public static void ReportAdEvent(AdAction adAction, AdType adType, string sdkName, string placement) =>
        AnalyticsSdk.NewAdEvent(adAction, adType, sdkName, placement);

    /// <summary>Whether an interstitial was shown ("AdmobShow") or not ("AdmobFailed"), as a design event "AdmobShow:Interstitial".</summary>
    public static void MaxOrAdmob(AdType adType, string failOrSHow) => AnalyticsSdk.NewDesignEvent(failOrSHow + ":" + adType);
}
