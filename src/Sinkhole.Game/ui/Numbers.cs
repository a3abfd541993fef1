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

    /// <summary>The longest amount <see cref="Format"/> writes ("-9.2T" style, or "-99,999").</summary>
    public const int MaxLength = 24;

    public static string Short(long n)
    {
        Span<char> buf = stackalloc char[MaxLength];
        return new string(buf[..Format(n, buf)]);
    }

    /// <summary>Writes the amount as <see cref="Short"/> would into <paramref name="into"/> (at least <see cref="MaxLength"/> long); returns how many characters.</summary>
    public static int Format(long n, Span<char> into)
    {
        int k = 0;
        if (n < 0)
        {
            into[k++] = '-';
            n = n == long.MinValue ? long.MaxValue : -n;
        }
        if (n <= FullUpTo)
        {
            n.TryFormat(into[k..], out int w, "#,0", CultureInfo.InvariantCulture);
            return k + w;
        }
        long unit; char suffix;
        if (n < 1_000_000L) { unit = 1_000L; suffix = 'K'; }
        else if (n < 1_000_000_000L) { unit = 1_000_000L; suffix = 'M'; }
        else if (n < 1_000_000_000_000L) { unit = 1_000_000_000L; suffix = 'B'; }
        else { unit = 1_000_000_000_000L; suffix = 'T'; }
        long tenths = n / (unit / 10);
        (tenths / 10).TryFormat(into[k..], out int a, default, CultureInfo.InvariantCulture);
        k += a;
        into[k++] = '.';
        into[k++] = (char)('0' + tenths % 10);
        into[k++] = suffix;
        return k;
    }

    /// <summary>Shows <paramref name="prefix"/> and the amount on <paramref name="label"/>, making no string (counters change every frame).</summary>
    public static void Show(TextLabel label, long n, string prefix = "")
    {
        Span<char> buf = stackalloc char[MaxLength + 16];
        int k = Math.Min(prefix.Length, 16);
        prefix.AsSpan(0, k).CopyTo(buf);
        k += Format(n, buf[k..]);
        label.SetText(buf[..k]);
    }

    /// <summary>Shows "a/b" (a maker's or a stall's count of its limit) on <paramref name="label"/>, making no string.</summary>
    public static void ShowOf(TextLabel label, long a, long b)
    {
        Span<char> buf = stackalloc char[2 * MaxLength + 1];
        int k = Format(a, buf);
        buf[k++] = '/';
        k += Format(b, buf[k..]);
        label.SetText(buf[..k]);
    }
}
