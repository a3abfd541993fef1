namespace Sinkhole.Game;

/// <summary>
/// Keeps the fence across an opening closed while its pad is unpaid. Once the pad is paid the
/// fence's body goes at once and the fence sinks into the floor; a level that loads with the pad
/// already paid finds the opening clear from its first frame.
/// </summary>
public sealed class GateLock : Component
{
    public UnlockStall? Pad;
    public SceneObject? Gate;
    /// <summary>How deep the fence sinks before it goes.</summary>
    public float SinkDepth = 2f;
    bool _looked;

    protected override void Update()
    {
        if (Pad == null || Gate == null || !Gate.activeSelf) return;
        // the pad's record is loaded by then: the first frame's hooks wake every manager before this runs
        if (!Pad.data.getUnlock_status()) { _looked = true; return; }
        Gate.transform.Find("Gate body")?.sceneObject.SetActive(false);
        if (!_looked)
        {
            Gate.SetActive(false);
            Pad = null;
            return;
        }
        var from = Gate.transform.localPosition;
        StartRoutine(Progress.Run(engine, 1.6f, (gate: Gate, from, depth: SinkDepth), static (s, t) =>
        {
            if (!SceneObject.Alive(s.gate)) return false;
            s.gate.transform.localPosition = s.from - new Vector3(0, s.depth * MathF.Min(t, 1f), 0);
            return true;
        }, static s => { if (SceneObject.Alive(s.gate)) s.gate.SetActive(false); }));
        Pad = null; // done: the fence is on its way down
    }
}
