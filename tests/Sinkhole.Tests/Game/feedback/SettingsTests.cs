/*
 * Presses the settings panel's buttons in the gameplay scene and checks what is stored, shown,
 * heard and sent to the vibration device. Game builds the scene and records the vibration calls,
 * Open shows the panel and runs a frame, and State reads a switch's label and icon together. The
 * switches live in GameData and go through the preference store given to the host, so a test can
 * plant a value before the start or open the same store file again afterwards. A few tests measure
 * the laid-out rectangles instead, which depend on the window size and the interface scale.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>The settings panel's three switches and the vibration service behind every buzz of the game.</summary>
[Collection(ProcessWide.Name)]
public class SettingsTests
{
    /// <summary>The gameplay scene with every vibration the device is asked for written down in milliseconds.</summary>
    static (TestHost, List<int> buzzes) Game(IPreferenceStore? prefs = null)
    {
        var buzzes = new List<int>();
        var h = TestHost.Game(prefs: prefs);
        // The hook goes in once the scene is built, so only later calls are listed. A cancel is
        // listed too, as 0, which is why some tests filter for values above 0.
        h.Engine.Device.OnVibrate = buzzes.Add;
        h.Engine.Input.screenSize = new Vector2(540, 960);
        h.Frame();
        return (h, buzzes);
    }

    static SettingsPanel Open(TestHost h)
    {
        var panel = h.Refs.Settings;
        // The frame after showing gives the panel its layout and state before a test reads them.
        panel.showSettings();
        h.Frame();
        return panel;
    }

    /// <summary>
    /// Joining text and sprite makes one comparison fail when either of them is out of step, as in
    /// "ON/cross".
    /// </summary>
    static string State(BttonsOnOff s) => s.label!.text + "/" + s.btn!.sprite;

    [Fact]
    public void The_privacy_row_opens_the_ad_kit_address_as_the_launch_screen_does()
    {
        var (h, _) = Game();
        using var _h = h;
        Open(h);
        h.Named("PrivacyButton").GetComponent<Button>()!.Click();
        // the launch screen's link, as it is there
        h.Root("Splash").AddComponent<Splash>().PrivacyPolicy();
        var kit = AssignAdIds_Vorn.instance!.privacypolicy;
        Assert.Equal(AdContent.PrivacyPolicy, kit);
        // Two entries, one for each press, both holding the kit's address.
        Assert.Equal(new[] { kit, kit }, h.Engine.Device.OpenedUrls);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.15f)]
    public void Every_row_name_keeps_clear_of_its_pill(float scale)
    {
        var (h, _) = Game();
        using var _h = h;
        // Set before Open, whose frame lays the rows out at this scale.
        h.Engine.UI.userScale = scale;
        Open(h);
        var card = h.Refs.Settings.transform.Find("Card")!;
        int rows = 0;
        foreach (var row in card.children)
        {
            var name = row.Find("Name");
            if (name == null) continue;
            Button? pill = null;
            // The first child with a button counts as the pill; later ones are ignored.
            foreach (var c in row.children) pill ??= c.sceneObject.GetComponent<Button>();
            Assert.NotNull(pill);
            var n = name.sceneObject.GetComponent<RectTransform>()!.screenRect;
            var p = pill!.GetComponent<RectTransform>()!.screenRect;
            // The gap runs from the name's right edge to the pill's left edge. It grows with the
            // scale: 10 px at 1, 11.5 px at 1.15.
            Assert.True(p.x - (n.x + n.width) >= 10f * scale, $"{row.sceneObject.name}: {p.x - (n.x + n.width):0} px between the name and its pill");
            rows++;
        }
        // Without this count the test would pass even if no row had been found.
        Assert.Equal(5, rows);
    }

    [Fact]
    public void Opening_is_silent_switching_vibration_off_gives_no_buzz_and_switching_it_on_buzzes_50_ms()
    {
        var (h, buzzes) = Game();
        using var _ = h;
        var panel = Open(h);
        // Not even a cancel is listed, so opening leaves the device alone.
        Assert.Empty(buzzes);
        Assert.Equal("ON/check", State(panel.Vibration));
        panel.VibBtn();
        Assert.Equal(0, GameData.Vibration);
        Assert.Equal("OFF/cross", State(panel.Vibration));
        Assert.DoesNotContain(buzzes, ms => ms > 0); // the cancel before it is not a buzz
        panel.MusicBtn();
        panel.SoundBtn();
        Assert.DoesNotContain(buzzes, ms => ms > 0); // vibration off: the other switches are silent too
        panel.VibBtn();
        // The new value has to be stored before the buzz is asked for, or switching on would still
        // be silent.
        Assert.Equal(new[] { 50 }, buzzes.Where(ms => ms > 0));
        panel.SoundBtn();
        Assert.Equal(new[] { 50, 50 }, buzzes.Where(ms => ms > 0));
        // The list ends in 0, 50, so the entry before the last is the cancel.
        Assert.Equal(0, buzzes[^2]); // each buzz is preceded by a cancel
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_value_other_than_0_or_1_shows_as_off_and_the_next_press_stores_1(int stored)
    {
        var prefs = new MemoryPreferenceStore();
        // Planted before the scene starts. Only 1 reads as on, and a press on anything else stores
        // 1; flipping by 1 - 7 would store -6 and leave the switch stuck.
        prefs.SetInt("BGSoundVolume", stored);
        var (h, _) = Game(prefs);
        using var _h = h;
        var panel = Open(h);
        Assert.Equal("OFF/cross", State(panel.Music));
        panel.MusicBtn();
        Assert.Equal(1, GameData.BGSoundVolume);
        Assert.Equal("ON/check", State(panel.Music));
    }

    [Fact]
    public void Music_off_silences_the_playing_music_at_once_and_on_brings_back_its_volume()
    {
        var (h, _) = Game();
        using var _h = h;
        var music = SoundManager.Instance!.BgSound!;
        // Taken before the panel opens, as the level the second press has to bring back exactly.
        float playing = music.volume;
        Assert.True(playing > 0f);
        var panel = Open(h);
        panel.MusicBtn();
        Assert.Equal(0f, music.volume);
        panel.MusicBtn();
        Assert.Equal(playing, music.volume);
        panel.SoundBtn();
        // Earlier plays were made with the sound on, so they are cleared before the muted click is
        // checked.
        h.Engine.Audio.ClearRecord();
        SoundManager.Instance.PlayOnShot(SoundType.OnClick, 1f);
        Assert.All(h.Engine.Audio.Played, p => Assert.Equal(0f, p.volume));
    }

    [Fact]
    public void The_switches_are_kept_across_a_restart()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        // The host is disposed before its store, and the store before the same file is opened
        // again, so the second run can only know what was committed.
        using (var store = new SqlitePreferenceStore(path))
        {
            var (h, _) = Game(store);
            using (h)
            {
                var panel = Open(h);
                panel.VibBtn();
                panel.SoundBtn();
                h.Frame(); // the frame's end commits
            }
        }
        using var again = new SqlitePreferenceStore(path);
        var (h2, _) = Game(again);
        using var _h2 = h2;
        var reopened = Open(h2);
        Assert.Equal("OFF/cross", State(reopened.Vibration));
        // Never pressed in the first run, so it shows that the other two did not drag it along.
        Assert.Equal("ON/check", State(reopened.Music));
        Assert.Equal("OFF/cross", State(reopened.Sound));
    }

    [Fact]
    public void The_gear_on_the_pause_menu_and_the_title_opens_the_panel_and_the_cross_closes_it()
    {
        var (h, _) = Game();
        using var _h = h;
        // The level has to be running first, because the pause menu opens only during play.
        h.PressTouchField();
        h.Release();
        h.Refs.Controls.TogglePause();
        h.Frame();
        // More than one button can carry this name; the one active in the hierarchy belongs to the
        // open pause menu.
        var gear = h.Engine.FindObjectsOfType<Button>().First(b => b.name == "SettingsButton" && b.sceneObject.activeInHierarchy);
        gear.Click();
        h.Frame();
        var panel = h.Refs.Settings;
        Assert.True(panel.sceneObject.activeInHierarchy); // at once, though game time stands still
        h.Engine.FindObjectsOfType<Button>().First(b => b.name == "CloseButton" && b.sceneObject.activeInHierarchy).Click();
        Assert.False(panel.sceneObject.activeSelf);
        h.Engine.Input.PushCommand(SceneCommands.Settings); // the scene control does the same
        h.Frame();
        Assert.True(panel.sceneObject.activeSelf);

        h.Engine.Scenes.LoadScene(MenuScene.Name);
        h.Frame();
        // The title's button works through this callback, so its wiring is checked before it is
        // pressed.
        Assert.NotNull(h.Find<TitleMenu>().openSettings);
        h.Engine.FindObjectsOfType<TitleMenu>()[0].Settings();
        h.Frame();
        Assert.True(h.Engine.FindObjectsOfType<SettingsPanel>()[0].sceneObject.activeInHierarchy);
    }

    [Fact]
    public void Extra_rows_are_built_below_the_three_switches_and_the_card_grows_to_hold_them()
    {
        using var h = TestHost.Scene(_ => { });
        h.Engine.Input.screenSize = new Vector2(540, 960);
        var rows = new List<Transform>();
        // The same panel with no extra rows and with two, side by side. Each rows.Add is called
        // with the new row's transform, which keeps the rows in building order.
        var plain = h.Built(() => Sinkhole.Game.Screens.Settings());
        var more = h.Built(() => Sinkhole.Game.Screens.Settings(rows.Add, rows.Add));
        plain.showSettings();
        more.showSettings();
        h.Frame();
        Assert.Equal(2, rows.Count);
        static ScreenRect Rect(Transform t) => t.sceneObject.GetComponent<RectTransform>()!.screenRect;
        var sound = Rect(more.Sound.back!.transform.parent!);
        // Screen y grows downwards, so a larger y means lower on the card.
        Assert.True(Rect(rows[0]).y > sound.y && Rect(rows[1]).y > Rect(rows[0]).y);
        var card = Rect(more.transform.Find("Card")!);
        var plainCard = Rect(plain.transform.Find("Card")!);
        // Two extra rows make the card taller by exactly two row pitches, while it still has to
        // fit the 960 px window.
        Assert.Equal(2 * Sinkhole.Game.Screens.SettingsRowPitch, card.height - plainCard.height, 1);
        Assert.True(card.y >= 0 && card.y + card.height <= 960, "the card leaves the window");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 3)]
    public void Swallowing_and_reward_coins_vibrate_only_through_the_switch(int vibration, int swallowBuzzes)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Vibration", vibration);
        var (h, buzzes) = Game(prefs);
        using var _h = h;
        var movement = h.Refs.Movement;
        var cube = h.Engine.FindObjectsOfType<CubeProperties>().First(c => c.Cube_Type == CubeType.cube);
        for (int i = 0; i < 3; i++)
        {
            h.Advance(1.1f); // past the cool-down
            movement.OnCubeCollect(cube);
        }
        // The slots are counted with the switch on and off alike; only the call to the device
        // depends on it.
        Assert.Equal(3, movement.vibrationSlots);
        // The whole list is counted, unlike in the panel tests, because these short buzzes come
        // without a cancel before them.
        Assert.Equal(swallowBuzzes, buzzes.Count);
        Assert.All(buzzes, ms => Assert.InRange(ms, 30, 49));

        // the reward burst: 10 ms a coin as it appears and as it lands
        buzzes.Clear();
        h.PressTouchField();
        h.Release();
        GameManager.instance!.LvlComplete();
        h.Advance(1.2f);
        h.Named("ClaimButton").GetComponent<Button>()!.Click();
        h.Advance(2.9f); // the last coin lands before the reload at 3 s
        // Each coin buzzes twice, once appearing and once landing, hence the factor 2; with the
        // switch off the list stays empty.
        Assert.Equal(vibration == 1 ? 2 * Sinkhole.Game.Screens.RewardBurstCoins : 0, buzzes.Count);
        Assert.All(buzzes, ms => Assert.Equal(10, ms));
    }
}
