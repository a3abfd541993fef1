using System.Collections;

namespace Sinkhole.Game;

/// <summary>Starts the ad network once the device is online: a second after it is asked, then every 30 s of real time until the network is there.</summary>
public sealed class AdsInitilizer : Component
{
    /// <summary>Whether ad requests may be personalised; the kit reads it, asking to start sets it false.</summary>
    public static bool PersonlizedAds;
    /// <summary>Start by itself when running inside the editor.</summary>
    public bool AutoInit;
    public const float FirstTry = 1f, RetryEvery = 30f;

    protected override void Start()
    {
        if (engine.Device.isEditor && AutoInit) CallAdsNow();
    }

    public void CallAdsNow()
    {
        PersonlizedAds = false;
        StartRoutine(CallAds(), nameof(CallAds));
    }

    IEnumerator CallAds()
    {
        yield return new WaitForSecondsRealtime(FirstTry);
        while (!engine.Device.internetReachable) yield return new WaitForSecondsRealtime(RetryEvery);
        InitlizeAdNetworks();
    }

    void InitlizeAdNetworks() => engine.FindObjectOfType<IntitializeAdmobAds_Vorn>(true)?.CallAds();
}
