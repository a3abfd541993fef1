namespace Sinkhole.Game;

/// <summary>
/// Asks for an interstitial when its screen opens, and for the kit's own placements. It keeps its
/// own rules: the ad switch, the kit's skip flag and the family setting with the remote "showAds"
/// override; the 30-second cooldown of the facade does not apply.
/// </summary>
public sealed class AdsCaller_Vorn : Component
{
    /// <summary>The placement kind last passed by the kit.</summary>
    public int AdsType;
    /// <summary>When set, opening requests nothing.</summary>
    public bool isSplash;

    Action<bool, Ping>? _responce;
    Action<bool, Ping> Responce => _responce ??= InternetResponce;

    protected override void OnEnable()
    {
        if (isSplash) return;
        try
        {
            if (GameData.RemoveAds != 0) { engine.AdStats.InterstitialDropped(AdStats.RemoveAds); return; }
            if (AssignAdIds_Vorn.instance!.wantToSkipFirstAd) { engine.AdStats.InterstitialDropped(AdStats.SkipFirstAd); return; }
            if (!engine.Device.internetReachable) { engine.AdStats.InterstitialDropped(AdStats.Offline); return; }
            CheckInternetConnectivity_Vorn.instance!.CheckInternetConnection(Responce);
        }
        catch (Exception e)
        {
            GeneralScript.Report(e);
        }
    }

    public void CallingAdsThroughAssignIds(int adspref, bool tempOneToOne)
    {
        if (GameData.RemoveAds != 0) { engine.AdStats.InterstitialDropped(AdStats.RemoveAds); return; }
        AdsType = adspref;
        if (engine.Device.internetReachable) CheckInternetConnectivity_Vorn.instance?.CheckInternetConnection(Responce);
        else engine.AdStats.InterstitialDropped(AdStats.Offline);
    }

    void InternetResponce(bool resp, Ping p)
    {
        var ids = AssignAdIds_Vorn.instance;
        var kit = IntitializeAdmobAds_Vorn.instance;
        if (ids == null || !ids.IsForFamily || engine.RemoteSettings.GetBool("showAds", false))
        {
            try
            {
                if (kit!.HasAdmobInterstialAvaible())
                {
                    kit.ShowAdmobInterstialAd();
                    engine.EventReporting.MaxOrAdmob(AdType.Interstitial, "AdmobShow");
                }
                else
                {
                    engine.AdStats.InterstitialDropped(AdStats.NotLoaded);
                    engine.EventReporting.MaxOrAdmob(AdType.Interstitial, "AdmobFailed");
                }
            }
            catch (Exception e)
            {
                engine.AdStats.InterstitialDropped(AdStats.NoKit);
                GeneralScript.Report(e);
            }
        }
        else if (kit != null && kit.HasAdmobInterstialAvaible()) kit.ShowAdmobInterstialAd();
        else engine.AdStats.InterstitialDropped(kit == null ? AdStats.NoKit : AdStats.NotLoaded);
        engine.EventReporting.ReportAdEvent(AdAction.Request, AdType.Interstitial, "null", "null");
    }
}
