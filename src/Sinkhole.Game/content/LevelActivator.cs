namespace Sinkhole.Game;

/// <summary>Shows the root of the level entry the controller chose and hides the others.</summary>
public sealed class LevelActivator : Component
{
    protected override void Start()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        var current = gm.CurrentLevel;
        foreach (var l in gm.Levels) l.lvl?.SetActive(l == current);
    }
}
