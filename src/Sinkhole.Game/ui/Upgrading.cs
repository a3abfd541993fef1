namespace Sinkhole.Game;

/// <summary>
/// The upgrade panel: a list of entries, each bought with gems or a rewarded video. After each
/// purchase the panel plays its close animation (<see cref="Penal"/>) and comes back 1.5 seconds
/// of game time later, hosted on the level controller so the wait goes on while the panel is hidden.
/// </summary>
public sealed class Upgrading : Component
{
    /// <summary>The panel's name in its analytics events ("LVL_" + FileName); no file is written.</summary>
    public string FileName = "";
    public UpgradeThing[] UpgradeButtons = Array.Empty<UpgradeThing>();
    public AnimationControll? Penal;

    public const float ReopenDelay = 1.5f;
    Action? _show;

    protected override void OnEnable() => Refresh();

    /// <summary>Entry <paramref name="index"/>, told which panel (and engine) it is on.</summary>
    UpgradeThing Entry(int index)
    {
        var e = UpgradeButtons[index];
        e.panel = this;
        return e;
    }

    public void Refresh()
    {
        for (int i = 0; i < UpgradeButtons.Length; i++) Entry(i).UpdateUI();
    }

    public void BuyBtn(int Index) => Entry(Index).BuyBtn(this);

    public void BuyBtnWithCoins(int Index)
    {
        var e = Entry(Index);
        e.obj = this;
        e.BuyWithCoins();
    }

    public void BuyBtnWithVideo(int Index)
    {
        var e = Entry(Index);
        e.obj = this;
        AdsManager.ShowRewardedAd(e.BuyWithVideo, null);
    }

    public void ReOpenPanel()
    {
        Penal?.OnClick();
        _show ??= () => sceneObject.SetActive(true);
        GameManager.instance?.StartRoutine(GameManager.Delay(_show, ReopenDelay));
    }

    /// <summary>Some entry of this panel can be bought with the gems there are.</summary>
    public bool anyAffordable
    {
        get
        {
            for (int i = 0; i < UpgradeButtons.Length; i++)
                if (Entry(i).CanBuyWithGems) return true;
            return false;
        }
    }
}
