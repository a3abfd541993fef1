using System.Globalization;
using System.Text.Json.Serialization;

namespace Sinkhole.Game;

/// <summary>
/// The coins a stall's customers paid, lying in a pile beside the stall until the player's hole
/// drives over it and takes them all. The pile is shown by a cash stack and keeps a record of its
/// own (its own file), so what was paid survives a restart.
///
/// Taking the pile books the coins at once; the record that says the pile is empty is written a
/// frame later, after the balance that took them is committed, so a crash between the two can
/// only leave the coins to be taken twice, never lose them.
/// </summary>
public sealed class CashPile : DataBase
{
    /// <summary>The pile's saved record.</summary>
    public sealed class DataToSave
    {
        /// <summary>Coins lying in the pile.</summary>
        [JsonRequired] public int cash;

        public DataToSave Copy() => (DataToSave)MemberwiseClone();

        internal static string? Problem(DataToSave r) =>
            r.cash < 0 ? "a negative pile of " + r.cash.ToString(CultureInfo.InvariantCulture) + " coins" : null;
    }

    public DataToSave data = new();
    /// <summary>The pile of bundles the coins are shown as.</summary>
    public StackController? _Stack;
    /// <summary>The amount over the pile, on a sign shown while there is any.</summary>
    public TextLabel? CountTxt;
    public SceneObject? CountSign;
    DataToSave? _designer;
    bool _loaded, _saveNextFrame;

    /// <summary>Coins paid into this pile and coins taken from it since the scene was built.</summary>
    public long paidIn { get; private set; }
    public long taken { get; private set; }

    /// <summary>The whole pile made at once (as its level comes up): the stall's takings then heap up without making anything.</summary>
    public void PrewarmPile() => _Stack?.Prewarm(_Stack.MaxCashLimit);

    protected override void Start() => EnsureLoaded();

    void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        _designer ??= data;
        data = RecordCheck.Read(this, _designer, DataToSave.Problem);
        Show();
    }

    /// <summary>A customer paid <paramref name="coins"/>: they join the pile and the record.</summary>
    public void Pay(int coins)
    {
        EnsureLoaded();
        if (coins <= 0) return;
        long sum = (long)data.cash + coins;
        data.cash = sum > int.MaxValue ? int.MaxValue : (int)sum;
        paidIn += coins;
        _saveNextFrame = false;
        saveData();
        Show();
    }

    public void saveData() => WriteData(data);

    /// <summary>Puts the record back to the designer's (an empty pile) and writes it.</summary>
    public void ResetRecord()
    {
        _designer ??= data;
        _loaded = true;
        _saveNextFrame = false;
        data = _designer.Copy();
        saveData();
        Show();
    }

    protected override void OnTriggerEnter(Collider other) => Take(other);
    protected override void OnTriggerStay(Collider other) => Take(other);

    void Take(Collider other)
    {
        if (!other.sceneObject.CompareTag("Player") || data.cash <= 0) return;
        int coins = data.cash;
        data.cash = 0;
        taken += coins;
        GameManager.instance?.PlayerMovement?.OnCoinsCollect(coins, BalanceSource.Stall);
        SoundManager.Instance?.PlayOnShot(SoundType.CoinAddition, 0.6f);
        _saveNextFrame = true;
        Show();
    }

    protected override void Update()
    {
        SaveIfPending();
    }

    protected override void OnDisable() => SaveIfPending();
    protected override void OnDestroy() => SaveIfPending();

    void SaveIfPending()
    {
        if (!_saveNextFrame) return;
        _saveNextFrame = false;
        saveData();
    }

    void Show()
    {
        if (_Stack != null) _Stack.totalCash = data.cash;
        if (CountTxt != null) Numbers.Show(CountTxt, data.cash);
        CountSign?.SetActive(data.cash > 0);
    }
}
