namespace Sinkhole.Game;

/// <summary>
/// The level-fail screen: a draining timer bar, <see cref="Retry"/> (the same level again, its paid
/// pads kept) and <see cref="Skip"/> (count the level as passed and go on; the level skipped starts
/// fresh when it comes round again). Only the first choice made on a
/// showing of the screen counts, so two presses before the reload skip one level, not two.
/// </summary>
public sealed class FailScreen : Component
{
    public Image? Bar;
    public EasingCurve? Behavior;
    public Button? RewardBtn, NormalBtn;
    public Routine? routine;
    bool _chosen;

    protected override void OnEnable()
    {
        _chosen = false;
        routine = StartRoutine(TimerBar.Drain(engine, Bar, Behavior));
    }

    public void Retry()
    {
        if (!Choose()) return;
        Reload();
    }

    public void Skip()
    {
        if (!Choose()) return;
        // the level is given up: none is in progress, so whichever comes next (past the last level,
        // a fresh draw) starts fresh, in the same commit as the level numbers
        engine.Prefs.SetInt(PrefKeys.PadsOfLevel, 0);
        GameData.LevelNo = GameData.LevelNo + 1;
        GameData.VisibleLevelId = GameData.VisibleLevelId + 1;
        Reload();
    }

    bool Choose()
    {
        if (_chosen) return false;
        _chosen = true;
        return true;
    }

    void Reload() => engine.Scenes.LoadScene(engine.Scenes.activeScene!.buildIndex);
}
