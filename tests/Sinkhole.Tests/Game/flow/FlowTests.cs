/*
 * Drives the level flow in the running gameplay scene and checks which level loads, what
 * completing, failing, skipping and restarting do to the stored numbers, and what analytics goes
 * out. A test fills a preference store, and for half-paid levels a folder of pad records, before
 * it builds its host, because the level is chosen while the scene loads. It then steps frames and
 * reads GameData, GameManager.instance and the engine's preferences. Since the first two are
 * static, the class sits in the ProcessWide collection and the hosts are disposed with using.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>The level flow controller in the real gameplay scene.</summary>
[Collection(ProcessWide.Name)]
public class FlowTests
{
    static MemoryPreferenceStore Store(params (string key, int value)[] values)
    {
        var s = new MemoryPreferenceStore();
        foreach (var (k, v) in values) s.SetInt(k, v);
        return s;
    }

    /// <summary>
    /// One level start records three events of different kinds, so the checks on progression filter
    /// first. The query is lazy and reads the list when it is enumerated, so call it after the
    /// action under test.
    /// </summary>
    static IEnumerable<AnalyticsEvent> Progression(TestHost h) => h.Engine.AnalyticsSdk.Events.Where(e => e.kind == "progression");

    /// <summary>
    /// Two numbers are followed: LevelNo is the index into the level list and VisibleLevelId is the
    /// zero-based number behind the LVL_ names. Both go from 0 to 1 on completion.
    /// </summary>
    [Fact]
    public void Fresh_install_starts_on_the_first_touch_and_completing_advances_both_numbers()
    {
        using var h = TestHost.Game();
        Assert.Equal(Levels.Count, GameManager.instance!.Levels.Count);
        Assert.Equal("MainMenuScreen", RunReport.ActiveScreen());
        Assert.False(h.Refs.Player.canMove);
        h.PressTouchField();
        Assert.Equal("GamePlayScreen", RunReport.ActiveScreen());
        Assert.True(h.Refs.Player.canMove);
        h.Release();
        h.PressTouchField(); // later presses change nothing
        // The second press comes after a release, so it is a new touch. The list still holds one
        // Start, which shows that only the press that leaves the menu starts the level.
        Assert.Equal(new[] { new AnalyticsEvent("progression", "LVL_1", "Start") }, Progression(h));
        // the start goes out in this order: the second service's map, the design event, the progression event
        Assert.Equal(new[] { "event Game Data {\"LVL_1\":\"Start\"}", "design GameData::LVL_1:Start", "progression LVL_1 Start" },
            h.Engine.AnalyticsSdk.Events.Select(e => e.label + (e.parameters == null ? "" : " " + e.parameters)));
        GameManager.instance.LvlComplete();
        Assert.Equal(1, GameData.LevelNo);
        Assert.Equal(1, GameData.VisibleLevelId);
        Assert.True(GameData.IsLvlComplete);
        // The event still says LVL_1 although VisibleLevelId is already 1: Complete is reported
        // under the number of the level just finished, not the one that comes next.
        Assert.Equal(new AnalyticsEvent("progression", "LVL_1", "Complete"), Progression(h).Last());
        Assert.Equal("LevelCompleteScreen", RunReport.ActiveScreen());
    }

    /// <summary>
    /// The visible numbers stay below the list length, so the random draw plays no part and only
    /// the clamp decides: Levels.Count + 6 gives the last index, -3 gives 0, and 1 stays 1.
    /// </summary>
    [Theory]
    [InlineData(Levels.Count + 6, 0, Levels.Count - 1)]  // a stored index past the list is clamped and stored back
    [InlineData(-3, 1, 0)]
    [InlineData(1, 2, 1)]
    public void The_stored_level_index_is_clamped_to_the_list(int levelNo, int visible, int expected)
    {
        using var h = TestHost.Game(prefs: Store(("LevelNo", levelNo), ("VisibleLevelId", visible)));
        Assert.Equal(expected, GameData.LevelNo);
        var current = GameManager.instance!.CurrentLevel;
        Assert.Same(GameManager.instance.Levels[expected], current);
        h.Frame();
        Assert.True(current.lvl!.activeSelf);
    }

    /// <summary>
    /// VisibleLevelId is zero-based, so the value Levels.Count is the first one past the list. No
    /// PadsOfLevel is stored, which is what makes this a start with no level in progress.
    /// </summary>
    [Fact]
    public void Past_the_last_level_with_no_level_in_progress_a_load_draws_a_level_and_start_events_carry_the_visible_number()
    {
        // Gathers the levels drawn over twelve seeds. One seed cannot show that the draw is
        // random, so the test asks for at least two different results.
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 12; seed++)
        {
            using var h = TestHost.Game(seed, Store(("VisibleLevelId", Levels.Count), ("LevelNo", 0)));
            seen.Add(GameData.LevelNo);
            Assert.InRange(GameData.LevelNo, 0, Levels.Count - 1);
            if (seed == 1)
            {
                h.PressTouchField();
                // The name comes from the visible number plus one, not from the drawn index. With
                // Levels.Count stored it is LVL_ followed by Levels.Count + 1, whichever level
                // came up.
                Assert.Equal("LVL_" + (Levels.Count + 1), Progression(h).Single().name);
            }
        }
        Assert.True(seen.Count >= 2, "the draw should vary with the seed");
    }

    /// <summary>City Block's first three pads, in the order they are paid.</summary>
    static readonly string[] CityPaid = Levels.All[1].Pads.Take(3).Select(p => p.FileName).ToArray();

    /// <summary>A player past the last level with City Block in progress: its first three pads paid.</summary>
    static MemoryPreferenceStore CityInProgress(string folder)
    {
        // Writes one record per paid pad under the pad's file name: unlocked, nothing left in
        // Unlock_Cost, and the full price in Temp_Cost. The files must exist before the host is
        // built on this folder.
        foreach (var (name, i) in CityPaid.Select((n, i) => (n, i)))
            File.WriteAllText(Path.Combine(folder, name + ".txt"),
                $"{{\"IsUnlocked_ByDefulat\":false,\"IsUnlocked\":true,\"Unlock_Cost\":0,\"Temp_Cost\":{Levels.All[1].Pads[i].Price}}}");
        // PadsOfLevel holds the level index plus one, so 2 marks City Block at index 1 as the
        // level in progress. CurrentObjToUnlock is 4 because pads 1 to 3 are paid; a fresh level
        // has 1 there.
        return Store((PrefKeys.VisibleLevelId, Levels.Count), (PrefKeys.LevelNo, 1), (PrefKeys.PadsOfLevel, 2), (PrefKeys.CurrentObjToUnlock, 4));
    }

    /// <summary>
    /// Looked up again at every use, because a reload builds a new level with new pads. An array
    /// kept from before a retry or skip would still describe the old ones.
    /// </summary>
    static UnlockStall[] Pads => GameManager.instance!.CurrentLevel.built!.Pads.ToArray();

    /// <summary>
    /// Fails the level, steps a frame, then presses one of the two ways out on the fail screen. The
    /// two frames at the end let the reload happen and the new pads read their records before the
    /// caller looks at them.
    /// </summary>
    static void FailAnd(TestHost h, bool skip)
    {
        GameManager.instance!.LvlFail();
        h.Frame();
        var fail = h.Find<FailScreen>();
        if (skip) fail.Skip(); else fail.Retry();
        h.Frame(2);
    }

    /// <summary>
    /// Past the last level a start or a reload opens the level in progress, whatever the seed: a
    /// half-paid level is never thrown away by a restart or a retry (it used to be drawn again and,
    /// when another level came up, its records reset).
    /// </summary>
    [Fact]
    public void Past_the_last_level_every_start_and_every_retry_opens_the_level_in_progress_with_its_paid_pads()
    {
        using var data = new TempFolder();
        // The folder is shared by the six seeds, but CityInProgress rewrites the three records
        // before each start, so a seed does not depend on what the one before left behind.
        for (int seed = 1; seed <= 6; seed++)
        {
            using var h = TestHost.Game(seed, CityInProgress(data.Path), dataDir: data.Path);
            h.Frame(); // the pads load their records
            Assert.Equal(1, GameData.LevelNo);
            Assert.All(Pads.Take(3), p => Assert.True(p.data.getUnlock_status(), p.FileName));
            // The fallback of 1 is the fresh value, so a lost or reset key would read as 1 and
            // fail against 4.
            Assert.Equal(4, h.Engine.Prefs.GetInt(PrefKeys.CurrentObjToUnlock, 1));
            if (seed == 1)
            {
                // The retry path is run for the first seed alone. It must leave the level index,
                // the paid pads and the in-progress mark of 2 as they were.
                FailAnd(h, skip: false);
                Assert.Equal(1, GameData.LevelNo);
                Assert.All(Pads.Take(3), p => Assert.True(p.data.getUnlock_status(), p.FileName));
                Assert.Equal(2, h.Engine.Prefs.GetInt(PrefKeys.PadsOfLevel, 0));
            }
        }
    }

    /// <summary>A skip on the fail screen or a completion gives the level up: the next load draws, and the level drawn starts fresh, the one given up included.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Past_the_last_level_a_skip_or_a_completion_ends_the_level_in_progress_and_the_next_load_draws_afresh(bool skip)
    {
        var drawn = new HashSet<int>();
        for (int seed = 1; seed <= 8; seed++)
        {
            // A new folder per seed, since giving the level up resets records on disk. It is
            // declared before the host and so is deleted after the host has been disposed.
            using var data = new TempFolder();
            using var h = TestHost.Game(seed, CityInProgress(data.Path), dataDir: data.Path);
            h.Frame();
            if (skip) FailAnd(h, skip: true);
            else
            {
                // Completing ends the level in progress, but the next level is chosen on the
                // reload, so RestartGame has to follow before the numbers are read.
                GameManager.instance!.LvlComplete();
                GameManager.instance.RestartGame();
                h.Frame(2);
            }
            // The draw may land on City Block again. The checks hold in that case too: PadsOfLevel
            // becomes the drawn index plus one (index 0 stores 1), the next pad is 1 and no pad is
            // paid.
            int level = GameData.LevelNo;
            drawn.Add(level);
            Assert.Equal(level + 1, h.Engine.Prefs.GetInt(PrefKeys.PadsOfLevel, 0));
            Assert.Equal(1, h.Engine.Prefs.GetInt(PrefKeys.CurrentObjToUnlock, 1));
            Assert.All(Pads, p => Assert.False(p.data.getUnlock_status(), $"{p.FileName} paid in a level that came up fresh"));
        }
        Assert.True(drawn.Count >= 2, "the draw should vary with the seed");
    }

    /// <summary>
    /// The scene has three levels. LevelID 2 stores 1 in both numbers. LevelID 9 gives 8, which is
    /// past the list, so LevelNo is drawn from 0 to 2 while the visible number stays 8. An expected
    /// LevelNo of -1 means that only the range is checked.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 1, 1)]   // test mode writes LevelID - 1 to both numbers
    [InlineData(true, 9, -1, 8)]  // past the list the random pick overrides LevelNo
    [InlineData(false, 2, 0, 0)]  // outside a development build CanTest changes nothing
    public void Test_mode_forces_a_level_only_in_a_development_build(bool dev, int levelId, int expectedLevelNo, int expectedVisible)
    {
        using var h = TestHost.Scene(_ =>
        {
            var gm = new SceneObject("GameManager").AddComponent<GameManager>();
            gm.CanTest = true;
            gm.LevelID = levelId;
            for (int i = 0; i < 3; i++) gm.Levels.Add(new LevelProperties { lvl = new SceneObject("L" + i) });
        }, dev: dev);
        if (expectedLevelNo >= 0) Assert.Equal(expectedLevelNo, GameData.LevelNo);
        else Assert.InRange(GameData.LevelNo, 0, 2);
        Assert.Equal(expectedVisible, GameData.VisibleLevelId);
    }

    /// <summary>
    /// Neither failing nor restarting moves the two numbers, so the same level comes back.
    /// Restarting also clears the static touch flag; were it left set, the reloaded level would
    /// count as already started.
    /// </summary>
    [Fact]
    public void Failing_and_retrying_keeps_the_numbers_and_restart_returns_to_the_main_menu()
    {
        using var h = TestHost.Game();
        h.PressTouchField();
        h.Release();
        GameManager.instance!.LvlFail();
        Assert.Equal("LevelFailScreen", RunReport.ActiveScreen());
        Assert.Equal(new AnalyticsEvent("progression", "LVL_1", "Fail"), Progression(h).Last());
        GameManager.instance.RestartGame();
        h.Frame();
        Assert.Equal("MainMenuScreen", RunReport.ActiveScreen());
        Assert.False(FixedTouchField.Flag);
        Assert.Equal(0, GameData.LevelNo);
        Assert.Equal(0, GameData.VisibleLevelId);
        Assert.True(AdsManager.CanShowAd);
    }

    /// <summary>
    /// The row with 70 cannot tell a value that was read from the default; the row with 45 does
    /// that. The other two are not whole numbers and leave 70 in place, so 4.5 is not cut down to
    /// 4.
    /// </summary>
    [Theory]
    [InlineData("70", 70)]
    [InlineData("45", 45)]
    [InlineData("4.5", 70)]
    [InlineData("soon", 70)]
    public void The_remote_cube_time_is_read_as_a_whole_number_or_left_at_70(string remote, int expected)
    {
        using var h = TestHost.Game(prepare: e => e.AnalyticsSdk.RemoteValues["Cube_Time"] = remote);
        Assert.Equal(expected, GameManager.instance!.CubeResetTime);
    }

    [Fact]
    public void The_delay_routine_runs_its_callback_once_after_scaled_time_and_dies_with_its_host()
    {
        using var h = TestHost.Game();
        int calls = 0;
        var host = GameManager.instance!;
        host.StartRoutine(GameManager.Delay(() => calls++, 1f));
        // The steps lie on both sides of the one second delay: nothing has run at 0.9 s, and the
        // callback has run once by 1.1 s.
        h.Advance(0.9f);
        Assert.Equal(0, calls);
        h.Advance(0.2f);
        Assert.Equal(1, calls);
        var other = h.Root("host").AddComponent<SceneControls>();
        other.StartRoutine(GameManager.Delay(() => calls++, 1f));
        // Switching the host object off ends its routine. Two more seconds would cover the delay
        // twice over, yet the count stays at 1, which also shows that the first routine does not
        // repeat.
        other.sceneObject.SetActive(false);
        h.Advance(2f);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The stick is held from 1.0 to 3.0, so the hole should travel two seconds at the player's
    /// speed along X, within 5 percent, and hardly at all along Z. The completion at 4.0 moves both
    /// level numbers to 1.
    /// </summary>
    [Fact]
    public void Scene_controls_in_a_script_complete_the_level_and_the_hole_moves_right()
    {
        using var h = TestHost.Game();
        var script = InputScript.Parse("0.5 press\n0.6 release\n1.0 stick 1 0\n3.0 stick 0 0\n4.0 key complete\n");
        var start = h.Refs.Hole.transform.position;
        // The script is applied before the frame is stepped, so that frame already sees the input
        // due. The loop has to run past 4.0 s, or the last command would not be reached.
        for (int i = 0; i < 300; i++) { script.Apply(h.Engine); h.Frame(); }
        Assert.Equal(1, GameData.LevelNo);
        Assert.Equal(1, GameData.VisibleLevelId);
        var moved = h.Refs.Hole.transform.position - start;
        float speed = h.Refs.Player.speed;
        Assert.InRange(moved.X, speed * 2f * 0.95f, speed * 2f * 1.05f);
        Assert.InRange(MathF.Abs(moved.Z), 0f, 0.05f);
    }

    [Theory]
    [InlineData("1 jump", 1)]
    [InlineData("# note\n0.5 press\nsoon press", 3)]
    [InlineData("1 stick 2 0", 1)]
    [InlineData("1 key", 1)]
    [InlineData("0.5 nav sideways", 1)]
    [InlineData("0.5 nav 3", 1)]
    public void A_script_line_that_does_not_parse_names_its_line(string text, int line)
    {
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse(text));
        Assert.Equal(line, e.Line);
    }
}
