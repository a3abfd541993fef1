namespace Sinkhole.Game;

/// <summary>The ledger's balances. The design names the same two kinds <see cref="textEnum"/>; <see cref="Currencies.ToCurrency"/> is the one way between them.</summary>
public enum Currency { Coins = 0, Gems = 1 }

public static class Currencies
{
    /// <summary>The balance a pad is paid from or a counter shows: <see cref="textEnum.Cubes"/> are the coins.</summary>
    public static Currency ToCurrency(this textEnum kind) => kind == textEnum.Gems ? Currency.Gems : Currency.Coins;
}

/// <summary>Where a change of a balance came from.</summary>
public enum BalanceSource { Swallow = 0, DiamondBurst = 1, Maker = 2, Converter = 3, Pad = 4, Reward = 5, Upgrade = 6 }

/// <summary>
/// Every change the game makes to the coin and gem balances goes through <see cref="Add"/>: it
/// reads the stored balance, adds, and writes it back, as the balances are always changed, but
/// stops at the 32-bit limits instead of wrapping round (a full balance that gains one more coin
/// stays full, never negative), and books what actually changed under its source. So
/// at any moment the balance is the balance the process started with plus everything earned minus
/// everything spent, source by source; the soak run checks exactly that.
/// </summary>
public static class Ledger
{
    const int Currencies = 2, Sources = 7;
    static readonly long[] _earned = new long[Currencies * Sources];
    static readonly long[] _spent = new long[Currencies * Sources];

    /// <summary>Changes the balance by <paramref name="delta"/> (saturating) and returns the new balance.</summary>
    public static int Add(Currency currency, int delta, BalanceSource source)
    {
        int before = currency == Currency.Coins ? GameData.Coins : GameData.GemsCount;
        long sum = (long)before + delta;
        int after = sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
        if (currency == Currency.Coins) GameData.Coins = after;
        else GameData.GemsCount = after;
        long change = (long)after - before;
        int slot = (int)currency * Sources + (int)source;
        if (change > 0) _earned[slot] += change;
        else _spent[slot] -= change;
        return after;
    }

    public static long Earned(Currency currency, BalanceSource source) => _earned[(int)currency * Sources + (int)source];
    public static long Spent(Currency currency, BalanceSource source) => _spent[(int)currency * Sources + (int)source];

    public static long Earned(Currency currency)
    {
        long n = 0;
        for (int s = 0; s < Sources; s++) n += _earned[(int)currency * Sources + s];
        return n;
    }

    public static long Spent(Currency currency)
    {
        long n = 0;
        for (int s = 0; s < Sources; s++) n += _spent[(int)currency * Sources + s];
        return n;
    }

    /// <summary>A new process: nothing booked yet.</summary>
    public static void Reset()
    {
        Array.Clear(_earned);
        Array.Clear(_spent);
    }
}
