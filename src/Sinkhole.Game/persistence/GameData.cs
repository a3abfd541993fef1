namespace Sinkhole.Game;

/// <summary>The player's lasting counters and switches, each a named integer in the preference store; nothing is cached.</summary>
public static class GameData
{
    static IPreferenceStore Store => Engine.Current!.Prefs;
    static int Get(string key, int def) => Store.GetInt(key, def);
    static void Set(string key, int v) => Store.SetInt(key, v);

    public static int PP { get => Get("PP", 0); set => Set("PP", value); }
    public static int LevelNo { get => Get("LevelNo", 0); set => Set("LevelNo", value); }
    public static int VisibleLevelId { get => Get("VisibleLevelId", 0); set => Set("VisibleLevelId", value); }
    public static int Coins { get => Get("Coins", 0); set => Set("Coins", value); }
    public static int GemsCount { get => Get("GemsCount", 0); set => Set("GemsCount", value); }
    public static int Vibration { get => Get("Vibration", 1); set => Set("Vibration", value); }
    public static int SoundVolume { get => Get("SoundVolume", 1); set => Set("SoundVolume", value); }
    public static int BGSoundVolume { get => Get("BGSoundVolume", 1); set => Set("BGSoundVolume", value); }
    public static int RemoveAds { get => Get("RemoveAds", 0); set => Set("RemoveAds", value); }
    public static int IsRated { get => Get("IsRated", 0); set => Set("IsRated", value); }

    /// <summary>Set when a level is completed, cleared at every level reset; lives as long as the process.</summary>
    public static bool IsLvlComplete;
}
