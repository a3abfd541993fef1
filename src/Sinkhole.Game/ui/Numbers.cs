using System.Globalization;

namespace Sinkhole.Game;

/// <summary>
/// How the game writes an amount for the player, the same on every counter, label and price:
/// up to 99,999 in full with thousands grouped; above that one decimal and a suffix (123.4K,
/// 12.3M, 2.1B). The decimal is cut, not rounded, so a label never shows more than there is
/// (99,999,999 is 99.9M, not 100.0M).
/// </summary>
public static class Numbers
{
    const long FullUpTo = 99_999;

    public static string Short(long n)
    {
        if (n < 0) return n == long.MinValue ? "-" + Short(long.MaxValue) : "-" + Short(-n);
        if (n <= FullUpTo) return n.ToString("#,0", CultureInfo.InvariantCulture);
        long unit; char suffix;
        if (n < 1_000_000L) { unit = 1_000L; suffix = 'K'; }
        else if (n < 1_000_000_000L) { unit = 1_000_000L; suffix = 'M'; }
        else if (n < 1_000_000_000_000L) { unit = 1_000_000_000L; suffix = 'B'; }
        else { unit = 1_000_000_000_000L; suffix = 'T'; }
        long tenths = n / (unit / 10);
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 10}.{tenths % 10}{suffix}");
    }
}
