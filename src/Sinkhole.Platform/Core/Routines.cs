using System.Collections;

namespace Sinkhole.Platform;

/// <summary>Wait this many seconds of scaled game time (no progress at time scale 0).</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Wait this many real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

/// <summary>Handle of a timed routine started on a host component.</summary>
public sealed class Routine
{
    internal IEnumerator? iterator;
    internal Component? host;
    internal float scaledWait, realWait;
    internal Routine? waitingFor;
    internal long lastStepFrame;
    public string? name { get; internal set; }
    public bool isRunning => iterator != null;
    /// <summary>Started without a handle for the caller (<see cref="Component.RunRoutine"/>): the runner reuses it once it ends.</summary>
    internal bool unheld;
}

/// <summary>
/// Timed routines: C# iterators advanced one step per frame. Yield null to wait a frame, a
/// <see cref="WaitForSeconds"/> or <see cref="WaitForSecondsRealtime"/> to wait time, or another
/// <see cref="Routine"/> to wait for it to end. A routine survives its host component being
/// disabled and ends when the host object becomes inactive or is destroyed.
/// </summary>
public sealed class RoutineRunner
{
    readonly Engine _engine;
    readonly List<Routine> _running = new();
    /// <summary>Ended handles nobody holds, for the next routine started without one.</summary>
    readonly Stack<Routine> _spare = new();
    const float Epsilon = 1e-5f;

    internal RoutineRunner(Engine engine) { _engine = engine; }

    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _running.Count; i++) if (_running[i].isRunning) n++;
            return n;
        }
    }

    internal Routine Start(Component host, IEnumerator it, string? name)
    {
        var r = new Routine();
        Begin(r, host, it, name);
        return r;
    }

    /// <summary>A routine whose handle nobody keeps (so it can be used again once the routine ends): what runs often costs nothing.</summary>
    internal void Run(Component host, IEnumerator it, string? name = null)
    {
        var r = _spare.Count > 0 ? _spare.Pop() : new Routine();
        r.unheld = true;
        r.waitingFor = null;
        // one that could not start is not in the running list: it is free again at once
        if (!Begin(r, host, it, name)) Recycle(r);
    }

    /// <summary>
    /// Makes handles now, so that <paramref name="count"/> wait for routines started without one: for
    /// many that start together in play (each gem of a burst runs its scatter), so that none makes one.
    /// </summary>
    public void Reserve(int count)
    {
        while (_spare.Count < count) _spare.Push(new Routine());
    }

    void Recycle(Routine r)
    {
        r.host = null;
        r.iterator = null;
        r.waitingFor = null;
        _spare.Push(r);
    }

    /// <summary>Starts <paramref name="r"/>; false when its host cannot run routines (it is then not running).</summary>
    bool Begin(Routine r, Component host, IEnumerator it, string? name)
    {
        r.iterator = it; r.host = host; r.name = name; r.lastStepFrame = _engine.Time.frameCount;
        if (!host.sceneObject.activeInHierarchy || host.destroyed)
        {
            _engine.Log.Warning($"Routine {name ?? "?"} not started: '{host.name}' is inactive.");
            r.iterator = null;
            return false;
        }
        _running.Add(r);
        Advance(r);
        return true;
    }

    internal void Stop(Routine r) => r.iterator = null;

    internal void StopByName(Component host, string name)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.host == host && r.name == name) r.iterator = null;
        }
    }

    internal void StopAll(Component host)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].host == host) _running[i].iterator = null;
    }

    internal void StopAllOnObject(SceneObject obj)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var h = _running[i].host;
            if (h != null && h.sceneObject == obj) _running[i].iterator = null;
        }
    }

    /// <summary>Frame step: resume every routine whose wait is over. Routines started this frame wait for the next.</summary>
    internal void Tick()
    {
        long frame = _engine.Time.frameCount;
        float dt = _engine.Time.deltaTime, realDt = _engine.Time.unscaledDeltaTime;
        int count = _running.Count; // routines started during this pass begin next frame
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.iterator == null || r.lastStepFrame == frame) continue;
            if (r.waitingFor != null)
            {
                if (r.waitingFor.isRunning) continue;
                r.waitingFor = null;
            }
            if (r.scaledWait > 0f)
            {
                r.scaledWait -= dt;
                if (r.scaledWait > Epsilon) continue;
            }
            if (r.realWait > 0f)
            {
                r.realWait -= realDt;
                if (r.realWait > Epsilon) continue;
            }
            Advance(r);
        }
        // compact finished routines
        int w = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.iterator != null) _running[w++] = r;
            else if (r.unheld) Recycle(r);
            else r.host = null;
        }
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }

    void Advance(Routine r)
    {
        r.lastStepFrame = _engine.Time.frameCount;
        r.scaledWait = r.realWait = 0f;
        bool more;
        try { more = r.iterator!.MoveNext(); }
        catch (Exception e)
        {
            _engine.Log.Exception(e, $"routine {r.name ?? "?"} on {r.host?.name}");
            more = false;
        }
        if (!more || r.iterator == null) { r.iterator = null; return; }
        switch (r.iterator.Current)
        {
            case null: break;
            case WaitForSeconds w: r.scaledWait = w.seconds; break;
            case WaitForSecondsRealtime w: r.realWait = w.seconds; break;
            case Routine other: r.waitingFor = other; break;
            case IEnumerator nested when r.host != null: r.waitingFor = Start(r.host, nested, null); break;
        }
    }
}
