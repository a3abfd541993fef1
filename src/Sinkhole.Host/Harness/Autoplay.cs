namespace Sinkhole.Host;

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
    /// <summary>Where the hole was when it last moved a little, and when.</summary>
    Vector2 _anchor;
    double _anchorSince;
    /// <summary>The job's own spot, the nearest the hole came to it and when: the way there may change
    /// every few seconds (a way round a machine that flips from side to side), getting there may not.</summary>
    Vector2 _goalSeen;
    float _goalBest = float.MaxValue;
    double _goalBestSince;
    /// <summary>The machine being driven round, and the point beside it the hole is heading for.</summary>
    int _detour = -1;
    Vector2 _detourPoint;
    float _holeRadius = 0.5f;
    /// <summary>Where the hole is this frame (x, z).</summary>
    Vector2 _holeAt;

    /// <summary>Within this distance of a spot to stand on, the bot lets go of the stick.</summary>
    const float StandRadius = 0.35f;
    /// <summary>Seconds without getting closer before the bot backs off.</summary>
    const double StuckAfter = 1.5;
    /// <summary>Seconds without getting closer to the job's own spot, whatever the way there did, before the bot backs off further.</summary>
    const double LostAfter = 20;

    /// <param name="errands">Also run the once-a-run errands (the title through the pause menu, the removal of ads), as the game's own --autoplay does.</param>
    public Autoplay(int seed, bool errands = false)
    {
        _rng = new Rng(seed);
        _errands = errands;
    }

    readonly bool _errands;

    /// <summary>Buttons the bot has pressed, for reports and tests.</summary>
    public int buttonPresses { get; private set; }

    /// <summary>What the bot is doing now, for reports and tests.</summary>
    public BotJob job => _job;

    /// <summary>Sets the input for the coming frame.</summary>
    public void Drive(Engine engine)
    {
        var input = engine.Input;
        Errands(engine);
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
        _holeRadius = 0.5f * gm.PlayerMovement.transform.localScale.X;
        var hole = new Vector2(p.X, p.Z);
        _holeAt = hole;
        double now = engine.Time.time;
        if (now >= _nextDecision)
        {
            _nextDecision = now + DecisionPeriod;
            _wander = new Vector2(_rng.Range(-0.35f, 0.35f), _rng.Range(-0.35f, 0.35f));
            Decide(hole, now);
        }
        input.stickAxes = Steer(hole, now);
    }

    // ---- errands: once a run, what a player does besides playing, on the run's clock (the title and
    // the skins, the settings' switches, the removal of ads)
    /// <summary>Run seconds after which the bot leaves the level for the title (pause, QUIT, TO THE TITLE) and plays on from there.</summary>
    public const double LeaveToTitleAfter = 240;
    /// <summary>Run seconds after which the bot buys the removal of ads in the settings (late, so a long run still sees its ads first).</summary>
    public const double RemoveAdsAfter = 1100;
    /// <summary>Run seconds after which the bot opens the settings from the pause menu, flips vibration, music and sound off and back on, and takes each comfort row round to where it was.</summary>
    public const double SwitchSettingsAfter = 480;
    /// <summary>Run seconds between two trips to the title's skins: a trip that bought nothing is not made again at once.</summary>
    public const double SkinTripGap = 300;
    /// <summary>An errand not done in this many run seconds is given up.</summary>
    const double ErrandTimeout = 60;
    bool _leftForTitle, _removedAds, _switched;
    double _errandSince, _nextSkinTrip;

    /// <summary>Errands run so far, for reports and tests.</summary>
    public int errandsDone { get; private set; }

    void Errands(Engine engine)
    {
        if (!_errands) return;
        var session = engine.Session;
        double now = engine.Time.unscaledTime;
        switch (session.BotErrand)
        {
            case BotErrand.None:
                // only from the middle of play, never over a panel or a result screen
                if (!FixedTouchField.Flag || GameData.IsLvlComplete || GameManager.instance == null) return;
                if (!_leftForTitle && now >= LeaveToTitleAfter) Start(BotErrand.LeaveToTitle);
                else if (now >= _nextSkinTrip && Screens.SkinWorthBuying(engine))
                {
                    // gems enough for a skin twice over: to the title, where the skins are sold
                    _nextSkinTrip = now + SkinTripGap;
                    Start(BotErrand.LeaveToTitle);
                }
                else if (!_switched && now >= SwitchSettingsAfter)
                {
                    session.ErrandSwitches = session.ErrandComfort = 0;
                    Start(BotErrand.Settings);
                }
                else if (!_removedAds && now >= RemoveAdsAfter)
                {
                    if (GameData.RemoveAds == 1) _removedAds = true;
                    else Start(BotErrand.RemoveAds);
                }
                break;
            case BotErrand.LeaveToTitle:
                if (engine.Scenes.activeScene?.name == MenuScene.Name) Done(ref _leftForTitle);
                else if (now - _errandSince > ErrandTimeout) Done(ref _leftForTitle, given: true);
                break;
            case BotErrand.RemoveAds:
                if (GameData.RemoveAds == 1) Done(ref _removedAds);
                else if (now - _errandSince > ErrandTimeout) Done(ref _removedAds, given: true);
                break;
            case BotErrand.Settings:
                // every switch flipped and back: the settings' close and the pause menu's resume follow
                if (!Screens.SwitchesLeft(session)) Done(ref _switched);
                else if (now - _errandSince > ErrandTimeout) Done(ref _switched, given: true);
                break;
        }

        void Start(BotErrand e)
        {
            session.BotErrand = e;
            _errandSince = now;
        }

        void Done(ref bool flag, bool given = false)
        {
            flag = true;
            if (!given) errandsDone++;
            session.BotErrand = BotErrand.None;
        }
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
        var shown = engine.Session.BotPresses;
        for (int i = 0; i < shown.Count; i++)
        {
            var b = shown[i];
            if (b.Ready(now) && (best == null || b.priority > best.priority) && WithinReserve(b)) best = b;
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
        if (final && _front != Vector2.Zero) next = AroundMachine(hole, next);
        next = AroundObstacles(hole, next);
        final = next == goal;
        var d = next - hole;
        float dist = d.Length();
        if (final && _stand && dist < StandRadius)
        {
            // standing where the job is done: no wander, and not stuck (nor lost, however long it stands)
            _bestDistance = dist;
            _bestSince = now;
            _goalSeen = goal;
            _goalBest = dist;
            _goalBestSince = now;
            return Vector2.Zero;
        }

        if (now < _escapeUntil) return _escape;
        // the job's own spot not nearer for a long while, though the hole kept moving and the way
        // kept changing: a longer back-off to a side of its own, and the way round found anew
        float toGoal = Vector2.Distance(hole, goal);
        if (Vector2.DistanceSquared(goal, _goalSeen) > 1f || toGoal < _goalBest - 0.5f)
        {
            _goalSeen = goal;
            _goalBest = toGoal;
            _goalBestSince = now;
        }
        else if (now - _goalBestSince > LostAfter)
        {
            float angle = _rng.value * MathF.Tau;
            _escape = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            _escapeUntil = now + 1.5;
            _goalBest = float.MaxValue;
            _goalBestSince = now + 1.5;
            _detour = -1;
            stuckCount++;
            return _escape;
        }
        // progress: closer to where the hole is heading (a waypoint that moves a little, as a detour
        // does, is the same waypoint), or at least moving; a collectible not getting closer is given up sooner
        if (Vector2.DistanceSquared(next, _destination) > 1f)
        {
            _destination = next;
            _bestDistance = dist;
            _bestSince = now;
        }
        else if (dist < _bestDistance - 0.25f)
        {
            _destination = next;
            _bestDistance = dist;
            _bestSince = now;
        }
        if (Vector2.DistanceSquared(hole, _anchor) > 0.36f)
        {
            _anchor = hole;
            _anchorSince = now;
        }
        double idle = now - _bestSince;
        bool stuck = _job == BotJob.Collect ? idle > StuckAfter
            : (idle > StuckAfter && now - _anchorSince > StuckAfter) || idle > 4 * StuckAfter;
        if (stuck)
        {
            // back off sideways and a little backwards, then try again; a collectible that
            // cannot be reached is left alone for a while
            float side = _rng.value < 0.5f ? -1f : 1f;
            var dir = dist > 1e-4f ? d / dist : Vector2.UnitY;
            _escape = Mathx.ClampLength(new Vector2(-dir.Y, dir.X) * side - dir * 0.4f, 1f);
            _escapeUntil = now + 0.6;
            _bestDistance = float.MaxValue;
            _bestSince = now + 0.6;
            _anchorSince = now + 0.6;
            stuckCount++;
            if (_job == BotJob.Collect) SkipGoal(now);
            else if (_job == BotJob.Maker) SkipMaker(now);
            else if (_job is BotJob.Stock or BotJob.TakePile) SkipStallJob(now);
            return _escape;
        }

        if (dist < 1e-4f) return Vector2.Zero;
        var v = d / dist;
        // slow down when closing in on a spot to stand on, so the hole stops on it
        float speed = final && _stand ? Mathx.Clamp(dist / 1.2f, 0.3f, 1f) : 1f;
        var wander = final && _stand ? Vector2.Zero : _wander * 0.5f;
        return Mathx.ClampLength(v * speed + wander * speed, 1f);
    }

    /// <summary>
    /// Coming from behind or beside a machine, the corner of its front on the hole's side first;
    /// once in front of it, the spot itself.
    /// </summary>
    Vector2 AroundMachine(Vector2 hole, Vector2 spot)
    {
        var rel = hole - _machine;
        float ahead = Vector2.Dot(spot - _machine, _front);
        if (Vector2.Dot(rel, _front) >= ahead - 0.3f) return spot;
        var across = new Vector2(-_front.Y, _front.X);
        float side = Vector2.Dot(rel, across) >= 0f ? 1f : -1f;
        var corner = _machine + _front * ahead + across * side * (1.6f + _holeRadius);
        if (RoomFor(corner)) return corner;
        var other = _machine + _front * ahead - across * side * (1.6f + _holeRadius);
        return RoomFor(other) ? other : corner;
    }

    /// <summary>
    /// The way to <paramref name="to"/>, past the first machine standing across it: a point beside
    /// the machine on the hole's side (or the other side, where a wall leaves no room).
    /// </summary>
    Vector2 AroundObstacles(Vector2 hole, Vector2 to)
    {
        var d = to - hole;
        float len = d.Length();
        if (len < 1e-3f) return to;
        var dir = d / len;
        float firstT = float.MaxValue;
        int first = -1;
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var (obj, c, radius) = _obstacles[i];
            if (!obj.activeInHierarchy) continue;
            // the machine the job uses is approached by its front (see AroundMachine), not driven
            // round: a grown hole's circle of clearance would cover the very spot to stand on
            if (_front != Vector2.Zero && Vector2.DistanceSquared(c, _machine) < radius * radius) continue;
            float t = Vector2.Dot(c - hole, dir);
            if (t <= 0f || t >= len) continue;
            var closest = hole + dir * t;
            float clear = radius + _holeRadius;
            if (Vector2.DistanceSquared(closest, c) >= clear * clear) continue;
            if (t < firstT) { firstT = t; first = i; }
        }
        if (first < 0) { _detour = -1; return to; }
        var (_, centre, r) = _obstacles[first];
        var across = new Vector2(-dir.Y, dir.X);
        float reach = r + _holeRadius + 0.4f;
        // the point beside the machine stays put until the hole reaches it, so the way round does not flip
        if (first != _detour || Vector2.DistanceSquared(hole, _detourPoint) < 1f)
        {
            float side = Vector2.Dot(hole - centre, across) >= 0f ? 1f : -1f;
            var a = centre + across * side * reach;
            var b = centre - across * side * reach;
            _detour = first;
            _detourPoint = RoomFor(a) || !RoomFor(b) ? a : b;
        }
        return _detourPoint;
    }

    /// <summary>The nearest point to <paramref name="p"/> on its area's floor where the hole clears the walls.</summary>
    Vector2 Fit(Vector2 p)
    {
        int a = AreaOf(p);
        if (a < 0) return p;
        var (x0, z0, x1, z1) = LevelBuilder.Rect(_level!.Areas[a]);
        float m = _holeRadius + 0.3f;
        return new Vector2(Mathx.Clamp(p.X, x0 + m, x1 - m), Mathx.Clamp(p.Y, z0 + m, z1 - m));
    }

    /// <summary>The hole fits at the point: on an area's floor, clear of its walls.</summary>
    bool RoomFor(Vector2 p)
    {
        if (_level == null) return true;
        float m = _holeRadius + 0.3f;
        foreach (var area in _level.Areas)
        {
            var (x0, z0, x1, z1) = LevelBuilder.Rect(area);
            if (p.X >= x0 + m && p.X <= x1 - m && p.Y >= z0 + m && p.Y <= z1 - m) return true;
        }
        return false;
    }

    /// <summary>Times the bot backed off from a wall or an object it could not get past.</summary>
    public int stuckCount { get; private set; }
}

/// <summary>What the autoplay bot is after.</summary>
public enum BotJob { None, Collect, Pay, Maker, Convert, Wander, Upgrade, Stock, TakePile }
