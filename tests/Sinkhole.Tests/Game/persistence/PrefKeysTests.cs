/*
 * Compares the string constants on PrefKeys with each other and with what the store holds after a
 * session played by a bot. Both tests draw on Register, which reads the constants by reflection,
 * so a newly added one is checked without touching this class.
 */
using System.Reflection;
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>One register of the preference keys: every key a played session stores is in it, each once.</summary>
[Collection(ProcessWide.Name)]
public class PrefKeysTests
{
    /// <summary>
    /// IsLiteral keeps only const fields; the type test then drops numeric ones, which are not
    /// keys.
    /// </summary>
    static List<(string name, string key)> Register() =>
        typeof(PrefKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (f.Name, (string)f.GetRawConstantValue()!))
            .ToList();

    [Fact]
    public void No_key_is_registered_under_two_names()
    {
        var twice = Register().GroupBy(k => k.key).Where(g => g.Count() > 1).Select(g => $"{g.Key}: {string.Join(", ", g.Select(k => k.name))}");
        Assert.Empty(twice);
    }

    [Fact]
    public void Every_key_a_played_session_stores_is_in_the_register()
    {
        using var h = TestHost.Launch();
        var bot = new Autoplay(1);
        // Runs 9000 frames, with the bot's input given before each one so that the frame can act
        // on it.
        for (int i = 0; i < 150 * 60; i++)
        {
            bot.Drive(h.Engine);
            h.Frame();
        }
        // and every switch a player can press
        foreach (var row in h.Engine.FindObjectsOfType<ComfortRow>(true)) row.Press();
        var settings = h.Find<SettingsPanel>();
        settings.VibBtn();
        settings.MusicBtn();
        settings.SoundBtn();
        h.Frame();

        var known = Register().Select(k => k.key).ToHashSet();
        var stored = h.Engine.Prefs.Snapshot().Keys.ToList();
        // Upgrade keys are built from a prefix and a name, such as UpgradeCutter, so they cannot
        // be listed as constants; the length test insists on a name after the prefix.
        var strangers = stored.Where(k => !known.Contains(k) && !(k.StartsWith(PrefKeys.Upgrade, StringComparison.Ordinal) && k.Length > PrefKeys.Upgrade.Length));
        Assert.Empty(strangers);
        // the run did store what it should have
        Assert.Subset(stored.ToHashSet(), new HashSet<string>
        {
            PrefKeys.PP, PrefKeys.Coins, PrefKeys.GemsCount, PrefKeys.Vibration, PrefKeys.SoundVolume, PrefKeys.BGSoundVolume,
            PrefKeys.currentHoleSize, PrefKeys.CurrentObjToUnlock, PrefKeys.PadsOfLevel,
            PrefKeys.ComfortUiScale, PrefKeys.ComfortColourSafe, PrefKeys.ComfortReducedShake, PrefKeys.ComfortPauseOnFocusLoss, PrefKeys.TipsOn, PrefKeys.TipMaker,
        });
    }
}
