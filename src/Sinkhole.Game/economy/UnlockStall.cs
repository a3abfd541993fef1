using System.Globalization;
using System.Text.Json.Serialization;

namespace Sinkhole.Game;

/// <summary>
/// An unlock pad: while the player's hole stands on it, payments are drawn from the coin (or gem)
/// balance, one small payment per physics step after the first second, until the price is paid;
/// then the pad goes, the guarded object grows in with a cloud and a chime, and the game reacts.
/// The pad's progress lives in its own record file.
///
/// The record is written with every payment, before the frame's preference writes (which make
/// the new balance lasting) are committed: a process killed at any moment finds a remaining price
/// no higher than what the lasting balance has paid for, so a payment is never asked twice.
/// </summary>
public sealed class UnlockStall : DataBase
{
    /// <summary>The pad's saved record, in file order.</summary>
    public sealed class DataToSave
    {
        /// <summary>The pad counts as unlocked whatever its price.</summary>
        [JsonRequired] public bool IsUnlocked_ByDefulat;
        /// <summary>The pad has been paid.</summary>
        [JsonRequired] public bool IsUnlocked;
        /// <summary>The price still to pay.</summary>
        [JsonRequired] public int Unlock_Cost;
        /// <summary>The full price: the fill bar's denominator, never written by the game.</summary>
        [JsonRequired] public int Temp_Cost;

        /// <summary>Unlocked by default, or paid; a price of 0 or less counts as paid (and marks it so).</summary>
        public bool getUnlock_status()
        {
            if (IsUnlocked_ByDefulat) return true;
            if (Unlock_Cost > 0) return IsUnlocked;
            IsUnlocked = true;
            return true;
        }

        public DataToSave Copy() => (DataToSave)MemberwiseClone();

        /// <summary>Values the game never writes for a pad that is still to be paid.</summary>
        internal static string? Problem(DataToSave r)
        {
            if (r.IsUnlocked_ByDefulat || r.IsUnlocked || r.Unlock_Cost <= 0) return null;
            if (r.Temp_Cost <= 0) return "a full price of " + r.Temp_Cost.ToString(CultureInfo.InvariantCulture);
            if (r.Unlock_Cost > r.Temp_Cost)
                return "a remaining price of " + r.Unlock_Cost.ToString(CultureInfo.InvariantCulture) + " above the full price of " + r.Temp_Cost.ToString(CultureInfo.InvariantCulture);
            return null;
        }
    }

    public DataToSave data = new();
    /// <summary>Which balance pays: <see cref="textEnum.Cubes"/> coins, <see cref="textEnum.Gems"/> gems.</summary>
    public textEnum ReduseType;
    /// <summary>The price panel's controller: triggers "Enter" and "Close".</summary>
    public Animator? CounterAnim;
    public TextLabel? PrizeTxt;
    public Image? FillBar;
    public SpendAnim? Anim;
    public LockObjManager? Manager;
    public readonly EventList OnUnlock = new();

    float time;
    int temp;
    float tempCash;
    float wait;
    float initcash;
    DataToSave? _designer;

    /// <summary>Seconds the player has stood on the pad in this visit.</summary>
    public float standingTime => time;

    /// <summary>Makes a locked pad ready: marks a price of 0 or less as paid and shows the price and the bar.</summary>
    public void StartWorking()
    {
        if (data.Unlock_Cost <= 0) data.IsUnlocked = true;
        ShowPrice();
    }

    /// <summary>Loads the record: the stored one, or the designer's, which is then written as the file.</summary>
    public void ReadData()
    {
        _designer ??= data;
        data = RecordCheck.Read(this, _designer, DataToSave.Problem);
    }

    /// <summary>The record has been read (or written anew): <see cref="data"/> is what it holds, not the designer's values a new scene starts with.</summary>
    public bool recordRead => _designer != null;

    public void saveData() => WriteData(data);

    /// <summary>Puts the record back to the designer's values (a copy of them) and writes it.</summary>
    public void ResetRecord()
    {
        _designer ??= data;
        data = _designer.Copy();
        saveData();
    }

    /// <summary>The player's balance of the given kind; 0 for any other kind.</summary>
    public int getPrefebValue(textEnum Type) => Type switch
    {
        textEnum.Gems => GameData.GemsCount,
        textEnum.Cubes => GameData.Coins,
        _ => 0,
    };

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.sceneObject.CompareTag("Player")) return;
        // back within two seconds: the panel is still open
        if (IsInvoking(nameof(ClosePanel)))
        {
            CancelInvoke(nameof(ClosePanel));
            return;
        }
        CounterAnim?.SetTrigger("Enter");
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.sceneObject.CompareTag("Player")) return;
        time += engine.Time.deltaTime;
        // nothing is paid in the first second of a visit; the payment base is the price then
        if (time <= 1f) initcash = MathF.Max(data.Unlock_Cost, 10);
        if (time > 1f && !data.IsUnlocked) reduseCoins();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.sceneObject.CompareTag("Player")) return;
        time = 0f;
        saveData();
        // scheduled, not a routine: the hole crosses pads all the time
        Invoke(nameof(ClosePanel), 2f);
    }

    /// <summary>Two seconds after the hole left the pad, its price panel closes.</summary>
    void ClosePanel() => CounterAnim?.SetTrigger("Close");

    /// <summary>One payment step: a payment of about a sixtieth of the base per step, at least one every few steps.</summary>
    public void reduseCoins()
    {
        int balance = getPrefebValue(ReduseType);
        if (balance < 1) return;
        float dt = engine.Time.deltaTime;
        tempCash = Mathx.Clamp(initcash / dt / 3000f, 0f, data.Unlock_Cost);
        // the payment step's debug line, built only when the debug log is kept (development builds)
        if (!engine.Log.Quiet) engine.Log.Info(initcash.ToString(CultureInfo.InvariantCulture) + " " + dt.ToString(CultureInfo.InvariantCulture) + " " + tempCash.ToString(CultureInfo.InvariantCulture));
        if (tempCash < 1f) wait += tempCash;
        else wait = tempCash;
        if (wait < 1f) return;
        temp = Mathx.Clamp((int)MathF.Floor(wait), 1, data.Unlock_Cost);
        wait = 0f;
        if (temp >= balance) temp = balance;
        engine.Ledger.Add(ReduseType.ToCurrency(), -temp, BalanceSource.Pad);
        Anim?.action();
        data.Unlock_Cost -= temp;
        ShowPrice();
        // with every payment, so the record is never behind the balance that paid it
        saveData();
        if (data.Unlock_Cost <= 0) Unlocked();
    }

    /// <summary>Paid: saved, the guarded object revealed, a cloud and a chime, then the game's reactions.</summary>
    public void Unlocked()
    {
        data.IsUnlocked = true;
        saveData();
        Manager?.UpdateData(true);
        ParticleManager.Instance?.spawnParticles(ParticleType.cloud, transform.position + new Vector3(0, 2, 0), transform.eulerAngles, null);
        SoundManager.Instance?.PlayOnShot(SoundType.newUnlock, engine.Random.Range(0.5f, 0.7f));
        GameManager.instance?.PlayerMovement?.OnUnlock();
        OnUnlock.Invoke(engine.Log);
        AdsManager.ShowAds();
        AnalyticsManager.SendAnalatics("LVL_" + FileName, "Unlocked");
    }

    void ShowPrice()
    {
        if (PrizeTxt != null) Numbers.Show(PrizeTxt, data.Unlock_Cost);
        if (FillBar != null) FillBar.fillAmount = (float)data.Unlock_Cost / data.Temp_Cost;
    }
}
