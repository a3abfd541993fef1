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

    Progress.Again<MoveUi>? _glide;

    protected override void OnEnable()
    {
        if (!flag) initPos = UiSpace.PositionOf(transform);
        else UiSpace.Place(transform, initPos);
        flag = true;
        // one glide kept and begun again at every opening (a panel opens often)
        StopRoutine(Glide);
        RunRoutine((_glide ??= new Progress.Again<MoveUi>(engine, this, static (m, t) =>
        {
            if (m.TargetPostion == null) return true;
            var to = UiSpace.PositionAt(m.transform, m.TargetPostion);
            UiSpace.Place(m.transform, Mathx.LerpUnclamped(m.initPos, to, m.curve?.Evaluate(t) ?? t));
            return true;
        })).Begin(1f, delay), Glide);
    }

    const string Glide = "Move";
}
