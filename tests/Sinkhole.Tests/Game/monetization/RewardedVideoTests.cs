/*
 * Pins down what a caller of AdsManager.ShowRewardedAd can count on: which of its two actions run,
 * in what order and with which toast. A request is checked for connectivity, then plays a video or
 * fails, and its actions stay stored afterwards, so later events of the kit can run them again.
 * Outcome records a direct request, while RewardButton builds the button component that makes one
 * from a click. VideoCommandTests sends the same request through the script line and looks at the
 * coins. The kit and GameData are static, so both classes are in the process-wide collection.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>The rewarded-video contract: the stored pair of actions, the toasts, and the kit's messages.</summary>
[Collection(ProcessWide.Name)]
public class RewardedVideoTests
{
    /// <summary>What the two actions of a request did, in order.</summary>
    sealed class Outcome
    {
        /// <summary>
        /// Holds one entry for each run of an action, in order, so an action run twice is seen as
        /// well as one not run.
        /// </summary>
        public readonly List<string> calls = new();
        public void Ask(bool withFail = true) =>
            AdsManager.ShowRewardedAd(() => calls.Add("rewarded"), withFail ? () => calls.Add("fail") : null);
    }

    [Fact]
    public void Offline_the_failure_action_runs_and_the_no_internet_toast_shows_without_an_ad_event()
    {
        using var h = AdHost.Game(online: false);
        var o = new Outcome();
        o.Ask();
        h.Check();
        Assert.Equal(new[] { "fail" }, o.calls);
        Assert.Equal(new[] { WatchRewardedVideoAd_Vorn.NoInternet }, h.Engine.Toast.Shown);
        // The request event is sent after a successful check, so an offline request leaves none.
        Assert.Equal(0, h.Count(AdHost.RewardedRequest));
        Assert.True(h.Named("Toast").activeSelf);
        h.Advance(AdContent.ToastLongSeconds + 0.1f);
        Assert.False(h.Named("Toast").activeSelf);
    }

    [Fact]
    public void Online_without_a_video_the_failure_runs_after_the_check_with_the_no_video_toast()
    {
        using var h = AdHost.Game(noFill: true);
        var o = new Outcome();
        o.Ask();
        Assert.Empty(o.calls); // the check is still running
        h.Check();
        Assert.Equal(new[] { "fail" }, o.calls);
        Assert.Equal(new[] { WatchRewardedVideoAd_Vorn.NoVideo }, h.Engine.Toast.Shown);
        Assert.Equal(1, h.Count(AdHost.RewardedRequest));
    }

    /// <summary>
    /// The test does not wire the click itself: the button and ShowRewardedAd share one object, and
    /// after the frame a click on the button starts a request. The two event lists write to the
    /// list returned.
    /// </summary>
    static (ShowRewardedAd ad, Button button, List<string> calls) RewardButton(TestHost h)
    {
        var calls = new List<string>();
        var o = h.Root("RewardButton");
        var button = o.AddComponent<Button>();
        var ad = o.AddComponent<ShowRewardedAd>();
        ad.OnRewarded = new EventList();
        ad.OnRewarded.AddListener(() => calls.Add("OnRewarded"));
        ad.OnFail = new EventList();
        ad.OnFail.AddListener(() => calls.Add("OnFail"));
        h.Frame();
        return (ad, button, calls);
    }

    [Fact]
    public void A_video_watched_to_the_end_runs_OnRewarded_then_OnFail_when_it_closes()
    {
        using var h = AdHost.Game();
        var (_, button, calls) = RewardButton(h);
        button.onClick.Invoke(h.Engine.Log);
        h.Check();
        var view = AdHost.Kit.rewardedView!;
        Assert.True(view.showing);
        // The game is stopped but the video keeps its own time, so advancing the host still brings
        // it to its end.
        Assert.Equal(0f, h.Engine.Time.timeScale);
        h.Advance(AdContent.RewardedVideoSeconds - 0.5f);
        Assert.Empty(calls);
        // The two steps together pass the video's length by 0.1 s: the first stops half a second
        // short, the second crosses the end.
        h.Advance(0.6f);
        Assert.Equal(new[] { "OnRewarded" }, calls);
        Assert.True(view.showing); // the reward card, then it closes by itself
        h.Advance(AdContent.RewardedCloseAfterReward + 0.1f);
        Assert.False(view.showing);
        // OnFail runs on closing even after a reward, so its listeners must take it as the end of
        // the video and not as proof that nothing was earned.
        Assert.Equal(new[] { "OnRewarded", "OnFail" }, calls);
        Assert.Equal(1f, h.Engine.Time.timeScale);
        Assert.Equal(1, h.Engine.AdStats.rewardedCompleted);
        Assert.Equal(1, h.Count(AdHost.RewardedRequest));
        Assert.Empty(h.Engine.Toast.Shown);
    }

    [Fact]
    public void A_video_closed_before_the_end_gives_no_reward()
    {
        using var h = AdHost.Game();
        var (_, button, calls) = RewardButton(h);
        button.onClick.Invoke(h.Engine.Log);
        h.Check();
        h.Advance(4f);
        // Unlike an interstitial in CloseInterstitial, the video can be closed here without
        // waiting for a countdown.
        AdHost.Kit.rewardedView!.Close();
        // Waits out the full length to show that the reward does not arrive late from a video
        // already closed.
        h.Advance(AdContent.RewardedVideoSeconds);
        Assert.Equal(new[] { "OnFail" }, calls);
        Assert.Equal(0, h.Engine.AdStats.rewardedCompleted);
        // the next video loads for the next request
        h.Advance(AdContent.LoadSeconds);
        Assert.True(AdHost.Kit.HasRewardedAvaiable());
    }

    [Fact]
    public void A_later_failed_load_runs_the_stored_failure_action_again()
    {
        using var h = AdHost.Game(noFill: true);
        var o = new Outcome();
        o.Ask();
        h.Check();
        Assert.Equal(new[] { "fail" }, o.calls);
        // Long enough for two retries, each a delay and a failed load. The failure action stays
        // stored after it has run, so a failed load runs it once more although nobody asked.
        h.Advance(AdContent.RetrySeconds[0] + AdContent.RetrySeconds[1] + 2 * AdContent.LoadSeconds);
        // Asks for at least two calls and not an exact number; the joined list is the message if
        // it fails.
        Assert.True(o.calls.Count >= 2, string.Join(",", o.calls));
        Assert.All(o.calls, c => Assert.Equal("fail", c));
        Assert.Single(h.Engine.Toast.Shown); // the kit's failures are not the player's toasts
    }

    [Fact]
    public void Without_a_failure_action_a_failed_request_only_tells_the_player()
    {
        using var h = AdHost.Game(online: false);
        var o = new Outcome();
        o.Ask(withFail: false);
        // The missing action is skipped without an error, and the toast still tells the player.
        h.Check();
        Assert.Empty(o.calls);
        Assert.Equal(new[] { WatchRewardedVideoAd_Vorn.NoInternet }, h.Engine.Toast.Shown);
    }

    [Fact]
    public void An_error_while_requesting_goes_to_the_exception_report_with_no_action_and_no_toast()
    {
        using var h = AdHost.Game();
        CheckInternetConnectivity_Vorn.instance = null; // the kit's connectivity service is missing
        var o = new Outcome();
        o.Ask();
        h.Check();
        // Neither action runs when the request itself throws, so a caller that waits for one of
        // them hears nothing.
        Assert.Empty(o.calls);
        Assert.Empty(h.Engine.Toast.Shown);
        Assert.Equal(1, h.Engine.AdStats.exceptionReports);
        Assert.Contains(h.Lines, l => l.Contains("function not set"));
    }

    [Fact]
    public void A_second_request_before_the_outcome_replaces_the_stored_actions()
    {
        using var h = AdHost.Game();
        var first = new Outcome();
        var second = new Outcome();
        first.Ask();
        h.Check();
        // There is one stored pair, not one for each request, so from here on the first outcome's
        // actions are out of reach.
        second.Ask(); // while the first video plays
        h.Advance(AdContent.RewardedVideoSeconds + AdContent.RewardedCloseAfterReward + 0.5f);
        // the second finds no video ready (one is playing), then the first video's outcome runs the second's actions
        Assert.Empty(first.calls);
        // The first fail is the second request finding no video ready, rewarded is the first video
        // reaching its end, and the last fail is that video closing.
        Assert.Equal(new[] { "fail", "rewarded", "fail" }, second.calls);
        Assert.Equal(new[] { WatchRewardedVideoAd_Vorn.NoVideo }, h.Engine.Toast.Shown);
    }
}

/// <summary>The script line "video": a rewarded video during play for a few coins.</summary>
[Collection(ProcessWide.Name)]
public class VideoCommandTests
{
    /// <summary>
    /// The same line is run with a video, without a network and without fill; the last two pay 0
    /// and show their own toast.
    /// </summary>
    [Theory]
    [InlineData(true, false, VideoCommand.Reward, null)]
    [InlineData(false, false, 0, WatchRewardedVideoAd_Vorn.NoInternet)]
    [InlineData(true, true, 0, WatchRewardedVideoAd_Vorn.NoVideo)]
    public void The_video_line_pays_only_for_a_video_watched_to_the_end(bool online, bool noFill, int coins, string? toast)
    {
        using var h = AdHost.Game(online, noFill);
        h.Engine.Input.PushCommand(SceneCommands.Video);
        h.Frame();
        // The early line is also not kept for later: the count below is 1, from the second line
        // alone.
        Assert.Equal(0, h.Engine.AdStats.rewardedRequested); // not before the level has begun
        h.PressTouchField();
        h.Release();
        int before = GameData.Coins;
        h.Engine.Input.PushCommand(SceneCommands.Video);
        h.Frame();
        // One wait serves all three cases: it covers the whole video and its closing, and the
        // failures are over long before.
        h.Advance(AdContent.RewardedVideoSeconds + AdContent.RewardedCloseAfterReward + 0.5f);
        Assert.Equal(1, h.Engine.AdStats.rewardedRequested);
        // The ledger is asked for coins from the Reward source, which gives an exact figure; the
        // balance below is checked as a minimum, since play may add coins of its own.
        Assert.Equal(coins, (int)h.Engine.Ledger.Earned(Currency.Coins, BalanceSource.Reward));
        Assert.True(GameData.Coins >= before + coins);
        Assert.Equal(toast == null ? Array.Empty<string>() : new[] { toast }, h.Engine.Toast.Shown);
    }
}
