namespace Sinkhole.Game;

/// <summary>The kit's settings as the host read them (remote-config.json on the desktop) before the kit starts; one set per engine.</summary>
public sealed class AdKitSettings : IEngineService<AdKitSettings>
{
    AdKitSettings() { }
    public static AdKitSettings Create(Engine engine) => new();

    /// <summary>Family audience: interstitials of the screens' caller are shown without the show-or-fail report unless the remote flag "showAds" says otherwise.</summary>
    public bool IsForFamily;
    /// <summary>Screens that request an interstitial when they open skip it.</summary>
    public bool wantToSkipFirstAd;
    /// <summary>No ad ever loads (--no-fill): every failure path can be walked.</summary>
    public bool noFill;
}

/// <summary>The kit's identifiers and flags: the privacy policy address, the family setting, skipping the first ad; and its placement requests.</summary>
public sealed class AssignAdIds_Vorn : Component
{
    public static AssignAdIds_Vorn? instance;
    public string privacypolicy = "";
    public bool wantToSkipFirstAd;
    public bool IsForFamily;
    /// <summary>The interstitial caller that placement requests go through.</summary>
    public AdsCaller_Vorn? adsCaller;

    protected override void Awake()
    {
        if (!Alive(instance)) instance = this;
        var settings = engine.AdKitSettings;
        wantToSkipFirstAd = settings.wantToSkipFirstAd;
        IsForFamily = settings.IsForFamily;
    }

    /// <summary>An interstitial for a placement of the kit's own.</summary>
    public void CallInterstitialAd(int adspref, bool oneToOne)
    {
        if (adsCaller != null) adsCaller.CallingAdsThroughAssignIds(adspref, false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
