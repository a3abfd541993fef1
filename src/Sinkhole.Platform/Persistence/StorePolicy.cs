namespace Sinkhole.Platform;

/// <summary>
/// What a preference store may hold: which keys (all of them, or those of a register and its key
/// patterns), how long a key, how many values and how large a file. A store holding more than
/// that was not written by the game: it is kept aside and only the values it may hold carry over,
/// read without ever holding the rest in memory.
/// </summary>
public sealed class StorePolicy
{
    /// <summary>Any key, within generous bounds (tools and tests).</summary>
    public static readonly StorePolicy Default = new();

    /// <summary>The keys a store may hold, exactly; null: any key.</summary>
    public IReadOnlySet<string>? Keys { get; init; }
    /// <summary>Key patterns: a key that starts with one of these (and is not just it) may be held too.</summary>
    public IReadOnlyList<string> KeyPrefixes { get; init; } = Array.Empty<string>();
    public int MaxKeyLength { get; init; } = 256;
    public int MaxValues { get; init; } = 100_000;
    /// <summary>A file larger than this holds more than the game writes; it is not read whole.</summary>
    public long MaxFileBytes { get; init; } = 64L << 20;

    /// <summary>A key the store may hold.</summary>
    public bool Allows(string key)
    {
        if (key.Length > MaxKeyLength) return false;
        if (Keys == null || Keys.Contains(key)) return true;
        foreach (var p in KeyPrefixes)
            if (key.Length > p.Length && key.StartsWith(p, StringComparison.Ordinal)) return true;
        return false;
    }
}
