namespace Sinkhole.Game;

/// <summary>
/// Reveals a designer-ordered list one entry after another: the first N entries are active, the
/// rest inactive. N is one stored value for the whole game ("CurrentObjToUnlock", 1 at first) and
/// grows only when an event list calls <see cref="UpdateData"/> with a step.
/// </summary>
public sealed class OneArowAtTime : Component
{
    public SceneObject[] AllObjectsToUnlock = Array.Empty<SceneObject>();

    /// <summary>How many entries are shown.</summary>
    public int CurrentObjToUnlock
    {
        get => engine.Prefs.GetInt(PrefKeys.CurrentObjToUnlock, PrefKeys.CurrentObjToUnlockDefault);
        private set => engine.Prefs.SetInt(PrefKeys.CurrentObjToUnlock, value);
    }

    protected override void Start() => UpdateData(0);

    /// <summary>Advances by <paramref name="inc"/> entries (kept within the list) and lays the list out again.</summary>
    public void UpdateData(int inc)
    {
        CurrentObjToUnlock += inc;
        CurrentObjToUnlock = Mathx.Clamp(CurrentObjToUnlock, 0, AllObjectsToUnlock.Length);
        int shown = CurrentObjToUnlock;
        for (int i = 0; i < AllObjectsToUnlock.Length; i++) AllObjectsToUnlock[i]?.SetActive(i < shown);
    }
}
