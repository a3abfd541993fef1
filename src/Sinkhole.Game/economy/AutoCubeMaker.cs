using System.Collections;
using System.Globalization;
using System.Text.Json.Serialization;

namespace Sinkhole.Game;

/// <summary>
/// A machine that makes a cube every 1/<c>Speed</c> seconds until it holds <c>Limit</c>; the cubes
/// wait on it as a cash pile and are handed over all at once, as coins or as gems, while the
/// player's hole touches it. Its upgrade level picks <c>Limit</c> and <c>Speed</c> from
/// <see cref="dataToUpgrade"/>. The record is saved after every change.
/// </summary>
public sealed class AutoCubeMaker : DataBase
{
    /// <summary>The machine's saved record, in file order; also one entry of the upgrade table.</summary>
    public sealed class DataToSave
    {
        /// <summary>Cubes waiting on the machine.</summary>
        [JsonRequired] public int currentCubes;
        /// <summary>Most cubes the machine holds.</summary>
        [JsonRequired] public int Limit;
        /// <summary>Cubes made per second.</summary>
        [JsonRequired] public float Speed;

        public DataToSave Copy() => (DataToSave)MemberwiseClone();
    }

    public DataToSave data = new();
    /// <summary>One entry per upgrade level from level 0; only Limit and Speed are used.</summary>
    public DataToSave[] dataToUpgrade = Array.Empty<DataToSave>();
    public StackController? _Stack;
    public TextLabel? CountTxt;
    /// <summary>How cubes are handed over: <see cref="textEnum.Cubes"/> as coins, <see cref="textEnum.Gems"/> as gems.</summary>
    public textEnum Type;
    float t;
    /// <summary>Profile of the upgrade pop.</summary>
    public EasingCurve? Anim;
    DataToSave? _designer;

    /// <summary>The stored upgrade level ("Upgrade" + FileName), kept within the table.</summary>
    public int Upgrade
    {
        get => engine.Prefs.GetInt(PrefKeys.Upgrade + FileName, PrefKeys.MakerUpgradeDefault);
        private set => engine.Prefs.SetInt(PrefKeys.Upgrade + FileName, Mathx.Clamp(value, 0, dataToUpgrade.Length - 1));
    }

    /// <summary>
    /// The tray's pile for the machine's present limit made at once (as its level comes up, and again
    /// with each upgrade), so the cubes pile up while the level is played without making anything.
    /// </summary>
    public void PrewarmPile() => PrewarmPile(Mathx.Clamp(Upgrade, 0, dataToUpgrade.Length - 1));

    /// <summary>Pile objects for a full tray at upgrade level <paramref name="level"/>, and for the cubes made while a taken tray's pile still flies into the hole (about 1.2 s).</summary>
    void PrewarmPile(int level)
    {
        if (_Stack == null || level < 0 || level >= dataToUpgrade.Length) return;
        var tier = dataToUpgrade[level];
        _Stack.Prewarm(tier.Limit + (int)MathF.Ceiling(1.2f * tier.Speed));
    }

    protected override void Start()
    {
        ReadData();
        _Stack!.totalCash = data.currentCubes;
        ShowCount();
        t = 0f;
        upgrade(0);
    }

    /// <summary>Changes the level by <paramref name="inc"/> (kept within the table), applies its Limit and Speed, pops unless the step is 0, saves.</summary>
    public void upgrade(int inc)
    {
        Upgrade = Upgrade + inc;
        var level = dataToUpgrade[Upgrade];
        data.Limit = level.Limit;
        data.Speed = level.Speed;
        if (inc != 0)
        {
            StartPop();
            PrewarmPile(Upgrade);
        }
        saveData();
    }

    /// <summary>The record has been read (or written anew): <see cref="data"/> is what it holds, not the designer's values a new scene starts with.</summary>
    public bool recordRead => _designer != null;

    public void saveData() => WriteData(data);

    /// <summary>Loads the record: the stored one, or the designer's, which is then written as the file.</summary>
    public void ReadData()
    {
        _designer ??= data;
        data = RecordCheck.Read(this, _designer, Problem);
    }

    /// <summary>Puts the record back to the designer's values (a copy of them) and writes it.</summary>
    public void ResetRecord()
    {
        _designer ??= data;
        data = _designer.Copy();
        saveData();
    }

    /// <summary>
    /// A count the machine can never have made: below zero, or above every Limit it could have
    /// had (more would also take a moment per coin to hand over).
    /// </summary>
    string? Problem(DataToSave r)
    {
        if (r.currentCubes < 0) return "a negative cube count";
        if (r.Limit < 0) return "a negative limit";
        int most = _designer!.Limit;
        for (int i = 0; i < dataToUpgrade.Length; i++) most = Math.Max(most, dataToUpgrade[i].Limit);
        if (r.currentCubes > most)
            return r.currentCubes.ToString(CultureInfo.InvariantCulture) + " cubes, more than any limit (" + most.ToString(CultureInfo.InvariantCulture) + ")";
        return null;
    }

    protected override void Update()
    {
        if (data.currentCubes >= data.Limit) return;
        if (t >= 1f)
        {
            t = 0f;
            data.currentCubes++;
            _Stack!.totalCash++;
            ShowCount();
            saveData();
        }
        else t += engine.Time.deltaTime * data.Speed;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.sceneObject.CompareTag("Player") || data.currentCubes <= 0) return;
        var movement = GameManager.instance!.PlayerMovement!;
        if (Type == textEnum.Gems)
        {
            engine.Ledger.Add(Currency.Gems, data.currentCubes, BalanceSource.Maker);
            SparkleLater(movement);
        }
        else if (Type == textEnum.Cubes)
        {
            for (int i = 0; i < data.currentCubes; i++) movement.OnCubeCollect(BalanceSource.Maker);
        }
        data.currentCubes = 0;
        _Stack!.totalCash = 0;
        ShowCount();
        saveData();
    }

    // in a method of its own: a lambda in OnTriggerStay would make its captures on every physics step the hole stands here
    void SparkleLater(Movement movement) => StartRoutine(GameManager.Delay(() => movement.Player?.GemParticles?.Play(), 0.7f));

    Routine? _pop;
    Vector3 _popScale;

    /// <summary>
    /// A second upgrade while a pop is still running starts the pop over from the machine's own
    /// size: two pops on top of each other would leave it at the size the first had shrunk it to.
    /// </summary>
    void StartPop()
    {
        if (_pop is { isRunning: true })
        {
            StopRoutine(_pop);
            transform.localScale = _popScale;
        }
        else _popScale = transform.localScale;
        _pop = StartRoutine(fixSize());
    }

    static readonly WaitForSeconds PopPause = new(0.5f);

    /// <summary>Half a second after an upgrade the machine shrinks away in 0.1 s, puffs a cloud and grows back in 0.125 s.</summary>
    public IEnumerator fixSize()
    {
        yield return PopPause;
        var s = transform.localScale;
        var shrink = Progress.Run(engine, 10f, new Pop(transform, s, Vector3.Zero, Anim!), Pop.Step);
        while (shrink.MoveNext()) yield return shrink.Current;
        ParticleManager.Instance?.spawnParticles(ParticleType.cloud, transform.position + new Vector3(0, 2, 0), transform.eulerAngles, null);
        var grow = Progress.Run(engine, 8f, new Pop(transform, Vector3.Zero, s, Anim!), Pop.Step);
        while (grow.MoveNext()) yield return grow.Current;
    }

    readonly record struct Pop(Transform target, Vector3 from, Vector3 to, EasingCurve curve)
    {
        public static readonly Func<Pop, float, bool> Step = static (p, t) =>
        {
            p.target.localScale = Mathx.Lerp(p.from, p.to, p.curve.Evaluate(t));
            return true;
        };
    }

    void ShowCount()
    {
        if (CountTxt != null)
            Numbers.ShowOf(CountTxt, data.currentCubes, data.Limit);
    }
}
