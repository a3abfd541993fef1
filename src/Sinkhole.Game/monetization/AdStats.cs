namespace Sinkhole.Game;

/// <summary>What happened to the ads of a run, for the run report: interstitials shown and dropped by reason, rewarded videos completed and failed.</summary>
public static class AdStats
{
    // why an interstitial request went no further
    public const string RemoveAds = "RemoveAds", Offline = "offline", Cooldown = "cooldown", NoKit = "noKit",
        NotLoaded = "notLoaded", SkipFirstAd = "skipFirstAd";
    // why a rewarded video gave no reward
    public const string NoVideo = "noVideo", ClosedEarly = "closedEarly", LoadFailed = "loadFailed";

    static readonly Dictionary<string, int> _dropped = new(StringComparer.Ordinal);
    static readonly Dictionary<string, int> _rewardedFailed = new(StringComparer.Ordinal);

    public static int interstitialsShown, rewardedRequested, rewardedCompleted, bannersLoaded, exceptionReports;
    public static IReadOnlyDictionary<string, int> Dropped => _dropped;
    public static IReadOnlyDictionary<string, int> RewardedFailures => _rewardedFailed;

    public static void InterstitialShown() => interstitialsShown++;
    public static void InterstitialDropped(string reason) => Add(_dropped, reason);
    public static void RewardedFailed(string reason) => Add(_rewardedFailed, reason);

    static void Add(Dictionary<string, int> d, string key) => d[key] = d.TryGetValue(key, out var n) ? n + 1 : 1;

    public static void Reset()
    {
        _dropped.Clear();
        _rewardedFailed.Clear();
        interstitialsShown = rewardedRequested = rewardedCompleted = bannersLoaded = exceptionReports = 0;
    }
}
