namespace Sinkhole.Platform;

/// <summary>Draws its object's transform with a mesh of the game's library and a material colour.</summary>
public sealed class MeshRenderer : Component, IRegistered
{
    /// <summary>The mesh drawn; none draws nothing.</summary>
    public Mesh? mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            if (cullSlot >= 0) engine.CullingIfMade?.OnMeshChanged(this);
        }
    }
    Mesh? _mesh;
    public Color color = Color.White;
    public bool visible = true;
    /// <summary>Floors: fragments inside a <see cref="FloorCutout"/>'s circle are cut away.</summary>
    public bool receivesCutout;
    /// <summary>Casts a soft blob shadow on the floor.</summary>
    public bool castsShadow = true;
    /// <summary>Unlit (emissive) look, for glows and UI-like world markers.</summary>
    public bool unlit;
    /// <summary>Opacity laid over the colour's own, 1 drawn as it is: something standing in front of the player fades.</summary>
    public float fade = 1f;

    int IRegistered.registrySlot { get; set; } = -1;
    /// <summary>Its place in the engine's culling grid, -1 while not in it. Owned by the grid.</summary>
    internal int cullSlot = -1;

    protected internal override void OnEnable()
    {
        engine.MeshRenderers.Add(this);
        engine.CullingIfMade?.Add(this);
    }

    protected internal override void OnDisable()
    {
        engine.MeshRenderers.Remove(this);
        engine.CullingIfMade?.Remove(this);
    }
}
