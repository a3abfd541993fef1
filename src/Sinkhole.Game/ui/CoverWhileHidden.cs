namespace Sinkhole.Game;

/// <summary>Shows <see cref="Cover"/> over its row while <see cref="Target"/> is not in the level (a machine still behind its pad).</summary>
public sealed class CoverWhileHidden : Component
{
    public SceneObject? Target;
    public SceneObject? Cover;

    protected override void OnEnable() => Apply();
    protected override void LateUpdate() => Apply();

    void Apply()
    {
        if (Cover == null) return;
        bool hidden = Target == null || !Target.activeInHierarchy;
        if (Cover.activeSelf != hidden) Cover.SetActive(hidden);
    }
}
