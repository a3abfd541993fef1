namespace Sinkhole.Game;

/// <summary>
/// The ad kit's stand-in for the store's "remove ads" purchase. The kit, not the game, stores
/// "RemoveAds" = 1 when the player confirms on its sheet: from then on no banner and no
/// interstitial (the game reads the key as it always has), while rewarded videos stay on offer as
/// the player's own choice. Like a store purchase it is for good: the game offers no way back.
/// </summary>
public sealed class RemoveAdsPurchase_Vorn : Component
{
    public static RemoveAdsPurchase_Vorn? instance;
    /// <summary>The kit's confirmation sheet.</summary>
    public SceneObject? sheet;

    /// <summary>The removal has been bought (or stored by --no-ads).</summary>
    public bool purchased => GameData.RemoveAds == 1;

    protected override void Awake()
    {
        if (!Alive(instance)) instance = this;
    }

    /// <summary>Opens the confirmation sheet, unless the removal is already bought.</summary>
    public void Offer()
    {
        if (!purchased) sheet?.SetActive(true);
    }

    /// <summary>The sheet's buy: stored by the kit, the banner goes at once, no interstitial comes up any more.</summary>
    public void Confirm()
    {
        sheet?.SetActive(false);
        if (purchased) return;
        engine.Prefs.SetInt(PrefKeys.RemoveAds, 1);
        engine.AdStats.adsRemoved = true;
        IntitializeAdmobAds_Vorn.instance?.AdsRemoved();
    }

    /// <summary>The sheet's "not now".</summary>
    public void Decline() => sheet?.SetActive(false);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
