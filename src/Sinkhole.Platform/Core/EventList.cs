namespace Sinkhole.Platform;

/// <summary>A designer-wired list of parameterless calls (button click lists, unlock and upgrade events).</summary>
public sealed class EventList
{
    readonly List<Action> _calls = new();
    public int Count => _calls.Count;
    public void AddListener(Action a) => _calls.Add(a);
    public void RemoveListener(Action a) => _calls.Remove(a);
    public void RemoveAllListeners() => _calls.Clear();

    /// <summary>Runs every call in order; one failing call is logged and the rest still run.</summary>
    public void Invoke()
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            try { _calls[i](); }
            catch (Exception e) { Engine.Current?.Log.Exception(e, "event list"); }
        }
    }
}
