namespace Sinkhole.Platform;

/// <summary>
/// Calls scheduled by method name after a delay of scaled game time, once or repeating. They fire
/// while the object is inactive and end when their component is destroyed or the call is cancelled.
/// </summary>
public sealed class ScheduledCalls
{
    sealed class Entry
    {
        public Component target = null!;
        public string method = "";
        public Action<Component> call = null!;
        public double due;
        public float rate;
        public bool cancelled;
    }

    readonly Engine _engine;
    readonly List<Entry> _entries = new();
    /// <summary>Entries whose call is over, for the next schedule (a collectible schedules its return with every swallow).</summary>
    readonly Stack<Entry> _spare = new();

    internal ScheduledCalls(Engine engine) { _engine = engine; }

    internal void Schedule(Component target, string method, float delay, float rate)
    {
        var call = target.hooks.FindAction(method);
        if (call == null)
        {
            _engine.Log.Error($"{target.GetType().Name} has no method '{method}' to schedule.");
            return;
        }
        var e = _spare.Count > 0 ? _spare.Pop() : new Entry();
        e.target = target; e.method = method; e.call = call; e.due = _engine.Time.time + Math.Max(0f, delay); e.rate = rate; e.cancelled = false;
        _entries.Add(e);
    }

    /// <summary>
    /// Makes room now for <paramref name="count"/> calls waiting at once, so that scheduling up to
    /// that many makes nothing: a level makes room for one return home per collectible.
    /// </summary>
    public void Reserve(int count)
    {
        _entries.EnsureCapacity(count);
        for (int have = _entries.Count + _spare.Count; have < count; have++) _spare.Push(new Entry());
    }

    internal void Cancel(Component target, string? method)
    {
        foreach (var e in _entries)
            if (e.target == target && (method == null || e.method == method)) e.cancelled = true;
    }

    internal bool IsScheduled(Component target, string method)
    {
        foreach (var e in _entries)
            if (!e.cancelled && e.target == target && e.method == method) return true;
        return false;
    }

    internal void CancelAllOf(Component target) => Cancel(target, null);

    internal void Tick()
    {
        double now = _engine.Time.time;
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.cancelled || e.target.destroyed || now + 1e-6 < e.due) continue;
            if (e.rate > 0f) e.due += e.rate;
            else e.cancelled = true;
            try { e.call(e.target); }
            catch (Exception ex) { _engine.Log.Exception(ex, $"{e.target.GetType().Name}.{e.method}"); }
        }
        // the ended ones go, kept for reuse (nothing outside holds an entry)
        int w = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.cancelled || e.target.destroyed)
            {
                e.target = null!; e.call = null!; e.method = "";
                _spare.Push(e);
            }
            else _entries[w++] = e;
        }
        if (w < _entries.Count) _entries.RemoveRange(w, _entries.Count - w);
    }
}
