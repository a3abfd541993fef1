namespace Sinkhole.Game;

/// <summary>What happened to the ads of a run (one engine's), for the run report: interstitials shown and dropped by reason, rewarded videos completed and failed.</summary>
public sealed class AdStats : IEngineService<AdStats>
{
    // why an interstitial request went no further
    public const string RemoveAds = "RemoveAds", Offline = "offline", Cooldown = "cooldown", NoKit = "noKit",
        NotLoaded = "notLoaded", SkipFirstAd = "skipFirstAd";
    // why a rewarded video gave no reward
    public const string NoVideo = "noVideo", ClosedEarly = "closedEarly", LoadFailed = "loadFailed";

    readonly Dictionary<string, int> _dropped = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _rewardedFailed = new(StringComparer.Ordinal);

    AdStats() { }
    public static AdStats Create(Engine engine) => new();

    public int interstitialsShown, rewardedRequested, rewardedCompleted, bannersLoaded, exceptionReports;
    /// <summary>The player bought the removal of ads during the run.</summary>
    public bool adsRemoved;
    /// <summary>The level (as shown) in which a video was last asked for an upgrade (the autoplay bot asks once a level).</summary>
    public int upgradeVideoLevel = -1;
    public IReadOnlyDictionary<string, int> Dropped => _dropped;
    public IReadOnlyDictionary<string, int> RewardedFailures => _rewardedFailed;

    public void InterstitialShown() => interstitialsShown++;
    public void InterstitialDropped(string reason) => Add(_dropped, reason);
    public void RewardedFailed(string reason) => Add(_rewardedFailed, reason);

    static void Add(Dictionary<string, int> d, string key) => d[key] = d.TryGetValue(key, out var n) ? n + 1 : 1;
}
