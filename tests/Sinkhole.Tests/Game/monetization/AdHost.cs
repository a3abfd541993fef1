using Sinkhole.Game;

namespace Sinkhole.Tests;

/// <summary>The gameplay scene with the stand-in ad kit started and its first ads loaded; the network is the flag the test sets.</summary>
public static class AdHost
{
    public static TestHost Game(bool online = true, bool noFill = false, IPreferenceStore? prefs = null, Action<Engine>? prepare = null, bool startKit = true)
    {
        var h = TestHost.Game(prefs: prefs, prepare: e =>
        {
            e.Device.internetReachable = online;
            e.AdKitSettings.noFill = noFill;
            prepare?.Invoke(e);
        });
        if (startKit)
        {
            h.Find<IntitializeAdmobAds_Vorn>().CallAds();
            h.Advance(AdContent.LoadSeconds + 0.1f);
        }
        return h;
    }

    public static IntitializeAdmobAds_Vorn Kit => IntitializeAdmobAds_Vorn.instance ?? throw new InvalidOperationException("the kit has not started");

    /// <summary>Lets the connectivity check call back.</summary>
    public static void Check(this TestHost h) => h.Advance(AdContent.ConnectivityCheckSeconds + 0.05f);

    /// <summary>Lets the connectivity check call back, and an interstitial it asks for come up after the kit's show latency.</summary>
    public static void CheckShown(this TestHost h) => h.Advance(AdContent.ConnectivityCheckSeconds + AdContent.InterstitialShowLatency + 0.05f);

    /// <summary>Waits until the interstitial can be closed, and closes it.</summary>
    public static void CloseInterstitial(this TestHost h)
    {
        var view = Kit.interstitialView!;
        Assert.True(view.showing);
        Assert.False(view.closable); // not before its countdown
        view.Close();
        Assert.True(view.showing);
        h.Advance(AdContent.InterstitialCloseAfter + 0.05f);
        view.Close();
        Assert.False(view.showing);
    }

    /// <summary>The labels of the analytics traffic, in order.</summary>
    public static List<string> Traffic(this TestHost h) => h.Engine.AnalyticsSdk.Events.Select(e => e.label).ToList();

    public static int Count(this TestHost h, string label) => h.Engine.AnalyticsSdk.Counts.TryGetValue(label, out var n) ? n : 0;

    public static int Dropped(this TestHost h, string reason) => h.Engine.AdStats.Dropped.TryGetValue(reason, out var n) ? n : 0;

    public const string InterstitialRequest = "ad Request Interstitial", RewardedRequest = "ad Request RewardedVideo";
    public const string InGameAdShowed = "design GameData::Ad:InGameAd_Showed";

    public static MemoryPreferenceStore Prefs(params (string key, int value)[] values)
    {
        var s = new MemoryPreferenceStore();
        foreach (var (k, v) in values) s.SetInt(k, v);
        return s;
    }
}
