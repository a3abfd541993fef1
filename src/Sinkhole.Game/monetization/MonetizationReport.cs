namespace Sinkhole.Game;

/// <summary>The run report's ads and analytics sections, of one engine's run.</summary>
public static class MonetizationReport
{
    /// <summary>Interstitials shown and dropped by reason, rewarded videos asked for, completed and failed by reason, the banner and the notices.</summary>
    public static object Ads(Engine engine)
    {
        var stats = engine.AdStats;
        return new Dictionary<string, object?>
        {
            ["interstitials"] = new Dictionary<string, object>
            {
                ["shown"] = stats.interstitialsShown,
                ["dropped"] = Sorted(stats.Dropped),
            },
            ["rewardedVideos"] = new Dictionary<string, object>
            {
                ["requested"] = stats.rewardedRequested,
                ["completed"] = stats.rewardedCompleted,
                ["failed"] = Sorted(stats.RewardedFailures),
            },
            ["kitStarted"] = IntitializeAdmobAds_Vorn.instance != null,
            ["adsRemovedByPurchase"] = stats.adsRemoved,
            ["removeAds"] = GameData.RemoveAds,
            ["bannerShown"] = IntitializeAdmobAds_Vorn.bannerView?.visible ?? false,
            ["toasts"] = engine.Toast.Count,
            ["exceptionReports"] = stats.exceptionReports,
        };
    }

    /// <summary>Every analytics event of the run, counted by event.</summary>
    public static object Analytics(Engine engine)
    {
        var counts = engine.AnalyticsSdk.Counts;
        int total = 0;
        foreach (var kv in counts) total += kv.Value;
        return new Dictionary<string, object> { ["events"] = total, ["byEvent"] = Sorted(counts) };
    }

    static SortedDictionary<string, int> Sorted(IReadOnlyDictionary<string, int> d)
    {
        var s = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var kv in d) s[kv.Key] = kv.Value;
        return s;
    }
}
