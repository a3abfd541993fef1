namespace Sinkhole.Game;

/// <summary>The finished connectivity check handed to its callbacks.</summary>
public sealed class Ping
{
    public bool isDone;
    /// <summary>Round trip in milliseconds, -1 when there was no answer.</summary>
    public int time = -1;
}

/// <summary>
/// The ad kit's connectivity check. The desktop kit never touches the network: the check asks the
/// platform's reachability (the system's answer, or the --online / --offline override) after a
/// short delay of real time and calls every waiting callback once, on the main thread. Requests
/// made while a check runs wait for that check.
/// </summary>
public sealed class CheckInternetConnectivity_Vorn : Component
{
    public static CheckInternetConnectivity_Vorn? instance;
    /// <summary>Real seconds a check takes.</summary>
    public float checkSeconds;
    readonly List<Action<bool, Ping>> _waiting = new();
    readonly List<Action<bool, Ping>> _calling = new();
    bool _checking;

    protected override void Awake()
    {
        if (!Alive(instance)) instance = this;
    }

    public void CheckInternetConnection(Action<bool, Ping> action)
    {
        _waiting.Add(action);
        if (_checking) return;
        _checking = true;
        StartRoutine(Check());
    }

    System.Collections.IEnumerator Check()
    {
        yield return new WaitForSecondsRealtime(checkSeconds);
        _checking = false;
        bool online = engine.Device.internetReachable;
        var ping = new Ping { isDone = true, time = online ? 18 : -1 };
        _calling.AddRange(_waiting);
        _waiting.Clear();
        foreach (var call in _calling)
        {
            try { call(online, ping); }
            catch (Exception e) { GeneralScript.Report(e); }
        }
        _calling.Clear();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
