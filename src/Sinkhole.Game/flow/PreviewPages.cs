namespace Sinkhole.Game;

/// <summary>Opens the other preview scene on its scene command.</summary>
public sealed class PreviewPages : Component
{
    protected override void Update()
    {
        var input = engine.Input;
        if (input.HasCommand(PreviewScene.EconomyCommand)) engine.Scenes.LoadScene(PreviewScene.EconomyName);
        else if (input.HasCommand(PreviewScene.RenderCommand)) engine.Scenes.LoadScene(PreviewScene.Name);
    }
}
