namespace Sinkhole.Game;

/// <summary>
/// Level wiring until the upgrade panel arrives: after every so many coins earned in this level
/// its event list runs (the hole steps up a size). Milestone i only fires while the stored hole
/// step is at most i, so a hole that grew in an earlier level is not pushed further by the same coins.
/// </summary>
public sealed class SwallowMilestones : Component
{
    /// <summary>Coins earned in this level at which the event list runs, ascending.</summary>
    public int[] thresholds = { 30, 80, 150, 240 };
    public readonly EventList OnReached = new();
    int _startCoins;
    int _next;

    protected override void Start() => _startCoins = GameData.Coins;

    protected override void Update()
    {
        if (_next >= thresholds.Length) return;
        if (GameData.Coins - _startCoins < thresholds[_next]) return;
        int step = engine.Prefs.GetInt(PrefKeys.currentHoleSize, 0);
        if (step <= _next) OnReached.Invoke();
        _next++;
    }
}
