namespace Sinkhole.Game;

/// <summary>Asks for an interstitial when its button is clicked, or, on an object without a button, whenever it is enabled.</summary>
public sealed class ShowAds : Component
{
    protected override void OnEnable()
    {
        // every enabling adds the request once more, as the click list of a button grows
        var button = GetComponent<Button>();
        if (button != null) button.onClick.AddListener(showAd);
        else AdsManager.ShowAds();
    }

    void showAd() => AdsManager.ShowAds();
}
