namespace Sinkhole.Game;

/// <summary>
/// The latest wall-clock time the game has recorded (<see cref="PrefKeys.AwayLastSeen"/>), kept as
/// whole seconds since <see cref="Epoch"/>, and how long the player has been away by it. The mark
/// only ever moves forwards: a clock set back finds the mark ahead of it and counts no time away,
/// and a clock set forwards and back again has already moved the mark, so the way back gains
/// nothing either. Time away is at most a week.
/// </summary>
public static class AwayClock
{
    public static readonly DateTimeOffset Epoch = new(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);
    /// <summary>The most time away that counts, in seconds.</summary>
    public const int MaxAwaySeconds = 7 * 24 * 3600;

    /// <summary>A time as the store keeps it: at least 1 (0 means never), at most the largest whole number.</summary>
    public static int ToStored(DateTimeOffset t)
    {
        double s = Math.Floor((t - Epoch).TotalSeconds);
        return s < 1 ? 1 : s > int.MaxValue ? int.MaxValue : (int)s;
    }

    /// <summary>Seconds away at <paramref name="now"/> since the stored mark <paramref name="lastSeen"/>: 0 for no mark or a mark ahead of now, at most a week.</summary>
    public static int AwaySeconds(int lastSeen, DateTimeOffset now)
    {
        if (lastSeen <= 0) return 0;
        long away = (long)ToStored(now) - lastSeen;
        return away <= 0 ? 0 : (int)Math.Min(away, MaxAwaySeconds);
    }

    /// <summary>Moves the stored mark to <paramref name="now"/> unless it already stands there or later.</summary>
    public static void Record(IPreferenceStore prefs, DateTimeOffset now)
    {
        int stored = prefs.GetInt(PrefKeys.AwayLastSeen, 0), at = ToStored(now);
        if (at > stored) prefs.SetInt(PrefKeys.AwayLastSeen, at);
    }

    /// <summary>The stored mark as a time, or null when none was ever recorded.</summary>
    public static DateTimeOffset? LastSeen(IPreferenceStore prefs)
    {
        int stored = prefs.GetInt(PrefKeys.AwayLastSeen, 0);
        return stored <= 0 ? null : Epoch.AddSeconds(stored);
    }
}
