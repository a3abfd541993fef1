namespace Sinkhole.Game;

/// <summary>What happened to an ad, as the ad events report it.</summary>
public enum AdAction { Request }

public enum AdType { Interstitial, RewardedVideo, Banner }

/// <summary>The ad kit's event reports to the analytics service of its engine.</summary>
public sealed class EventReporting : IEngineService<EventReporting>
{
    readonly AnalyticsSdk _analytics;

    EventReporting(AnalyticsSdk analytics) { _analytics = analytics; }
    public static EventReporting Create(Engine engine) => new(engine.AnalyticsSdk);

    public void ReportAdEvent(AdAction adAction, AdType adType, string sdkName, string placement) =>
        _analytics.NewAdEvent(adAction, adType, sdkName, placement);

    /// <summary>Whether an interstitial was shown ("AdmobShow") or not ("AdmobFailed"), as a design event "AdmobShow:Interstitial".</summary>
    public void MaxOrAdmob(AdType adType, string failOrSHow) => _analytics.NewDesignEvent(failOrSHow + ":" + adType);
}
