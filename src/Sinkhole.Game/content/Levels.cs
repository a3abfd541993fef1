namespace Sinkhole.Game;

/// <summary>
/// The levels in the order they are played: the three designed ones (each one record in
/// content/levels/), then levels made from their number (<see cref="LevelGenerator"/>), each made
/// the first time something asks for it; a thousand in all.
/// </summary>
public static class Levels
{
    /// <summary>The designed levels, first in the list.</summary>
    public static readonly LevelData[] Designed = { LevelCatalog.SunnyPark, LevelCatalog.CityBlock, LevelCatalog.BeachDay };

    /// <summary>Entries in the level list.</summary>
    public const int Count = 1000;

    /// <summary>Every level, by index (level number − 1).</summary>
    public static readonly LevelList All = new(Count, Designed);

    public static LevelBuilder.Built BuildLevel(int index) => LevelBuilder.Create(All[index]);
}

/// <summary>
/// A list of level records: the designed ones, then each later one made from its number the first
/// time it is asked for and kept. Safe to read from several threads (tests do).
/// </summary>
public sealed class LevelList : IReadOnlyList<LevelData>
{
    readonly LevelData[] _designed;
    readonly LevelData?[] _made;

    public LevelList(int count, LevelData[] designed)
    {
        _designed = designed;
        _made = new LevelData?[Math.Max(count, designed.Length)];
    }

    public int Count => _made.Length;

    /// <summary>How many of the entries are designed.</summary>
    public int DesignedCount => _designed.Length;

    public LevelData this[int index]
    {
        get
        {
            if (index < _designed.Length) return _designed[index];
            if ((uint)index >= (uint)_made.Length) throw new ArgumentOutOfRangeException(nameof(index));
            var made = Volatile.Read(ref _made[index]);
            if (made != null) return made;
            Interlocked.CompareExchange(ref _made[index], LevelGenerator.Create(index + 1), null);
            return _made[index]!;
        }
    }

    public IEnumerator<LevelData> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
