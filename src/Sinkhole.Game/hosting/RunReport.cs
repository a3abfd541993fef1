/*
 * Gathers the state of a run into one indented JSON string. Build reads the values, asks
 * ActiveScreen for the visible screen, and has LedgerOf lay out each currency from its balance and
 * the Ledger totals. It keeps no state of its own, so each call reports the moment it is made.
 * GameData, Ledger and GameManager are read statically, not through the engine passed in, so they
 * must belong to the same run as that engine.
 */
using System.Text.Json;

namespace Sinkhole.Game;

/// <summary>
/// What a run ended with: every game data key and value, the scene, the active screen, frames and
/// errors, the coin and gem ledger (earned and spent by source), and the object and body counts.
/// With <c>process</c> also the process's memory, the one part that differs between equal runs.
/// </summary>
public static class RunReport
{
    public static string ActiveScreen()
    {
        var gm = GameManager.instance;
        if (gm == null) return "none";
        // The order decides when several screens are active: with both LevelCompleteScreen and
        // GamePlayScreen up, the first one's name is returned.
        foreach (var s in new[] { gm.LevelCompleteScreen, gm.LevelFailScreen, gm.GamePlayScreen, gm.MainMenuScreen })
            if (s != null && s.activeInHierarchy) return s.name;
        return "none";
    }

    public static string Build(Engine engine, bool process = false)
    {
        // Ordinal sorting fixes the key order whatever the culture or the order of insertion.
        var data = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var kv in engine.Prefs.Snapshot()) data[kv.Key] = kv.Value;
        // Written after the stored prefs, so under an equal key the GameData value replaces the
        // stored one.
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
        // Null when the manager or its PlayerMovement is missing; "hole" is then written as null.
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
            ["ledger"] = new Dictionary<string, object>
            {
                ["Coins"] = LedgerOf(Currency.Coins, GameData.Coins),
                ["Gems"] = LedgerOf(Currency.Gems, GameData.GemsCount),
            },
            ["objects"] = engine.Objects.Count,
            ["bodies"] = engine.Physics.bodyCount,
            ["staticColliders"] = engine.Physics.staticColliderCount,
        };
        if (process)
            report["memory"] = new Dictionary<string, long>
            {
                ["managedBytes"] = GC.GetTotalMemory(false),
                ["workingSetBytes"] = Environment.WorkingSet,
            };
        return JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// The float widens to double before rounding, so 1.23456 is written as 1.235 without a float's
    /// tail of digits.
    /// </summary>
    static double Round(float v) => Math.Round(v, 3);

    /// <summary>A balance with what this run earned and spent of it, by source.</summary>
    static Dictionary<string, object> LedgerOf(Currency currency, int balance)
    {
        var earned = new SortedDictionary<string, long>(StringComparer.Ordinal);
        var spent = new SortedDictionary<string, long>(StringComparer.Ordinal);
        // Both maps get an entry for every source, so their keys do not depend on what the run
        // did.
        foreach (var source in Enum.GetValues<BalanceSource>())
        {
            earned[source.ToString()] = Ledger.Earned(currency, source);
            spent[source.ToString()] = Ledger.Spent(currency, source);
        }
        // The start is worked backwards: a balance of 120 with 50 earned and 30 spent gives 120 -
        // 50 + 30 = 100. A balance change the Ledger did not record would shift it.
        return new Dictionary<string, object>
        {
            ["balance"] = balance,
            ["start"] = balance - Ledger.Earned(currency) + Ledger.Spent(currency),
            ["earned"] = earned,
            ["spent"] = spent,
        };
    }

}
