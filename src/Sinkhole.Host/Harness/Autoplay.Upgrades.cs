namespace Sinkhole.Host;

public sealed partial class Autoplay
{
    /// <summary>
    /// With the gems for an upgrade it may buy (a marked gems button of the level's panel would be
    /// ready) beyond what the level's gem pads still need (the hole's size: whenever it can pay), the
    /// bot stands in the level's upgrade zone: the panel opens, and the marked buttons buy.
    /// </summary>
    bool GoUpgrade()
    {
        var gm = _scanned;
        var panels = gm?.engine.Session.GamePlay?.UpgradePanels;
        int level = GameData.LevelNo;
        if (gm == null || panels == null || !panels.TryGetValue(level, out var panel) || gm.Levels.Count <= level) return false;
        var zones = gm.Levels[level].built?.UpgradeZones;
        SceneObject? zone = null;
        for (int i = 0; zones != null && i < zones.Count && zone == null; i++)
            if (zones[i].activeInHierarchy) zone = zones[i];
        if (zone == null || !WouldBuy(panel, GameData.GemsCount - GemsForPads())) return false;
        var at = Flat(StandPoint(zone));
        if (!Reachable(at)) return false;
        _paying = null;
        _converting = null;
        GoTo(BotJob.Upgrade, at, stand: true);
        return true;
    }

    /// <summary>Some row's marked gems button would be ready, at a price within <paramref name="spare"/> gems (the hole's row: within all of them).</summary>
    static bool WouldBuy(Upgrading panel, int spare)
    {
        var entries = panel.UpgradeButtons;
        for (int i = 0; i < entries.Length; i++)
        {
            // the hole's size speeds up everything else, so it is bought whenever the gems cover it
            int may = entries[i].Name == Screens.HoleEntryName ? GameData.GemsCount : spare;
            if (entries[i].UpgradeForCoins <= may && entries[i].coinsBtn?.GetComponent<BotPress>()?.when is { } when && when()) return true;
        }
        return false;
    }

    /// <summary>Gems still to pay on the level's unpaid gem pads, shown or still to come.</summary>
    int GemsForPads()
    {
        int sum = 0;
        for (int i = 0; i < _pads.Count; i++)
        {
            var p = _pads[i];
            if (p.ReduseType == textEnum.Gems && !p.data.getUnlock_status()) sum += p.data.Unlock_Cost;
        }
        return sum;
    }
}
