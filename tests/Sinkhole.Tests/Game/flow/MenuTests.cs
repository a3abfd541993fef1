/*
 * Checks the title scene from a full launch: the level and balances it shows, and what its three
 * buttons do. Launched starts the game with preferences set beforehand and steps to the title,
 * Click plays a pointer press on a named button, and Scene tells which scene is active afterwards.
 * PLAY loads the gameplay scene but does not start the level, which still waits for a touch.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>The title scene: what it shows, and how PLAY, SETTINGS and QUIT leave it.</summary>
[Collection(ProcessWide.Name)]
public class MenuTests
{
    /// <summary>The game as a player starts it (the launch scene, then the title), a few frames in.</summary>
    static TestHost Launched(Action<Engine>? prepare = null)
    {
        // The prepare action sets the stored numbers before launch, so the title reads them when
        // it is built. The three frames take the game through the launch scene.
        var h = TestHost.Launch(prepare);
        h.Frame(3);
        return h;
    }

    /// <summary>
    /// Presses at the centre of the button's screen rectangle, so the real pointer path is tested.
    /// The press and the release get a frame each, because both changes made within one frame would
    /// leave no held state to see.
    /// </summary>
    static void Click(TestHost h, string button)
    {
        var rt = h.Named(button).GetComponent<RectTransform>()!;
        h.Engine.Input.pointerPosition = rt.screenRect.center;
        h.Engine.Input.pointerHeld = true;
        h.Frame();
        h.Engine.Input.pointerHeld = false;
        h.Frame();
    }

    static string Scene(TestHost h) => h.Engine.Scenes.activeScene!.name;

    [Fact]
    public void The_game_opens_on_the_title_with_the_level_and_both_balances()
    {
        using var h = Launched(e =>
        {
            e.Prefs.SetInt("Coins", 1234);
            e.Prefs.SetInt("GemsCount", 56);
            e.Prefs.SetInt("VisibleLevelId", Levels.Count + 4);
        });
        Assert.Equal(MenuScene.Name, Scene(h));
        Assert.Null(GameManager.instance);
        h.Advance(2.5f); // the balances count up to the stored ones
        // The label is the zero-based visible number plus one: Levels.Count + 4 is stored, so it
        // shows Levels.Count + 5.
        Assert.Equal("LEVEL " + (Levels.Count + 5), h.Named("LevelText").GetComponent<TextLabel>()!.text);
        // more levels played than the list holds: the next is drawn at random
        Assert.Equal("a surprise level", h.Named("LevelName").GetComponent<TextLabel>()!.text);
        Assert.Equal("1,234", h.Named("CoinBalance").transform.Find("Amount")!.sceneObject.GetComponent<TextLabel>()!.text);
        Assert.Equal("56", h.Named("GemBalance").transform.Find("Amount")!.sceneObject.GetComponent<TextLabel>()!.text);
        foreach (var b in new[] { "PlayButton", "SettingsButton", "QuitButton" })
            Assert.True(h.Named(b).activeInHierarchy, b);
    }

    /// <summary>
    /// Both numbers are set to the same index inside the list, so no draw is involved and the title
    /// can name the level. After PLAY the loaded level's own title must match that name.
    /// </summary>
    [Theory]
    [InlineData(0, "Sunny Park")]
    [InlineData(1, "City Block")]
    [InlineData(2, "Beach Day")]
    public void The_title_names_the_level_PLAY_opens(int level, string name)
    {
        using var h = Launched(e =>
        {
            e.Prefs.SetInt("LevelNo", level);
            e.Prefs.SetInt("VisibleLevelId", level);
        });
        Assert.Equal(name, h.Named("LevelName").GetComponent<TextLabel>()!.text);
        Click(h, "PlayButton");
        h.Frame(2);
        Assert.Equal(name, GameManager.instance!.CurrentLevel.data!.Title);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("key")]
    public void PLAY_opens_the_level_on_its_ready_screen(string how)
    {
        using var h = Launched();
        if (how == "button") Click(h, "PlayButton");
        else { h.Engine.Input.PushCommand(SceneCommands.Play); h.Frame(); }
        h.Frame(2);
        Assert.Equal(GamePlayScene.Name, Scene(h));
        Assert.NotNull(GameManager.instance);
        Assert.True(h.Named("MainMenuScreen").activeInHierarchy);
        // The flag is still false, so PLAY has only loaded the level; the first touch on the ready
        // screen starts it.
        Assert.False(FixedTouchField.Flag);
        // the ready screen is a light overlay: no title card over the level
        Assert.Null(h.Engine.FindIncludingInactive("TitleScreen"));
    }

    [Fact]
    public void QUIT_asks_the_host_to_end_and_SETTINGS_opens_what_is_wired_to_it()
    {
        using var h = Launched();
        int opened = 0;
        // The title only calls this delegate for SETTINGS, so a counter is enough to see the
        // press. The scene must stay the same and no quit may be requested.
        h.Find<TitleMenu>().openSettings = () => opened++;
        Click(h, "SettingsButton");
        Assert.Equal(1, opened);
        Assert.False(h.Engine.QuitRequested);
        Assert.Equal(MenuScene.Name, Scene(h));
        Click(h, "QuitButton");
        Assert.True(h.Engine.QuitRequested);
    }

    [Fact]
    public void The_gear_with_nothing_wired_does_nothing_and_logs_nothing()
    {
        using var h = Launched();
        Click(h, "SettingsButton");
        Assert.Equal(MenuScene.Name, Scene(h));
        Assert.Equal(0, h.Engine.Log.ErrorCount);
    }

    [Fact]
    public void The_bot_presses_PLAY_and_starts_the_level()
    {
        using var h = Launched();
        var bot = new Autoplay(1);
        // The bot has to get through two steps, PLAY and then the starting touch. The loop stops
        // as soon as the flag is set and gives up after 240 frames, so a stuck bot fails the test
        // instead of hanging it.
        for (int i = 0; i < 60 * 4 && !FixedTouchField.Flag; i++)
        {
            bot.Drive(h.Engine);
            h.Frame();
        }
        Assert.Equal(GamePlayScene.Name, Scene(h));
        Assert.True(FixedTouchField.Flag, "the level never started");
        Assert.True(bot.buttonPresses >= 1);
    }
}
