/*
 * Checks that ads keep out of the player's way, by playing the scene from AdHost.Game and reading
 * the result off scene objects, the ad kit's views and AdStats. Most tests press and release the
 * touch field to begin the level, ask for an ad through AdsManager, then advance the host's clock
 * past the connectivity check and the show latency. The kit, GameData and AdsManager are static
 * state, so the class sits in the process-wide collection, whose tests xUnit does not run in
 * parallel with one another. The last test needs no scene and draws from an AdCreative directly.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>Ads that respect the moment: the countdown above every panel, no payment under an ad, the reveal first, and NO ADS.</summary>
[Collection(ProcessWide.Name)]
public class AdMomentTests
{
    /// <summary>
    /// Looks the canvas up by its object's name, so renaming one of these objects in the scene
    /// breaks the test here and not at the comparison.
    /// </summary>
    static int Order(TestHost h, string canvas) => h.Named(canvas).GetComponent<Canvas>()!.sortingOrder;

    [Fact]
    public void The_ad_countdown_is_drawn_above_every_panel_of_play_under_the_ads_and_goes_with_the_hud()
    {
        using var h = AdHost.Game();
        var timer = h.Named("AdTimer");
        // The order is taken from the canvas the timer hangs under, because that canvas decides
        // what the countdown is drawn over.
        int countdown = timer.GetComponentInParent<Canvas>()!.sortingOrder;
        foreach (var panel in new[] { "UpgradeCanvas", "SettingsCanvas", "ComfortCanvas", "PauseCanvas", "Screens" })
            Assert.True(countdown > Order(h, panel), $"the countdown ({countdown}) is drawn under {panel} ({Order(h, panel)})");
        Assert.True(countdown < Order(h, "AdCanvas"), "the countdown covers the ads themselves");

        // it runs on the HUD: shown during the countdown, gone as soon as the HUD is
        h.PressTouchField();
        h.Release();
        // The timer is switched on by hand, which spares the test the wait for the ad interval.
        timer.SetActive(true);
        h.Refs.Manager.GamePlayScreen!.SetActive(false);
        // activeSelf is the timer's own flag and would stay true if just a parent were hidden, so
        // this requires the timer itself to be switched off along with the HUD.
        Assert.False(timer.activeSelf);
    }

    [Fact]
    public void No_pad_takes_coins_while_an_interstitial_covers_the_game()
    {
        using var h = AdHost.Game();
        h.PressTouchField();
        h.Release();
        GameData.Coins = 1000;
        var pad = GameManager.instance!.CurrentLevel.built!.Pads[0];
        var hole = h.Refs.Hole.transform;
        // Puts the hole over the pad in X and Z and keeps its height, so that the pad starts
        // taking coins.
        hole.position = new Vector3(pad.transform.position.X, hole.position.Y, pad.transform.position.Z);
        h.Advance(1.2f);
        // Unlock_Cost falls as coins go in, so a value below Temp_Cost proves that paying was
        // under way before the ad.
        Assert.True(pad.data.Unlock_Cost < pad.data.Temp_Cost, "the pad was not being paid: the case is not tested");
        int price = pad.data.Unlock_Cost, coins = GameData.Coins;

        AdsManager.ShowAds();
        h.CheckShown();
        Assert.True(AdHost.Kit.interstitialView!.showing);
        // Read again because the pad goes on taking coins during the check and the show latency;
        // the earlier values would be out of date by now.
        price = pad.data.Unlock_Cost;
        coins = GameData.Coins;
        h.Advance(3f);
        Assert.Equal(price, pad.data.Unlock_Cost);
        Assert.Equal(coins, GameData.Coins);

        h.CloseInterstitial();
        h.Advance(0.5f);
        // Either sign will do: the price fell further, or the pad was paid off and unlocked within
        // the half second.
        Assert.True(pad.data.Unlock_Cost < price || pad.data.IsUnlocked, "paying did not go on once the ad closed");
    }

    [Fact]
    public void An_interstitial_after_an_unlock_waits_until_the_reveal_is_over()
    {
        using var h = AdHost.Game();
        h.PressTouchField();
        h.Release();
        var far = h.Refs.Movement.FarCamera!;
        // Starts the reveal directly, without paying a pad; the far camera being active is the
        // sign that it is running.
        h.Refs.Movement.OnUnlock();
        Assert.True(far.activeSelf);
        AdsManager.ShowAds();
        h.CheckShown();
        var view = AdHost.Kit.interstitialView!;
        Assert.False(view.showing); // the reveal's camera is still out
        Assert.True(AdHost.Kit.interstitialPending);
        // CheckShown has already used the check, the latency and 0.05 s, so this brings the time
        // since OnUnlock to 2.05 s, just past the end of the reveal.
        h.Advance(2f - AdContent.ConnectivityCheckSeconds - AdContent.InterstitialShowLatency);
        Assert.False(far.activeSelf);
        // The pending interstitial comes up by itself within these frames; no second request is
        // made.
        h.Frame(2);
        Assert.True(view.showing);
        Assert.Equal(1, h.Engine.AdStats.interstitialsShown);
    }

    [Fact]
    public void No_ads_bought_in_the_settings_stops_the_banner_and_interstitials_but_not_rewarded_videos()
    {
        using var h = AdHost.Game();
        AdsManager.ShowBanner();
        h.Advance(AdContent.LoadSeconds + 0.1f);
        Assert.True(h.Named("Banner").activeSelf);
        h.Refs.Settings.showSettings();
        h.Frame();
        var buy = h.Named("NoAdsButton").GetComponent<Button>()!;
        buy.Click();
        var sheet = h.Named("RemoveAdsSheet");
        Assert.True(sheet.activeInHierarchy);
        Assert.Equal(0, GameData.RemoveAds); // only a confirmed purchase counts
        h.Named("REMOVE_ADSAnswer").GetComponent<Button>()!.Click();
        h.Frame();
        Assert.False(sheet.activeSelf);
        Assert.Equal(1, GameData.RemoveAds); // stored by the kit's purchase, not by the game
        Assert.True(h.Engine.AdStats.adsRemoved);
        Assert.False(h.Named("Banner").activeSelf);
        Assert.False(buy.interactable); // bought for good: nothing to buy again
        Assert.Equal("REMOVED", buy.transform.Find("Caption")!.sceneObject.GetComponent<TextLabel>()!.text);

        // no interstitial from an unlock, the fail screen or the countdown
        AdsManager.ShowAds();
        h.CheckShown();
        Assert.False(AdHost.Kit.interstitialView!.showing);
        // The request is counted as dropped under the RemoveAds reason, which tells it apart from
        // one lost to the network or the cooldown.
        Assert.Equal(1, h.Dropped(AdStats.RemoveAds));

        // a rewarded video is still the player's choice
        bool rewarded = false;
        AdsManager.ShowRewardedAd(() => rewarded = true, null);
        // The plain check is enough here, since a rewarded video comes up without the
        // interstitial's show latency.
        h.Check();
        Assert.True(AdHost.Kit.rewardedView!.showing);
        h.Advance(AdContent.RewardedVideoSeconds + 0.2f);
        Assert.True(rewarded);
    }

    [Fact]
    public void A_purchase_during_the_countdown_ends_it_and_asks_for_no_ad()
    {
        using var h = AdHost.Game();
        var ad = h.Find<ShowAd_InGame>();
        // With an interval of 10 and a countdown of 3 the timer appears at 7 s. The purchase at 8
        // s falls inside the countdown, and the 4 s that follow run past the 10 s mark where the
        // ad would have been asked for.
        ad.adAfterEach = 10;
        ad.CountBefore = 3;
        h.PressTouchField();
        h.Release();
        var timer = h.Named("AdTimer");
        h.Advance(8f);
        Assert.True(timer.activeSelf, "the countdown did not start: the case is not tested");
        RemoveAdsPurchase_Vorn.instance!.Offer();
        RemoveAdsPurchase_Vorn.instance.Confirm();
        h.Frame();
        Assert.False(timer.activeSelf);
        h.Advance(4f);
        Assert.False(AdHost.Kit.interstitialView!.showing);
        Assert.Equal(0, h.Count(AdHost.InGameAdShowed));
    }

    [Fact]
    public void The_creatives_come_out_of_a_shuffle_bag_and_never_twice_in_a_row()
    {
        // The range below fits three house ads: 300 draws give 100 apiece. A fourth ad would bring
        // the average down to 75 and fail the test, so the bounds must change with the list.
        var c = new AdCreative { ads = AdContent.HouseAds };
        var seen = new int[c.ads.Length];
        int last = -1;
        for (int i = 0; i < 300; i++)
        {
            c.ShowNext();
            Assert.NotEqual(last, c.shown);
            last = c.shown;
            seen[c.shown]++;
        }
        foreach (var n in seen) Assert.InRange(n, 90, 110);
    }
}
