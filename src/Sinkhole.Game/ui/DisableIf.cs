namespace Sinkhole.Game;

/// <summary>
/// Keeps <see cref="PanelToDisable"/> hidden while any of <see cref="Panel"/> is open, and shown
/// otherwise. It looks after the frame's other work, so a panel opened anywhere in a frame hides
/// it in that same frame.
/// </summary>
public sealed class DisableIf : Component
{
    public SceneObject? PanelToDisable;
    public SceneObject?[] Panel = Array.Empty<SceneObject?>();

    protected override void LateUpdate()
    {
        if (PanelToDisable == null) return;
        for (int i = 0; i < Panel.Length; i++)
        {
            var p = Panel[i];
            if (p != null && p.activeInHierarchy)
            {
                PanelToDisable.SetActive(false);
                return;
            }
        }
        PanelToDisable.SetActive(true);
    }
}
