using System.Globalization;

namespace Sinkhole.Game;

/// <summary>
/// One entry of the upgrade panel: its level is stored under "Upgrade" + <see cref="Name"/>
/// (default 1, so a fresh entry is at level 1), its price in gems grows by 1.5 per level, and
/// after the purchase made at <see cref="MaxLVL"/> it shows "MAX". Buying runs
/// <see cref="OnUpgrade"/> once, which carries out the upgrade on its machine.
///
/// A stored level the game never writes (below 1, or past the cap) is read as the nearest level
/// there is, for the labels and for buying alike; a price too large for a whole number stays at
/// the largest one; and a purchase with gems takes place only while the balance covers the price
/// and the cap has not been reached, whatever state the button was left in.
/// </summary>
public sealed class UpgradeThing
{
    public string Name = "";
    public TextLabel? lvl;
    public TextLabel? Coins;
    public Button? VideoBtn;
    public Button? coinsBtn;
    public ParticleEffect? _Particles;
    public int MaxLVL;
    public int CoinsMultiple;
    public readonly EventList OnUpgrade = new();
    public Upgrading? obj;
    /// <summary>The panel that holds the entry (it says so before it asks anything of it): the engine the level is stored in.</summary>
    internal Upgrading? panel;

    string? _key, _keyName;
    string Key
    {
        get
        {
            if (_keyName != Name) { _keyName = Name; _key = PrefKeys.Upgrade + Name; }
            return _key!;
        }
    }

    Engine Engine => (panel ?? obj ?? throw new InvalidOperationException($"the upgrade entry '{Name}' is on no panel")).engine;
    IPreferenceStore Prefs => Engine.Prefs;

    /// <summary>The stored level, as it stands in the store.</summary>
    public int storedLvl => Prefs.GetInt(Key, PrefKeys.UpgradeEntryDefault);

    /// <summary>The entry's level: the stored one, kept between 1 and one past the cap.</summary>
    public int currentLvl
    {
        get => Math.Clamp(storedLvl, 1, Math.Max(1, MaxLVL + 1));
        set => Prefs.SetInt(Key, value);
    }

    public bool isMax => currentLvl > MaxLVL;

    /// <summary>Gems for the next level: 1.5 to the level, times the base price, rounded half to even.</summary>
    public int UpgradeForCoins => PriceAt(currentLvl, CoinsMultiple);

    public static int PriceAt(int level, int coinsMultiple)
    {
        float price = MathF.Pow(1.5f, level) * coinsMultiple;
        // (float)int.MaxValue rounds up to 2^31, so anything from there on is capped
        if (price >= 2147483648f || float.IsNaN(price)) return int.MaxValue;
        if (price <= -2147483648f) return int.MinValue;
        return Mathx.RoundToInt(price);
    }

    /// <summary>Below the cap and the gems cover the price.</summary>
    public bool CanBuyWithGems => !isMax && GameData.GemsCount >= UpgradeForCoins;

    public void BuyBtn(Upgrading _obj)
    {
        obj = _obj;
        if (GameData.GemsCount >= UpgradeForCoins) BuyWithCoins();
        else AdsManager.ShowRewardedAd(BuyWithVideo, null);
    }

    public void BuyWithCoins()
    {
        if (!CanBuyWithGems) return;
        Engine.Ledger.Add(Currency.Gems, -UpgradeForCoins, BalanceSource.Upgrade);
        Upgrade();
    }

    public void BuyWithVideo()
    {
        if (isMax) return; // a video that finishes after the entry reached its cap (or a second one) gives nothing more
        Engine.Session.VideoUpgrades++;
        Upgrade();
    }

    public void UpdateUI()
    {
        int level = currentLvl;
        if (level > MaxLVL)
        {
            if (coinsBtn != null) coinsBtn.interactable = false;
            if (VideoBtn != null) VideoBtn.interactable = false;
            if (lvl != null) lvl.text = "MAX";
            if (Coins != null) Coins.text = "MAX";
            return;
        }
        int price = PriceAt(level, CoinsMultiple);
        if (coinsBtn != null) coinsBtn.interactable = GameData.GemsCount >= price;
        if (lvl != null) Numbers.Show(lvl, level);
        if (Coins != null) Numbers.Show(Coins, price);
    }

    void Upgrade()
    {
        if (isMax) return; // never past the cap
        currentLvl = currentLvl + 1;
        OnUpgrade.Invoke(Engine.Log);
        UpdateUI();
        if (Component.Alive(obj))
        {
            obj!.Refresh();
            obj.ReOpenPanel();
        }
        SoundManager.Instance?.PlayOnShot(SoundType.Upgrade, 0.7f);
        AnalyticsManager.SendAnalatics("LVL_" + obj?.FileName, "Upgrade_" + currentLvl.ToString(CultureInfo.InvariantCulture));
        _Particles?.Play();
    }
}
