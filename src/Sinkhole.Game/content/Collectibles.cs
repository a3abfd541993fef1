namespace Sinkhole.Game;

public static partial class Prefabs
{
    public const float CubeSize = 0.5f;

    /// <summary>
    /// A collectible: tag "Obj", collectible layer, a box collider and a mesh, standing at
    /// <paramref name="at"/> (local to the parent). It is placed before its collider is added: a
    /// collider that joins the physics where its object was made and is moved after overlaps every
    /// other one made there on the way, which makes a field built outside a scene build quadratic.
    /// </summary>
    public static SceneObject Collectible(string name, Transform? parent, CubeType type, RoleColour color, float size, Mesh? mesh = null, Vector3? at = null)
    {
        var kind = mesh ?? type switch { CubeType.Gem => MeshKind.Gem, CubeType.Diamond => MeshKind.Diamond, _ => MeshKind.Cube };
        var o = Build.Obj(name, parent, at, new Vector3(size));
        o.tag = "Obj";
        o.layer = GamePlayScene.CollectibleLayer;
        Build.Mesh(o, kind, color);
        o.AddComponent<BoxCollider>();
        o.AddComponent<CubeProperties>().Cube_Type = type;
        return o;
    }

    /// <summary>
    /// The gem a diamond bursts into. It is made inside the hole's swallowing volume, so it brings a
    /// body of its own (or its collider would become part of the hole's body) and lies on a layer
    /// that meets nothing solid: it only scatters and is pulled in.
    /// </summary>
    public static readonly Template Gem = new("Gem", parent =>
    {
        var o = Collectible("Gem", parent, CubeType.Gem, Palette.Gem, 0.55f);
        o.layer = GamePlayScene.BurstGemLayer;
        var rb = o.AddComponent<Rigidbody>();
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        return o;
    });
    public static readonly Template Diamond = new("Diamond", parent => Collectible("Diamond", parent, CubeType.Diamond, Palette.Diamond, 0.9f));
}
