namespace Sinkhole.Platform;

/// <summary>
/// State that lives exactly as long as one engine and belongs to no scene object: a game's
/// bookkeeping of the run, its stand-ins for phone services. The engine makes one of each kind on
/// first use (<see cref="Engine.Get{T}"/>) and drops it with itself, so a new engine starts from
/// nothing, as a new process does, and two engines never see each other's.
/// </summary>
public interface IEngineService<TSelf> where TSelf : class, IEngineService<TSelf>
{
    /// <summary>A fresh one for <paramref name="engine"/>.</summary>
    static abstract TSelf Create(Engine engine);
}

/// <summary>The services of one engine, one of each kind, found by a slot fixed per kind (no lookup by name or type).</summary>
internal sealed class EngineServices
{
    readonly Engine _engine;
    object?[] _slots = new object?[16];

    internal EngineServices(Engine engine) { _engine = engine; }

    public T Get<T>() where T : class, IEngineService<T>
    {
        int i = Slot<T>.Index;
        if (i >= _slots.Length) Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
        return (T)(_slots[i] ??= T.Create(_engine));
    }

    // the slot of each kind: handed out once per kind, for every engine of the process alike
    static int _kinds = -1;

    static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _kinds);
    }
}
