namespace Sinkhole.Game;

public sealed partial class Autoplay
{
    /// <summary>
    /// With the gems for an upgrade it may buy (a marked gems button of the level's panel would be
    /// ready), the bot stands in the level's upgrade zone: the panel opens, and the marked buttons buy.
    /// </summary>
    bool GoUpgrade()
    {
        var gm = _scanned;
        var panels = GamePlayScene.Last?.UpgradePanels;
        int level = GameData.LevelNo;
        if (gm == null || panels == null || level < 0 || level >= panels.Count || gm.Levels.Count <= level) return false;
        var zones = gm.Levels[level].built?.UpgradeZones;
        SceneObject? zone = null;
        for (int i = 0; zones != null && i < zones.Count && zone == null; i++)
            if (zones[i].activeInHierarchy) zone = zones[i];
        if (zone == null || !WouldBuy(panels[level])) return false;
        var at = Flat(StandPoint(zone));
        if (!Reachable(at)) return false;
        _paying = null;
        _converting = null;
        GoTo(BotJob.Upgrade, at, stand: true);
        return true;
    }

    static bool WouldBuy(Upgrading panel)
    {
        var entries = panel.UpgradeButtons;
        for (int i = 0; i < entries.Length; i++)
            if (entries[i].coinsBtn?.GetComponent<BotPress>()?.when is { } when && when()) return true;
        return false;
    }
}
