using System.Collections;

namespace Sinkhole.Game;

/// <summary>
/// One reward coin: it pops in (about 0.1 s), waits <see cref="Delay"/>, flies to its target along
/// <see cref="behavior"/> in 1 / <see cref="speed"/> seconds (following a target that moves, and
/// overshooting where the curve does), shrinks away (about 0.5 s) and is gone. A coin that is
/// hidden on the way removes itself at once.
/// </summary>
public sealed class MoveCoins : Component
{
    public float speed = 10f;
    public Transform? target;
    public float Delay;
    public EasingCurve? behavior;
    Vector3 _from, _scale;
    bool _done;

    protected override void Start() => StartRoutine(Fly(), nameof(Fly));

    IEnumerator Fly()
    {
        _scale = transform.localScale;
        var pop = Progress.Run(engine, 10f, this, static (c, p) =>
        {
            c.transform.localScale = Mathx.Lerp(Vector3.Zero, c._scale, p);
            return true;
        });
        while (pop.MoveNext()) yield return pop.Current;

        if (Delay > 0f) yield return new WaitForSeconds(Delay);

        _from = UiSpace.PositionOf(transform);
        var flight = Progress.Run(engine, speed, this, static (c, p) =>
        {
            if (c.target != null)
                UiSpace.Place(c.transform, Mathx.LerpUnclamped(c._from, UiSpace.PositionAt(c.transform, c.target), c.behavior?.Evaluate(p) ?? p));
            return true;
        });
        while (flight.MoveNext()) yield return flight.Current;

        _scale = transform.localScale;
        var shrink = Progress.Run(engine, 2f, this, static (c, p) =>
        {
            c.transform.localScale = Mathx.Lerp(c._scale, Vector3.Zero, p);
            return true;
        });
        while (shrink.MoveNext()) yield return shrink.Current;

        _done = true;
        // the counter it landed in pops
        if (target != null) target.sceneObject.GetComponentInParent<Punch>()?.Hit();
        Destroy(sceneObject);
        Vibrator.Vibrate(engine, 10);
    }

    protected override void OnDisable()
    {
        if (!_done) Destroy(sceneObject);
    }
}
