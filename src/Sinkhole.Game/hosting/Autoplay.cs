namespace Sinkhole.Game;

/// <summary>
/// A simple bot for the stick: it starts the level, then heads for the nearest collectible lying
/// in the level, with a little seeded wander so different seeds play differently.
/// </summary>
public sealed class Autoplay
{
    readonly Rng _rng;
    Vector2 _wander;
    double _nextRefresh;
    CubeProperties? _goal;
    int _stage;

    public Autoplay(int seed) { _rng = new Rng(seed); }

    /// <summary>Sets the input for the coming frame.</summary>
    public void Drive(Engine engine)
    {
        var input = engine.Input;
        var gm = GameManager.instance;
        if (gm == null) return;
        if (!FixedTouchField.Flag)
        {
            // press and release the touch field once to start the level
            input.pointerPosition = InputScript.TouchPoint(engine);
            input.pointerHeld = _stage++ % 2 == 0;
            return;
        }
        input.pointerHeld = false;
        var hole = gm.PlayerMovement!.transform.position;
        if (engine.Time.time >= _nextRefresh || _goal == null || !_goal.sceneObject.activeInHierarchy || _goal.AnimObj)
        {
            _nextRefresh = engine.Time.time + 0.5;
            _goal = Nearest(engine, hole);
            _wander = new Vector2(_rng.Range(-0.35f, 0.35f), _rng.Range(-0.35f, 0.35f));
        }
        if (_goal == null) { input.stickAxes = _wander; return; }
        var d = _goal.transform.position - hole;
        var v = new Vector2(d.X, d.Z);
        if (v.LengthSquared() > 1e-6f) v = Vector2.Normalize(v);
        input.stickAxes = Mathx.ClampLength(v + _wander * 0.5f, 1f);
    }

    CubeProperties? Nearest(Engine engine, Vector3 from)
    {
        CubeProperties? best = null;
        float bestD = float.MaxValue;
        foreach (var o in engine.Objects)
        {
            if (!o.activeInHierarchy || o.tag != "Obj") continue;
            var cp = o.GetComponent<CubeProperties>();
            if (cp == null || cp.AnimObj || !cp.canRegenrate) continue;
            var p = o.transform.position;
            if (p.Y < -0.5f) continue;
            float dd = Vector3.DistanceSquared(p, from);
            if (dd < bestD) { bestD = dd; best = cp; }
        }
        return best;
    }
}
