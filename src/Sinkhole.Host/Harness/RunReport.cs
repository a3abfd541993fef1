using System.Text.Json;

namespace Sinkhole.Host;

/// <summary>
/// What a run ended with: every game data key and value, the scene, the active screen, frames and
/// errors, the economy (with the ledger: earned and spent by source), and the object and body counts.
/// With <c>process</c> also the process's memory, the one part that differs between equal runs.
/// </summary>
public static class RunReport
{
    public static string ActiveScreen()
    {
        var gm = GameManager.instance;
        if (gm == null) return "none";
        foreach (var s in new[] { gm.LevelCompleteScreen, gm.LevelFailScreen, gm.GamePlayScreen, gm.MainMenuScreen })
            if (s != null && s.activeInHierarchy) return s.name;
        return "none";
    }

    /// <param name="levelsCompletedAt">Game seconds at which each level of the run was completed, when the host kept them.</param>
    /// <param name="levelsCompletedAtFrame">The frame of each of those completions.</param>
    /// <param name="process">Also the process's memory (it differs between equal runs).</param>
    /// <param name="levels">Each level the run played (see <see cref="LevelLog"/>), when the host kept them.</param>
    public static string Build(Engine engine, IReadOnlyList<double>? levelsCompletedAt = null, IReadOnlyList<int>? levelsCompletedAtFrame = null, bool process = false,
        List<Dictionary<string, object?>>? levels = null)
    {
        var data = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var kv in engine.Prefs.Snapshot()) data[kv.Key] = kv.Value;
        data["PP"] = GameData.PP;
        data["LevelNo"] = GameData.LevelNo;
        data["VisibleLevelId"] = GameData.VisibleLevelId;
        data["Coins"] = GameData.Coins;
        data["GemsCount"] = GameData.GemsCount;
        data["Vibration"] = GameData.Vibration;
        data["SoundVolume"] = GameData.SoundVolume;
        data["BGSoundVolume"] = GameData.BGSoundVolume;
        data["RemoveAds"] = GameData.RemoveAds;
        data["IsRated"] = GameData.IsRated;
        var hole = GameManager.instance?.PlayerMovement?.transform.position;
        var report = new Dictionary<string, object?>
        {
            ["gameData"] = data,
            ["scene"] = engine.Scenes.activeScene?.name,
            ["screen"] = ActiveScreen(),
            ["frames"] = engine.Time.frameCount,
            ["time"] = Math.Round(engine.Time.time, 4),
            // the run's own clock, which runs on while the game is paused or held by an ad (what --seconds counts)
            ["unscaledTime"] = Math.Round(engine.Time.unscaledTime, 4),
            ["errors"] = engine.Log.ErrorCount,
            ["hole"] = hole.HasValue ? new[] { Round(hole.Value.X), Round(hole.Value.Y), Round(hole.Value.Z) } : null,
            ["economy"] = Economy(engine),
            ["objects"] = engine.Objects.Count,
            ["bodies"] = engine.Physics.BodyCount,
            ["staticColliders"] = engine.Physics.StaticColliderCount,
            ["upgrades"] = UpgradeReport.Build(engine),
            ["ads"] = MonetizationReport.Ads(engine),
            ["analytics"] = MonetizationReport.Analytics(engine),
            ["welcomeBack"] = WelcomeBackReport(engine),
            ["skins"] = SkinsReport(engine),
            ["paused"] = GameManager.instance?.GetComponent<SceneControls>()?.isPaused ?? false,
            // levels left for the title through the pause menu's QUIT question
            ["leftToTitle"] = engine.Session.LeftToTitle,
            // presses of the settings' vibration, music and sound switches
            ["settingsSwitched"] = engine.Session.SettingsSwitched,
            // presses of the comfort panel's rows
            ["comfortSwitched"] = engine.Session.ComfortSwitched,
            ["comfort"] = new Dictionary<string, object?>
            {
                ["uiScale"] = Comfort.UiScaleNames[Comfort.UiScale(engine)].ToLowerInvariant(),
                ["colourSafe"] = Comfort.ColourSafe(engine),
                ["reducedShake"] = Comfort.ReducedShake(engine),
                ["pauseOnFocusLoss"] = Comfort.PauseOnFocusLoss(engine),
                ["fullscreen"] = Comfort.Fullscreen(engine),
            },
        };
        if (levelsCompletedAt != null) report["levelsCompletedAt"] = levelsCompletedAt;
        if (levelsCompletedAtFrame != null) report["levelsCompletedAtFrame"] = levelsCompletedAtFrame;
        if (levels != null) report["levels"] = levels;
        if (process)
            report["memory"] = new Dictionary<string, long>
            {
                ["managedBytes"] = GC.GetTotalMemory(false),
                ["workingSetBytes"] = Environment.WorkingSet,
            };
        return JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true });
    }

    static double Round(float v) => Math.Round(v, 3);

    /// <summary>The hole skins the player has and the one the hole wears.</summary>
    static Dictionary<string, object?> SkinsReport(Engine engine)
    {
        var owned = new List<string>();
        for (int i = 0; i < SkinCatalog.All.Length; i++)
            if (SkinCatalog.Owned(engine, i)) owned.Add(SkinCatalog.All[i].Name);
        return new Dictionary<string, object?> { ["owned"] = owned, ["worn"] = SkinCatalog.All[SkinCatalog.Worn(engine)].Name };
    }

    /// <summary>The welcome-back card of the run's start: what it offered (cubes made, their coins and gems), whether it was claimed and doubled.</summary>
    static Dictionary<string, object?> WelcomeBackReport(Engine engine)
    {
        var wb = engine.WelcomeBack;
        return new Dictionary<string, object?>
        {
            ["awaySeconds"] = wb.awaySeconds,
            ["cubes"] = wb.offered.Cubes,
            ["coins"] = wb.offered.Coins,
            ["gems"] = wb.offered.Gems,
            ["claimed"] = wb.claimed,
            ["doubled"] = wb.doubled,
        };
    }

    /// <summary>
    /// The level's economy as its records hold it: each pad of the level on show (remaining price,
    /// paid or not), the unlock sequence count, each maker's and stall's stock, and every balance
    /// change booked by source since the process started.
    /// </summary>
    static Dictionary<string, object?> Economy(Engine engine)
    {
        var level = CurrentLevelRoot();
        var pads = new List<Dictionary<string, object?>>();
        foreach (var p in engine.FindObjectsOfType<UnlockStall>(true))
        {
            if (!Under(p.sceneObject, level)) continue;
            // a scene just built reads its records as it starts, a frame on: a report made before then reads them itself
            if (!p.recordRead) p.ReadData();
            pads.Add(new Dictionary<string, object?>
            {
                ["FileName"] = p.FileName,
                ["currency"] = p.ReduseType.ToString(),
                ["unlocked"] = p.data.IsUnlocked_ByDefulat || p.data.IsUnlocked || p.data.Unlock_Cost <= 0,
                ["remaining"] = p.data.Unlock_Cost,
                ["price"] = p.data.Temp_Cost,
            });
        }
        var makers = new List<Dictionary<string, object?>>();
        foreach (var m in engine.FindObjectsOfType<AutoCubeMaker>(true))
        {
            if (!Under(m.sceneObject, level)) continue;
            if (!m.recordRead) m.ReadData();
            makers.Add(new Dictionary<string, object?>
            {
                ["FileName"] = m.FileName,
                ["hands"] = m.Type.ToString(),
                ["currentCubes"] = m.data.currentCubes,
                ["Limit"] = m.data.Limit,
                ["upgrade"] = engine.Prefs.GetInt(PrefKeys.Upgrade + m.FileName, PrefKeys.MakerUpgradeDefault),
            });
        }
        var stalls = new List<Dictionary<string, object?>>();
        foreach (var s in engine.FindObjectsOfType<Stall>(true))
        {
            if (!Under(s.sceneObject, level)) continue;
            if (!s.recordRead) s.ReadData();
            stalls.Add(new Dictionary<string, object?>
            {
                ["FileName"] = s.FileName,
                ["CurrentItems"] = s.data.CurrentItems,
                ["totalItems"] = s.data.totalItems,
            });
        }
        return new Dictionary<string, object?>
        {
            ["level"] = level?.name,
            ["CurrentObjToUnlock"] = engine.Prefs.GetInt(PrefKeys.CurrentObjToUnlock, PrefKeys.CurrentObjToUnlockDefault),
            ["pads"] = pads,
            ["makers"] = makers,
            ["stalls"] = stalls,
            ["ledger"] = new Dictionary<string, object?>
            {
                [nameof(Currency.Coins)] = Booked(engine.Ledger, Currency.Coins),
                [nameof(Currency.Gems)] = Booked(engine.Ledger, Currency.Gems),
            },
        };
    }

    /// <summary>Earned and spent of one currency, by source (every source, so runs compare line by line).</summary>
    static Dictionary<string, object?> Booked(Ledger ledger, Currency c)
    {
        var earned = new Dictionary<string, long>();
        var spent = new Dictionary<string, long>();
        foreach (var source in Enum.GetValues<BalanceSource>())
        {
            earned[source.ToString()] = ledger.Earned(c, source);
            spent[source.ToString()] = ledger.Spent(c, source);
        }
        return new Dictionary<string, object?> { ["earned"] = earned, ["spent"] = spent };
    }

    /// <summary>
    /// The root of the level on show, or null in a scene without level entries: on the complete
    /// screen that is still the level just won (the stored level number already names the next one,
    /// which may not even be built yet).
    /// </summary>
    static SceneObject? CurrentLevelRoot()
    {
        var gm = GameManager.instance;
        if (gm == null || gm.Levels.Count == 0) return null;
        return gm.ShownLevel?.lvl ?? gm.Levels[Math.Clamp(GameData.LevelNo, 0, gm.Levels.Count - 1)].lvl;
    }

    /// <summary>Under <paramref name="root"/>, or anywhere when there is no root.</summary>
    internal static bool Under(SceneObject o, SceneObject? root)
    {
        if (root == null) return true;
        for (var t = o.transform; t != null; t = t.parent)
            if (ReferenceEquals(t.sceneObject, root)) return true;
        return false;
    }

}
