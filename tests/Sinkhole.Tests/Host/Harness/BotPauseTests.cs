/*
 * Runs the bot against the pause menu, the settings and the title screen, one Drive call and one
 * frame at a time. The first two tests put the game into a state themselves and check what the bot
 * does or may press there. The errand tests let it play for a set time and watch every frame,
 * because the screens and settings it passes through are gone or restored by the end. Session
 * counters then confirm how often each thing was done.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Host;

/// <summary>The bot and the pause menu: it waits while the window is away, plays on when it is back, and its errands go through the menu.</summary>
[Collection(ProcessWide.Name)]
public class BotPauseTests
{
    /// <summary>
    /// The bot acts before each frame runs, so the frame works with the input it has just given.
    /// Time passes only through these frames.
    /// </summary>
    static void Drive(TestHost h, Autoplay bot, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            bot.Drive(h.Engine);
            h.Frame();
        }
    }

    [Fact]
    public void After_a_focus_loss_the_bot_presses_resume_once_the_window_has_its_focus_back()
    {
        using var h = TestHost.Game();
        var bot = new Autoplay(1);
        Drive(h, bot, 120);
        // The bot must already be playing; otherwise the checks below would say nothing about
        // resuming a level.
        Assert.True(FixedTouchField.Flag, "the bot did not start the level");
        var controls = h.Refs.Controls;
        h.Engine.SetPaused(true); // the window lost its focus: the pause menu opens
        Drive(h, bot, 5);
        Assert.True(controls.isPaused);
        Drive(h, bot, 180);
        Assert.True(controls.isPaused); // nobody at the window: it waits
        h.Engine.SetPaused(false);
        Drive(h, bot, 150);
        Assert.False(controls.isPaused);
        // A closed menu alone is not enough: game time must run at full speed again, or the level
        // would stand still behind it.
        Assert.Equal(1f, h.Engine.Time.timeScale);
    }

    [Fact]
    public void The_bot_covered_by_a_panel_does_not_press_what_is_under_it()
    {
        using var h = TestHost.Game();
        var bot = new Autoplay(1);
        Drive(h, bot, 120);
        h.Refs.Controls.TogglePause();
        h.Refs.Settings.showSettings(); // over the pause menu
        h.Frame();
        var resume = h.Named("ResumeButton").GetComponent<BotPress>()!;
        // Asks about a moment ten seconds ahead, so a short wait before a press can't be the
        // reason for the refusal. The same question is answered with true once the settings are
        // closed, which leaves the cover as the only cause.
        Assert.False(resume.Ready(h.Engine.Time.realtimeSinceStartup + 10));
        h.Refs.Settings.close();
        h.Frame();
        Assert.True(resume.Ready(h.Engine.Time.realtimeSinceStartup + 10));
    }

    [Fact]
    public void On_its_errand_the_bot_leaves_the_level_for_the_title_through_the_quit_question_and_plays_on()
    {
        using var h = TestHost.Game();
        var bot = new Autoplay(1, errands: true);
        // The errand's start time plus 30 game seconds for the quit question, the title and the
        // way back, turned into frames.
        int frames = (int)((Autoplay.LeaveToTitleAfter + 30) / TestHost.Dt);
        bool sawTitle = false;
        for (int i = 0; i < frames; i++)
        {
            bot.Drive(h.Engine);
            h.Frame();
            // Remembered from any frame, since the bot is back in the level when the loop ends.
            sawTitle |= h.Engine.Scenes.activeScene!.name == MenuScene.Name;
        }
        Assert.True(sawTitle);
        Assert.Equal(1, h.Engine.Session.LeftToTitle);
        Assert.Equal(1, bot.errandsDone);
        Assert.Equal(BotErrand.None, h.Engine.Session.BotErrand);
        // and back in the level, playing
        Assert.Equal(GamePlayScene.Name, h.Engine.Scenes.activeScene!.name);
        Assert.True(FixedTouchField.Flag);
        Assert.Equal(0, h.Engine.Log.ErrorCount);
    }

    [Fact]
    public void On_its_switch_errand_the_bot_flips_each_setting_off_and_back_on_through_the_pause_menu_and_plays_on()
    {
        using var h = TestHost.Game();
        var bot = new Autoplay(1, errands: true);
        int frames = (int)((Autoplay.SwitchSettingsAfter + 40) / TestHost.Dt);
        var e = h.Engine;
        // A snapshot of all five comfort values, compared as a whole at the end to show that each
        // was put back.
        var comfortBefore = (Comfort.UiScale(e), Comfort.ColourSafe(e), Comfort.ReducedShake(e), Comfort.PauseOnFocusLoss(e), TipBoard.On(e));
        bool vibrationOff = false, musicOff = false, soundOff = false, settingsShown = false;
        var scales = new HashSet<int>();
        bool colourSafe = false, lessShake = false, noPause = false, noTips = false;
        for (int i = 0; i < frames; i++)
        {
            bot.Drive(e);
            h.Frame();
            vibrationOff |= GameData.Vibration == 0;
            musicOff |= GameData.BGSoundVolume == 0;
            soundOff |= GameData.SoundVolume == 0;
            // The scene is tested first, so the settings panel is looked up only while the level
            // is the active scene; this run also passes through the title.
            settingsShown |= e.Scenes.activeScene!.name == GamePlayScene.Name && h.Refs.Settings.sceneObject.activeInHierarchy;
            // A set keeps each size once however many frames it lasts, so its count is the number
            // of different sizes seen.
            scales.Add(Comfort.UiScale(e));
            colourSafe |= Comfort.ColourSafe(e);
            lessShake |= Comfort.ReducedShake(e);
            noPause |= !Comfort.PauseOnFocusLoss(e);
            noTips |= !TipBoard.On(e);
        }
        Assert.True(settingsShown, "the settings panel never opened");
        Assert.True(vibrationOff && musicOff && soundOff, $"switched off: vibration {vibrationOff}, music {musicOff}, sound {soundOff}");
        // every interface size and every comfort switch's other side seen, then all back as they were
        Assert.Equal(Comfort.UiScales.Length, scales.Count);
        Assert.True(colourSafe && lessShake && noPause && noTips, $"comfort changed: colour-safe {colourSafe}, less shake {lessShake}, pause off {noPause}, tips off {noTips}");
        Assert.Equal(comfortBefore, (Comfort.UiScale(e), Comfort.ColourSafe(e), Comfort.ReducedShake(e), Comfort.PauseOnFocusLoss(e), TipBoard.On(e)));
        // Stepping through all the sizes and round to the first takes one press per size; the four
        // on/off switches take two presses each, off and back.
        Assert.Equal(Comfort.UiScales.Length + 2 * 4, e.Session.ComfortSwitched);
        // each back where it was, six presses in all, the panels and the pause menu closed, playing on
        Assert.Equal((1, 1, 1), (GameData.Vibration, GameData.BGSoundVolume, GameData.SoundVolume));
        Assert.Equal(6, h.Engine.Session.SettingsSwitched);
        Assert.Equal(2, bot.errandsDone); // the trip to the title first, then the switches
        Assert.Equal(BotErrand.None, h.Engine.Session.BotErrand);
        Assert.False(h.Refs.Settings.sceneObject.activeInHierarchy);
        Assert.False(h.Named("ComfortPanel").activeInHierarchy);
        Assert.False(h.Refs.Controls.isPaused);
        Assert.True(FixedTouchField.Flag);
        Assert.Equal(0, h.Engine.Log.ErrorCount);
    }
}
