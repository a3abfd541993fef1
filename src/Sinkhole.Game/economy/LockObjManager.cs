using System.Collections;

namespace Sinkhole.Game;

/// <summary>
/// Guards one object behind one pad: loads the pad's record when the level comes up, shows either
/// the pad or the object, and grows the object in when the pad is paid during play. It sits on an
/// object of its own that stays active, because the reveal runs on it after the pad has gone.
/// </summary>
public sealed class LockObjManager : Component
{
    public UnlockStall? UnlockPanel;
    public SceneObject? Obj;
    /// <summary>Growth profile of the reveal.</summary>
    public EasingCurve? ScaleAnim;

    protected override void Start()
    {
        UnlockPanel!.ReadData();
        UpdateData(false);
        if (!UnlockPanel.data.getUnlock_status()) UnlockPanel.StartWorking();
    }

    /// <summary>The pad shows exactly while locked, the object exactly while unlocked; with <paramref name="CanAnim"/> the object grows in.</summary>
    public void UpdateData(bool CanAnim)
    {
        bool unlocked = UnlockPanel!.data.getUnlock_status();
        UnlockPanel.sceneObject.SetActive(!unlocked);
        if (unlocked && CanAnim && Obj != null) StartRoutine(anim(Obj, 0f, 1f, null));
        Obj?.SetActive(unlocked);
    }

    /// <summary>Scales the object from <paramref name="from"/> to <paramref name="to"/> times its scale at the start, along the curve, in half a second.</summary>
    public IEnumerator anim(SceneObject _obj, float from, float to, Action? onComplete)
    {
        var s = _obj.transform.localScale;
        var state = new Grow(_obj.transform, s * from, s * to, ScaleAnim!, onComplete);
        return Progress.Run(engine, 2f, state, static (g, t) =>
        {
            g.target.localScale = Mathx.LerpUnclamped(g.start, g.end, g.curve.Evaluate(t));
            return true;
        }, static g => g.onComplete?.Invoke());
    }

    readonly record struct Grow(Transform target, Vector3 start, Vector3 end, EasingCurve curve, Action? onComplete);
}
