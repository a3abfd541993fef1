using Sinkhole.Platform;

namespace Sinkhole.Game;

/// <summary>
/// The player's lasting counters and switches, each one integer in the preference store. Nothing
/// is kept here: every read asks the store and every write goes to it at once, so a change is seen
/// by every other component on its next read.
/// </summary>
public static class GameData
{
    static IPreferenceStore Prefs => (Engine.Current ?? throw new InvalidOperationException("No engine is running.")).Prefs;

    /// <summary>1 once the privacy notice was accepted.</summary>
    public static int PP { get => Prefs.GetInt(PrefKeys.PP, 0); set => Prefs.SetInt(PrefKeys.PP, value); }
    /// <summary>Index of the level to play in the level list.</summary>
    public static int LevelNo { get => Prefs.GetInt(PrefKeys.LevelNo, 0); set => Prefs.SetInt(PrefKeys.LevelNo, value); }
    /// <summary>Levels completed or skipped; the player sees level VisibleLevelId + 1.</summary>
    public static int VisibleLevelId { get => Prefs.GetInt(PrefKeys.VisibleLevelId, 0); set => Prefs.SetInt(PrefKeys.VisibleLevelId, value); }
    public static int Coins { get => Prefs.GetInt(PrefKeys.Coins, 0); set => Prefs.SetInt(PrefKeys.Coins, value); }
    public static int GemsCount { get => Prefs.GetInt(PrefKeys.GemsCount, 0); set => Prefs.SetInt(PrefKeys.GemsCount, value); }
    /// <summary>1 on, 0 off.</summary>
    public static int Vibration { get => Prefs.GetInt(PrefKeys.Vibration, 1); set => Prefs.SetInt(PrefKeys.Vibration, value); }
    /// <summary>Sound-effect switch, also their volume factor: 1 on, 0 off.</summary>
    public static int SoundVolume { get => Prefs.GetInt(PrefKeys.SoundVolume, 1); set => Prefs.SetInt(PrefKeys.SoundVolume, value); }
    /// <summary>Music switch, also its volume factor: 1 on, 0 off.</summary>
    public static int BGSoundVolume { get => Prefs.GetInt(PrefKeys.BGSoundVolume, 1); set => Prefs.SetInt(PrefKeys.BGSoundVolume, value); }
    /// <summary>0 ads allowed; 1 no banner and no interstitial.</summary>
    public static int RemoveAds { get => Prefs.GetInt(PrefKeys.RemoveAds, 0); set => Prefs.SetInt(PrefKeys.RemoveAds, value); }
    public static int IsRated { get => Prefs.GetInt(PrefKeys.IsRated, 0); set => Prefs.SetInt(PrefKeys.IsRated, value); }

    /// <summary>The current level was completed; lives as long as the process, not stored.</summary>
    public static bool IsLvlComplete;
}

/// <summary>
/// Every preference key of the game, with the default its readers use: the player's counters and
/// switches above, the steps kept by the hole, the unlock sequence and the upgrades, and the
/// comfort settings and the window's fullscreen, which the game adds under keys of its own.
/// </summary>
public static class PrefKeys
{
    public const string PP = "PP";
    public const string LevelNo = "LevelNo";
    public const string VisibleLevelId = "VisibleLevelId";
    public const string Coins = "Coins";
    public const string GemsCount = "GemsCount";
    public const string Vibration = "Vibration";
    public const string SoundVolume = "SoundVolume";
    public const string BGSoundVolume = "BGSoundVolume";
    public const string RemoveAds = "RemoveAds";
    public const string IsRated = "IsRated";
    /// <summary>Hole growth: index of the current size step (default 0).</summary>
    public const string currentHoleSize = "currentHoleSize";
    /// <summary>Unlock sequence: how many entries are shown (default 1).</summary>
    public const string CurrentObjToUnlock = "CurrentObjToUnlock";
    /// <summary>The level whose progress the pad, machine and stall records and the unlock count hold,
    /// as its index + 1; 0 (the default) once a level is completed, so the next level built starts fresh.</summary>
    public const string PadsOfLevel = "PadsOfLevel";
    /// <summary>
    /// Prefix of the upgrade steps: "Upgrade" + a cube maker's FileName (default 0 there) and
    /// "Upgrade" + an upgrade entry's Name (default 1 there), with no separator. Equal names share one key.
    /// </summary>
    public const string Upgrade = "Upgrade";

    /// <summary>Comfort: the interface scale, an index into <see cref="Comfort.UiScales"/> (default 1, normal).</summary>
    public const string ComfortUiScale = "Comfort.UiScale";
    /// <summary>Comfort: 1 for the colour-safe look (default 0).</summary>
    public const string ComfortColourSafe = "Comfort.ColourSafe";
    /// <summary>Comfort: 1 for a camera that shakes a quarter as far (default 0).</summary>
    public const string ComfortReducedShake = "Comfort.ReducedShake";
    /// <summary>Comfort: 0 keeps playing when the window loses focus (default 1, the pause menu opens).</summary>
    public const string ComfortPauseOnFocusLoss = "Comfort.PauseOnFocusLoss";
    /// <summary>1 when the window was last in fullscreen (default 0).</summary>
    public const string WindowFullscreen = "Window.Fullscreen";

    /// <summary>
    /// The latest wall-clock time the game has ever recorded, in seconds since <see cref="AwayClock.Epoch"/>
    /// (default 0: never). It only moves forwards, so time away counts from it and setting the clock
    /// back gains nothing.
    /// </summary>
    public const string AwayLastSeen = "Away.LastSeen";
    /// <summary>The welcome-back gift waiting to be claimed: coins, gems, the cubes the machines made for them, and the seconds away it is for (default 0).</summary>
    public const string WelcomeBackCoins = "WelcomeBack.Coins";
    public const string WelcomeBackGems = "WelcomeBack.Gems";
    public const string WelcomeBackCubes = "WelcomeBack.Cubes";
    public const string WelcomeBackSeconds = "WelcomeBack.Seconds";
    /// <summary>The hole skins bought, one bit each by their place in the skin list (default 1: the first, the plain hole).</summary>
    public const string SkinsOwned = "Skins.Owned";
    /// <summary>The skin the hole wears, by its place in the skin list (default 0).</summary>
    public const string SkinChosen = "Skins.Chosen";
    /// <summary>Tips: 0 keeps the one-time tips from showing (default 1, they show).</summary>
    public const string TipsOn = "Tips.On";
    /// <summary>Tips: 1 once the tip about a cube maker was shown (default 0); each tip shows once, ever.</summary>
    public const string TipMaker = "Tip.Maker";
    /// <summary>Tips: 1 once the tip about the gem converter was shown.</summary>
    public const string TipConverter = "Tip.Converter";
    /// <summary>Tips: 1 once the tip about a pad paid in gems was shown.</summary>
    public const string TipGemPad = "Tip.GemPad";
    /// <summary>Tips: 1 once the tip about the upgrade zone was shown.</summary>
    public const string TipUpgradeZone = "Tip.UpgradeZone";
    /// <summary>Tips: 1 once the tip about a stall was shown.</summary>
    public const string TipStall = "Tip.Stall";
    /// <summary>Tips: 1 once the tip about a thing too big for the hole was shown.</summary>
    public const string TipTooBig = "Tip.TooBig";

    /// <summary>
    /// Every key above, exactly: the store keeps these and the upgrade rows ("Upgrade" + a name),
    /// and nothing else (a store holding other keys was not written by the game). A key added to the
    /// register is known here at once.
    /// </summary>
    public static IReadOnlySet<string> All { get; } = typeof(PrefKeys)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToHashSet(StringComparer.Ordinal);

    /// <summary>The key patterns of the register: the upgrade rows.</summary>
    public static readonly string[] Patterns = [Upgrade];

    /// <summary>A key of the register, or of one of its patterns.</summary>
    public static bool IsKnown(string key) => Store.Allows(key);

    /// <summary>
    /// What the game's store may hold: the register's keys and patterns, keys of at most 128
    /// characters, whole 32-bit numbers, at most 65,536 of them in a file of at most 16 MiB (a long
    /// play of every level stores a few hundred).
    /// </summary>
    public static StorePolicy Store { get; } = new()
    {
        Keys = All,
        KeyPrefixes = Patterns,
        MaxKeyLength = 128,
        MaxValues = 65_536,
        MaxFileBytes = 16L << 20,
    };

    public const int currentHoleSizeDefault = 0;
    public const int CurrentObjToUnlockDefault = 1;
    public const int MakerUpgradeDefault = 0;
    public const int UpgradeEntryDefault = 1;
    public const int ComfortUiScaleDefault = 1;
    public const int ComfortPauseOnFocusLossDefault = 1;
    public const int SkinsOwnedDefault = 1;
    public const int TipsOnDefault = 1;
}
