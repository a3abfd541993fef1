/*
 * Follows the banner, the interstitial and the in-game countdown through the conditions that let
 * them show or drop them. Requests enter through AdsManager or the ShowAd_InGame routine, and the
 * tests read the outcome from the kit's views, the drop counts by reason and the analytics events.
 * A request dropped for the ad switch, the network or the cooldown sends no request event, while
 * one that finds no loaded ad does. The countdown tests go through StartLevel, which must set the
 * interval before the touch that begins the level. AdsManager.CanShowAd and the stored preferences
 * are shared static state, hence the process-wide collection.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>The banner, interstitials behind the ad switch, the network and the cooldown, and the in-game countdown.</summary>
[Collection(ProcessWide.Name)]
public class AdPlacementTests
{
    [Fact]
    public void Two_unlocks_five_seconds_apart_show_one_interstitial_and_a_request_at_31_seconds_passes_again()
    {
        using var h = AdHost.Game();
        Assert.True(AdHost.Kit.HasAdmobInterstialAvaible());
        // Taken before the first request, so the 31 s below are counted from the request and not
        // from the moment the ad closed.
        double start = h.Engine.Time.time;
        AdsManager.ShowAds();
        h.CheckShown();
        Assert.True(AdHost.Kit.interstitialView!.showing);
        Assert.False(AdsManager.CanShowAd);
        Assert.Equal(0f, h.Engine.Time.timeScale); // the game holds still under the ad
        h.CloseInterstitial();
        Assert.Equal(1f, h.Engine.Time.timeScale);

        h.Advance(5f);
        AdsManager.ShowAds();
        h.CheckShown();
        Assert.False(AdHost.Kit.interstitialView.showing);
        Assert.Equal(1, h.Dropped(AdStats.Cooldown));

        // Advances by what is left of the 31 s, whatever the checks, the closing and the 5 s pause
        // have already used on this clock.
        h.Advance((float)(start + 31.0 - h.Engine.Time.time));
        Assert.True(AdsManager.CanShowAd);
        AdsManager.ShowAds();
        h.CheckShown();
        Assert.True(AdHost.Kit.interstitialView.showing);
        // Three requests were made and the middle one fell to the cooldown, which leaves two
        // shown.
        Assert.Equal(2, h.Engine.AdStats.interstitialsShown);
        // only the requests that reached the connectivity callback are reported
        Assert.Equal(2, h.Count(AdHost.InterstitialRequest));
    }

    [Fact]
    public void Reloading_the_scene_during_the_cooldown_allows_interstitials_at_once()
    {
        using var h = AdHost.Game();
        AdsManager.ShowAds();
        h.CheckShown();
        h.CloseInterstitial();
        h.Advance(AdContent.LoadSeconds + 0.1f); // the next one loads
        // The cooldown must still be running here, or the restart below would prove nothing.
        Assert.False(AdsManager.CanShowAd);
        GameManager.instance!.RestartGame();
        h.Frame();
        Assert.True(AdsManager.CanShowAd);
        AdsManager.ShowAds();
        h.CheckShown();
        Assert.True(AdHost.Kit.interstitialView!.showing);
    }

    [Fact]
    public void A_new_process_may_show_interstitials_at_once()
    {
        using var h = AdHost.Game();
        // Sets the flag as a shown ad would leave it; it is static, so a fresh scene alone is not
        // what this test relies on to clear it.
        AdsManager.CanShowAd = false;
        SinkholeGame.ResetProcessState();
        Assert.True(AdsManager.CanShowAd);
    }

    [Theory]
    [InlineData(false, true, false, AdStats.Offline)]    // no network: not even a check
    [InlineData(true, false, false, AdStats.NotLoaded)]  // no fill: checked and reported, nothing shown
    [InlineData(true, true, true, AdStats.RemoveAds)]    // ads switched off
    public void A_request_without_network_fill_or_ads_shows_nothing(bool online, bool fill, bool removeAds, string reason)
    {
        // RemoveAds is stored before the scene is built, so the game starts with ads already off.
        using var h = AdHost.Game(online, noFill: !fill, prefs: removeAds ? AdHost.Prefs(("RemoveAds", 1)) : null);
        AdsManager.ShowAds();
        h.CheckShown();
        Assert.False(AdHost.Kit.interstitialView!.showing);
        // A request that shows nothing does not start the cooldown, so the next one may go out at
        // once.
        Assert.True(AdsManager.CanShowAd);
        Assert.Equal(1, h.Dropped(reason));
        // NotLoaded is found out after the connectivity check and so leaves one request event;
        // Offline and RemoveAds stop the request before it and leave none.
        Assert.Equal(reason == AdStats.NotLoaded ? 1 : 0, h.Count(AdHost.InterstitialRequest));
    }

    [Fact]
    public void The_banner_loads_after_a_moment_and_the_screens_keep_above_it()
    {
        using var h = AdHost.Game(startKit: false);
        h.Frame(); // the controller asks for the banner before the ad network is up: nothing happens
        Assert.Null(IntitializeAdmobAds_Vorn.bannerView);
        var screen = GameManager.instance!.MainMenuScreen!.GetComponent<RectTransform>()!;
        // The screen's height without a banner, against which both the shrinking and the restoring
        // are measured.
        float height = screen.sizeDelta.Y;
        h.Find<IntitializeAdmobAds_Vorn>().CallAds();
        AdsManager.ShowBanner();
        Assert.NotNull(IntitializeAdmobAds_Vorn.bannerView);
        Assert.False(IntitializeAdmobAds_Vorn.bannerView!.visible); // still loading
        h.Advance(AdContent.LoadSeconds + 0.1f);
        Assert.True(IntitializeAdmobAds_Vorn.bannerView.visible);
        Assert.True(h.Named("Banner").activeSelf);
        // The screen gives up exactly the banner's height while the banner is visible; the last
        // argument is the precision, three decimal places.
        Assert.Equal(height - AdContent.BannerHeight, screen.sizeDelta.Y, 3);
        AdsManager.HideBanner();
        Assert.False(h.Named("Banner").activeSelf);
        Assert.Equal(height, screen.sizeDelta.Y, 3);
        AdsManager.ShowBanner(); // the view is there: it shows at once
        Assert.True(h.Named("Banner").activeSelf);
    }

    /// <summary>
    /// The values 1 and 2 both stop the banner, although they differ for the countdown: 2 lets it
    /// run and 1 does not.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void With_ads_switched_off_no_banner_is_made(int removeAds)
    {
        using var h = AdHost.Game(prefs: AdHost.Prefs(("RemoveAds", removeAds)));
        AdsManager.ShowBanner();
        h.Advance(AdContent.LoadSeconds + 0.1f);
        Assert.Null(IntitializeAdmobAds_Vorn.bannerView);
        Assert.False(h.Named("Banner").activeSelf);
    }

    /// <summary>Starts the level with the in-game ad set to the given interval and countdown.</summary>
    static ShowAd_InGame StartLevel(TestHost h, int every, int countBefore)
    {
        // Both values must be in place before the touch, because the routine started with the
        // level keeps the interval it began with.
        var ad = h.Find<ShowAd_InGame>();
        ad.adAfterEach = every;
        ad.CountBefore = countBefore;
        h.PressTouchField();
        h.Release();
        return ad;
    }

    [Fact]
    public void The_countdown_of_three_reads_03_02_01_and_then_the_interstitial_is_asked_for()
    {
        using var h = AdHost.Game();
        var ad = StartLevel(h, 10, 3);
        var labels = new List<string>();
        // The limit is 720 frames, 12 s at sixty a second: enough for the interval of 10 s plus
        // the check and the latency, and it ends the loop if no ad ever comes.
        for (int i = 0; i < 60 * 12 && !AdHost.Kit.interstitialView!.showing; i++)
        {
            h.Frame();
            // A label is noted when it differs from the last one, so the many frames showing the
            // same number leave a single entry.
            if (ad.adTimer!.activeSelf && (labels.Count == 0 || labels[^1] != ad.Timer!.text)) labels.Add(ad.Timer!.text);
        }
        Assert.Equal(new[] { "03", "02", "01" }, labels);
        Assert.True(AdHost.Kit.interstitialView!.showing);
        Assert.False(ad.adTimer!.activeSelf);
        Assert.Equal(1, h.Count(AdHost.InGameAdShowed));
    }

    [Fact]
    public void The_countdown_of_ten_begins_at_010()
    {
        using var h = AdHost.Game();
        // An interval of 12 with a countdown of 10 begins at 2 s, so 2.05 s lands on the first
        // label.
        var ad = StartLevel(h, 12, 10);
        h.Advance(2.05f);
        Assert.True(ad.adTimer!.activeSelf);
        // The zero is put in front of the number whatever its length, so ten reads 010 and nine
        // reads 09.
        Assert.Equal("010", ad.Timer!.text);
        h.Advance(1f);
        Assert.Equal("09", ad.Timer.text);
    }

    [Fact]
    public void With_RemoveAds_2_the_countdown_still_runs_and_sends_its_event_but_nothing_is_shown()
    {
        using var h = AdHost.Game(prefs: AdHost.Prefs(("RemoveAds", 2)));
        var ad = StartLevel(h, 8, 3);
        // An interval of 8 less a countdown of 3 starts the timer at 5 s; the next step, to 8.2 s,
        // ends it.
        h.Advance(5.1f);
        Assert.True(ad.adTimer!.activeSelf);
        h.Advance(3.1f);
        Assert.False(ad.adTimer.activeSelf);
        // The event goes out when the countdown ends, whether or not an ad follows, so it does not
        // count ads seen.
        Assert.Equal(1, h.Count(AdHost.InGameAdShowed));
        h.CheckShown();
        Assert.False(AdHost.Kit.interstitialView!.showing);
        Assert.Equal(1, h.Dropped(AdStats.RemoveAds));
    }

    [Fact]
    public void With_RemoveAds_1_there_is_no_countdown()
    {
        using var h = AdHost.Game(prefs: AdHost.Prefs(("RemoveAds", 1)));
        var ad = StartLevel(h, 4, 2);
        // Ten seconds of frames cover the 2 s mark where the countdown would begin and more than
        // two full intervals of 4 s.
        for (int i = 0; i < 60 * 10; i++)
        {
            h.Frame();
            Assert.False(ad.adTimer!.activeSelf);
        }
        Assert.Equal(0, h.Count(AdHost.InGameAdShowed));
    }

    [Fact]
    public void The_network_lost_during_the_countdown_drops_the_request_but_the_event_is_still_sent()
    {
        using var h = AdHost.Game();
        var ad = StartLevel(h, 8, 3);
        // At 6 s the countdown is running, from 5 to 8 s, so the network is lost after the routine
        // has already found an ad loaded.
        h.Advance(6f);
        Assert.True(ad.adTimer!.activeSelf);
        h.Engine.Device.internetReachable = false;
        h.Advance(2.2f);
        Assert.False(ad.adTimer.activeSelf);
        Assert.Equal(1, h.Count(AdHost.InGameAdShowed));
        Assert.Equal(1, h.Dropped(AdStats.Offline));
        h.CheckShown();
        Assert.False(AdHost.Kit.interstitialView!.showing);
    }

    [Fact]
    public void Without_a_loaded_interstitial_the_gate_restarts_the_whole_wait()
    {
        using var h = AdHost.Game(noFill: true);
        var ad = StartLevel(h, 6, 2);
        // With an interval of 6 and a countdown of 2 the gate is first reached at 4 s. Twenty
        // seconds let it come round several times, and with no ad loaded the timer stays hidden
        // throughout.
        for (int i = 0; i < 60 * 20; i++)
        {
            h.Frame();
            Assert.False(ad.adTimer!.activeSelf);
        }
        Assert.Equal(0, h.Count(AdHost.InGameAdShowed));
    }

    /// <summary>
    /// Only text that reads as a whole int is taken. A missing value, a fraction, a word and a
    /// number beyond the int range of 2147483647 all end at 70.
    /// </summary>
    [Theory]
    [InlineData("45", 45)]
    [InlineData(null, 70)]
    [InlineData("4.5", 70)]
    [InlineData("soon", 70)]
    [InlineData("99999999999", 70)]
    public void The_remote_interval_is_taken_at_once_and_used_from_the_next_enabling(string? remote, int expected)
    {
        // The remote value has to be there before the scene starts; null leaves the key out
        // altogether.
        using var h = AdHost.Game(prepare: e => { if (remote != null) e.AnalyticsSdk.RemoteValues["adAfter"] = remote; });
        var ad = StartLevel(h, 20, 5);
        // The 20 set by StartLevel has already been replaced in the field, while the running
        // routine still waits by it: 20 less 5 gives the 15 s below.
        Assert.Equal(expected, ad.adAfterEach);
        // the running routine keeps the interval it began with: the countdown shows at 15 s
        h.Advance(14.9f);
        Assert.False(ad.adTimer!.activeSelf);
        h.Advance(0.2f);
        Assert.True(ad.adTimer.activeSelf);
    }
}
