namespace Sinkhole.Game;

/// <summary>
/// Pieces and tools for building levels: the tunnel that only the hole can pass, and the
/// preparation of collectible groups.
/// </summary>
public static class LevelAids
{
    /// <summary>The hole while it is inside a tunnel: like its usual layer, but it passes the tunnel's gates.</summary>
    public const int PassingLayer = 13;
    /// <summary>Tunnel gates: they stop collectibles and the hole on its usual layer.</summary>
    public const int TunnelGateLayer = 14;

    public static readonly Color TunnelStone = Color.Hex("#B9A58C");
    public static readonly Color TunnelShade = Color.Hex("#4A3F52");

    // ------------------------------------------------------------------ tunnel

    /// <summary>How far the layer volume reaches out of each mouth: the hole changes layer before it meets the gate.</summary>
    const float VolumeMargin = 0.6f;
    const float GateThickness = 0.4f;
    /// <summary>The bore's width: the biggest hole is 4 across.</summary>
    public const float DefaultBore = 4.6f;
    /// <summary>Thickness of each solid side of the ridge.</summary>
    const float Side = 2.4f;
    /// <summary>Bodies reach far above what is drawn, so even the biggest hole cannot ride over them.</summary>
    const float BodyHeight = 12f;

    /// <summary>
    /// A tunnel through a ridge, running along its local z axis (turned by <paramref name="yaw"/>
    /// degrees), centred on <paramref name="position"/>: two solid sides, a roof the hole passes
    /// under, and a gate in each mouth. The gates stop collectibles (each side of the ridge keeps
    /// its own) and the hole on its usual layer; one layer volume over the whole bore, reaching
    /// <c>0.6</c> out of each mouth, puts the hole on <see cref="PassingLayer"/> while it is inside
    /// and back on <see cref="GamePlayScene.PlayerLayer"/> when it leaves by either mouth.
    /// <paramref name="width"/> is the bore's (the hole must fit: the biggest hole is 4 across);
    /// <paramref name="length"/> runs mouth to mouth. Sets up the layers it needs in the engine's physics.
    /// </summary>
    public static SceneObject Tunnel(Transform? parent, Vector3 position, float yaw = 0f, float length = 6f, float width = DefaultBore, Color? colour = null)
    {
        var stone = colour ?? TunnelStone;
        var trim = Color.Lerp(stone, Color.White, 0.35f);
        const float side = Side, height = 3f, bore = 2.3f;
        var root = Build.Obj("Tunnel", parent, position, null, new Vector3(0, yaw, 0));
        SetUpLayers(root.engine.Physics);
        var t = root.transform;

        // the hill: two solid sides as high as the bore, and one roof over both, so it reads as one
        // mound with a way through
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * (width / 2 + side / 2);
            var wall = Build.Obj(s < 0 ? "Side W" : "Side E", t, new Vector3(x, bore / 2, 0), new Vector3(side, bore, length));
            Build.Mesh(wall, MeshKind.Cube, stone);
            var body = Build.Obj("Side body", t, new Vector3(x, BodyHeight / 2, 0));
            body.AddComponent<BoxCollider>().size = new Vector3(side, BodyHeight, length);
            var lining = Build.Obj("Lining", t, new Vector3(s * (width / 2 - 0.03f), bore / 2, 0), new Vector3(0.06f, bore, length - 0.1f));
            Build.Mesh(lining, MeshKind.Cube, TunnelShade, shadow: false);
        }
        var roof = Build.Obj("Roof", t, new Vector3(0, (bore + height) / 2, 0), new Vector3(width + 2 * side, height - bore, length));
        Build.Mesh(roof, MeshKind.RoundedPad, stone);
        var ceiling = Build.Obj("Ceiling", t, new Vector3(0, bore - 0.03f, 0), new Vector3(width, 0.06f, length - 0.1f));
        Build.Mesh(ceiling, MeshKind.Cube, TunnelShade, shadow: false);

        for (int m = -1; m <= 1; m += 2)
        {
            string end = m < 0 ? "S" : "N";
            float z = m * length / 2;
            // a lighter arch around each mouth
            for (int s = -1; s <= 1; s += 2)
            {
                var post = Build.Obj("Arch post", t, new Vector3(s * (width / 2 + 0.3f), (bore + 0.4f) / 2, z), new Vector3(0.6f, bore + 0.4f, 0.5f));
                Build.Mesh(post, MeshKind.RoundedPad, trim);
            }
            var lintel = Build.Obj("Arch top", t, new Vector3(0, bore + 0.2f, z), new Vector3(width + 1.2f, 0.5f, 0.5f));
            Build.Mesh(lintel, MeshKind.RoundedPad, trim);
            // the dark of the bore, a little way in: from above the mouth reads as an opening,
            // and the hole going in slips out of sight behind it
            var dark = Build.Obj("Mouth shade", t, new Vector3(0, bore / 2, z - m * 0.35f), new Vector3(width, bore, 0.04f));
            Build.Mesh(dark, MeshKind.Cube, TunnelShade, shadow: false);
            // the gate: just inside the mouth, drawn as nothing
            var gate = Build.Obj("Gate " + end, t, new Vector3(0, BodyHeight / 2, z - m * GateThickness / 2));
            gate.layer = TunnelGateLayer;
            gate.AddComponent<BoxCollider>().size = new Vector3(width, BodyHeight, GateThickness);
        }

        var volume = Build.Obj("Layer volume", t, new Vector3(0, BodyHeight / 2, 0));
        volume.AddComponent<BoxCollider>().With(c => { c.isTrigger = true; c.size = new Vector3(width, BodyHeight, length + 2 * VolumeMargin); });
        volume.AddComponent<ChangeBallLayer>().With(v => { v.LayerOnEnter = PassingLayer; v.LayerOnExit = GamePlayScene.PlayerLayer; });
        return root;
    }

    /// <summary>Half extents of a tunnel's hill on the floor, across the bore (x) and along it (z), before its yaw.</summary>
    public static Vector2 TunnelHalfSize(float length, float width = DefaultBore) => new(width / 2 + Side, length / 2);

    /// <summary>How far a tunnel of this length reaches from its centre, mouths and sides included.</summary>
    public static float TunnelReach(float length, float width = DefaultBore) =>
        MathF.Sqrt(MathF.Pow(width / 2 + Side, 2) + MathF.Pow(length / 2 + 0.5f, 2));

    /// <summary>
    /// The layers a tunnel needs: <see cref="PassingLayer"/> meets what the hole's usual layer
    /// meets, except the gates; the gates meet the hole's usual layer and collectibles, and neither
    /// the hole's volumes nor the floor. The layer volume itself stays on the default layer, which
    /// meets both of the hole's layers.
    /// </summary>
    public static void SetUpLayers(PhysicsWorld physics)
    {
        int hole = GamePlayScene.PlayerLayer;
        MeetsLike(physics, PassingLayer, hole);
        physics.IgnoreLayerCollision(PassingLayer, PassingLayer);
        physics.IgnoreLayerCollision(PassingLayer, hole);
        physics.IgnoreLayerCollision(PassingLayer, TunnelGateLayer);
        physics.IgnoreLayerCollision(TunnelGateLayer, GamePlayScene.HoleVolumeLayer);
        physics.IgnoreLayerCollision(TunnelGateLayer, GamePlayScene.SwallowLayer);
        physics.IgnoreLayerCollision(TunnelGateLayer, GamePlayScene.GroundLayer);
        physics.IgnoreLayerCollision(TunnelGateLayer, GamePlayScene.BurstGemLayer);
    }

    /// <summary><paramref name="layer"/> meets every layer <paramref name="like"/> meets, and no other (itself as <paramref name="like"/> meets itself).</summary>
    public static void MeetsLike(PhysicsWorld physics, int layer, int like)
    {
        for (int other = 0; other < 32; other++)
            if (other != layer) physics.IgnoreLayerCollision(layer, other, physics.GetIgnoreLayerCollision(like, other));
        physics.IgnoreLayerCollision(layer, layer, physics.GetIgnoreLayerCollision(like, like));
    }

    // ------------------------------------------------------------------ collectible groups

    /// <summary>The name of the inactive first child that <see cref="FixPrefeb.FIX"/> removes in place of a wanted one.</summary>
    public const string PlaceholderName = "(placeholder)";

    /// <summary>
    /// An empty group for collectibles (or for a cluster inside one) whose first child is already
    /// the placeholder that <see cref="FixPrefeb.FIX"/> will remove.
    /// </summary>
    public static SceneObject Group(string name, Transform? parent, Vector3? position = null)
    {
        var g = Build.Obj(name, parent, position);
        Placeholder(g.transform);
        return g;
    }

    /// <summary>
    /// Gets a finished group of collectibles ready for play with <see cref="FixPrefeb"/>: every
    /// active transform in it that has children and whose first child is not a placeholder gets
    /// one in front (the children keep their order and poses), then Collect and FIX run, so FIX
    /// removes only placeholders and gives every mesh one collider and one <see cref="CubeProperties"/>.
    /// Call it once the group is complete, while the level is built.
    /// </summary>
    public static FixPrefeb PrepareCollectibles(SceneObject group)
    {
        EnsurePlaceholders(group.transform);
        var fix = group.GetComponent<FixPrefeb>() ?? group.AddComponent<FixPrefeb>();
        fix.Collect();
        fix.FIX();
        return fix;
    }

    static void EnsurePlaceholders(Transform t)
    {
        // inactive branches are not collected, so FIX never reaches them
        if (!t.sceneObject.activeInHierarchy || t.childCount == 0) return;
        var ch = t.children;
        for (int i = 0; i < ch.Count; i++) EnsurePlaceholders(ch[i]);
        if (IsPlaceholder(ch[0])) return;
        var kids = new List<Transform>(ch);
        Placeholder(t);
        // move the others behind it: off and back on keeps each local pose exactly
        foreach (var k in kids)
        {
            k.SetParent(null, false);
            k.SetParent(t, false);
        }
    }

    static bool IsPlaceholder(Transform t) =>
        t.name == PlaceholderName && !t.sceneObject.activeSelf && t.childCount == 0 && t.sceneObject.components.Count == 0;

    static void Placeholder(Transform parent) => Build.Obj(PlaceholderName, parent).SetActive(false);
}
