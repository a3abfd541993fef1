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

    readonly Stack<SceneObject> _parked = new();
    readonly List<SceneObject> _copies = new();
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
        StartRoutine(anim(copy.transform, rand));
    }

    /// <summary>The flight of one copy; it ends at the step that finds t at 1 or more.</summary>
    public IEnumerator anim(Transform obj, Vector3 _rand)
    {
        int generation = _generation;
        var hole = HoleBottom();
        var gm = GameManager.instance!;
        var A = obj.position;
        float t = 0f;
        while (t < 1f)
        {
            t += engine.Time.deltaTime;
            if (inverse) A = hole.position + _rand;
            var T = to!.position;
            float u = inverse ? 1f - t : t;
            obj.position = new Vector3(
                Mathx.LerpUnclamped(A.X, T.X, gm.BehaviorX!.Evaluate(u)),
                Mathx.LerpUnclamped(A.Y, T.Y, gm.BehaviorY!.Evaluate(u)),
                Mathx.LerpUnclamped(A.Z, T.Z, gm.BehaviorZ!.Evaluate(u)));
            yield return null;
        }
        Retire(obj.sceneObject, generation);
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
