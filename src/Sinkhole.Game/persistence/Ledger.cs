namespace Sinkhole.Game;

/// <summary>The ledger's balances. The design names the same two kinds <see cref="textEnum"/>; <see cref="Currencies.ToCurrency"/> is the one way between them.</summary>
public enum Currency { Coins = 0, Gems = 1 }

public static class Currencies
{
    /// <summary>The balance a pad is paid from or a counter shows: <see cref="textEnum.Cubes"/> are the coins.</summary>
    public static Currency ToCurrency(this textEnum kind) => kind == textEnum.Gems ? Currency.Gems : Currency.Coins;
}

/// <summary>Where a change of a balance came from.</summary>
public enum BalanceSource
{
    Swallow = 0, DiamondBurst = 1, Maker = 2, Converter = 3, Pad = 4, Reward = 5, Upgrade = 6,
    /// <summary>A stall's cash pile, paid by its customers.</summary>
    Stall = 7,
    /// <summary>The welcome-back gift: what the machines would have made while the game was closed.</summary>
    Away = 8,
    /// <summary>A hole skin bought on the title.</summary>
    Skin = 9,
}

/// <summary>
/// Every change the game makes to the coin and gem balances goes through <see cref="Add"/>: it
/// reads the stored balance, adds, and writes it back, as the balances are always changed, but
/// stops at the 32-bit limits instead of wrapping round (a full balance that gains one more coin
/// stays full, never negative), and books what actually changed under its source. So
/// at any moment the balance is the balance the process started with plus everything earned minus
/// everything spent, source by source; the soak run checks exactly that. One ledger per engine
/// (<c>engine.Ledger</c>): a new engine starts with nothing booked.
/// </summary>
public sealed class Ledger : IEngineService<Ledger>
{
    const int Currencies = 2, Sources = 10;
    readonly long[] _earned = new long[Currencies * Sources];
    readonly long[] _spent = new long[Currencies * Sources];

    readonly IPreferenceStore _prefs;

    Ledger(IPreferenceStore prefs) { _prefs = prefs; }
    public static Ledger Create(Engine engine) => new(engine.Prefs);

    /// <summary>Changes the balance by <paramref name="delta"/> (saturating) and returns the new balance.</summary>
    public int Add(Currency currency, int delta, BalanceSource source)
    {
        // the keys of GameData.Coins and GameData.GemsCount, in this ledger's own engine
        var key = currency == Currency.Coins ? PrefKeys.Coins : PrefKeys.GemsCount;
        int before = _prefs.GetInt(key, 0);
        long sum = (long)before + delta;
        int after = sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
        _prefs.SetInt(key, after);
        long change = (long)after - before;
        int slot = (int)currency * Sources + (int)source;
        if (change > 0) _earned[slot] += change;
        else _spent[slot] -= change;
        return after;
    }

    public long Earned(Currency currency, BalanceSource source) => _earned[(int)currency * Sources + (int)source];
    public long Spent(Currency currency, BalanceSource source) => _spent[(int)currency * Sources + (int)source];

    public long Earned(Currency currency)
    {
        long n = 0;
        for (int s = 0; s < Sources; s++) n += _earned[(int)currency * Sources + s];
        return n;
    }

    public long Spent(Currency currency)
    {
        long n = 0;
        for (int s = 0; s < Sources; s++) n += _spent[(int)currency * Sources + s];
        return n;
    }
}
