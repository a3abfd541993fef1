namespace Sinkhole.Game;

/// <summary>
/// A stall's customers and its cash pile: the little figures (legs, body, arms, head, hair, in the
/// level's colours), the queue beside the counter, and the pile of bills the customers pay into,
/// where the hole takes the coins.
/// </summary>
public static partial class Prefabs
{
    /// <summary>Figures per stall: the queue's places and two more on their way out.</summary>
    public const int QueueLength = 3, FiguresPerStall = QueueLength + 2;

    static readonly Color[] SkinTones = { Color.Hex("#F6D2B5"), Color.Hex("#E8B48F"), Color.Hex("#C68B63"), Color.Hex("#8D5A3C"), Color.Hex("#FFE0C7") };
    static readonly Color[] HairTones = { Color.Hex("#3B2A20"), Color.Hex("#6B4226"), Color.Hex("#F2C65B"), Color.Hex("#1F1F2B"), Color.Hex("#B5523B") };
    static readonly Color[] PantsTones = { Color.Hex("#3D4A7A"), Color.Hex("#4F5466"), Color.Hex("#6B4E3D"), Color.Hex("#2F5D62") };

    /// <summary>
    /// Customers for <paramref name="stall"/>: they queue on the <paramref name="side"/> of the
    /// counter (+1 its right, -1 its left, seen from the front), pay <paramref name="coinsPerItem"/>
    /// coins an item into a pile at <paramref name="pileAt"/> (in the stall's space) and come every
    /// <paramref name="every"/> seconds or so. The pile keeps its record in <paramref name="pileFile"/>.
    /// Shirts take the level's cube colours.
    /// </summary>
    public static StallCustomers Customers(Stall stall, int side, Vector3 pileAt, Vector3 from, Vector3 to, string pileFile,
        int coinsPerItem, float every, IReadOnlyList<RoleColour> shirts, int seed)
    {
        var root = stall.transform;
        var pile = CashPileAt(root, pileAt, pileFile, stall.data.totalItems * Math.Max(1, coinsPerItem));
        var c = stall.sceneObject.AddComponent<StallCustomers>();
        c.stall = stall;
        c.pile = pile;
        c.CoinsPerItem = coinsPerItem;
        c.ArriveEvery = every;
        c.Counter = new Vector3(side * 1.2f, 0f, -0.2f);
        var slots = new Vector3[QueueLength];
        for (int k = 0; k < slots.Length; k++) slots[k] = new Vector3(side * (2.05f + 0.85f * k), 0f, -0.35f - 0.3f * k);
        c.Slots = slots;
        c.From = from;
        c.To = to;
        var rng = new Rng(seed);
        var figures = new Customer[FiguresPerStall];
        for (int i = 0; i < figures.Length; i++)
        {
            var shirt = shirts.Count > 0 ? shirts[(i * 3 + seed) % shirts.Count] : (RoleColour)Palette.Blue;
            figures[i] = CustomerFigure(root, shirt, PantsTones[rng.Range(0, PantsTones.Length)],
                SkinTones[rng.Range(0, SkinTones.Length)], HairTones[rng.Range(0, HairTones.Length)], 1.2f * rng.Range(0.92f, 1.08f));
        }
        c.Figures = figures;
        var hop = Build.Obj("PaidCoin", root, null, new Vector3(0.45f, 0.7f, 0.45f));
        Build.Mesh(hop, MeshKind.Coin, Palette.Coin, shadow: false);
        c.CoinHop = hop.transform;
        return c;
    }

    /// <summary>A figure about 1.45 tall facing +z, its parts on pivots the walk swings.</summary>
    public static Customer CustomerFigure(Transform parent, RoleColour shirt, Color pants, Color skin, Color hair, float height = 1f)
    {
        var root = Build.Obj("Customer", parent, null, new Vector3(height));
        var c = root.AddComponent<Customer>();
        c.size = height;
        var body = Build.Obj("Body", root.transform).transform;
        c.Body = body;
        c.LegL = Limb("LegL", body, new Vector3(-0.11f, 0.52f, 0f), new Vector3(0.15f, 0.26f, 0.15f), pants);
        c.LegR = Limb("LegR", body, new Vector3(0.11f, 0.52f, 0f), new Vector3(0.15f, 0.26f, 0.15f), pants);
        Build.Mesh(Build.Obj("Torso", body, new Vector3(0f, 0.8f, 0f), new Vector3(0.46f, 0.5f, 0.32f)), MeshKind.RoundedPad, shirt);
        c.ArmL = Limb("ArmL", body, new Vector3(-0.29f, 1.0f, 0f), new Vector3(0.11f, 0.22f, 0.11f), shirt);
        c.ArmR = Limb("ArmR", body, new Vector3(0.29f, 1.0f, 0f), new Vector3(0.11f, 0.22f, 0.11f), shirt);
        Build.Mesh(Build.Obj("Head", body, new Vector3(0f, 1.27f, 0f), new Vector3(0.36f)), MeshKind.Sphere, skin);
        Build.Mesh(Build.Obj("Hair", body, new Vector3(0f, 1.36f, -0.03f), new Vector3(0.39f, 0.24f, 0.39f)), MeshKind.Sphere, hair);
        for (int e = -1; e <= 1; e += 2)
            Build.Mesh(Build.Obj("Eye", body, new Vector3(e * 0.075f, 1.29f, 0.165f), new Vector3(0.055f)), MeshKind.Sphere, Palette.Ink, shadow: false);
        var carried = Build.Obj("Bought", body, new Vector3(0f, 0.86f, 0.3f), new Vector3(0.26f));
        c.Carried = Build.Mesh(carried, MeshKind.Sphere, Palette.Red);
        carried.SetActive(false);

        // the empty-sign bubble: the stall's red sign, small, over the head
        var face = Sign("EmptyBubble", root.transform, new Vector3(0f, 1.95f, 0f), 0.24f, out var bubble);
        WorldImage("Back", face, new Vector3(0, 0, Layer.Back), new Vector2(1.15f, 0.5f), Color.White, 0.25f).With(i =>
        {
            i.outlineColor = Palette.Ink.WithAlpha(0.85f);
            i.outlineWidth = 0.04f;
        });
        WorldImage("Tail", face, new Vector3(-0.2f, -0.3f, Layer.Back), new Vector2(0.18f, 0.18f), Color.White, 0.02f);
        WorldImage("Sign", face, new Vector3(0, 0, Layer.Under), new Vector2(0.98f, 0.36f), Palette.EmptyStall, 0.18f);
        WorldText("Text", face, new Vector3(0, 0, Layer.Front), "EMPTY", 0.24f, Color.White, Color.Clear);
        c.Bubble = bubble;
        bubble.SetActive(false);
        return c;
    }

    /// <summary>A limb hanging from its pivot at <paramref name="pivot"/>: a cylinder of <paramref name="scale"/> (2 × scale.y long).</summary>
    static Transform Limb(string name, Transform parent, Vector3 pivot, Vector3 scale, RoleColour colour)
    {
        var joint = Build.Obj(name, parent, pivot).transform;
        Build.Mesh(Build.Obj(name + "Mesh", joint, new Vector3(0f, -scale.Y, 0f), scale), MeshKind.Cylinder, colour);
        return joint;
    }

    /// <summary>
    /// A cash pile on a little tray at <paramref name="at"/> under <paramref name="parent"/>: bills
    /// stacked as the coins come in (one bundle for every few coins, so a full stall's takings make
    /// a good heap), the amount over it, and a trigger volume where the hole takes them.
    /// </summary>
    public static CashPile CashPileAt(Transform parent, Vector3 at, string fileName, int most)
    {
        var root = Build.Obj("CashPile " + fileName, parent, at);
        var cash = root.AddComponent<CashPile>();
        cash.FileName = fileName;
        cash.data = new CashPile.DataToSave { cash = 0 };
        root.AddComponent<BoxCollider>().With(b => { b.isTrigger = true; b.size = new Vector3(1.9f, 2f, 1.9f); b.center = new Vector3(0, 1f, 0); });
        FlatMark(root.transform, Vector3.Zero, new Vector2(1.7f, 1.7f), Look.Steel, Color.Lerp(Palette.Bill.standard, Color.White, 0.55f));

        const int Bundles = 18;
        var stack = CashStack(root.transform, new Vector3(0, 0.08f, 0), Cash, ratio: Math.Max(1, (most + Bundles - 1) / Bundles), rows: 3, cols: 2,
            rowDist: 0.46f, colDist: 0.36f, height: 0.15f, most: Bundles);
        cash._Stack = stack;

        var face = Sign("Count", root.transform, new Vector3(0, 1.7f, 0), 0.36f, out var sign);
        WorldImage("Back", face, new Vector3(0, 0, Layer.Back), new Vector2(1.5f, 0.6f), Look.LabelBack, 0.3f);
        WorldImage("Icon", face, new Vector3(-0.42f, 0, Layer.Front), new Vector2(0.44f, 0.44f), Color.White, 0f, "coin");
        cash.CountTxt = WorldText("CountTxt", face, new Vector3(0.2f, 0, Layer.Front), "0", 0.36f, Color.White, Color.Clear);
        cash.CountSign = sign;
        sign.SetActive(false);
        return cash;
    }
}
