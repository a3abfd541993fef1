using Sinkhole.Game;
using Sinkhole.Platform;

namespace Sinkhole.Bench;

/// <summary>
/// The first level during autoplay twice, side by side: as the level bench plays it, and with the
/// banner shown and every analytics event going to analytics.log, so the difference is what the
/// banner and the log add to a frame. Interstitials stay out of it (an ad holds the game still, and
/// a held frame is cheaper). Figures only.
/// </summary>
public static class AdsBench
{
    public static void Rows(TextWriter o, int seed, int frames, Func<int, int, Engine> bootLevel, List<string> notes)
    {
        FrameBench.Measure(o, $"level 1, autoplay {seed}, no banner, no log", frames, () => (bootLevel(0, seed), new Autoplay(seed).Drive));

        AnalyticsLog? log = null;
        int before = 0;
        AnalyticsSdk? analytics = null;
        FrameBench.Measure(o, $"level 1, autoplay {seed}, banner shown, analytics.log written", frames, () =>
        {
            var e = bootLevel(0, seed);
            log = new AnalyticsLog(e.DataFolder, w => notes.Add("analytics log: " + w));
            e.AnalyticsSdk.Sink = log.Add;
            // the banner alone: the ad network's interstitials and videos are not started
            e.FindObjectOfType<IntitializeAdmobAds_Vorn>(true)!.RequestBanner();
            before = e.AnalyticsSdk.Counts.Values.Sum();
            analytics = e.AnalyticsSdk;
            return (e, new Autoplay(seed).Drive);
        }, done: _ =>
        {
            log!.Flush();
            notes.Add($"banner shown: {IntitializeAdmobAds_Vorn.bannerView?.visible ?? false}; analytics events written: " +
                $"{analytics!.Counts.Values.Sum() - before} over {frames + 600} frames, analytics.log {new FileInfo(log.path).Length} bytes");
            log.Dispose();
            analytics.Sink = null;
        });
    }
}
