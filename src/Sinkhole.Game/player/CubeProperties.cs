using System.Collections;

namespace Sinkhole.Game;

public enum CubeType { cube = 0, Gem = 1, Diamond = 2 }

/// <summary>
/// A collectible (cube, gem or diamond). It lies still until the hole's pull volume touches it,
/// then has a rigid body; the swallowing volume steers it down into the hole, where it is counted,
/// hidden, and brought back home after the cube reset time. A diamond rises, shrinks and bursts into eight gems.
/// </summary>
public sealed class CubeProperties : Component
{
    public CubeType Cube_Type;
    /// <summary>How big the collectible is, 0 for the smallest (cubes, gems, diamonds); see <see cref="Growth.Classes"/>.</summary>
    public int sizeClass;
    /// <summary>How many cubes a cube of this size counts as when it is swallowed (1 for a plain cube).</summary>
    public int worth = 1;
    public Vector3 initPos;
    public Quaternion intRot = Quaternion.Identity;
    public Rigidbody? rb;
    public Collider? col;
    public bool regenerate;
    public bool RePosition;
    public bool AnimObj;
    public float t;
    public float TempDelay;
    public float tp;
    public bool FirstTime = true;
    public Vector3 tempScale = Vector3.One;
    public Vector3 tempPos;
    public Quaternion tempRot = Quaternion.Identity;
    public Vector3 desireDir;
    public Vector3 random;
    public float RB_Time;
    public Hole_Physics? physics;
    public float multiplyer = 1f;
    public bool canRegenrate = true;
    /// <summary>One of a diamond's burst gems: put away when swallowed, for the next burst.</summary>
    public bool fromBurst { get; private set; }
    Vector3 burstScale;

    static int ResetTime => GameManager.instance!.CubeResetTime;
    static readonly WaitForSeconds GemPause = new(0.2f);

    protected override void Start()
    {
        FirstTime = true;
        if (Cube_Type == CubeType.Gem) transform.rotation = engine.Random.rotationUniform;
        regenerate = false;
    }

    void Init()
    {
        initPos = transform.position;
        intRot = transform.rotation;
        tempScale = transform.localScale;
        FirstTime = false;
    }

    public Rigidbody GetRigidbody()
    {
        if (FirstTime) Init();
        if (!Alive(rb))
        {
            rb = GetComponent<Rigidbody>() ?? AddComponent<Rigidbody>();
            rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        }
        RB_Time = 0f;
        return rb!;
    }

    void RemoveRigidbody()
    {
        if (Alive(rb)) Destroy(rb);
        rb = null;
    }

    public void SoftDrop()
    {
        TempDelay = 0f;
        tp = 0f;
        RePosition = true;
    }

    public void OnCollect()
    {
        TempDelay = 0f;
        tp = 0f;
        RePosition = false;
        Invoke(nameof(resetObj), ResetTime);
    }

    public void handleObj(Collider other, Hole_Physics _physics, float _multiplyer, bool _canRegenrate)
    {
        col = other;
        physics = _physics;
        multiplyer = _multiplyer;
        canRegenrate = _canRegenrate;
        if (Cube_Type == CubeType.Diamond)
        {
            RePosition = false;
            RunRoutine(FreeBurst().Begin(), "Anim");
            return;
        }
        GetRigidbody();
        col.enabled = false;
        var holeScale = GameManager.instance!.PlayerMovement!.transform.localScale;
        var r = engine.Random.insideUnitSphere * holeScale / 2f;
        r.Y = 0f;
        random = r;
        GameManager.instance.PlayerMovement.OnBeforeCubeCollect();
        if (canRegenrate) OnCollect();
        AnimObj = true;
    }

    protected override void Update()
    {
        float dt = engine.Time.deltaTime;

        // regrowth after a reset
        if (regenerate && t <= 1f)
        {
            t += 2f * dt;
            transform.localScale = Mathx.Lerp(Vector3.Zero, tempScale, t);
            if (t >= 1f) regenerate = false;
        }

        // return home after a push
        if (RePosition && tp <= 1f)
        {
            if (TempDelay < ResetTime) TempDelay += dt;
            else
            {
                if (tp <= 0f)
                {
                    tempPos = transform.position;
                    tempRot = transform.rotation;
                    RemoveRigidbody();
                }
                tp += 3f * dt;
                transform.position = Mathx.Lerp(tempPos, initPos, tp);
                transform.rotation = Mathx.Nlerp(tempRot, intRot, tp);
                if (tp >= 1f)
                {
                    RePosition = false;
                    TempDelay = 0f;
                }
            }
        }

        // pulled into the hole, or lying loose
        if (AnimObj)
        {
            var aim = physics!.Reachto!.position + random;
            var d = aim - transform.position;
            d.Y /= 5f;
            desireDir = d;
            if (Alive(rb)) rb!.velocity = Mathx.Normalized(desireDir) * physics.pullForce * multiplyer;
            if (transform.position.Y < physics.Reachto.position.Y)
            {
                GameManager.instance!.PlayerMovement!.OnCubeCollect(this);
                if (col != null) col.enabled = true;
                RemoveRigidbody();
                AnimObj = false;
                if (canRegenrate) sceneObject.SetActive(false);
                else if (fromBurst && Alive(GameManager.instance)) PutAwayBurstGem(GameManager.instance!);
                else Destroy(sceneObject);
            }
        }
        else
        {
            if (transform.position.Y < -10f)
            {
                var p = transform.position;
                transform.position = new Vector3(p.X, -5f, p.Z);
                OnCollect();
                RemoveRigidbody();
                AnimObj = false;
                sceneObject.SetActive(false);
                return;
            }
            if (Alive(rb) && Mathx.Same(rb!.velocity, Vector3.Zero))
            {
                if (RB_Time < 1f) RB_Time += dt;
                else RemoveRigidbody();
            }
        }
    }

    /// <summary>Scheduled by name: back home at zero scale, then grows back.</summary>
    void resetObj()
    {
        transform.position = initPos;
        transform.rotation = intRot;
        transform.localScale = Vector3.Zero;
        sceneObject.SetActive(true);
        if (Cube_Type == CubeType.Gem) transform.rotation = engine.Random.rotationUniform;
        regenerate = true;
        RePosition = false;
        t = 0f;
    }

    List<Burst>? _bursts;

    /// <summary>A diamond's bursts made ahead with the level: a diamond reported on steps in a row starts two or three at once.</summary>
    public void PrepareBursts(int count = 3)
    {
        _bursts ??= new List<Burst>(count);
        while (_bursts.Count < count) _bursts.Add(new Burst(this));
    }

    /// <summary>A burst of this diamond's that is not running, else a new one.</summary>
    Burst FreeBurst()
    {
        if (_bursts != null)
            foreach (var b in _bursts)
                if (b.Free) return b;
        PrepareBursts((_bursts?.Count ?? 0) + 1);
        return _bursts![^1];
    }

    /// <summary>
    /// The diamond burst: rise, shrink, eight gems, hide until the reset. Each diamond keeps its bursts
    /// and runs them again (a routine method would be a new object at every burst); a burst steps
    /// every frame until it ends, so one that has not stepped since the last frame was stopped and
    /// is free again.
    /// </summary>
    sealed class Burst : IEnumerator
    {
        readonly CubeProperties _d;
        GameManager _gm = null!;
        Vector3 _start, _top, _s0;
        float _p;
        int _phase, _gems;
        bool _done = true;
        long _lastStep = long.MinValue / 2;

        public Burst(CubeProperties diamond) { _d = diamond; }
        public object? Current => null;
        public bool Free => _done || _d.engine.Time.frameCount - _lastStep > 1;

        public Burst Begin()
        {
            _phase = 0;
            _done = false;
            _lastStep = _d.engine.Time.frameCount;
            return this;
        }

        public bool MoveNext()
        {
            var d = _d;
            var tr = d.transform;
            float dt = d.engine.Time.deltaTime;
            _lastStep = d.engine.Time.frameCount;
            switch (_phase)
            {
                case 0:
                    if (!Alive(d.rb)) return End(); // the burst needs the body the pull volume gave the diamond
                    _start = tr.position;
                    _top = _start + new Vector3(0, 4, 0);
                    d.rb!.isKinematic = true;
                    _p = 0f;
                    _phase = 1;
                    goto case 1;
                case 1:
                    if (_p < 1f)
                    {
                        _p += 3f * dt;
                        tr.position = Mathx.Lerp(_start, _top, _p);
                        return true;
                    }
                    _s0 = tr.localScale;
                    _p = 0f;
                    _phase = 2;
                    goto case 2;
                case 2:
                    if (_p < 1f)
                    {
                        _p += 5f * dt;
                        tr.localScale = Mathx.Lerp(_s0, Vector3.Zero, _p);
                        return true;
                    }
                    _gm = GameManager.instance!;
                    _gems = 0;
                    _phase = 3;
                    goto case 3;
                case 3:
                    if (_gems < 8)
                    {
                        var cp = BurstGem(_gm, tr.position, d.physics!.transform);
                        // the scatter runs on the gem, so it outlives this diamond
                        cp.RunRoutine((cp._scatter ??= new GemScatter(cp)).Begin(d), "AnimGem");
                        _gems++;
                        return true;
                    }
                    End();
                    d.RemoveRigidbody();
                    d.TempDelay = 0f;
                    d.tp = 0f;
                    d.RePosition = false;
                    d.tempScale = _s0;
                    d.sceneObject.SetActive(false);
                    d.Invoke(nameof(resetObj), ResetTime);
                    return false;
                default:
                    return End();
            }
        }

        bool End()
        {
            _done = true;
            _phase = -1;
            _gm = null!;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>A gem for a burst at <paramref name="at"/>: one swallowed from an earlier burst when there is one, else a new copy.</summary>
    static CubeProperties BurstGem(GameManager gm, Vector3 at, Transform parent)
    {
        while (gm.SpareBurstGems.TryPop(out var spare))
        {
            if (!Alive(spare)) continue;
            spare.Rearm(at, parent);
            return spare;
        }
        return NewBurstGem(gm, at, parent);
    }

    static CubeProperties NewBurstGem(GameManager gm, Vector3 at, Transform parent)
    {
        var cp = gm.GemPrefeb!.Instantiate(at, Quaternion.Identity, parent).GetComponent<CubeProperties>()!;
        cp.fromBurst = true;
        cp.burstScale = cp.transform.localScale;
        return cp;
    }

    /// <summary>Gems a diamond's bursts may have out at once (up to three bursts of eight when it is reported on consecutive steps).</summary>
    public const int BurstGemsPerDiamond = 24;
    /// <summary>Put-away burst gems made ahead for a level, at most.</summary>
    public const int MostBurstGemsAhead = 64;

    /// <summary>
    /// Puts away gems for the bursts of <paramref name="diamonds"/> diamonds (at most
    /// <see cref="MostBurstGemsAhead"/>), made now, so the level's first bursts make none while it is played.
    /// </summary>
    public static void PrewarmBurstGems(GameManager gm, Transform parent, int diamonds)
    {
        if (gm.GemPrefeb == null) return;
        int count = Math.Min(MostBurstGemsAhead, diamonds * BurstGemsPerDiamond);
        // a burst's gems move with the hole's body until they scatter
        if (count > 0) parent.sceneObject.GetComponent<Rigidbody>()?.ReserveColliders(BurstGemsPerDiamond + 1);
        while (gm.SpareBurstGems.Count < count)
        {
            var cp = NewBurstGem(gm, parent.position, parent);
            cp.sceneObject.PrepareRigidbody();
            cp.sceneObject.PrepareToBeCarried();
            cp._scatter = new GemScatter(cp);
            cp.PutAwayBurstGem(gm);
        }
    }

    /// <summary>A swallowed burst gem waits, hidden, for the next burst.</summary>
    void PutAwayBurstGem(GameManager gm)
    {
        sceneObject.SetActive(false);
        gm.SpareBurstGems.Push(this);
    }

    /// <summary>A put-away burst gem as a new copy would be: at <paramref name="at"/>, turned at random, nothing of its last swallow left.</summary>
    void Rearm(Vector3 at, Transform parent)
    {
        var tr = transform;
        if (tr.parent != parent) tr.SetParent(parent, false);
        tr.localScale = burstScale;
        tr.position = at;
        tr.rotation = engine.Random.rotationUniform;
        FirstTime = true;
        regenerate = RePosition = AnimObj = false;
        t = TempDelay = tp = RB_Time = 0f;
        multiplyer = 1f;
        desireDir = random = Vector3.Zero;
        rb = null;
        sceneObject.SetActive(true);
    }

    GemScatter? _scatter;

    /// <summary>
    /// A burst gem scatters a little, waits, then is swallowed faster than usual (into the hole of the
    /// diamond it came from) and never comes back. Each gem keeps its one and runs it again at its next
    /// burst: a routine method would be a new object for every gem of every burst. It steps as the
    /// "advance t until 1" loop of Progress does, the first step when started.
    /// </summary>
    sealed class GemScatter : IEnumerator
    {
        readonly CubeProperties _gem;
        CubeProperties _diamond = null!;
        Vector3 _from, _to;
        float _t;
        int _phase;

        public GemScatter(CubeProperties gem) { _gem = gem; }
        public object? Current { get; private set; }

        public GemScatter Begin(CubeProperties diamond)
        {
            _diamond = diamond;
            _from = _gem.transform.localPosition;
            _to = _from + _gem.engine.Random.insideUnitSphere;
            _t = 0f; _phase = 0; Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (_phase == 0)
            {
                if (_t < 1f)
                {
                    _t += 3f * _gem.engine.Time.deltaTime;
                    _gem.transform.localPosition = Mathx.Lerp(_from, _to, _t);
                    return true;
                }
                _phase = 1;
                Current = GemPause;
                return true;
            }
            Current = null;
            if (_phase == 1)
            {
                _phase = 2;
                _gem.handleObj(_gem.GetComponent<Collider>()!, _diamond.physics!, 1.5f, false);
            }
            _diamond = null!;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
