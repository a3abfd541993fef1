namespace Sinkhole.Host;

public sealed partial class Autoplay
{
    /// <summary>
    /// With the gems for an upgrade it may buy (a marked gems button of the level's panel would be
    /// ready) beyond what the level's gem pads still need (the hole's size: beyond what the gem pads
    /// among the next two pads need), the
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
        if (zone == null || _now < _upgradeAgainAt || !WouldBuy(panel, GameData.GemsCount - GemsForPads(), GameData.GemsCount - GemsForShownPad())) return false;
        var at = Flat(StandPoint(zone));
        if (!Reachable(at)) return false;
        // standing in the zone with the panel shut (it was closed before the gems were there): the
        // zone opens it again only after the hole has left it, so go and come back
        if (_job == BotJob.Upgrade && !panel.sceneObject.activeInHierarchy && Vector2.DistanceSquared(_holeAt, at) < 1f)
        {
            if (_shutSince < 0) _shutSince = _now;
            else if (_now - _shutSince > 2.0)
            {
                _shutSince = -1;
                _upgradeAgainAt = _now + 3.0;
                return false;
            }
        }
        else _shutSince = -1;
        _paying = null;
        _converting = null;
        GoTo(BotJob.Upgrade, at, stand: true);
        return true;
    }

    /// <summary>Since when the hole has stood in the zone with the panel shut (-1: it has not), and when to try the zone again.</summary>
    double _shutSince = -1, _upgradeAgainAt;

    /// <summary>Some row's marked gems button would be ready, at a price within <paramref name="spare"/> gems (the hole's row: within <paramref name="hole"/>).</summary>
    static bool WouldBuy(Upgrading panel, int spare, int hole)
    {
        var entries = panel.UpgradeButtons;
        for (int i = 0; i < entries.Length; i++)
        {
            // the hole's size speeds up everything else, so it is bought whenever the gems cover it
            // beyond the next gem pads
            int may = entries[i].Name == Screens.HoleEntryName ? hole : spare;
            if (entries[i].UpgradeForCoins <= may && entries[i].coinsBtn?.GetComponent<BotPress>()?.when is { } when && when()) return true;
        }
        return false;
    }

    /// <summary>
    /// An upgrade row's gems button is pressed only with the gems the pads still to come leave
    /// over (the hole's row: those the next gem pads leave), as the bot decided when it went to
    /// the zone; every other marked button may be pressed.
    /// </summary>
    bool WithinReserve(BotPress press)
    {
        var panels = _scanned?.engine.Session.GamePlay?.UpgradePanels;
        int level = GameData.LevelNo;
        if (panels == null || !panels.TryGetValue(level, out var panel) || !Component.Alive(panel)) return true;
        var entries = panel.UpgradeButtons;
        for (int i = 0; i < entries.Length; i++)
        {
            if (!ReferenceEquals(entries[i].coinsBtn?.sceneObject, press.sceneObject)) continue;
            int reserve = entries[i].Name == Screens.HoleEntryName ? GemsForShownPad() : GemsForPads();
            return entries[i].UpgradeForCoins <= GameData.GemsCount - reserve;
        }
        return true;
    }

    /// <summary>Gems still to pay on the gem pads among the next two unpaid pads of the chain (shown or about to be).</summary>
    int GemsForShownPad()
    {
        var chain = _scanned?.ShownLevel?.built?.Pads;
        if (chain == null) return 0;
        int sum = 0, next = 0;
        for (int i = 0; i < chain.Count && next < 2; i++)
        {
            var p = chain[i];
            if (p.data.getUnlock_status()) continue;
            next++;
            if (p.ReduseType == textEnum.Gems) sum += p.data.Unlock_Cost;
        }
        return sum;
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
