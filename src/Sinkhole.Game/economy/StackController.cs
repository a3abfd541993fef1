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
        if (cashTxt != null) cashTxt.text = "$" + Numbers.Short(defaultCash);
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
        StartRoutine(scale(temp, 0f, 1f, false));
    }

    void RemoveOne()
    {
        int at = RemoveFromBottom ? 0 : AllCash.Count - 1;
        temp = AllCash[at];
        if (IsBettitng) StartRoutine(scale(temp, 1f, 0f, true));
        else StartRoutine(DropCash(temp));
        AllCash.RemoveAt(at);
        TotalCashObjOnHand--;
    }

    /// <summary>Pop-in (0 to 1) or shrink (1 to 0) in half a second; a shrunk object is freed a second later.</summary>
    public IEnumerator scale(SceneObject obj, float init, float final, bool canDestroy)
    {
        var s = obj.transform.localScale;
        var grow = Progress.Run(engine, 2f, new Scaling(obj, s * init, s * _CashScale * final, ScaleBehavior!), static (g, t) =>
        {
            if (!SceneObject.Alive(g.obj)) return false;
            g.obj.transform.localScale = Mathx.LerpUnclamped(g.from, g.to, g.curve.Evaluate(t));
            return true;
        });
        while (grow.MoveNext()) yield return grow.Current;
        if (!canDestroy || !SceneObject.Alive(obj)) yield break;
        yield return FreeAfter;
        if (SceneObject.Alive(obj)) obj.SetActive(false);
    }

    readonly record struct Scaling(SceneObject obj, Vector3 from, Vector3 to, EasingCurve curve);

    /// <summary>Flies the object into the player's hole (following it) in two thirds of a second, shrinks it there, frees it.</summary>
    public IEnumerator DropCash(SceneObject obj)
    {
        if (!SceneObject.Alive(obj)) yield break;
        var hole = GameManager.instance!.PlayerMovement!.Player!.Hole_Bottom!;
        var fly = Progress.Run(engine, 1.5f, new Drop(obj, obj.transform.position, hole, DropInHole!), static (d, t) =>
        {
            if (!SceneObject.Alive(d.obj)) return false;
            var h = d.hole.position;
            d.obj.transform.position = new Vector3(
                Mathx.Lerp(d.start.X, h.X, t),
                Mathx.LerpUnclamped(d.start.Y, h.Y, d.curve.Evaluate(t)),
                Mathx.Lerp(d.start.Z, h.Z, t));
            return true;
        });
        while (fly.MoveNext()) yield return fly.Current;
        if (!SceneObject.Alive(obj)) yield break;
        var shrink = Progress.Run(engine, 2f, new Shrink(obj, obj.transform.localScale), static (g, t) =>
        {
            if (!SceneObject.Alive(g.obj)) return false;
            g.obj.transform.localScale = Mathx.Lerp(g.from, Vector3.Zero, t);
            return true;
        });
        while (shrink.MoveNext()) yield return shrink.Current;
        if (SceneObject.Alive(obj)) obj.SetActive(false);
    }

    readonly record struct Shrink(SceneObject obj, Vector3 from);
    readonly record struct Drop(SceneObject obj, Vector3 start, Transform hole, EasingCurve curve);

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
        tempPoolCash = CashPrefeb!.Instantiate(transform);
        tempPoolCash.SetActive(false);
        tempPoolCash.layer = CashLayer;
        AllPooledCash.Add(tempPoolCash);
        totalPoolCash++;
        return tempPoolCash;
    }

    protected override void Update()
    {
        if (cashTxt == null || tempCash == totalCash) return;
        if (totalCash < 0) totalCash = 0;
        t += 3f * engine.Time.deltaTime;
        toPrint = Mathx.RoundToInt(Mathx.Lerp(tempCash, totalCash, t));
        cashTxt.text = "$" + Numbers.Short(toPrint);
        if (t >= 1f)
        {
            tempCash = totalCash;
            cashTxt.text = "$" + Numbers.Short(tempCash);
            t = 0f;
        }
    }
}
