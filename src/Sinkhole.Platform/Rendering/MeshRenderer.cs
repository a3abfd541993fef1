namespace Sinkhole.Platform;

/// <summary>Meshes the desktop renderer builds in code.</summary>
public enum MeshKind { Cube, Gem, Diamond, Cylinder, Plane, Sphere, RoundedPad, Cone, Torus, Tree, Rock, Crate, Coin }

/// <summary>Draws its object's transform with a mesh made in code and a material colour.</summary>
public sealed class MeshRenderer : Component, IRegistered
{
    public MeshKind mesh = MeshKind.Cube;
    public Color color = Color.White;
    public bool visible = true;
    /// <summary>Floors: fragments inside the hole's circle are cut away.</summary>
    public bool receivesHole;
    /// <summary>Casts a soft blob shadow on the floor.</summary>
    public bool castsShadow = true;
    /// <summary>Unlit (emissive) look, for glows and UI-like world markers.</summary>
    public bool unlit;

    int IRegistered.registrySlot { get; set; } = -1;
    protected internal override void OnEnable() => engine.MeshRenderers.Add(this);
    protected internal override void OnDisable() => engine.MeshRenderers.Remove(this);
}

/// <summary>The player's hole as the floor shader sees it: a circle of <see cref="radius"/> × the x scale around the object.</summary>
public sealed class HoleMask : Component, IRegistered
{
    public float radius = 0.5f;
    public Color rimColor = new(0.2f, 0.2f, 0.3f);
    public float worldRadius => radius * transform.lossyScale.X;

    int IRegistered.registrySlot { get; set; } = -1;
    protected internal override void OnEnable() => engine.HoleMasks.Add(this);
    protected internal override void OnDisable() => engine.HoleMasks.Remove(this);
}
