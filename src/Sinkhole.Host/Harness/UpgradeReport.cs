namespace Sinkhole.Host;

/// <summary>The report's upgrade section: every row of the current level's upgrade panel with its stored level, and the hole's size step.</summary>
public static class UpgradeReport
{
    public static object? Build(Engine engine)
    {
        var panels = engine.Session.GamePlay?.UpgradePanels;
        int level = GameData.LevelNo;
        if (panels == null || !panels.TryGetValue(level, out var panel) || !Component.Alive(panel)) return null;
        var rows = new List<Dictionary<string, object>>();
        foreach (var e in panel.UpgradeButtons)
        {
            rows.Add(new Dictionary<string, object>
            {
                ["name"] = e.Name,
                ["level"] = e.storedLvl,
                ["max"] = e.MaxLVL,
                ["price"] = e.isMax ? "MAX" : e.UpgradeForCoins,
            });
        }
        var makers = new SortedDictionary<string, int>(StringComparer.Ordinal);
        // read without the controller's clamp, which would store the level index back
        var levels = GameManager.instance?.Levels;
        if (levels != null && level < levels.Count && levels[level].built is { } built)
            foreach (var m in built.Makers)
                makers[m.FileName] = engine.Prefs.GetInt(PrefKeys.Upgrade + m.FileName, PrefKeys.MakerUpgradeDefault);
        return new Dictionary<string, object>
        {
            ["panel"] = panel.FileName,
            ["open"] = panel.sceneObject.activeInHierarchy,
            ["entries"] = rows,
            ["holeSizeStep"] = engine.Prefs.GetInt(PrefKeys.currentHoleSize, PrefKeys.currentHoleSizeDefault),
            ["makerTiers"] = makers,
        };
    }
}
