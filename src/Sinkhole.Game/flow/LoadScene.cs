namespace Sinkhole.Game;

/// <summary>A scene control's switch to the second scene of the build order.</summary>
public sealed class LoadScene : Component
{
    public void LoadMe() => engine.Scenes.LoadScene(1);
}
