using System.Text.Json;

namespace Sinkhole.Game;

/// <summary>What a run ended with: every game data key and value, the scene, the active screen, frames and errors.</summary>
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

    public static string Build(Engine engine)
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
            ["errors"] = engine.Log.errorCount,
            ["hole"] = hole.HasValue ? new[] { Round(hole.Value.X), Round(hole.Value.Y), Round(hole.Value.Z) } : null,
            ["upgrades"] = UpgradeReport.Build(engine),
        };
        return JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true });
    }

    static double Round(float v) => Math.Round(v, 3);

}
