using System.Collections;

namespace Sinkhole.Game;

/// <summary>
/// Glides its object to <see cref="TargetPostion"/> along <see cref="curve"/> each time it is
/// enabled: after <see cref="delay"/> seconds, over one second of game time, always from the
/// position it had the first time. The curve is not clamped, so it may overshoot.
/// </summary>
public sealed class MoveUi : Component
{
    public Transform? TargetPostion;
    public float delay;
    public Vector3 initPos;
    public EasingCurve? curve;
    public bool flag;

    protected override void OnEnable()
    {
        if (!flag) initPos = UiSpace.PositionOf(transform);
        else UiSpace.Place(transform, initPos);
        flag = true;
        StartRoutine(Move(), nameof(Move));
    }

    IEnumerator Move()
    {
        yield return new WaitForSeconds(delay);
        var move = Progress.Run(engine, 1f, this, static (m, t) =>
        {
            if (m.TargetPostion == null) return true;
            var to = UiSpace.PositionAt(m.transform, m.TargetPostion);
            UiSpace.Place(m.transform, Mathx.LerpUnclamped(m.initPos, to, m.curve?.Evaluate(t) ?? t));
            return true;
        });
        while (move.MoveNext()) yield return move.Current;
    }
}
