using System.Collections;

namespace Sinkhole.Game;

/// <summary>
/// Makes a payment visible: each <see cref="action"/> spawns a copy of <see cref="Prefeb"/> at the
/// player's hole and flies it along the level's three easing curves to <see cref="to"/> (or, with
/// <see cref="inverse"/>, from <see cref="to"/> into the moving hole) in one second, with a pop
/// sound at most every 0.05 to 0.1 seconds.
///
/// Copies are recycled rather than destroyed: a copy leaves at the step that finds its flight
/// over, one frame after it reached the end, just as a destroyed one would be gone before that
/// frame is drawn; it waits inactive and is used again only once inactive. So new copies are made
/// only while more flights are in the air than ever before.
/// </summary>
public sealed class SpendAnim : Component
{
    public Template? Prefeb;
    public Transform? to;
    public bool inverse;
    /// <summary>Sound throttle: a pop may play when it is at least 1.</summary>
    public float vibDelay = 2f;
    /// <summary>The offset drawn for the latest spawn.</summary>
    public Vector3 rand;

    // room for a second of flights, one a frame at 60 frames a second: a long payment fills them
    // once and they do not grow in play
    const int FlightRoom = 64;
    readonly Stack<SceneObject> _parked = new(FlightRoom);
    readonly List<SceneObject> _copies = new(FlightRoom);
    Template? _copiesOf;
    int _generation;

    /// <summary>Copies made so far (in flight or waiting to be used again).</summary>
    public int copiesMade => _copies.Count;
    /// <summary>Flights in the air now.</summary>
    public int inFlight => _copies.Count - _parked.Count;

    protected override void Update()
    {
        if (vibDelay <= 1f) vibDelay += 10f * engine.Time.deltaTime;
    }

    /// <summary>Spawns one copy at the hole and begins its flight; its first step runs at once.</summary>
    public void action()
    {
        rand = OnUnitSphere() / 4f;
        var hole = HoleBottom();
        var copy = Spawn(hole.position + rand, engine.Random.rotationUniform);
        if (vibDelay >= 1f)
        {
            vibDelay = engine.Random.Range(0f, 0.5f);
            SoundManager.Instance?.PlayOnShot(SoundType.popSound, engine.Random.Range(0.2f, 0.3f));
        }
        RunRoutine(anim(copy.transform, rand));
    }

    /// <summary>The flight of one copy; it ends at the step that finds t at 1 or more.</summary>
    public IEnumerator anim(Transform obj, Vector3 _rand) => (_flights.Count > 0 ? _flights.Pop() : new Flight(this)).Begin(obj, _rand);

    // A payment flies a copy every few frames all day: each flight is a routine object kept and run
    // again (a routine method would be a new object each time). It steps as the loop it replaces:
    // the first step when started, then one a frame, t tested before each step.
    readonly Stack<Flight> _flights = new(FlightRoom);

    sealed class Flight : IEnumerator
    {
        readonly SpendAnim _spend;
        Transform _obj = null!, _hole = null!;
        GameManager _gm = null!;
        Vector3 _a, _rand;
        float _t;
        int _generation;

        public Flight(SpendAnim spend) { _spend = spend; }
        public object? Current => null;

        public Flight Begin(Transform obj, Vector3 rand)
        {
            _obj = obj; _rand = rand;
            _generation = _spend._generation;
            _hole = HoleBottom();
            _gm = GameManager.instance!;
            _a = obj.position;
            _t = 0f;
            return this;
        }

        public bool MoveNext()
        {
            if (_t < 1f)
            {
                _t += _spend.engine.Time.deltaTime;
                if (_spend.inverse) _a = _hole.position + _rand;
                var T = _spend.to!.position;
                float u = _spend.inverse ? 1f - _t : _t;
                _obj.position = new Vector3(
                    Mathx.LerpUnclamped(_a.X, T.X, _gm.BehaviorX!.Evaluate(u)),
                    Mathx.LerpUnclamped(_a.Y, T.Y, _gm.BehaviorY!.Evaluate(u)),
                    Mathx.LerpUnclamped(_a.Z, T.Z, _gm.BehaviorZ!.Evaluate(u)));
                return true;
            }
            _spend.Retire(_obj.sceneObject, _generation);
            _obj = null!; _hole = null!; _gm = null!;
            _spend._flights.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    static Transform HoleBottom() => GameManager.instance!.PlayerMovement!.Player!.Hole_Bottom!;

    /// <summary>A uniformly random point on the unit sphere.</summary>
    Vector3 OnUnitSphere()
    {
        while (true)
        {
            var v = engine.Random.insideUnitSphere;
            float l = v.Length();
            if (l > 1e-4f) return v / l;
        }
    }

    SceneObject Spawn(Vector3 position, Quaternion rotation)
    {
        if (_copiesOf != Prefeb) ForgetCopies();
        while (_parked.Count > 0)
        {
            var parked = _parked.Pop();
            if (!SceneObject.Alive(parked) || parked.activeSelf) continue;
            parked.transform.SetPositionAndRotation(position, rotation);
            parked.SetActive(true);
            return parked;
        }
        var copy = Prefeb!.Instantiate(position, rotation, transform);
        _copies.Add(copy);
        return copy;
    }

    void Retire(SceneObject copy, int generation)
    {
        if (!SceneObject.Alive(copy)) return;
        if (generation != _generation) { Destroy(copy); return; }
        copy.SetActive(false);
        _parked.Push(copy);
    }

    /// <summary>The template was changed: copies of the old one are not used again.</summary>
    void ForgetCopies()
    {
        while (_parked.Count > 0) Destroy(_parked.Pop());
        _copies.Clear();
        _copiesOf = Prefeb;
        _generation++;
    }

    protected override void OnDisable()
    {
        // The object going inactive ends every flight where it is; those copies would hang there
        // frozen when it comes back, so they are put away now.
        if (sceneObject.activeInHierarchy) return;
        for (int i = 0; i < _copies.Count; i++)
        {
            var c = _copies[i];
            if (SceneObject.Alive(c) && c.activeSelf)
            {
                c.SetActive(false);
                _parked.Push(c);
            }
        }
    }
}
