namespace Sinkhole.Game;

/// <summary>
/// A lucky diamond that will not be swallowed easily: it hops about its area, and when the hole
/// comes within <see cref="wary"/> it runs straight away from it (sliding along a wall it meets),
/// slower than the hole, so a player who chases it down catches it. Once the hole's pull has it,
/// it is an ordinary diamond until it comes back.
/// </summary>
public sealed class Runaway : Component
{
    public CubeProperties? Cube;
    /// <summary>The floor it keeps to: (min x, min z, max x, max z), already less a margin from the walls.</summary>
    public float MinX, MinZ, MaxX, MaxZ;
    /// <summary>Units a second running from the hole, and strolling otherwise.</summary>
    public float speed = 3.2f, stroll = 1.2f;
    public float wary = 5f;

    Vector2 _goal;
    float _nextGoal, _hop, _restY;
    bool _rested, _swallowed;

    /// <summary>Running from the hole now.</summary>
    public bool running { get; private set; }

    protected override void Update()
    {
        var cp = Cube;
        // caught (the swallow holds its body still while it bursts): counted once for the report, until it is back
        bool swallowed = cp != null && (cp.AnimObj || (Alive(cp.rb) && cp.rb!.isKinematic));
        if (swallowed && !_swallowed) engine.Mechanics.LuckyDiamondCaught();
        _swallowed = swallowed;
        // the hole has it (pulled, swallowed, bursting), or it is gliding home after a push
        if (cp == null || cp.AnimObj || cp.RePosition || Alive(cp.rb)) { running = false; return; }
        var hole = GameManager.instance?.PlayerMovement?.transform;
        float dt = engine.Time.deltaTime;
        var p3 = transform.position;
        if (!_rested) { _restY = p3.Y; _rested = true; }
        var p = new Vector2(p3.X, p3.Z);

        Vector2 dir = Vector2.Zero;
        float v = 0f;
        running = false;
        if (hole != null)
        {
            var away = p - new Vector2(hole.position.X, hole.position.Z);
            float d = away.Length();
            float reach = wary + 0.5f * hole.localScale.X;
            if (d < reach && d > 1e-3f)
            {
                running = true;
                dir = away / d;
                // at a wall, along it, on the side away from the hole
                if ((p.X <= MinX + 0.05f && dir.X < 0) || (p.X >= MaxX - 0.05f && dir.X > 0)) dir = new Vector2(0f, dir.Y >= 0 ? 1f : -1f);
                if ((p.Y <= MinZ + 0.05f && dir.Y < 0) || (p.Y >= MaxZ - 0.05f && dir.Y > 0)) dir = new Vector2(dir.X >= 0 ? 1f : -1f, 0f);
                v = speed;
            }
        }
        if (!running)
        {
            _nextGoal -= dt;
            if (_nextGoal <= 0f || Vector2.DistanceSquared(p, _goal) < 0.04f)
            {
                _nextGoal = engine.Random.Range(2.5f, 5f);
                _goal = new Vector2(engine.Random.Range(MinX, MaxX), engine.Random.Range(MinZ, MaxZ));
            }
            var to = _goal - p;
            float len = to.Length();
            if (len > 0.2f) { dir = to / len; v = stroll; }
        }

        p += dir * (v * dt);
        p = new Vector2(Math.Clamp(p.X, MinX, MaxX), Math.Clamp(p.Y, MinZ, MaxZ));
        // little hops while it moves, faster when it runs
        if (v > 0f) _hop += dt * (running ? 11f : 6f);
        else _hop = 0f;
        float y = _restY + (running ? 0.45f : 0.25f) * MathF.Abs(MathF.Sin(_hop));
        transform.position = new Vector3(p.X, y, p.Y);
        transform.rotation = Mathx.Euler(0f, (float)(engine.Time.time * 120.0 % 360.0), 0f);
    }
}
