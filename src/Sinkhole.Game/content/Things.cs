namespace Sinkhole.Game;

/// <summary>The bigger things a level holds besides its cubes, by the theme they suit.</summary>
public enum Thing
{
    // a park
    Bench, FlowerPot, PicnicTable, HotDogCart, IceCreamVan, Gazebo,
    // a city
    CrateStack, Mailbox, Car, Taxi, Van, Bus,
    // a beach
    DeckChair, BeachBall, SandCastle, Canoe, RowBoat, BeachHut, LifeguardTower, SailBoat,
}

/// <summary>
/// The bigger things to swallow, built from the game's shapes: a bench, a car, a sand castle...
/// Each is one collectible (tag "Obj", one box collider round it all, a <see cref="CubeProperties"/>
/// of type cube with its size class and worth) whose parts are meshes under it, sized so that it is
/// just narrower than its class allows, and with a <see cref="FitsHole"/> that keeps it out of a
/// hole too small for it.
/// </summary>
public static class Things
{
    /// <summary>A thing's design: its class, its footprint (x across, z deep) and height at design size, and how its parts are laid.</summary>
    sealed record Design(int Class, float Width, float Depth, float Height, bool Round, Action<Transform, RoleColour> Parts);

    /// <summary>The size class a kind of thing belongs to.</summary>
    public static int ClassOf(Thing kind) => Designs[kind].Class;

    /// <summary>The kinds of a class among <paramref name="kinds"/> (all of them when none is of the class).</summary>
    public static Thing Pick(Thing[] kinds, int sizeClass, int n)
    {
        int count = 0;
        foreach (var k in kinds) if (ClassOf(k) == sizeClass) count++;
        if (count == 0) return kinds[Math.Abs(n) % kinds.Length];
        int want = Math.Abs(n) % count;
        foreach (var k in kinds)
            if (ClassOf(k) == sizeClass && want-- == 0) return k;
        return kinds[0];
    }

    /// <summary>
    /// The thing's footprint as built: across (its local x) and deep (its local z). A
    /// <paramref name="sizeClass"/> above the kind's own builds it bigger, as a thing of that class
    /// (a giant bench for a hole grown past the buses); 0 keeps the kind's own.
    /// </summary>
    public static (float width, float depth) Size(Thing kind, int sizeClass = 0)
    {
        var d = Designs[kind];
        float k = ScaleOf(d, sizeClass);
        return (d.Width * k, d.Depth * k);
    }

    /// <summary>How wide the thing is across its footprint as built, the widest way: what must pass the hole's opening.</summary>
    public static float Across(Thing kind, int sizeClass = 0)
    {
        var d = Designs[kind];
        return AcrossOf(d) * ScaleOf(d, sizeClass);
    }

    /// <summary>The class a thing of <paramref name="kind"/> is built as, asked for <paramref name="sizeClass"/>: never below its own.</summary>
    static int ClassFor(Design d, int sizeClass) => Math.Clamp(Math.Max(d.Class, sizeClass), 0, Growth.Classes.Length - 1);

    static float AcrossOf(Design d) => d.Round ? MathF.Max(d.Width, d.Depth) : MathF.Sqrt(d.Width * d.Width + d.Depth * d.Depth);

    /// <summary>The design's scale: its footprint just inside its class's (the class it is built as).</summary>
    static float ScaleOf(Design d, int sizeClass = 0) => Growth.Class(ClassFor(d, sizeClass)).Footprint * Fill / AcrossOf(d);

    /// <summary>A thing fills this share of its class's footprint, so it goes in at the step its class names.</summary>
    const float Fill = 0.96f;

    /// <summary>
    /// Builds a <paramref name="kind"/> in <paramref name="colour"/> standing on the floor at
    /// <paramref name="position"/> (local to <paramref name="parent"/>), turned by <paramref name="yaw"/>.
    /// </summary>
    public static SceneObject Build(Thing kind, Transform? parent, Vector3 position, float yaw, RoleColour colour, int sizeClass = 0)
    {
        var d = Designs[kind];
        int built = ClassFor(d, sizeClass);
        var cls = Growth.Class(built);
        float scale = ScaleOf(d, sizeClass);

        var root = Game.Build.Obj(kind.ToString(), parent, position, new Vector3(scale), new Vector3(0, yaw, 0));
        root.tag = "Obj";
        root.layer = GamePlayScene.CollectibleLayer;
        d.Parts(root.transform, colour);
        root.AddComponent<BoxCollider>().With(c => { c.size = new Vector3(d.Width, d.Height, d.Depth); c.center = new Vector3(0, d.Height / 2, 0); });
        var cp = root.AddComponent<CubeProperties>();
        cp.Cube_Type = CubeType.cube;
        cp.sizeClass = built;
        cp.worth = cls.Worth;
        root.AddComponent<FitsHole>().width = AcrossOf(d) * scale;
        return root;
    }

    // ------------------------------------------------------------------ the parts

    static readonly Color Tyre = Palette.Rim, Glass = Color.Hex("#BDE7FF"), Wood = Palette.Wood, WoodDark = Color.Hex("#B9793B");
    static readonly Color Sand = Color.Hex("#F1D08A"), Metal = Color.Hex("#D7DCE6");

    static void Part(Transform t, Mesh mesh, Vector3 at, Vector3 size, RoleColour colour, Vector3? euler = null, bool shadow = true) =>
        Game.Build.Mesh(Game.Build.Obj(mesh.name, t, at, size, euler), mesh, colour, shadow);

    /// <summary>Four wheels under a body <paramref name="w"/> long and <paramref name="d"/> wide.</summary>
    static void Wheels(Transform t, float w, float d, float r)
    {
        for (int i = 0; i < 4; i++)
        {
            float x = (i < 2 ? -1 : 1) * (w / 2 - r * 1.3f), z = (i % 2 == 0 ? -1 : 1) * (d / 2 - 0.06f);
            Part(t, MeshKind.Cylinder, new Vector3(x, r, z), new Vector3(2 * r, 0.08f, 2 * r), Tyre, new Vector3(90, 0, 0));
        }
    }

    /// <summary>A car-like body: a box, a cabin with windows, wheels.</summary>
    static void Vehicle(Transform t, RoleColour body, float w, float d, float h, float cabin, float cabinAt)
    {
        float r = h * 0.22f;
        Wheels(t, w, d, r);
        Part(t, MeshKind.RoundedPad, new Vector3(0, r + h * 0.3f, 0), new Vector3(w, h * 0.5f, d), body);
        Part(t, MeshKind.RoundedPad, new Vector3(cabinAt, r + h * 0.72f, 0), new Vector3(cabin, h * 0.42f, d * 0.9f), Glass);
        Part(t, MeshKind.RoundedPad, new Vector3(cabinAt, r + h * 0.95f, 0), new Vector3(cabin * 0.96f, h * 0.06f, d * 0.9f), body);
    }

    static readonly Dictionary<Thing, Design> Designs = new()
    {
        [Thing.Bench] = new(1, 1.5f, 0.55f, 0.9f, false, (t, c) =>
        {
            for (int s = -1; s <= 1; s += 2) Part(t, MeshKind.Cube, new Vector3(s * 0.6f, 0.22f, 0), new Vector3(0.1f, 0.44f, 0.5f), Tyre);
            Part(t, MeshKind.RoundedPad, new Vector3(0, 0.47f, -0.03f), new Vector3(1.5f, 0.1f, 0.48f), c);
            Part(t, MeshKind.RoundedPad, new Vector3(0, 0.72f, 0.22f), new Vector3(1.5f, 0.3f, 0.08f), c, new Vector3(-10, 0, 0));
        }),
        [Thing.FlowerPot] = new(1, 1.1f, 1.1f, 1.1f, true, (t, c) =>
        {
            Part(t, MeshKind.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(1.1f, 0.3f, 1.1f), WoodDark);
            Part(t, MeshKind.Sphere, new Vector3(0, 0.72f, 0), new Vector3(0.85f, 0.55f, 0.85f), Palette.Leaf);
            for (int i = 0; i < 3; i++)
            {
                float a = i * 2.1f;
                Part(t, MeshKind.Sphere, new Vector3(0.24f * MathF.Cos(a), 0.95f, 0.24f * MathF.Sin(a)), new Vector3(0.28f), c);
            }
        }),
        [Thing.PicnicTable] = new(2, 1.8f, 1.3f, 0.85f, false, (t, c) =>
        {
            Part(t, MeshKind.RoundedPad, new Vector3(0, 0.75f, 0), new Vector3(1.8f, 0.1f, 0.7f), Wood);
            for (int s = -1; s <= 1; s += 2)
            {
                Part(t, MeshKind.RoundedPad, new Vector3(0, 0.42f, s * 0.55f), new Vector3(1.7f, 0.08f, 0.25f), c);
                Part(t, MeshKind.Cube, new Vector3(s * 0.7f, 0.37f, 0), new Vector3(0.1f, 0.74f, 1.2f), WoodDark);
            }
        }),
        [Thing.HotDogCart] = new(2, 1.8f, 0.9f, 1.9f, false, (t, c) =>
        {
            Wheels(t, 1.6f, 0.9f, 0.2f);
            Part(t, MeshKind.RoundedPad, new Vector3(0, 0.65f, 0), new Vector3(1.6f, 0.7f, 0.8f), c);
            Part(t, MeshKind.RoundedPad, new Vector3(0, 1.02f, 0), new Vector3(1.7f, 0.06f, 0.88f), Metal);
            Part(t, MeshKind.Cylinder, new Vector3(0, 1.35f, 0), new Vector3(0.06f, 0.35f, 0.06f), Metal);
            Part(t, MeshKind.Cone, new Vector3(0, 1.68f, 0), new Vector3(1.7f, 0.3f, 1.2f), Palette.Red);
        }),
        [Thing.IceCreamVan] = new(3, 2.6f, 1.2f, 1.8f, false, (t, c) =>
        {
            Vehicle(t, c, 2.6f, 1.2f, 1.6f, 1.5f, -0.35f);
            Part(t, MeshKind.Cone, new Vector3(0.2f, 1.95f, 0), new Vector3(0.35f, 0.45f, 0.35f), Palette.Orange, new Vector3(180, 0, 0));
            Part(t, MeshKind.Sphere, new Vector3(0.2f, 2.15f, 0), new Vector3(0.42f), Palette.Pink);
        }),
        [Thing.Gazebo] = new(4, 3f, 3f, 2.6f, true, (t, c) =>
        {
            Part(t, MeshKind.Cylinder, new Vector3(0, 0.1f, 0), new Vector3(3f, 0.1f, 3f), Wood);
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.Tau / 6;
                Part(t, MeshKind.Cylinder, new Vector3(1.25f * MathF.Cos(a), 0.95f, 1.25f * MathF.Sin(a)), new Vector3(0.14f, 0.8f, 0.14f), Color.White);
            }
            Part(t, MeshKind.Cone, new Vector3(0, 1.72f, 0), new Vector3(3.1f, 0.9f, 3.1f), c);
        }),

        [Thing.CrateStack] = new(1, 1.2f, 0.95f, 1.1f, false, (t, c) =>
        {
            Part(t, MeshKind.Crate, new Vector3(-0.3f, 0.28f, 0), new Vector3(0.56f), Wood);
            Part(t, MeshKind.Crate, new Vector3(0.3f, 0.28f, 0.05f), new Vector3(0.56f), c);
            Part(t, MeshKind.Crate, new Vector3(0, 0.8f, 0), new Vector3(0.5f), Wood, new Vector3(0, 12, 0));
        }),
        [Thing.Mailbox] = new(1, 0.8f, 0.7f, 1.4f, false, (t, c) =>
        {
            Part(t, MeshKind.RoundedPad, new Vector3(0, 0.6f, 0), new Vector3(0.8f, 1.2f, 0.7f), c);
            Part(t, MeshKind.Sphere, new Vector3(0, 1.2f, 0), new Vector3(0.8f, 0.4f, 0.7f), c);
            Part(t, MeshKind.Cube, new Vector3(0, 0.9f, -0.36f), new Vector3(0.45f, 0.08f, 0.02f), Palette.Ink, shadow: false);
        }),
        [Thing.Car] = new(2, 2f, 1f, 1.3f, false, (t, c) => Vehicle(t, c, 2f, 1f, 1.3f, 1.05f, 0f)),
        [Thing.Taxi] = new(2, 2f, 1f, 1.45f, false, (t, c) =>
        {
            Vehicle(t, Palette.Yellow, 2f, 1f, 1.3f, 1.05f, 0f);
            Part(t, MeshKind.RoundedPad, new Vector3(0, 1.38f, 0), new Vector3(0.45f, 0.14f, 0.3f), Color.White);
        }),
        [Thing.Van] = new(3, 2.6f, 1.2f, 1.8f, false, (t, c) => Vehicle(t, c, 2.6f, 1.2f, 1.8f, 1.8f, -0.35f)),
        [Thing.Bus] = new(4, 3.2f, 1.25f, 1.9f, false, (t, c) =>
        {
            Vehicle(t, c, 3.2f, 1.25f, 1.9f, 3.0f, 0f);
            Part(t, MeshKind.RoundedPad, new Vector3(0, 0.75f, -0.63f), new Vector3(3f, 0.12f, 0.02f), Color.White, shadow: false);
        }),

        [Thing.DeckChair] = new(1, 1.5f, 0.6f, 0.8f, false, (t, c) =>
        {
            for (int s = -1; s <= 1; s += 2) Part(t, MeshKind.Cube, new Vector3(0, 0.2f, s * 0.27f), new Vector3(1.4f, 0.06f, 0.06f), WoodDark, new Vector3(0, 0, 8));
            Part(t, MeshKind.RoundedPad, new Vector3(-0.2f, 0.3f, 0), new Vector3(1.0f, 0.06f, 0.52f), c, new Vector3(0, 0, 6));
            Part(t, MeshKind.RoundedPad, new Vector3(0.5f, 0.55f, 0), new Vector3(0.6f, 0.06f, 0.52f), c, new Vector3(0, 0, -45));
        }),
        [Thing.BeachBall] = new(1, 1f, 1f, 1f, true, (t, c) =>
        {
            Part(t, MeshKind.Sphere, new Vector3(0, 0.5f, 0), new Vector3(1f), c);
            Part(t, MeshKind.Torus, new Vector3(0, 0.5f, 0), new Vector3(1.02f, 0.9f, 1.02f), Color.White, new Vector3(90, 0, 0), shadow: false);
        }),
        [Thing.SandCastle] = new(2, 1.5f, 1.5f, 1.5f, false, (t, c) =>
        {
            Part(t, MeshKind.Cube, new Vector3(0, 0.35f, 0), new Vector3(1.2f, 0.7f, 1.2f), Sand);
            for (int i = 0; i < 4; i++)
            {
                float x = (i < 2 ? -1 : 1) * 0.6f, z = (i % 2 == 0 ? -1 : 1) * 0.6f;
                Part(t, MeshKind.Cylinder, new Vector3(x, 0.5f, z), new Vector3(0.36f, 0.5f, 0.36f), Sand);
                Part(t, MeshKind.Cone, new Vector3(x, 1.0f, z), new Vector3(0.42f, 0.3f, 0.42f), c);
            }
            Part(t, MeshKind.Cylinder, new Vector3(0, 1.0f, 0), new Vector3(0.5f, 0.3f, 0.5f), Sand);
        }),
        [Thing.Canoe] = new(2, 2.1f, 0.7f, 0.5f, false, (t, c) =>
        {
            Part(t, MeshKind.Sphere, new Vector3(0, 0.25f, 0), new Vector3(2.1f, 0.5f, 0.7f), c);
            Part(t, MeshKind.RoundedPad, new Vector3(0, 0.42f, 0), new Vector3(1.4f, 0.06f, 0.4f), WoodDark, shadow: false);
        }),
        [Thing.RowBoat] = new(3, 2.6f, 1.1f, 0.8f, false, (t, c) =>
        {
            Part(t, MeshKind.RoundedPad, new Vector3(-0.2f, 0.3f, 0), new Vector3(2.2f, 0.6f, 1.1f), c);
            Part(t, MeshKind.Sphere, new Vector3(0.85f, 0.32f, 0), new Vector3(0.9f, 0.6f, 1.1f), c);
            Part(t, MeshKind.RoundedPad, new Vector3(0, 0.58f, 0), new Vector3(2.1f, 0.06f, 0.85f), Wood, shadow: false);
            Part(t, MeshKind.Cube, new Vector3(0, 0.5f, 0), new Vector3(0.3f, 0.25f, 1.0f), WoodDark);
        }),
        [Thing.BeachHut] = new(3, 1.9f, 1.8f, 2.3f, false, (t, c) =>
        {
            Part(t, MeshKind.RoundedPad, new Vector3(0, 0.8f, 0), new Vector3(1.8f, 1.6f, 1.7f), Color.White);
            for (int i = 0; i < 3; i++) Part(t, MeshKind.Cube, new Vector3(-0.6f + 0.6f * i, 0.8f, -0.86f), new Vector3(0.28f, 1.5f, 0.02f), c, shadow: false);
            Part(t, MeshKind.Cone, new Vector3(0, 1.6f, 0), new Vector3(2.3f, 0.7f, 2.1f), c);
        }),
        [Thing.LifeguardTower] = new(4, 2.3f, 2.3f, 3.2f, false, (t, c) =>
        {
            for (int i = 0; i < 4; i++)
                Part(t, MeshKind.Cylinder, new Vector3((i < 2 ? -1 : 1) * 0.9f, 0.9f, (i % 2 == 0 ? -1 : 1) * 0.9f), new Vector3(0.16f, 0.9f, 0.16f), Color.White);
            Part(t, MeshKind.RoundedPad, new Vector3(0, 2.1f, 0), new Vector3(2.1f, 0.9f, 2.1f), c);
            Part(t, MeshKind.Cone, new Vector3(0, 2.55f, 0), new Vector3(2.3f, 0.6f, 2.3f), Palette.Red);
        }),
        [Thing.SailBoat] = new(4, 3.2f, 1.2f, 3.4f, false, (t, c) =>
        {
            Part(t, MeshKind.RoundedPad, new Vector3(-0.25f, 0.3f, 0), new Vector3(2.7f, 0.6f, 1.2f), Color.White);
            Part(t, MeshKind.Sphere, new Vector3(1.1f, 0.32f, 0), new Vector3(0.9f, 0.6f, 1.2f), Color.White);
            Part(t, MeshKind.Cylinder, new Vector3(0, 1.8f, 0), new Vector3(0.1f, 1.5f, 0.1f), WoodDark);
            Part(t, MeshKind.Cone, new Vector3(-0.45f, 0.75f, 0), new Vector3(1.2f, 2.4f, 0.06f), c);
        }),
    };
}
