/*
 * Plays the whole game through keys, gamepad commands, pointer presses and focus changes, and
 * checks which screen, button or pause state results. Commands are queued on the input and take
 * effect when a frame runs, which Nav does in one call; Playing goes past the "tap to play" screen
 * first, as pausing needs a running level. The pause state shows in two places that have to agree,
 * isPaused and the engine's time scale. The comfort tests plant values in a preference store
 * before the start, or change them while running and read back both the stored number and its
 * effect.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>
/// The game as a desktop player drives it: pausing belongs to play, Esc and Enter, keys and a
/// gamepad alone reach every button, losing the window's focus, the comfort settings.
/// </summary>
[Collection(ProcessWide.Name)]
public class DesktopHabitsTests
{
    /// <summary>
    /// Looked up afresh on each use, because a restart or a scene load replaces the manager and its
    /// controls; a kept reference would point at the destroyed ones.
    /// </summary>
    static SceneControls Controls => GameManager.instance!.GetComponent<SceneControls>()!;

    /// <summary>
    /// All commands given in one call are handled within the same single frame. Use separate calls
    /// where a screen has to react between two presses.
    /// </summary>
    static void Nav(TestHost h, params NavCommand[] commands)
    {
        foreach (var c in commands) h.Engine.Input.PushNav(c);
        h.Frame();
    }

    /// <summary>
    /// The stored settings have to be in prefs already, since the scene reads them as it is built.
    /// The caller disposes the host.
    /// </summary>
    static TestHost Playing(IPreferenceStore? prefs = null)
    {
        var h = TestHost.Game(prefs: prefs);
        h.PressTouchField();
        h.Release();
        return h;
    }

    [Fact]
    public void Pause_belongs_to_play_only()
    {
        using var h = TestHost.Game();
        // the "tap to play" screen: neither the key nor Esc pauses
        h.Engine.Input.PushCommand(SceneCommands.Pause);
        h.Frame();
        Nav(h, NavCommand.Cancel);
        Assert.False(Controls.isPaused);
        Assert.Equal(1f, h.Engine.Time.timeScale);

        h.PressTouchField();
        h.Release();
        Nav(h, NavCommand.Cancel);
        Assert.True(Controls.isPaused);
        Assert.Equal(0f, h.Engine.Time.timeScale);
        // Esc again presses the menu's way back (resume) once: it does not pause again behind it
        Nav(h, NavCommand.Cancel);
        Assert.False(Controls.isPaused);
        Assert.Equal(1f, h.Engine.Time.timeScale);

        // The level is over from here on, so neither the pause command nor Esc may cover the
        // result screen.
        GameManager.instance!.LvlComplete();
        h.Engine.Input.PushCommand(SceneCommands.Pause);
        h.Frame();
        Nav(h, NavCommand.Cancel);
        Assert.False(Controls.isPaused);
        Assert.Equal("LevelCompleteScreen", RunReport.ActiveScreen());
    }

    [Fact]
    public void Enter_Space_or_a_movement_key_starts_the_level_from_tap_to_play()
    {
        using (var h = TestHost.Game())
        {
            Nav(h, NavCommand.Submit);
            h.Frame();
            Assert.Equal("GamePlayScreen", RunReport.ActiveScreen());
        }
        // A second host, because the first one has already left the "tap to play" screen.
        using (var h = TestHost.Game())
        {
            // A held movement axis, not a queued command: it stays set over both frames.
            h.Engine.Input.keyAxes = new Vector2(0, 1);
            h.Frame(2);
            Assert.Equal("GamePlayScreen", RunReport.ActiveScreen());
        }
    }

    [Fact]
    public void The_keys_alone_reach_every_button_of_the_pause_menu_and_press_the_focused_one()
    {
        using var h = Playing();
        Controls.TogglePause();
        h.Frame();
        var all = new List<Button>();
        // Inactive buttons are left out, as the keys cannot land on them either.
        h.Named("PauseMenu").GetComponentsInChildren(all, includeInactive: false);
        var onCard = all.ToHashSet();
        Assert.Contains(h.Named("QuitButton").GetComponent<Button>()!, onCard);
        // the HUD's own pause button lies under the dimmed backdrop: the keys cannot reach it
        Assert.DoesNotContain(h.Named("PauseButton").GetComponent<Button>()!, h.Engine.UI.Reachable());

        var seen = new HashSet<Button>();
        for (int i = 0; i < onCard.Count; i++)
        {
            Nav(h, NavCommand.Next);
            seen.Add(h.Engine.UI.focused!);
        }
        // As many presses as there are buttons, and the sets are equal: each button was focused
        // exactly once, and the focus never left the card.
        Assert.Equal(onCard, seen);

        // from the default (resume) one step down is restart; Enter presses it
        var restart = h.Named("RestartButton").GetComponent<Button>()!;
        // The loop above ended on the last button, so one step fewer than the number of buttons
        // leads back to the first.
        for (int i = 0; i < onCard.Count - 1; i++) Nav(h, NavCommand.Previous); // back onto the first button
        var first = h.Engine.UI.focused!;
        Assert.Equal("ResumeButton", first.sceneObject.name);
        Nav(h, NavCommand.Down);
        Assert.NotSame(first, h.Engine.UI.focused);
        Assert.Equal("RestartButton", h.Engine.UI.focused!.sceneObject.name);
        Nav(h, NavCommand.Submit);
        Assert.Equal(1, restart.ClickCount);
        Assert.True(restart.sceneObject.destroyed); // the level was rebuilt
    }

    [Fact]
    public void A_press_with_the_mouse_hides_the_focus_so_Enter_presses_the_main_button_again()
    {
        using var h = Playing();
        Controls.TogglePause();
        h.Frame();
        // The first Down only makes the focus visible on resume and the second moves it to
        // restart, both in one frame.
        Nav(h, NavCommand.Down, NavCommand.Down); // onto resume, then restart
        Assert.True(h.Engine.UI.focusVisible);
        h.Engine.Input.pointerPosition = new Vector2(5, 5); // on the dimmed backdrop
        // Press and release each get a frame of their own, so the input sees the pointer go down
        // and come up.
        h.Engine.Input.pointerHeld = true;
        h.Frame();
        h.Engine.Input.pointerHeld = false;
        h.Frame();
        Assert.False(h.Engine.UI.focusVisible);
        // With the focus hidden, Enter goes to the menu's main button. Had the old focus still
        // counted, it would have restarted the level.
        Nav(h, NavCommand.Submit);
        Assert.False(Controls.isPaused); // resume, not restart
        Assert.Equal(0, h.Named("RestartButton").GetComponent<Button>()!.ClickCount);
    }

    [Fact]
    public void Quit_on_the_pause_menu_asks_first_then_quits_goes_to_the_title_or_back()
    {
        using var h = Playing();
        Controls.TogglePause();
        h.Frame();
        Button Answer(string name) => h.Named(name).GetComponent<Button>()!;
        Answer("QuitButton").Click();
        Assert.False(h.Engine.QuitRequested); // a question, not the end
        Assert.True(Controls.QuitQuestion!.activeInHierarchy);
        // Esc goes back to the pause menu, not out of it
        Nav(h, NavCommand.Cancel);
        Assert.False(Controls.QuitQuestion.activeSelf);
        Assert.True(Controls.isPaused);
        // Asked a second time, which also shows that backing out leaves the question usable.
        Answer("QuitButton").Click();
        Answer("QUIT_GAMEAnswer").Click();
        Assert.True(h.Engine.QuitRequested);
    }

    [Fact]
    public void The_quit_question_leads_to_the_title_with_the_game_running_again()
    {
        using var h = Playing();
        Controls.TogglePause();
        h.Frame();
        h.Named("QuitButton").GetComponent<Button>()!.Click();
        h.Named("TO_THE_TITLEAnswer").GetComponent<Button>()!.Click();
        h.Frame(2);
        Assert.Equal(MenuScene.Name, h.Engine.Scenes.activeScene!.name);
        // The pause had set the time scale to 0, and it would stay there in the next scene if
        // leaving did not restore it.
        Assert.Equal(1f, h.Engine.Time.timeScale);
        Assert.False(h.Engine.QuitRequested);
        Assert.Equal(1, h.Engine.Session.LeftToTitle);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_focus_during_play_opens_the_pause_menu_unless_switched_off(bool setting, bool opens)
    {
        var prefs = new MemoryPreferenceStore();
        // Only the off case stores a value; the other row runs on the default, which is on.
        if (!setting) prefs.SetInt(PrefKeys.ComfortPauseOnFocusLoss, 0);
        using var h = Playing(prefs);
        var stick = h.Refs.Joystick;
        h.Engine.SetPaused(true);
        h.Frame();
        Assert.Equal(opens, Controls.isPaused);
        // The game clock stops through the menu alone: with the setting off it keeps its speed
        // although the focus was lost.
        Assert.Equal(opens ? 0f : 1f, h.Engine.Time.timeScale);
        Assert.Equal(Vector2.Zero, stick.Direction); // the application pause itself always happens
        h.Engine.SetPaused(false);
        h.Frame(10);
        Assert.Equal(opens, Controls.isPaused); // focus back: the menu waits for the player
    }

    [Fact]
    public void Losing_focus_on_tap_to_play_or_a_result_screen_opens_no_pause_menu()
    {
        using var h = TestHost.Game();
        h.Engine.SetPaused(true);
        h.Frame();
        Assert.False(Controls.isPaused);
        // Ended before the next loss, so that the second SetPaused(true) is a change again.
        h.Engine.SetPaused(false);
        h.PressTouchField();
        h.Release();
        GameManager.instance!.LvlFail();
        h.Engine.SetPaused(true);
        h.Frame();
        Assert.False(Controls.isPaused);
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0, 0.85f)]
    [InlineData(2, 1.15f)]
    [InlineData(7, 1f)]   // out of range: the normal size, and a warning
    [InlineData(-1, 1f)]
    public void The_stored_interface_scale_is_one_of_three_steps(int? stored, float scale)
    {
        var prefs = new MemoryPreferenceStore();
        if (stored.HasValue) prefs.SetInt(PrefKeys.ComfortUiScale, stored.Value);
        int warnings = 0;
        // The sink goes in through prepare, before the scene reads the stored scale; set any later
        // it would miss the warning.
        using var h = TestHost.Game(prefs: prefs, prepare: e => e.Log.Sink = (lvl, _) => { if (lvl == LogLevel.Warning) warnings++; });
        Assert.Equal(scale, h.Engine.UI.userScale);
        // The stored number is an index from 0 to 2. A missing value (null) matches neither bound,
        // so it falls back to 1 without a warning.
        Assert.Equal(stored is < 0 or > 2 ? 1 : 0, warnings);
    }

    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(1080f, 1920f)]
    [InlineData(1280f, 720f)]
    [InlineData(480f, 640f)]
    public void At_every_interface_scale_the_pause_card_stays_inside_the_window(float w, float hgt)
    {
        using var h = Playing();
        h.Engine.Input.screenSize = new Vector2(w, hgt);
        Controls.TogglePause();
        h.Frame();
        var card = h.Named("PauseMenu").transform.Find("Card")!.sceneObject.GetComponent<RectTransform>()!;
        // Measured at the default middle step, before the loop changes the scale, as the reference
        // for the smaller and the larger one.
        float normal = card.screenRect.width;
        for (int step = 0; step < Comfort.UiScales.Length; step++)
        {
            Comfort.SetUiScale(h.Engine, step);
            // Read straight after the change with no frame between, so the rectangle has to follow
            // the new scale at once.
            var r = card.screenRect;
            Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.width <= w && r.y + r.height <= hgt, $"step {step}: {r} in {w}x{hgt}");
            if (step == 0) Assert.True(r.width < normal);
            if (step == 2) Assert.True(r.width > normal);
        }
    }

    [Fact]
    public void The_colour_safe_look_recolours_what_is_built_and_what_is_made_later()
    {
        using var h = TestHost.Game();
        var gem = Prefabs.Gem.Instantiate(h.Engine).GetComponentInChildren<MeshRenderer>()!;
        var standard = gem.color;
        Comfort.SetColourSafe(h.Engine, true);
        // An object made before the switch has to change too, not only those made after it.
        Assert.NotEqual(standard, gem.color);
        var later = Prefabs.Gem.Instantiate(h.Engine).GetComponentInChildren<MeshRenderer>()!;
        // A gem made later takes the same safe colour, so both ways of colouring agree.
        Assert.Equal(gem.color, later.color);
        Assert.Equal(1, h.Engine.Prefs.GetInt(PrefKeys.ComfortColourSafe, 0));

        // a new scene is built in the chosen look
        h.Engine.Scenes.ReloadActive();
        h.Frame();
        var icon = h.Named("GemIcon").GetComponent<Image>()!;
        Assert.Equal(Palette.GemIcon.safe, icon.color);

        Comfort.SetColourSafe(h.Engine, false);
        // The icon was built in the safe look and goes back to the standard colour without another
        // reload.
        Assert.Equal(Palette.GemIcon.standard, icon.color);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(5, false)] // anything but 1 reads as off
    public void Pause_on_focus_loss_is_on_unless_stored_off(int? stored, bool on)
    {
        var prefs = new MemoryPreferenceStore();
        // A null row stores nothing and so tests the default. Only 1 reads as on once something is
        // stored.
        if (stored.HasValue) prefs.SetInt(PrefKeys.ComfortPauseOnFocusLoss, stored.Value);
        using var h = TestHost.Game(prefs: prefs);
        Assert.Equal(on, Comfort.PauseOnFocusLoss(h.Engine));
    }

    [Fact]
    public void The_comfort_rows_store_their_settings_and_Esc_closes_one_panel_at_a_time()
    {
        using var h = Playing();
        Controls.TogglePause();
        h.Frame();
        // pause menu, its gear, the settings' COMFORT row
        h.Named("PauseMenu").transform.Find("Card")!.Find("SettingsButton")!.sceneObject.GetComponent<Button>()!.KeyPress();
        h.Frame();
        var settings = h.Named("SettingsPanel");
        Assert.True(settings.activeInHierarchy);
        h.Named("ComfortButton").GetComponent<Button>()!.KeyPress();
        h.Frame();
        var panel = h.Named("ComfortPanel");
        Assert.True(panel.activeSelf);
        // the keys now reach the panel's buttons only
        Assert.All(h.Engine.UI.Reachable(), b => Assert.True(b.transform.IsChildOf(panel.transform)));

        // Rows and pills are named after the setting, as in "UiScaleRow" and "UiScaleSwitch", so
        // renaming an enum value breaks both lookups.
        TextLabel State(ComfortSetting s) => h.Named(s + "Row").GetComponent<ComfortRow>()!.state!;
        Button Pill(ComfortSetting s) => h.Named(s + "Switch").GetComponent<Button>()!;
        Assert.Equal("NORMAL", State(ComfortSetting.UiScale).text);
        Assert.Equal("ON", State(ComfortSetting.PauseOnFocusLoss).text);

        var scales = new List<string>();
        // The pill steps through the indices and wraps round: from 1 (NORMAL) to 2 (LARGE), 0
        // (SMALL) and back to 1.
        for (int i = 0; i < 3; i++) { Pill(ComfortSetting.UiScale).Click(); scales.Add(State(ComfortSetting.UiScale).text); }
        Assert.Equal(new[] { "LARGE", "SMALL", "NORMAL" }, scales);
        Pill(ComfortSetting.ColourSafe).Click();
        Pill(ComfortSetting.ReducedShake).Click();
        Pill(ComfortSetting.PauseOnFocusLoss).Click();
        Assert.Equal("OFF", State(ComfortSetting.PauseOnFocusLoss).text);
        var p = h.Engine.Prefs;
        // The fallback of -1 is no valid setting, so a switch that never wrote its value would
        // show up here. The scale reads 1 because three presses came full circle.
        Assert.Equal((1, 1, 1, 0), (p.GetInt(PrefKeys.ComfortUiScale, -1), p.GetInt(PrefKeys.ComfortColourSafe, -1), p.GetInt(PrefKeys.ComfortReducedShake, -1), p.GetInt(PrefKeys.ComfortPauseOnFocusLoss, -1)));
        Assert.Equal(0.25f, Comfort.ShakeAmount(h.Engine));

        // Three panels are stacked: comfort, settings and pause. Each Esc may close only the
        // topmost, so it takes three to get back into play.
        Nav(h, NavCommand.Cancel);
        Assert.False(panel.activeSelf);
        Assert.True(settings.activeInHierarchy);
        h.Advance(1f); // the settings panel's own close animation may run
        Nav(h, NavCommand.Cancel);
        h.Advance(1f);
        Assert.False(settings.activeInHierarchy);
        Assert.True(Controls.isPaused);
        Nav(h, NavCommand.Cancel);
        Assert.False(Controls.isPaused);
    }

    [Fact]
    public void A_script_pauses_and_resumes_with_the_keys_alone_and_its_clock_runs_on_while_paused()
    {
        using var h = TestHost.Game();
        // Each line holds a time in seconds and a command. The times count on the script's own
        // clock: on game time, the line at 2.0 would never come due once the pause at 1.0 had
        // stopped it.
        var script = InputScript.Parse("0.2 nav submit\n1.0 nav cancel\n2.0 nav down\n2.5 nav submit\n");
        var seen = new List<(bool paused, string screen)>();
        for (int i = 0; i < 200; i++)
        {
            script.Apply(h.Engine);
            h.Frame();
            // One sample every 30 frames, half a second at 60 frames a second: index 0 is at 0.5
            // s, index 2 at 1.5 s inside the pause, and the last at 3.0 s after it.
            if (i % 30 == 29) seen.Add((Controls.isPaused, RunReport.ActiveScreen()));
        }
        // started by Enter, paused by Esc at 1 s, Down focuses resume and Enter presses it at 2.5 s
        Assert.Equal("GamePlayScreen", seen[0].screen);
        Assert.True(seen[2].paused);
        Assert.False(seen[^1].paused);
        // 200 frames are 3.33 s, less the 1.5 s of pause leaves about 1.83 s.
        Assert.InRange(h.Engine.Time.time, 1.75, 1.9); // 3.33 s run, game time stood still from 1 s to 2.5 s
    }

    [Fact]
    public void A_fresh_install_is_played_from_the_notice_to_the_pause_menu_with_the_keys_alone()
    {
        using var h = TestHost.Launch(e => e.Prefs.SetInt("PP", 0)); // a first launch: the notice waits
        string Scene() => h.Engine.Scenes.activeScene!.name;
        void Until(Func<bool> done, string what)
        {
            // Gives up after 600 frames, so a screen that never comes fails with its own message
            // instead of hanging the run.
            for (int i = 0; i < 600 && !done(); i++) h.Frame();
            Assert.True(done(), what);
        }
        // The pattern is false for a missing button as well as for a hidden one, so it can be
        // asked before the notice exists.
        Until(() => h.Engine.FindIncludingInactive("AcceptButton") is { activeInHierarchy: true }, "the privacy notice shows");
        Nav(h, NavCommand.Submit); // ACCEPT
        Until(() => Scene() == "Menu", "the title opens");
        h.Advance(0.5f);
        Nav(h, NavCommand.Submit); // PLAY
        Until(() => Scene() == GamePlayScene.Name && GameManager.instance != null, "the level loads");
        h.Advance(0.5f);
        Nav(h, NavCommand.Submit); // tap to play
        h.Frame();
        Assert.Equal("GamePlayScreen", RunReport.ActiveScreen());
        Nav(h, NavCommand.Cancel);
        Assert.True(Controls.isPaused);
        // It started at 0, so accepting the notice by key has stored the consent.
        Assert.Equal(1, GameData.PP);
    }

    [Fact]
    public void A_settings_row_built_by_the_helper_opens_the_comfort_panel()
    {
        ComfortPanel panel = null!;
        Button open = null!;
        // A bare scene without the game's pause menu, so that the row and the panel have to work
        // on their own. Both variables are filled in the callback, before the first frame.
        using var h = TestHost.Scene(_ =>
        {
            panel = Screens.ComfortPanel();
            var card = Ui.Canvas("Card", 40);
            var row = Ui.Group("Row", card.transform);
            Ui.Rect(row).At(new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(380, 80));
            open = Screens.ComfortSettingsRow(row.transform, panel);
        });
        Assert.False(panel.sceneObject.activeSelf);
        Nav(h, NavCommand.Next);
        // The panel is still closed, so its buttons cannot be reached and the first Next lands on
        // the row's button.
        Assert.Same(open, h.Engine.UI.focused);
        Nav(h, NavCommand.Submit);
        Assert.True(panel.sceneObject.activeSelf);
        Nav(h, NavCommand.Cancel);
        Assert.False(panel.sceneObject.activeSelf);
    }
}
