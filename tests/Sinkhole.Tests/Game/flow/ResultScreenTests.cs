/*
 * Checks what the reward and fail screens pay, store and reload, and how the burst of reward coins
 * is timed. Most tests use Screens, which builds a small scene and hands back its host with a
 * Fixture holding the parts; they call the screen methods directly and step game time. The last
 * two run the real level, one with pointer input and one with rewarded videos. Timing matters
 * throughout: a claim pays at once, while the reload follows 3 seconds after the first claim.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>The reward and fail screens and the burst of reward coins, in small scenes and in the real level.</summary>
[Collection(ProcessWide.Name)]
public class ResultScreenTests
{
    /// <summary>
    /// Handles to the current scene's parts. The scene builder assigns them again on every load, so
    /// after a reload they point at the new objects, while Builds and Spawned carry on adding up.
    /// </summary>
    sealed class Fixture
    {
        public MultiRewardOnVideo Reward = null!;
        public FailScreen Fail = null!;
        public CoinsGenerator Coins = null!;
        public Image Bar = null!;
        public Button Multi = null!, Normal = null!;
        public TextLabel MultiText = null!, NormalText = null!;
        public Transform Counter = null!;
        public SceneObject Screen = null!;
        public int Builds;
        /// <summary>Game time at which each coin appeared.</summary>
        public readonly List<double> Spawned = new();
    }

    /// <summary>
    /// The clip's name is what the burst test looks for in the audio record, so the two must stay
    /// the same.
    /// </summary>
    static readonly AudioClip CoinClip = new("coin", 0.3f);

    /// <summary>A reward screen and a fail screen on one canvas, with a sound manager; every load of the scene counts a build.</summary>
    static (TestHost, Fixture) Screens(float initDelay = 0.5f, int coins = 10, bool dev = false)
    {
        // Created before the host because the scene builder captures it and runs again on each
        // reload. The caller owns the returned host and must dispose it.
        var f = new Fixture();
        var h = TestHost.Scene(_ =>
        {
            f.Builds++;
            var sm = new SceneObject("sound").AddComponent<SoundManager>();
            sm.soundData = new[] { new SoundClass { Type = SoundType.CoinAddition, clip = new[] { CoinClip } } };
            sm.OneShotSound = new SceneObject("one", sm.transform).AddComponent<AudioSource>();
            sm.BgSound = new SceneObject("bg", sm.transform).AddComponent<AudioSource>();

            var canvas = Ui.Canvas("canvas", 0).transform;
            f.Counter = Ui.Panel("counter", canvas, Vector2.Zero, new Vector2(40, 40), new Vector2(50, 50), Color.White).transform;
            f.Screen = Ui.Group("reward", canvas);
            f.Bar = Ui.Panel("bar", f.Screen.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 20), Color.White);
            f.Multi = Ui.Button("multi", f.Screen.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(200, 80), "", Color.White, static () => { });
            f.Normal = Ui.Button("normal", f.Screen.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(200, 80), "", Color.White, static () => { });
            f.MultiText = Ui.Label("multiText", f.Screen.transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), "", 20, Color.White);
            f.NormalText = Ui.Label("normalText", f.Screen.transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), "", 20, Color.White);
            var gen = Ui.Group("gen", f.Screen.transform);
            f.Coins = gen.AddComponent<CoinsGenerator>();
            f.Coins.endingPosition = f.Counter;
            f.Coins.InitDelay = initDelay;
            f.Coins.totalNumOfCoins = coins;
            // Runs once for each coin spawned, so it is also the place to note the game time. The
            // coin needs the MoveCoins component, which the tests look up to follow or count
            // coins.
            f.Coins.coin = new Template("coin", parent =>
            {
                var o = new SceneObject("coin", parent);
                o.AddComponent<RectTransform>().At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 20));
                o.AddComponent<MoveCoins>();
                f.Spawned.Add(Engine.Current!.Time.time);
                return o;
            });
            f.Reward = f.Screen.AddComponent<MultiRewardOnVideo>();
            f.Reward.Bar = f.Bar;
            // A linear curve makes the bar's fill follow the time left in proportion, so the
            // expected values can be worked out by hand.
            f.Reward.Behavior = EasingCurve.Linear();
            f.Reward.MultiBtn = f.Multi;
            f.Reward.NormalBtn = f.Normal;
            f.Reward.MultipleText = f.MultiText;
            f.Reward.NoramlText = f.NormalText;
            // Only the base amount is set here. The larger reward, 250, comes from the component's
            // own factor of 5.
            f.Reward.PriceAmount = 50;
            f.Reward.coinsGen = f.Coins;

            var failScreen = Ui.Group("fail", canvas);
            f.Fail = failScreen.AddComponent<FailScreen>();
            f.Fail.Bar = Ui.Panel("failBar", failScreen.transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), Color.White);
            f.Fail.Behavior = EasingCurve.Linear();
        }, dev: dev);
        h.Engine.Input.screenSize = new Vector2(540, 960);
        // One frame is stepped so that the components have started and the labels are filled
        // before a test reads them.
        h.Frame();
        return (h, f);
    }

    /// <summary>
    /// The two claims are guarded separately. The plain one pays 50 and the video one 250, so both
    /// together make 300, and a repeat of either adds nothing.
    /// </summary>
    [Fact]
    public void The_labels_show_both_rewards_and_each_claim_adds_its_own_amount_once()
    {
        var (h, f) = Screens();
        using var _ = h;
        Assert.Equal("250", f.MultiText.text);
        Assert.Equal("50", f.NormalText.text);

        f.Reward.NormalReward();
        f.Reward.NormalReward(); // a second press before the reload pays nothing more
        Assert.Equal(50, GameData.Coins);
        Assert.False(f.Normal.interactable);
        Assert.True(f.Multi.interactable);

        // the plain claim, then a video within the 3 seconds: both amounts, and the reload still comes
        h.Advance(1f);
        f.Reward.Rewarded();
        f.Reward.Rewarded();
        Assert.Equal(300, GameData.Coins);
        Assert.False(f.Multi.interactable);
        Assert.Equal(1, f.Builds);
        // One second has passed already, so this reaches 3.05 s after the first claim. If the
        // video claim restarted the wait, the reload would come at 4 s and Builds would still be 1
        // here.
        h.Advance(2.05f);
        Assert.Equal(2, f.Builds); // 3 s after the first claim
        Assert.Equal(300, GameData.Coins);
    }

    /// <summary>
    /// The bar takes 5 seconds to empty, so it stands at 0.8 after one second and at 0.6 after two,
    /// the plain claim in between not stopping it. The video claim holds it at that value exactly.
    /// </summary>
    [Fact]
    public void A_video_claim_freezes_the_bar_a_plain_claim_lets_it_drain_and_an_empty_bar_does_nothing()
    {
        var (h, f) = Screens();
        using var _ = h;
        h.Advance(1f);
        Assert.InRange(f.Bar.fillAmount, 0.78f, 0.82f);
        f.Reward.NormalReward();
        h.Advance(1f);
        Assert.InRange(f.Bar.fillAmount, 0.58f, 0.62f);
        f.Reward.Rewarded();
        float frozen = f.Bar.fillAmount;
        h.Advance(0.5f);
        Assert.Equal(frozen, f.Bar.fillAmount);

        // a fresh screen left alone drains in 5 seconds and changes nothing
        var (h2, g) = Screens();
        // The second host starts with a balance of its own, so the coins claimed on the first one
        // do not show up in the zero expected below.
        using var _2 = h2;
        h2.Advance(5.1f);
        Assert.Equal(0f, g.Bar.fillAmount);
        Assert.True(g.Multi.interactable && g.Normal.interactable);
        Assert.Equal(0, GameData.Coins);
        // Three seconds is the wait between a claim and its reload. With Builds still 1 after it,
        // an empty bar has started no reload either.
        h2.Advance(3f);
        Assert.Equal(1, g.Builds);
    }

    [Theory]
    [InlineData(false, 3, 5, 3, 5)]  // retry: nothing stored changes
    [InlineData(true, 3, 5, 4, 6)]   // skip: both numbers go on by exactly one, pressed twice or not
    public void Skip_and_retry_reload_and_only_skip_moves_the_level_numbers(bool skip, int levelNo, int visible, int expectedNo, int expectedVisible)
    {
        var (h, f) = Screens();
        using var _ = h;
        GameData.LevelNo = levelNo;
        GameData.VisibleLevelId = visible;
        // Both presses fall in the same frame, before the reload has happened, so the screen
        // itself has to ignore the second one. Otherwise a skip would move the numbers on by two.
        if (skip) { f.Fail.Skip(); f.Fail.Skip(); }
        else { f.Fail.Retry(); f.Fail.Retry(); }
        Assert.Equal(expectedNo, GameData.LevelNo);
        Assert.Equal(expectedVisible, GameData.VisibleLevelId);
        h.Frame();
        // The reload happens in the next frame. Builds is 2 and not 3, so the two presses led to
        // one reload.
        Assert.Equal(2, f.Builds);
    }

    /// <summary>
    /// With a delay of 0.5 s the sound comes at 0.5, the first coin one interval later at 0.625 and
    /// the tenth at 1.75. Running to 2.5 s leaves time for an eleventh coin to show up if the burst
    /// did not stop.
    /// </summary>
    [Fact]
    public void A_burst_plays_its_sound_at_the_initial_delay_and_spawns_a_coin_every_eighth_of_a_second()
    {
        var (h, f) = Screens(initDelay: 0.5f, coins: 10);
        using var _ = h;
        // Empties the audio record so that Single counts the sounds of this burst alone.
        h.Engine.Audio.ClearRecord();
        double start = h.Engine.Time.time;
        f.Coins.Generate(null);
        h.Advance(2.5f);
        var sound = Assert.Single(h.Engine.Audio.Played, p => p.clip == "coin");
        // The record stores a frame number; multiplying by the fixed step turns it into seconds
        // that can be set against the start time.
        Assert.Equal(0.5, sound.frame * (double)TestHost.Dt - start, 0.02);
        Assert.Equal(10, f.Spawned.Count);
        for (int k = 1; k <= 10; k++)
            Assert.Equal(0.5 + k * 0.125, f.Spawned[k - 1] - start, 0.02);
    }

    /// <summary>
    /// Follows one coin by elapsed time: it spawns at about 0.125 s, is at full size by 0.24 s, has
    /// reached the counter by 0.34 s and is gone by 0.94 s.
    /// </summary>
    [Fact]
    public void A_coin_pops_in_flies_to_the_counter_shrinks_away_and_is_removed()
    {
        var (h, f) = Screens(initDelay: 0f, coins: 1);
        using var _ = h;
        f.Coins.Generate(null);
        var coin = f.Coins.tempCoins;
        Assert.Null(coin); // the first coin comes after one interval
        h.Advance(0.14f);
        coin = f.Coins.tempCoins!;
        var move = coin.GetComponent<MoveCoins>()!;
        Assert.Same(f.Counter, move.target);
        h.Advance(0.1f); // popped in, then the 0.1 s flight at the default speed
        Assert.True(coin.transform.localScale.X > 0.99f);
        h.Advance(0.1f);
        // Compared in screen positions, because the coin and the counter have different parents
        // and anchors and their local positions do not match up.
        var at = UiSpace.PivotOnScreen(coin.GetComponent<RectTransform>()!);
        var goal = UiSpace.PivotOnScreen(f.Counter.sceneObject.GetComponent<RectTransform>()!);
        Assert.True(Vector2.Distance(at, goal) < 1f, $"coin at {at}, counter at {goal}");
        h.Advance(0.6f); // shrunk in half a second, then gone
        Assert.False(Component.Alive(move));
    }

    /// <summary>
    /// At one coin every 0.125 s, 0.6 s gives four coins; the range of 3 to 5 allows for frame
    /// rounding. This leaves the burst of ten unfinished when the screen is hidden.
    /// </summary>
    [Fact]
    public void Hiding_the_screen_mid_burst_removes_every_coin_and_ends_the_burst()
    {
        var (h, f) = Screens(initDelay: 0f, coins: 10);
        using var _ = h;
        h.Engine.Device.OnVibrate = null;
        f.Coins.Generate(null);
        h.Advance(0.6f);
        int spawned = f.Spawned.Count;
        Assert.InRange(spawned, 3, 5);
        Assert.NotEmpty(h.Engine.FindObjectsOfType<MoveCoins>(true));
        f.Screen.SetActive(false);
        h.Frame();
        Assert.Empty(h.Engine.FindObjectsOfType<MoveCoins>(true));
        f.Screen.SetActive(true);
        // One second would be enough for the remaining six coins. The count must not change, so
        // showing the screen again does not resume the burst.
        h.Advance(1f);
        Assert.Equal(spawned, f.Spawned.Count);
    }

    /// <summary>
    /// Counted from the claim, the checks fall at about 0.5 s for flying coins, 2.5 s for the
    /// counter and 3.5 s for the new scene, on either side of the 3 second reload.
    /// </summary>
    [Fact]
    public void In_the_level_completing_opens_the_reward_and_a_claim_flies_coins_into_the_counter_then_the_next_level_loads()
    {
        using var h = TestHost.Game();
        h.Engine.Input.screenSize = new Vector2(540, 960);
        h.PressTouchField();
        h.Release();
        GameManager.instance!.LvlComplete();
        Assert.Equal("LevelCompleteScreen", RunReport.ActiveScreen());
        var claim = h.Named("ClaimButton");
        Assert.False(claim.activeInHierarchy); // the plain claim comes a moment after the video offer
        h.Advance(1.2f);
        Assert.True(claim.activeInHierarchy);
        Assert.Equal("250", h.Named("MultipleText").GetComponent<TextLabel>()!.text);

        int coinsBefore = GameData.Coins;
        var rt = claim.GetComponent<RectTransform>()!;
        h.Engine.Input.pointerPosition = rt.screenRect.center;
        h.Engine.Input.pointerHeld = true;
        h.Frame();
        h.Engine.Input.pointerHeld = false;
        h.Frame();
        // The balance rises at the claim, before any coin has landed; the flying coins are only
        // for show. The name is written in full because this class has a method called Screens.
        Assert.Equal(coinsBefore + Sinkhole.Game.Screens.RewardCoins, GameData.Coins);
        h.Advance(0.5f);
        Assert.NotEmpty(h.Engine.FindObjectsOfType<MoveCoins>());
        // the counter on the reward screen counts up to the new balance before the reload
        h.Advance(2f);
        // More than one UIUpdate can exist in the scene, so the test takes the one that is visible
        // and shows the coin balance.
        var counter = h.Engine.FindObjectsOfType<UIUpdate>().First(u => u.sceneObject.activeInHierarchy && u.TextType == textEnum.Cubes);
        Assert.Equal(Numbers.Short(GameData.Coins), counter.Text!.text);
        h.Advance(1f);
        Assert.Equal("MainMenuScreen", RunReport.ActiveScreen());
        Assert.Equal(1, GameData.LevelNo);
    }

    /// <summary>
    /// Rewarded actions wait for the video: pressing SkipButton or MultiButton changes nothing by
    /// itself. The skip is checked after the video and its closing time, the claim shortly after
    /// the video ends.
    /// </summary>
    [Fact]
    public void In_the_level_the_fail_screens_skip_plays_a_video_then_moves_both_numbers_on_and_the_x5_claim_pays_after_its_video()
    {
        using var h = AdHost.Game();
        h.Engine.Input.screenSize = new Vector2(540, 960);
        h.PressTouchField();
        h.Release();
        h.Refs.Controls.Fail();
        Assert.Equal("LevelFailScreen", RunReport.ActiveScreen());
        h.Named("SkipButton").GetComponent<Button>()!.Click();
        h.Check();
        Assert.Equal(0, GameData.LevelNo); // not before the video has been watched
        h.Advance(AdContent.RewardedVideoSeconds + AdContent.RewardedCloseAfterReward + 0.3f);
        Assert.Equal(1, GameData.LevelNo);
        Assert.Equal(1, GameData.VisibleLevelId);
        h.Frame(2);
        Assert.Equal("MainMenuScreen", RunReport.ActiveScreen());

        // the next level: completed, and the video claim (once the kit has loaded its next video)
        h.Advance(AdContent.LoadSeconds + 0.2f);
        h.PressTouchField();
        h.Release();
        GameManager.instance!.LvlComplete();
        int coins = GameData.Coins;
        h.Named("MultiButton").GetComponent<Button>()!.Click();
        h.Check();
        Assert.Equal(coins, GameData.Coins);
        // The closing time is left out of this wait: the claim is expected within 0.2 s of the end
        // of the video. The amount paid is the base reward times the multiplier.
        h.Advance(AdContent.RewardedVideoSeconds + 0.2f);
        Assert.Equal(coins + Sinkhole.Game.Screens.RewardCoins * Sinkhole.Game.Screens.RewardMultiply, GameData.Coins);
    }
}
