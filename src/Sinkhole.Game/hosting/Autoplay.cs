namespace Sinkhole.Game;

/// <summary>
/// A bot that plays the game as a player would. It presses the buttons marked for it
/// (<see cref="BotPress"/>) with the pointer and taps the touch field to start a level. In the
/// level it plays the economy: it swallows what lies in the open areas until it can afford the
/// next pad on show, drives onto the pad and stands there until it is paid, takes the piles of the
/// cube makers when they are worth the trip, stands on the gem converter when a gem pad needs gems,
/// and goes through open gates to reach what lies beyond them. A little seeded wander makes
/// different seeds play differently; when the hole stops getting closer to where it is going (a
/// wall, a corner) it backs off sideways for a moment.
///
/// The bot reads the level once per scene and keeps what it found in lists, so a frame of it
/// allocates nothing.
/// </summary>
public sealed partial class Autoplay
{
    readonly Rng _rng;
    Vector2 _wander;
    int _stage;
    bool _pressing;

    // ---- getting unstuck: the best distance to the current destination, and since when
    Vector2 _destination;
    float _bestDistance = float.MaxValue;
    double _bestSince;
    double _escapeUntil;
    Vector2 _escape;

    /// <summary>Within this distance of a spot to stand on, the bot lets go of the stick.</summary>
    const float StandRadius = 0.35f;
    /// <summary>Seconds without getting closer before the bot backs off.</summary>
    const double StuckAfter = 1.5;

    public Autoplay(int seed) { _rng = new Rng(seed); }

    /// <summary>Buttons the bot has pressed, for reports and tests.</summary>
    public int buttonPresses { get; private set; }

    /// <summary>What the bot is doing now, for reports and tests.</summary>
    public BotJob job => _job;

    /// <summary>Sets the input for the coming frame.</summary>
    public void Drive(Engine engine)
    {
        var input = engine.Input;
        if (PressButtons(engine)) return;
        var gm = GameManager.instance;
        if (gm == null) return;
        if (!FixedTouchField.Flag)
        {
            // press and release the touch field once to start the level
            input.stickAxes = Vector2.Zero;
            input.pointerPosition = InputScript.TouchPoint(engine);
            input.pointerHeld = _stage++ % 2 == 0;
            return;
        }
        input.pointerHeld = false;
        if (gm.PlayerMovement == null) return;
        if (!ReferenceEquals(gm, _scanned)) Scan(engine, gm);
        var p = gm.PlayerMovement.transform.position;
        var hole = new Vector2(p.X, p.Z);
        double now = engine.Time.time;
        if (now >= _nextDecision)
        {
            _nextDecision = now + DecisionPeriod;
            _wander = new Vector2(_rng.Range(-0.35f, 0.35f), _rng.Range(-0.35f, 0.35f));
            Decide(hole, now);
        }
        input.stickAxes = Steer(hole, now);
    }

    /// <summary>Presses the best ready button: down this frame, up the next. True while it does.</summary>
    bool PressButtons(Engine engine)
    {
        var input = engine.Input;
        if (_pressing)
        {
            input.pointerHeld = false;
            _pressing = false;
            return true;
        }
        BotPress? best = null;
        double now = engine.Time.realtimeSinceStartup;
        var shown = BotPress.Shown;
        for (int i = 0; i < shown.Count; i++)
        {
            var b = shown[i];
            if (b.Ready(now) && (best == null || b.priority > best.priority)) best = b;
        }
        if (best?.GetComponent<RectTransform>() is not { } rt) return false;
        input.stickAxes = Vector2.Zero;
        input.pointerPosition = rt.screenRect.center;
        input.pointerHeld = true;
        _pressing = true;
        buttonPresses++;
        return true;
    }

    /// <summary>The stick for this frame: towards the job's spot (through the gates on the way), still once standing on it.</summary>
    Vector2 Steer(Vector2 hole, double now)
    {
        if (!_hasTarget) return _wander;
        var goal = _target;
        var next = _targetArea >= 0 ? Waypoint(hole, _targetArea) : goal;
        bool final = next == goal;
        var d = next - hole;
        float dist = d.Length();
        if (final && _stand && dist < StandRadius)
        {
            // standing where the job is done: no wander, and not stuck
            _bestDistance = dist;
            _bestSince = now;
            return Vector2.Zero;
        }

        if (now < _escapeUntil) return _escape;
        if (next != _destination)
        {
            _destination = next;
            _bestDistance = dist;
            _bestSince = now;
        }
        else if (dist < _bestDistance - 0.25f)
        {
            _bestDistance = dist;
            _bestSince = now;
        }
        else if (now - _bestSince > StuckAfter)
        {
            // back off sideways and a little backwards, then try again; a collectible that
            // cannot be reached is left alone for a while
            float side = _rng.value < 0.5f ? -1f : 1f;
            var dir = dist > 1e-4f ? d / dist : Vector2.UnitY;
            _escape = Mathx.ClampLength(new Vector2(-dir.Y, dir.X) * side - dir * 0.4f, 1f);
            _escapeUntil = now + 0.6;
            _bestDistance = float.MaxValue;
            _bestSince = now + 0.6;
            stuckCount++;
            if (_job == BotJob.Collect) SkipGoal(now);
            return _escape;
        }

        if (dist < 1e-4f) return Vector2.Zero;
        var v = d / dist;
        // slow down when closing in on a spot to stand on, so the hole stops on it
        float speed = final && _stand ? Mathx.Clamp(dist / 1.2f, 0.3f, 1f) : 1f;
        var wander = final && _stand ? Vector2.Zero : _wander * 0.5f;
        return Mathx.ClampLength(v * speed + wander * speed, 1f);
    }

    /// <summary>Times the bot backed off from a wall or an object it could not get past.</summary>
    public int stuckCount { get; private set; }
}

/// <summary>What the autoplay bot is after.</summary>
public enum BotJob { None, Collect, Pay, Maker, Convert, Wander }
