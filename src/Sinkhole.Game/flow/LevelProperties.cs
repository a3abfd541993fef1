namespace Sinkhole.Game;

/// <summary>One level entry: the level's root object. The controller neither activates nor deactivates it.</summary>
public sealed class LevelProperties
{
    public SceneObject? lvl;
    /// <summary>The designer's record the level was built from.</summary>
    public LevelData? data;
    /// <summary>What the builder made of it (gates, collectible groups).</summary>
    public LevelBuilder.Built? built;

    /// <summary>Called on the current entry at every reset; it has nothing to do.</summary>
    public void Reset() { }
}
