namespace Sinkhole.Game;

/// <summary>
/// What a player who has played the levels before a level is expected to bring to it: the hole's
/// size step (the level record's <see cref="LevelData.ArrivalHoleStep"/>, or the curve's for a
/// level past the records) and the hole row's level in the upgrade panel that goes with it (one
/// more than the steps bought rather than grown by pads).
/// </summary>
public static class LevelArrival
{
    /// <summary>The hole's step on arrival at level <paramref name="shown"/> (from 1).</summary>
    public static int HoleStep(int shown, IReadOnlyList<LevelData> levels) =>
        shown >= 1 && shown <= levels.Count ? levels[shown - 1].ArrivalHoleStep : EconomyCurve.ArrivalHoleStep(shown);

    /// <summary>The hole row's stored level on arrival at level <paramref name="shown"/>: the steps not grown by the earlier levels' pads were bought.</summary>
    public static int HoleRowLevel(int shown, IReadOnlyList<LevelData> levels)
    {
        if (shown > levels.Count) return EconomyCurve.ArrivalHoleRowLevel(shown);
        int grown = 0;
        for (int i = 0; i < shown - 1; i++)
            foreach (var p in levels[i].Pads) if (p.GrowsHole) grown++;
        return 1 + Math.Max(0, HoleStep(shown, levels) - grown);
    }

    /// <summary>Stores the level numbers of level <paramref name="shown"/> and the hole a player arrives there with.</summary>
    public static void Apply(IPreferenceStore prefs, int shown, IReadOnlyList<LevelData> levels)
    {
        prefs.SetInt(PrefKeys.LevelNo, shown - 1);
        prefs.SetInt(PrefKeys.VisibleLevelId, shown - 1);
        prefs.SetInt(PrefKeys.currentHoleSize, HoleStep(shown, levels));
        prefs.SetInt(PrefKeys.Upgrade + Screens.HoleEntryName, HoleRowLevel(shown, levels));
    }
}
