namespace Sinkhole.Platform;

/// <summary>
/// The key-value preference store: integers by text key. Reads come from memory; sets are marked
/// and handed to the disk together at the end of the frame (<see cref="CommitFrame"/>), or at once
/// on close, pause and scene load (<see cref="CommitNow"/>).
/// </summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    /// <summary>Every key currently stored, with its value (for reports and tools; not used by the game).</summary>
    IReadOnlyDictionary<string, int> Snapshot();
    /// <summary>End of frame: commit the keys set during this frame in one transaction.</summary>
    void CommitFrame();
    /// <summary>Commit at once (close, application pause, scene load).</summary>
    void CommitNow();
    /// <summary>
    /// False while what is set cannot be written to the file: the values live on in memory and the
    /// store keeps trying. A store that keeps nothing is always "saving".
    /// </summary>
    bool IsSaving => true;
    /// <summary>
    /// Where the store's file was kept aside when it could not be read and the store started over
    /// (with whatever it could recover); null when the file opened as it was.
    /// </summary>
    string? SetAsidePath => null;
    /// <summary>The writer that commits this store, which the engine also writes its record files through; null for a store that keeps nothing.</summary>
    SaveWriter? Writer => null;
    /// <summary>The log of the engine that took the store (null once it closed): where the store's later lines go, unless it was opened with a log of its own.</summary>
    void UseLog(Logger? log) { }
}

/// <summary>In-memory store for tests and for runs that keep nothing.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    readonly Dictionary<string, int> _values = new();
    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(_values);
    public void CommitFrame() { }
    public void CommitNow() { }
    public void Dispose() { }
}
