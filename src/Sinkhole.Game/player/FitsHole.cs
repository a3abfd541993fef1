namespace Sinkhole.Game;

/// <summary>
/// Keeps a collectible out of a hole too small for it. While it is wider than the hole's opening it
/// lies on <see cref="GamePlayScene.TooBigLayer"/>, which the pull volume meets and the swallowing
/// volume does not: the hole pushes it about and it rests on the rim. Once the opening is wider
/// than it, it is back on the collectibles' layer and goes in like any cube. Checked before every
/// physics step, so it changes layer the step the growing hole passes its width.
/// </summary>
public sealed class FitsHole : Component
{
    /// <summary>Across its footprint at full size, the widest way (the diameter of the circle round it).</summary>
    public float width = 1f;

    FloorCutout? _opening;

    /// <summary>It would go into the hole as the hole is now (true when there is no hole).</summary>
    public bool fits
    {
        get
        {
            var hole = Opening();
            return hole == null || 2f * hole.worldRadius > width;
        }
    }

    /// <summary>How much wider the hole must grow for it to go in (0 once it fits).</summary>
    public float shortBy
    {
        get
        {
            var hole = Opening();
            return hole == null ? 0f : MathF.Max(0f, width - 2f * hole.worldRadius);
        }
    }

    FloorCutout? Opening()
    {
        if (_opening == null || !Alive(_opening))
            _opening = GameManager.instance?.PlayerMovement?.GetComponent<FloorCutout>();
        return _opening;
    }

    protected override void Start() => Check();

    protected override void FixedUpdate() => Check();

    void Check()
    {
        int layer = fits ? GamePlayScene.CollectibleLayer : GamePlayScene.TooBigLayer;
        if (sceneObject.layer != layer) sceneObject.layer = layer;
    }
}
