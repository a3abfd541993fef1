using System.Collections;
using System.Globalization;

namespace Sinkhole.Game;

/// <summary>
/// Shows a whole-number amount as a pile of cash objects in a small grid under its object. The
/// owner writes <see cref="totalCash"/>; a routine that runs while the component is enabled adds
/// or removes a few objects a frame until the pile holds <see cref="totalCash"/> / <see cref="Ratio"/>
/// (at most <see cref="MaxCashLimit"/>). New objects pop in; removed ones fly into the player's
/// hole (or shrink where they stand, with <see cref="IsBettitng"/>). Cash objects are pooled and
/// never destroyed. An optional label counts to the amount as "$" and the number.
/// </summary>
public sealed class StackController : Component
{
    public Template? CashPrefeb;
    /// <summary>Pace factor of adding and removing.</summary>
    public float speed = 1f;
    /// <summary>The pile in stacking order: 0 the bottom, the last entry the top.</summary>
    public List<SceneObject> AllCash = new();
    int DesireCashInHand;
    /// <summary>Objects in the pile; always the length of <see cref="AllCash"/>.</summary>
    public int TotalCashObjOnHand;
    /// <summary>The amount shown, written by the owner.</summary>
    public int totalCash;
    int tempCash;
    public TextLabel? cashTxt;
    Routine? routine;
    Vector3 CashOffest;
    /// <summary>Amount per visible object.</summary>
    public int Ratio = 5;
    float t;
    int toPrint;
    /// <summary>Slots along local x (at least 1).</summary>
    public int rows;
    /// <summary>Slots along local z (at least 1).</summary>
    public int col = 1;
    public float rowDist, colDist;
    public float HeightPerCash;
    public int MaxCashLimit = 1000;
    /// <summary>Removed objects shrink where they stand instead of flying into the hole.</summary>
    public bool IsBettitng;
    public bool RemoveFromBottom;
    public EasingCurve? ScaleBehavior;
    /// <summary>Per-axis scale of a fully popped-in object, relative to its scale when it came from the pool.</summary>
    public Vector3 _CashScale = Vector3.One;
    /// <summary>Height profile of the flight into the hole.</summary>
    public EasingCurve? DropInHole;
    /// <summary>Every cash object this stack ever made.</summary>
    public List<SceneObject> AllPooledCash = new();
    int totalPoolCash;
    SceneObject? temp, tempPoolCash;

    /// <summary>The physics layer ray casts ignore; cash lies on it.</summary>
    public const int CashLayer = 2;

    static readonly WaitForSeconds GrowPause = new(0.02f);
    static readonly WaitForSeconds FreeAfter = new(1f);

    /// <summary>Objects the pile should hold now.</summary>
    public int desired => DesireCashInHand;

    protected override void OnEnable()
    {
        if (routine != null) StopRoutine(routine);
        routine = StartRoutine(AdjustHandCash());
    }

    protected override void OnDisable() => StopRoutine(routine);

    /// <summary>Counter values back to <paramref name="defaultCash"/>; the objects already shown stay.</summary>
    public void Reset(int defaultCash)
    {
        tempCash = totalCash = defaultCash;
        DesireCashInHand = TotalCashObjOnHand = 0;
        if (cashTxt != null) Numbers.Show(cashTxt, defaultCash, "$");
        IsBettitng = false;
        RemoveFromBottom = false;
    }

    /// <summary>The pile adjustment: runs for as long as the component is enabled.</summary>
    public IEnumerator AdjustHandCash()
    {
        while (true)
        {
            CashOffest.X = Math.Max(rows - 1, 0) * rowDist * 0.5f;
            CashOffest.Z = Math.Max(col - 1, 0) * colDist * 0.5f;
            DesireCashInHand = Mathx.Clamp(totalCash / Ratio, 0, MaxCashLimit);
            if (DesireCashInHand == TotalCashObjOnHand)
            {
                yield return null;
                continue;
            }
            if (DesireCashInHand > TotalCashObjOnHand)
            {
                // about one object per 0.02 s of frame time, whatever the frame rate
                for (int i = 0; i < (int)MathF.Ceiling(engine.Time.deltaTime * speed / 0.02f); i++)
                {
                    if (TotalCashObjOnHand >= DesireCashInHand) break;
                    AddOne();
                }
                yield return GrowPause;
                continue;
            }
            // fewer wanted: about one object per 0.05 s of frame time
            for (int i = 0; i < (int)MathF.Ceiling(engine.Time.deltaTime * speed / 5f / 0.01f); i++)
            {
                if (DesireCashInHand >= TotalCashObjOnHand || TotalCashObjOnHand == 0) break;
                RemoveOne();
            }
            yield return null;
        }
    }

    void AddOne()
    {
        int n = TotalCashObjOnHand;
        temp = getCash();
        temp.SetActive(true);
        float jx = engine.Random.Range(-0.2f, 0.2f), jz = engine.Random.Range(-0.5f, 0.8f);
        temp.transform.localPosition = new Vector3(
            jx / 10f + rowDist * (n % rows) - CashOffest.X,
            HeightPerCash * (n / (rows * col)),
            jz / 10f + colDist * (n % col) - CashOffest.Z);
        temp.transform.localRotation = Mathx.Euler(0f, engine.Random.Range(80, 100), 0f);
        AllCash.Add(temp);
        TotalCashObjOnHand++;
        RunRoutine(scale(temp, 0f, 1f, false));
    }

    void RemoveOne()
    {
        int at = RemoveFromBottom ? 0 : AllCash.Count - 1;
        temp = AllCash[at];
        if (IsBettitng) RunRoutine(scale(temp, 1f, 0f, true));
        else RunRoutine(DropCash(temp));
        AllCash.RemoveAt(at);
        TotalCashObjOnHand--;
    }

    /// <summary>Pop-in (0 to 1) or shrink (1 to 0) in half a second; a shrunk object is freed a second later.</summary>
    public IEnumerator scale(SceneObject obj, float init, float final, bool canDestroy) =>
        (_scales.Count > 0 ? _scales.Pop() : new ScaleRun(this)).Begin(obj, init, final, canDestroy);

    /// <summary>Flies the object into the player's hole (following it) in two thirds of a second, shrinks it there, frees it.</summary>
    public IEnumerator DropCash(SceneObject obj) => (_drops.Count > 0 ? _drops.Pop() : new DropRun(this)).Begin(obj);

    // Every object of the pile runs one of these two routines; they are kept and run again, so a
    // pile that grows and shrinks all day costs nothing (a routine method would be a new object
    // each time). Each steps as the "advance t until 1" loop of Progress does: the first step when
    // started, then one a frame, t tested before each step.
    readonly Stack<ScaleRun> _scales = new();
    readonly Stack<DropRun> _drops = new();

    sealed class ScaleRun : IEnumerator
    {
        readonly StackController _stack;
        SceneObject _obj = null!;
        Vector3 _from, _to;
        bool _canDestroy;
        float _t;
        int _phase;

        public ScaleRun(StackController stack) { _stack = stack; }
        public object? Current { get; private set; }

        public ScaleRun Begin(SceneObject obj, float init, float final, bool canDestroy)
        {
            var s = obj.transform.localScale;
            _obj = obj; _from = s * init; _to = s * _stack._CashScale * final; _canDestroy = canDestroy;
            _t = 0f; _phase = 0; Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (_phase == 0)
            {
                if (_t < 1f)
                {
                    _t += 2f * _stack.engine.Time.deltaTime;
                    if (SceneObject.Alive(_obj))
                    {
                        _obj.transform.localScale = Mathx.LerpUnclamped(_from, _to, _stack.ScaleBehavior!.Evaluate(_t));
                        Current = null;
                        return true;
                    }
                }
                if (!_canDestroy || !SceneObject.Alive(_obj)) return End();
                _phase = 1;
                Current = FreeAfter;
                return true;
            }
            if (SceneObject.Alive(_obj)) _obj.SetActive(false);
            return End();
        }

        bool End()
        {
            _obj = null!;
            Current = null;
            _stack._scales.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    sealed class DropRun : IEnumerator
    {
        readonly StackController _stack;
        SceneObject _obj = null!;
        Transform _hole = null!;
        Vector3 _start, _from;
        float _t;
        int _phase;

        public DropRun(StackController stack) { _stack = stack; }
        public object? Current => null;

        public DropRun Begin(SceneObject obj)
        {
            _obj = obj; _t = 0f; _phase = -1;
            return this;
        }

        public bool MoveNext()
        {
            if (_phase < 0)
            {
                if (!SceneObject.Alive(_obj)) return End();
                _hole = GameManager.instance!.PlayerMovement!.Player!.Hole_Bottom!;
                _start = _obj.transform.position;
                _phase = 0;
            }
            if (_phase == 0)
            {
                if (_t < 1f)
                {
                    _t += 1.5f * _stack.engine.Time.deltaTime;
                    if (SceneObject.Alive(_obj))
                    {
                        var h = _hole.position;
                        _obj.transform.position = new Vector3(
                            Mathx.Lerp(_start.X, h.X, _t),
                            Mathx.LerpUnclamped(_start.Y, h.Y, _stack.DropInHole!.Evaluate(_t)),
                            Mathx.Lerp(_start.Z, h.Z, _t));
                        return true;
                    }
                }
                if (!SceneObject.Alive(_obj)) return End();
                _from = _obj.transform.localScale;
                _t = 0f;
                _phase = 1;
            }
            if (_t < 1f)
            {
                _t += 2f * _stack.engine.Time.deltaTime;
                if (SceneObject.Alive(_obj))
                {
                    _obj.transform.localScale = Mathx.Lerp(_from, Vector3.Zero, _t);
                    return true;
                }
            }
            if (SceneObject.Alive(_obj)) _obj.SetActive(false);
            return End();
        }

        bool End()
        {
            _obj = null!;
            _hole = null!;
            _stack._drops.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>A free pooled object (scale reset), or a new inactive copy on the cash layer.</summary>
    public SceneObject getCash()
    {
        for (int i = 0; i < totalPoolCash; i++)
        {
            var o = AllPooledCash[i];
            if (!o.activeSelf)
            {
                o.transform.localScale = Vector3.One;
                return o;
            }
        }
        return NewPooledCash();
    }

    SceneObject NewPooledCash()
    {
        tempPoolCash = CashPrefeb!.Instantiate(transform);
        tempPoolCash.SetActive(false);
        tempPoolCash.layer = CashLayer;
        AllPooledCash.Add(tempPoolCash);
        totalPoolCash++;
        return tempPoolCash;
    }

    /// <summary>
    /// Makes the pool hold at least <paramref name="count"/> objects (a few past the limit at most,
    /// for those still flying into the hole), so a pile that grows to that size makes none while it
    /// is played. Owners call it as the level is built and when their limit rises.
    /// </summary>
    public void Prewarm(int count)
    {
        count = Math.Min(count, MaxCashLimit + MaxInFlight);
        while (totalPoolCash < count) NewPooledCash();
        // and the routines of a pile that pops up or flies into the hole all at once
        AllCash.EnsureCapacity(count);
        while (_scales.Count < count) _scales.Push(new ScaleRun(this));
        while (_drops.Count < count) _drops.Push(new DropRun(this));
    }

    /// <summary>How many objects past the limit <see cref="Prewarm"/> makes, at most.</summary>
    public const int MaxInFlight = 16;

    protected override void Update()
    {
        if (cashTxt == null || tempCash == totalCash) return;
        if (totalCash < 0) totalCash = 0;
        t += 3f * engine.Time.deltaTime;
        toPrint = Mathx.RoundToInt(Mathx.Lerp(tempCash, totalCash, t));
        Numbers.Show(cashTxt, toPrint, "$");
        if (t >= 1f)
        {
            tempCash = totalCash;
            Numbers.Show(cashTxt, tempCash, "$");
            t = 0f;
        }
    }
}
