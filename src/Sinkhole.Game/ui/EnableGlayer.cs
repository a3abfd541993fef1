namespace Sinkhole.Game;

/// <summary>Shows its overlay when the button can be pressed, each time this object is shown.</summary>
public sealed class EnableGlayer : Component
{
    public Button? btn;
    public SceneObject? glayer;

    protected override void OnEnable() => glayer?.SetActive(btn != null && btn.interactable);
}
