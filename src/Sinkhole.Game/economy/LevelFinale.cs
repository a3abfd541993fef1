namespace Sinkhole.Game;

/// <summary>
/// Completes the level a moment after its last pad is paid, once the landmark it guarded has
/// grown in. It watches the pad rather than waiting for its unlock call, so a game closed in that
/// moment completes the level soon after the next start.
/// </summary>
public sealed class LevelFinale : Component
{
    public UnlockStall? Pad;
    /// <summary>Seconds between the last payment and the level-complete screen.</summary>
    public float Delay = 2.5f;
    float _waited;

    protected override void Update()
    {
        if (Pad == null || !FixedTouchField.Flag || GameData.IsLvlComplete || !Pad.data.getUnlock_status()) return;
        _waited += engine.Time.deltaTime;
        if (_waited < Delay) return;
        _waited = 0f;
        GameManager.instance?.LvlComplete();
    }
}
