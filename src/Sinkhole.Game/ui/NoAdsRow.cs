namespace Sinkhole.Game;

/// <summary>The settings' remove-ads row: BUY while ads are on, REMOVED (and no presses) once the kit has stored the purchase.</summary>
public sealed class NoAdsRow : Component
{
    public Button? button;
    public TextLabel? caption;
    bool? _shown;

    protected override void OnEnable() => Show();
    protected override void LateUpdate() => Show();

    void Show()
    {
        bool bought = GameData.RemoveAds == 1;
        if (_shown == bought) return;
        _shown = bought;
        if (button != null) button.interactable = !bought;
        if (caption != null) caption.text = bought ? "REMOVED" : "BUY";
    }
}
