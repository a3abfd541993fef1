/*
 * Covers three things that run on their own timers or on a screen's opening: AdsInitilizer
 * starting the kit, AdsCaller_Vorn asking for an interstitial when its screen is enabled, and the
 * offline popup. The timing tests start with the kit down or the network off and step to just
 * before and just after each expected moment. The caller's tests build a small screen with Screen,
 * switch it on and read the analytics counts. Several of them set or clear static instances, so
 * the class belongs to the process-wide collection.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>Starting the ad network once online, the screens' own interstitial caller, and the offline notice.</summary>
[Collection(ProcessWide.Name)]
public class AdStartupTests
{
    [Fact]
    public void Offline_at_the_start_and_online_at_45_seconds_the_network_starts_at_61_seconds()
    {
        using var h = AdHost.Game(online: false, startKit: false);
        double t0 = h.Engine.Time.realtimeSinceStartup;
        h.Find<AdsInitilizer>().CallAdsNow();
        Assert.False(AdsInitilizer.PersonlizedAds);
        // Turns a moment counted from t0 into a step from the present, so small overshoots of
        // earlier steps do not add up. It uses real time, the clock the initializer waits on.
        void AdvanceTo(double t) => h.Advance((float)(t0 + t - h.Engine.Time.realtimeSinceStartup));
        AdvanceTo(45.0);
        h.Engine.Device.internetReachable = true;
        // The network has been back since 45 s, but it is looked at every 30 s, so nothing has
        // noticed yet.
        AdvanceTo(60.9);
        Assert.Null(IntitializeAdmobAds_Vorn.instance); // tested at 1 and 31 s: offline both times
        // The third test falls at 61 s, which is 1 + 2 * 30, and this one finds the network.
        AdvanceTo(61.1);
        Assert.NotNull(IntitializeAdmobAds_Vorn.instance);
    }

    [Fact]
    public void Online_the_network_starts_one_second_after_it_is_asked_even_while_the_game_is_held()
    {
        using var h = AdHost.Game(startKit: false);
        h.Find<AdsInitilizer>().CallAdsNow();
        h.Engine.Time.timeScale = 0f; // real time, not game time
        h.Advance(0.9f);
        Assert.Null(IntitializeAdmobAds_Vorn.instance);
        h.Advance(0.2f);
        Assert.NotNull(IntitializeAdmobAds_Vorn.instance);
    }

    /// <summary>
    /// The object is switched off before the caller is added, so the caller's enabling, and with it
    /// the ad request, waits until a test activates the screen. The screen is returned inactive.
    /// </summary>
    static SceneObject Screen(TestHost h)
    {
        var o = h.Root("AdScreen");
        o.SetActive(false);
        o.AddComponent<AdsCaller_Vorn>();
        h.Frame();
        return o;
    }

    [Fact]
    public void A_screen_opened_twice_within_30_seconds_shows_an_interstitial_each_time()
    {
        using var h = AdHost.Game();
        var screen = Screen(h);
        for (int i = 1; i <= 2; i++)
        {
            screen.SetActive(true);
            h.CheckShown();
            Assert.True(AdHost.Kit.interstitialView!.showing);
            h.CloseInterstitial();
            screen.SetActive(false);
            // Gives the next interstitial time to load; without it the second opening would find
            // none.
            h.Advance(AdContent.LoadSeconds + 0.1f);
        }
        Assert.Equal(2, h.Engine.AdStats.interstitialsShown);
        Assert.Equal(2, h.Count("design AdmobShow:Interstitial"));
        Assert.Equal(2, h.Count(AdHost.InterstitialRequest));
        // The caller asks the kit without going through AdsManager, so it neither obeys nor starts
        // that cooldown, and this is why the second opening shows an ad too.
        Assert.True(AdsManager.CanShowAd); // the facade's cooldown is not touched
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)] // family audience: shown, but not reported
    [InlineData(true, true, true)]   // the remote flag brings the report back
    public void The_family_setting_and_the_remote_flag_decide_the_show_report(bool family, bool showAds, bool reported)
    {
        using var h = AdHost.Game(prepare: e =>
        {
            e.AdKitSettings.IsForFamily = family;
            e.RemoteSettings.Flags["showAds"] = showAds;
        });
        Screen(h).SetActive(true);
        h.CheckShown();
        Assert.True(AdHost.Kit.interstitialView!.showing);
        // The show report is left out in one case, a family audience without the remote flag; the
        // request event below is sent in all three.
        Assert.Equal(reported ? 1 : 0, h.Count("design AdmobShow:Interstitial"));
        Assert.Equal(1, h.Count(AdHost.InterstitialRequest));
    }

    [Fact]
    public void Without_a_loaded_interstitial_the_caller_reports_the_failure()
    {
        using var h = AdHost.Game(noFill: true);
        Screen(h).SetActive(true);
        h.CheckShown();
        // The check succeeded, so the request is still counted, and a failure event takes the
        // place of the show event.
        Assert.Equal(1, h.Count("design AdmobFailed:Interstitial"));
        Assert.Equal(1, h.Count(AdHost.InterstitialRequest));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(0, true)] // the kit skips the first ad
    public void Ads_switched_off_or_a_skipped_first_ad_check_nothing(int removeAds, bool skipFirst)
    {
        // The last case keeps ads on and sets just the skip, to tell the two reasons apart in the
        // direct call further down.
        using var h = AdHost.Game(prefs: AdHost.Prefs(("RemoveAds", removeAds)), prepare: e => e.AdKitSettings.wantToSkipFirstAd = skipFirst);
        var screen = Screen(h);
        screen.SetActive(true);
        h.CheckShown();
        Assert.Equal(0, h.Engine.AdStats.interstitialsShown);
        Assert.Equal(0, h.Count(AdHost.InterstitialRequest));
        // the kit's own placements are not skipped, only switched off with the ads
        screen.GetComponent<AdsCaller_Vorn>()!.CallingAdsThroughAssignIds(2, false);
        h.CheckShown();
        // The direct call ignores the skip but not the ad switch: 0 stored gives one ad, 1 or 3
        // gives none.
        int passed = removeAds != 0 ? 0 : 1;
        Assert.Equal(passed, h.Engine.AdStats.interstitialsShown);
        Assert.Equal(passed, h.Count(AdHost.InterstitialRequest));
        // The type passed in, 2, is stored when the call gets past the ad switch; otherwise the
        // field keeps its 0.
        Assert.Equal(removeAds != 0 ? 0 : 2, screen.GetComponent<AdsCaller_Vorn>()!.AdsType);
    }

    [Fact]
    public void An_error_in_the_caller_goes_to_the_exception_report_and_the_screen_opens()
    {
        using var h = AdHost.Game();
        // Clearing the connectivity service makes the caller fail as its screen is enabled.
        CheckInternetConnectivity_Vorn.instance = null;
        var screen = Screen(h);
        screen.SetActive(true);
        h.Frame();
        Assert.True(screen.activeSelf);
        Assert.Equal(1, h.Engine.AdStats.exceptionReports);
    }

    [Fact]
    public void The_offline_notice_follows_the_network_at_its_checks()
    {
        using var h = AdHost.Game(startKit: false);
        var popup = h.Named("OfflinePopup");
        double t0 = h.Engine.Time.time; // the notice's component started in the first frame
        // The checks fall at 5, 15 and 25 s, so a change of the network shows up at the next one,
        // up to 10 s later. Each pair of steps brackets one check by 0.1 s.
        void AdvanceTo(double t) => h.Advance((float)(t0 + t - h.Engine.Time.time));
        h.Engine.Device.internetReachable = false;
        AdvanceTo(4.9);
        Assert.False(popup.activeSelf);
        AdvanceTo(5.1);
        Assert.True(popup.activeSelf);
        h.Engine.Device.internetReachable = true;
        AdvanceTo(14.9);
        Assert.True(popup.activeSelf);
        AdvanceTo(15.1);
        Assert.False(popup.activeSelf);
        h.Engine.Device.internetReachable = false;
        AdvanceTo(24.9);
        Assert.False(popup.activeSelf);
        AdvanceTo(25.1);
        Assert.True(popup.activeSelf);
    }
}
