using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>The launch screen: the privacy notice once, the ad start-up, the loading bar and the switch to the next scene.</summary>
[Collection(ProcessWide.Name)]
public class SplashTests
{
    static TestHost Launch(bool accepted, bool online = false, Action<Engine>? prepare = null) =>
        TestHost.Game(prefs: accepted ? AdHostPrefs() : null, firstScene: SplashScene.Name, prepare: e =>
        {
            e.Device.internetReachable = online;
            prepare?.Invoke(e);
        });

    static MemoryPreferenceStore AdHostPrefs() => AdHost.Prefs(("PP", 1));

    static string Scene(TestHost h) => h.Engine.Scenes.activeScene!.name;

    [Fact]
    public void The_first_launch_waits_at_the_privacy_notice_and_accepting_begins_the_loading_in_the_same_frame()
    {
        using var h = Launch(accepted: false, online: true);
        var splash = h.Find<Splash>();
        h.Advance(10f);
        Assert.True(splash.PP!.activeSelf);
        Assert.False(splash.Loading!.activeSelf);
        Assert.Equal(SplashScene.Name, Scene(h));
        Assert.Null(IntitializeAdmobAds_Vorn.instance); // the ad start-up was not asked
        Assert.Equal(0, GameData.PP);

        splash.Accept();
        Assert.Equal(1, GameData.PP);
        Assert.False(splash.PP.activeSelf);
        Assert.True(splash.Loading.activeSelf);
        h.Advance(1.1f);
        Assert.NotNull(IntitializeAdmobAds_Vorn.instance); // asked a second after the notice went
        h.Advance(AdContent.RemoteConfigFetchSeconds);
        Assert.Equal(MenuScene.Name, Scene(h));
    }

    [Fact]
    public void A_script_accepts_the_notice_with_the_accept_key_and_the_bot_presses_accept()
    {
        using (var h = Launch(accepted: false))
        {
            h.Engine.Input.PushCommand(SceneCommands.Accept);
            h.Frame();
            Assert.Equal(1, GameData.PP);
        }
        using (var h = Launch(accepted: false))
        {
            var bot = new Autoplay(1);
            for (int i = 0; i < 60 * 8; i++)
            {
                bot.Drive(h.Engine);
                h.Frame();
            }
            Assert.Equal(1, GameData.PP);
            Assert.Equal(GamePlayScene.Name, Scene(h)); // past the notice, the loading and the title
        }
    }

    [Fact]
    public void Without_remote_configuration_the_bar_fills_over_five_seconds_with_one_warm_up_past_the_middle()
    {
        using var h = Launch(accepted: true);
        var splash = h.Find<Splash>();
        h.Frame();
        Assert.True(splash.Loading!.activeSelf);
        Assert.False(splash.PP!.activeSelf);
        int warmUpFrame = -1;
        float lastFill = 0f;
        for (int i = 1; i <= 60 * 5 + 5 && Scene(h) == SplashScene.Name; i++)
        {
            h.Frame();
            if (Scene(h) != SplashScene.Name) break;
            Assert.True(splash.FillBar!.fillAmount >= lastFill);
            lastFill = splash.FillBar.fillAmount;
            if (warmUpFrame < 0 && splash.shadervarient!.WarmUpRequests > 0)
            {
                warmUpFrame = i;
                Assert.InRange(lastFill, 0.5f, 0.5f + 1.1f * TestHost.Dt / Splash.MaxSeconds);
            }
        }
        Assert.InRange(warmUpFrame, 150, 152);
        Assert.Equal(1, splash.shadervarient!.WarmUpRequests);
        Assert.InRange(lastFill, 0.99f, 1.01f);
        h.Frame(3);
        Assert.Equal(MenuScene.Name, Scene(h));
        Assert.InRange(h.Engine.Time.time, 4.95, 5.1);
    }

    [Fact]
    public void An_empty_shader_collection_asks_for_no_warm_up()
    {
        using var h = Launch(accepted: true);
        var splash = h.Find<Splash>();
        splash.shadervarient!.variants.Clear();
        h.Advance(3.5f);
        Assert.True(splash.hasWarmedUp); // the moment came and went
        Assert.Equal(0, splash.shadervarient.WarmUpRequests);
    }

    [Fact]
    public void Remote_configuration_already_there_switches_at_once_with_an_empty_bar_and_no_warm_up()
    {
        using var h = Launch(accepted: true, prepare: e => e.AnalyticsSdk.RemoteConfigArrived());
        var splash = h.Find<Splash>();
        h.Frame();
        Assert.Equal(0f, splash.FillBar!.fillAmount);
        Assert.Equal(0, splash.shadervarient!.WarmUpRequests);
        h.Frame(3); // the background load finishes once the switch is allowed
        Assert.Equal(MenuScene.Name, Scene(h));
        Assert.Equal(0, splash.shadervarient.WarmUpRequests);
    }

    [Fact]
    public void Online_the_switch_comes_when_the_remote_configuration_arrives()
    {
        using var h = Launch(accepted: true, online: true);
        h.Advance(AdContent.RemoteConfigFetchSeconds - 0.2f);
        Assert.Equal(SplashScene.Name, Scene(h));
        h.Advance(0.3f);
        Assert.Equal(MenuScene.Name, Scene(h));
        Assert.NotNull(IntitializeAdmobAds_Vorn.instance);
        Assert.True(h.Engine.AnalyticsSdk.InitializeRequests >= 1);
    }

    [Theory]
    // a configuration read from this machine is in at once; offline, nothing answers and the bar fills
    [InlineData(true)]
    [InlineData(false)]
    public void A_local_configuration_opens_the_title_at_once_and_offline_the_bar_still_fills(bool online)
    {
        using var h = Launch(accepted: true, online: online, prepare: e => e.AnalyticsSdk.ConfigurationIsLocal = true);
        h.Frame();
        Assert.Equal(online, h.Engine.AnalyticsSdk.IsRemoteConfigsReady());
        if (!online)
        {
            h.Advance(Splash.MaxSeconds - 0.2f);
            Assert.Equal(SplashScene.Name, Scene(h));
        }
        h.Advance(0.5f);
        Assert.Equal(MenuScene.Name, Scene(h));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opening_from_a_notification_sends_one_event_to_the_second_service(bool fromNotification)
    {
        using var h = Launch(accepted: true, prepare: e => e.LocalNotification.openedFromNotification = fromNotification);
        h.Frame();
        var sent = h.Engine.AnalyticsSdk.Events.Where(e => e.kind == AnalyticsEvent.Event).ToList();
        if (!fromNotification) { Assert.Empty(sent); return; }
        var e = Assert.Single(sent);
        Assert.Equal(("Game Data", "OpenedFromNotification", (string?)null), (e.name, e.detail, e.parameters));
    }

    [Fact]
    public void A_second_start_up_object_asks_the_analytics_service_again_and_removes_itself()
    {
        using var h = Launch(accepted: true);
        h.Frame();
        var first = Init.instant;
        Assert.NotNull(first);
        int asked = h.Engine.AnalyticsSdk.InitializeRequests;
        var copy = h.Root("Init");
        copy.AddComponent<Init>();
        h.Frame(2);
        Assert.Same(first, Init.instant);
        Assert.Equal(asked + 1, h.Engine.AnalyticsSdk.InitializeRequests);
        Assert.False(SceneObject.Alive(copy));
        h.Advance(6f); // the first one outlives the switch
        Assert.Equal(MenuScene.Name, Scene(h));
        Assert.Same(first, Init.instant);
        Assert.True(SceneObject.Alive(first!.sceneObject));
    }

    [Fact]
    public void The_policy_link_opens_the_kit_address_and_a_scene_control_opens_build_position_1()
    {
        using var h = Launch(accepted: false);
        h.Frame();
        h.Find<Splash>().PrivacyPolicy();
        Assert.Equal(new[] { AdContent.PrivacyPolicy }, h.Engine.Device.OpenedUrls);
        h.Root("Control").AddComponent<LoadScene>().LoadMe();
        h.Frame();
        Assert.Equal(h.Engine.Scenes.NameOf(1), Scene(h));
    }

    [Theory]
    [InlineData("https://www.example.com/privacy", true)]
    [InlineData("http://example.com/p?a=1&b=2", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("https://user:secret@example.com/", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.com/\n--new-window", false)]
    [InlineData("", false)]
    public void Only_plain_web_addresses_reach_the_browser(string url, bool opened)
    {
        var device = new DeviceInfo();
        var handed = new List<string>();
        device.OnOpenUrl = handed.Add;
        Assert.Equal(opened, device.OpenURL(url));
        Assert.Equal(opened ? 1 : 0, handed.Count);
        Assert.Equal(opened ? 0 : 1, device.RefusedUrls);
    }
}
