using System.Collections;
using System.Globalization;

namespace Sinkhole.Game;

/// <summary>
/// During play, an interstitial at a fixed interval, announced by an on-screen countdown. The
/// interval comes from the remote value "adAfter" (70 s when it is absent or not a whole number),
/// read again after every cycle and used from the next enabling on.
/// </summary>
public sealed class ShowAd_InGame : Component
{
    public SceneObject? adTimer;
    public TextLabel? Timer;
    public int adAfterEach = 60;
    public int CountBefore = 10;
    int _shownNumber = int.MinValue;

    protected override void OnEnable()
    {
        if (GameData.RemoveAds != 1) StartRoutine(adAfter(adAfterEach), nameof(adAfter));
    }

    /// <summary>The countdown lives on a canvas of its own above the panels: it goes when the HUD does.</summary>
    protected override void OnDisable() => adTimer?.SetActive(false);

    public void UpdateRemoteValue()
    {
        var text = engine.AnalyticsSdk.GetRemoteConfigValue("adAfter");
        adAfterEach = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 70;
    }

    IEnumerator adAfter(float delay)
    {
        UpdateRemoteValue();
        adTimer?.SetActive(false);
        float t = 0f;
        while (true)
        {
            while (t < delay - CountBefore)
            {
                t += engine.Time.deltaTime;
                yield return null;
            }
            // ads removed while the level runs: a player who paid for that sees no countdown again
            if (GameData.RemoveAds == 1)
            {
                adTimer?.SetActive(false);
                yield break;
            }
            var kit = IntitializeAdmobAds_Vorn.instance;
            if (!engine.Device.internetReachable || kit == null || !kit.HasAdmobInterstialAvaible() || !AdsManager.CanShowAd)
            {
                // no ad to show: a full new wait
                UpdateRemoteValue();
                adTimer?.SetActive(false);
                t = 0f;
                // with an interval no longer than the countdown the wait is empty: the gate is tested once a frame
                if (delay <= CountBefore) yield return null;
                continue;
            }
            t = 0f;
            _shownNumber = int.MinValue;
            adTimer?.SetActive(true);
            while (t < CountBefore && AdsManager.CanShowAd)
            {
                if (GameData.RemoveAds == 1)
                {
                    adTimer?.SetActive(false);
                    yield break;
                }
                t += engine.Time.deltaTime;
                // the last frame can pass the full count: it still reads "01", never "00"
                ShowNumber(Math.Max(1, CountBefore - (int)t));
                yield return null;
            }
            AdsManager.ShowAds();
            adTimer?.SetActive(false);
            AnalyticsManager.SendAnalatics("Ad", "InGameAd_Showed");
            UpdateRemoteValue();
            adTimer?.SetActive(false);
            t = 0f;
            if (delay <= CountBefore) yield return null;
        }
    }

    /// <summary>The label reads "0" and the number ("03", "02", "01"); it is rebuilt only when the number changes.</summary>
    void ShowNumber(int n)
    {
        if (Timer == null || n == _shownNumber) return;
        _shownNumber = n;
        // "0" and the seconds, as characters: the countdown changes once a second all through play
        Span<char> text = stackalloc char[12];
        text[0] = '0';
        n.TryFormat(text[1..], out int digits, default, CultureInfo.InvariantCulture);
        Timer.SetText(text[..(1 + digits)]);
    }
}
