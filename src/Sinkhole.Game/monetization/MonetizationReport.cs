namespace Sinkhole.Game;

/// <summary>The run report's ads and analytics sections.</summary>
public static class MonetizationReport
{
    /// <summary>Interstitials shown and dropped by reason, rewarded videos asked for, completed and failed by reason, the banner and the notices.</summary>
    public static object Ads() => new Dictionary<string, object?>
    {
        ["interstitials"] = new Dictionary<string, object>
        {
            ["shown"] = AdStats.interstitialsShown,
            ["dropped"] = Sorted(AdStats.Dropped),
        },
        ["rewardedVideos"] = new Dictionary<string, object>
        {
            ["requested"] = AdStats.rewardedRequested,
            ["completed"] = AdStats.rewardedCompleted,
            ["failed"] = Sorted(AdStats.RewardedFailures),
        },
        ["kitStarted"] = IntitializeAdmobAds_Vorn.instance != null,
        ["bannerShown"] = IntitializeAdmobAds_Vorn.bannerView?.visible ?? false,
        ["toasts"] = Toast.Count,
        ["exceptionReports"] = AdStats.exceptionReports,
    };

    /// <summary>Every analytics event of the run, counted by event.</summary>
    public static object Analytics()
    {
        int total = 0;
        foreach (var kv in AnalyticsSdk.Counts) total += kv.Value;
        return new Dictionary<string, object> { ["events"] = total, ["byEvent"] = Sorted(AnalyticsSdk.Counts) };
    }

    static SortedDictionary<string, int> Sorted(IReadOnlyDictionary<string, int> d)
    {
        var s = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var kv in d) s[kv.Key] = kv.Value;
        return s;
    }
}
