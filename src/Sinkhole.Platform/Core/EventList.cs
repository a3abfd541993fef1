namespace Sinkhole.Platform;

/// <summary>A designer-wired list of parameterless calls (button click lists, unlock and upgrade events).</summary>
public sealed class EventList
{
    readonly List<Action> _calls = new();
    public int Count => _calls.Count;
    public void AddListener(Action a) => _calls.Add(a);
    public void RemoveListener(Action a) => _calls.Remove(a);
    public void RemoveAllListeners() => _calls.Clear();

    /// <summary>Runs every call in order; one failing call is logged to <paramref name="log"/> (its engine's) and the rest still run.</summary>
    public void Invoke(Logger log)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            try { _calls[i](); }
            catch (Exception e) { log.Exception(e, "event list"); }
        }
    }
}
