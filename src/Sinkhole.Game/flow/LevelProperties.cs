namespace Sinkhole.Game;

/// <summary>
/// One level entry: the level's root object. The controller neither activates nor deactivates it.
/// An entry of a level made from its number is built the first time it is needed (its root and
/// records are null until then).
/// </summary>
public sealed class LevelProperties
{
    public SceneObject? lvl;
    /// <summary>The designer's record the level was built from.</summary>
    public LevelData? data;
    /// <summary>What the builder made of it (gates, collectible groups).</summary>
    public LevelBuilder.Built? built;
    /// <summary>Builds the entry when it is first needed (set by the scene for the levels it does not build at once).</summary>
    public Action<LevelProperties>? builder;

    /// <summary>Called on the current entry at every reset; it has nothing to do.</summary>
    public void Reset() { }

    /// <summary>Builds the entry now if it is not built yet and can be.</summary>
    public void EnsureBuilt()
    {
        if (built != null || builder == null) return;
        var b = builder;
        builder = null;
        b(this);
    }
}
