/*
 * Runs each cube through a loop of timed phases: glide to this object's centre, sink, stay hidden,
 * then grow back at home. Start records every cube's home and scale; after that, Update alone
 * moves the state on, first releasing at most one cube a frame, then advancing all of them.
 */
namespace Sinkhole.Game;

/// <summary>Slides the title's loose cubes into its hole one after another; each comes back a little later.</summary>
public sealed class MenuFeeder : Component
{
    public Transform[] cubes = Array.Empty<Transform>();
    /// <summary>Seconds between two cubes setting off.</summary>
    public float every = 1.3f;

    const float Glide = 0.9f, Sink = 0.6f, Away = 3f, Regrow = 0.4f;
    enum Phase { Home, Glide, Sink, Away, Regrow }
    struct Feed { public Vector3 home, scale; public Phase phase; public float t; }

    Feed[] _feed = Array.Empty<Feed>();
    float _next = 0.8f;
    int _turn;

    protected override void Start()
    {
        // Entries pair with cubes by index, so the array must be filled before Start and keep its
        // length and order.
        _feed = new Feed[cubes.Length];
        for (int i = 0; i < cubes.Length; i++) _feed[i] = new Feed { home = cubes[i].position, scale = cubes[i].localScale };
    }

    protected override void Update()
    {
        float dt = engine.Time.deltaTime;
        _next -= dt;
        // The length check also guards the index and the remainder below against an empty array.
        if (_next <= 0f && _feed.Length > 0)
        {
            _next = every;
            ref var f = ref _feed[_turn];
            // A cube still on its way is passed over and the turn moves on. A round takes 0.9 +
            // 0.6 + 3 + 0.4 = 4.9 seconds, so with three cubes 1.3 apart the turn returns after
            // 3.9, too early.
            if (f.phase == Phase.Home) { f.phase = Phase.Glide; f.t = 0f; }
            _turn = (_turn + 1) % _feed.Length;
        }
        var centre = transform.position;
        for (int i = 0; i < _feed.Length; i++)
        {
            // By reference, since Feed is a struct and changes to a copy would be lost.
            ref var f = ref _feed[i];
            var c = cubes[i];
            switch (f.phase)
            {
                case Phase.Glide:
                    f.t += dt / Glide;
                    float k = Mathx.Clamp01(f.t);
                    // Squaring makes the cube speed up: half the time covers a quarter of the way.
                    c.position = Vector3.Lerp(f.home, new Vector3(centre.X, f.home.Y, centre.Z), k * k);
                    if (f.t >= 1f) { f.phase = Phase.Sink; f.t = 0f; }
                    break;
                case Phase.Sink:
                    f.t += dt / Sink;
                    c.position = new Vector3(centre.X, f.home.Y - 3f * Mathx.Clamp01(f.t), centre.Z);
                    c.localRotation *= Quaternion.CreateFromAxisAngle(Mathx.Right, 6f * dt);
                    if (f.t >= 1f) { f.phase = Phase.Away; f.t = 0f; c.sceneObject.SetActive(false); }
                    break;
                case Phase.Away:
                    f.t += dt / Away;
                    if (f.t >= 1f)
                    {
                        f.phase = Phase.Regrow; f.t = 0f;
                        c.position = f.home;
                        // Zero scale goes on before the cube is shown, so it doesn't flash at full
                        // size.
                        c.localScale = Vector3.Zero;
                        c.sceneObject.SetActive(true);
                    }
                    break;
                case Phase.Regrow:
                    f.t += dt / Regrow;
                    c.localScale = f.scale * Mathx.Clamp01(f.t);
                    if (f.t >= 1f) f.phase = Phase.Home;
                    break;
            }
        }
    }
}
