namespace Sinkhole.Game;

/// <summary>One level entry: the level's root object. The controller neither activates nor deactivates it.</summary>
public sealed class LevelProperties
{
    public SceneObject? lvl;

    /// <summary>Called on the current entry at every reset; it has nothing to do.</summary>
    public void Reset() { }
}
