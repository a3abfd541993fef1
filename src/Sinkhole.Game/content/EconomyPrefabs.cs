namespace Sinkhole.Game;

/// <summary>
/// The economy's things as a level places them: unlock pads with their price panel, cube makers
/// with their cash pile, stalls, the gem converter, and the objects that fly. Each builder puts
/// one thing at a position (its front faces -z, towards the camera, unless turned by yaw) and
/// returns its component, so the level can set its file name, price and wiring.
/// </summary>
public static partial class Prefabs
{
    // ---------------------------------------------------------------- colours and curves

    static class Look
    {
        public static readonly Color PadRim = Color.White;
        public static readonly Color PanelBack = new(1f, 1f, 1f, 0.97f);
        public static readonly Color PanelEdge = Palette.Ink;
        public static readonly Color BarBack = new(0.17f, 0.18f, 0.26f, 0.22f);
        public static readonly Color BillBand = Color.Hex("#FFE9A8");
        public static readonly Color CoinMaker = Color.Hex("#00B8C2");
        public static readonly Color GemMaker = Color.Hex("#8F4DF2");
        public static readonly Color Steel = Color.Hex("#E8ECF5");
        public static readonly Color Dark = Palette.Rim;
        public static readonly Color Screen = Color.Hex("#FFE066");
        public static readonly Color Wood = Palette.Wood;
        public static readonly Color WoodLight = Color.Hex("#F4C98E");
        public static readonly Color Awning = Palette.Red;
        public static readonly Color LabelBack = new(0.17f, 0.18f, 0.26f, 0.85f);
        public static readonly Color Glass = new(0.75f, 0.92f, 1f, 0.45f);
        public static readonly Color Upgrade = Palette.Blue;
        public static readonly Color Note = Palette.ButtonGreen;
        public static readonly RoleColour[] Goods = { Palette.Red, Palette.Orange, Palette.Green, Palette.Yellow, Palette.Purple, Palette.Blue };
    }

    /// <summary>The spend flights' path per axis: x and z ease across, y rises in an arc over the target and settles on it.</summary>
    public static EasingCurve SpendCurveX() => EasingCurve.EaseInOut();
    public static EasingCurve SpendCurveY() => new(new Keyframe(0, 0, 0, 4f), new Keyframe(0.55f, 1.6f, 0, 0), new Keyframe(1, 1, -1f, 0));
    public static EasingCurve SpendCurveZ() => EasingCurve.EaseInOut();

    // ---------------------------------------------------------------- templates

    /// <summary>A coin flying from the hole into a pad or a machine.</summary>
    public static readonly Template SpendCoin = new("SpendCoin", parent =>
    {
        var o = Build.Obj("SpendCoin", parent, null, new Vector3(0.6f, 0.9f, 0.6f));
        Build.Mesh(o, MeshKind.Coin, Palette.Coin);
        return o;
    });

    /// <summary>A gem flying from the hole into a pad, or out of the converter into the hole.</summary>
    public static readonly Template SpendGem = new("SpendGem", parent =>
    {
        var o = Build.Obj("SpendGem", parent, null, new Vector3(0.5f));
        Build.Mesh(o, MeshKind.Gem, Palette.Gem);
        return o;
    });

    /// <summary>A bundle of cash on a coin maker's pile (the root keeps scale 1, as the pile resets pooled scales to 1).</summary>
    public static readonly Template Cash = new("Cash", parent =>
    {
        var o = Build.Obj("Cash", parent);
        Build.Mesh(Build.Obj("Bill", o.transform, null, new Vector3(0.44f, 0.13f, 0.27f)), MeshKind.Cube, Palette.Bill);
        Build.Mesh(Build.Obj("Band", o.transform, null, new Vector3(0.1f, 0.145f, 0.285f)), MeshKind.Cube, Look.BillBand, shadow: false);
        return o;
    });

    /// <summary>A gem on a gem maker's pile.</summary>
    public static readonly Template GemCash = new("GemCash", parent =>
    {
        var o = Build.Obj("GemCash", parent);
        Build.Mesh(Build.Obj("Gem", o.transform, new Vector3(0, 0.08f, 0), new Vector3(0.34f)), MeshKind.Gem, Palette.Gem);
        return o;
    });

    // ---------------------------------------------------------------- unlock pad

    /// <summary>
    /// An unlock pad of <paramref name="price"/> coins (<see cref="textEnum.Cubes"/>) or gems on the
    /// floor at <paramref name="position"/>, guarding <paramref name="guarded"/> (shown only once paid;
    /// it grows in when paid during play). Its manager sits on an object of its own beside it, which
    /// also carries the flights of the payments. Returns the pad; <c>pad.Manager</c> is the manager,
    /// <c>pad.OnUnlock</c> the event list.
    /// </summary>
    public static UnlockStall UnlockPad(Transform? parent, Vector3 position, string fileName, int price, textEnum currency, SceneObject? guarded, float size = 3f, string title = "",
        string note = "")
    {
        bool gems = currency == textEnum.Gems;
        var colour = gems ? Palette.GemPad : Palette.CoinPad;

        var root = Build.Obj("Pad " + fileName, parent, position);
        var pad = root.AddComponent<UnlockStall>();
        pad.FileName = fileName;
        pad.ReduseType = currency;
        pad.data = new UnlockStall.DataToSave { Unlock_Cost = price, Temp_Cost = price };
        root.AddComponent<BoxCollider>().With(c => { c.isTrigger = true; c.size = new Vector3(size, 2f, size); c.center = new Vector3(0, 1f, 0); });

        // the pad lies flat on the floor and the hole stays open through it
        FlatMark(root.transform, Vector3.Zero, new Vector2(size, size), Look.PadRim, colour);
        if (gems) Build.Mesh(Build.Obj("Mark", root.transform, new Vector3(0, 0.35f, 0), new Vector3(0.9f), new Vector3(0, 20, 0)), MeshKind.Gem, Palette.Gem);
        else Build.Mesh(Build.Obj("Mark", root.transform, new Vector3(0, 0.012f, 0), new Vector3(size * 0.42f, 0.08f, size * 0.42f)), MeshKind.Coin, Palette.Coin, shadow: false).receivesCutout = true;

        // the price panel over the pad: a pill with the coin or gem, the price and the bar that drains as it is paid
        var panel = Build.Obj("PricePanel", root.transform, new Vector3(0, 2.5f, 0));
        panel.AddComponent<LookAtCamera>();
        pad.CounterAnim = PanelPop(panel);
        var face = SignFace(panel);
        Readable(face, 0.52f);
        // payments rise out of the hole and drop into the coin or gem on the panel
        var target = Build.Obj("Target", face, new Vector3(-0.78f, 0.14f, Layer.Front)).transform;
        WorldImage("Back", face, new Vector3(0, 0, Layer.Back), new Vector2(2.5f, 1.15f), Look.PanelBack, 0.5f).With(i =>
        {
            i.outlineColor = Look.PanelEdge.WithAlpha(0.9f);
            i.outlineWidth = 0.05f;
            i.shadowDepth = 0.08f;
        });
        WorldImage("Icon", face, new Vector3(-0.78f, 0.14f, Layer.Front), new Vector2(0.66f, 0.66f), gems ? Palette.GemIcon : Color.White, 0f, gems ? "gem" : "coin");
        pad.PrizeTxt = WorldText("PrizeTxt", face, new Vector3(0.3f, 0.14f, Layer.Front), Numbers.Short(price), 0.52f, Palette.Ink, Color.Clear);
        WorldImage("BarBack", face, new Vector3(0, -0.3f, Layer.Under), new Vector2(2.0f, 0.24f), Look.BarBack, 0.12f);
        pad.FillBar = WorldImage("FillBar", face, new Vector3(0, -0.3f, Layer.Fill), new Vector2(2.0f, 0.24f), gems ? Palette.GemBar : Palette.CoinBar, 0.12f)
            .With(i => i.fillMethod = FillMethod.Horizontal);
        // what the pad pays for, over the panel
        if (title.Length > 0) WorldText("Title", face, new Vector3(0, 0.86f, Layer.Front), title, 0.34f, Color.White, Palette.Ink);
        // what else paying it does, in a pill over the title
        if (note.Length > 0)
        {
            float y = title.Length > 0 ? 1.36f : 0.9f;
            WorldImage("NoteBack", face, new Vector3(0, y, Layer.Back), new Vector2(0.24f * note.Length + 0.5f, 0.5f), Look.Note, 0.25f);
            WorldText("Note", face, new Vector3(0, y, Layer.Front), note, 0.3f, Color.White, Color.Clear);
        }

        var lockObj = Build.Obj("Lock " + fileName, parent, position);
        var manager = lockObj.AddComponent<LockObjManager>();
        manager.UnlockPanel = pad;
        manager.Obj = guarded;
        manager.ScaleAnim = EasingCurve.BackOut();
        pad.Manager = manager;
        pad.Anim = Flights("Payments", lockObj.transform, gems ? SpendGem : SpendCoin, target, inverse: false);
        return pad;
    }

    /// <summary>"Enter" pops the panel up a quarter and holds it; "Close" brings it back.</summary>
    static Animator PanelPop(SceneObject panel)
    {
        var anim = panel.AddComponent<Animator>();
        var pop = EasingCurve.BackOut();
        anim.AddState(new AnimatorState("Idle", 0f, false, static (t, _) => t.localScale = Vector3.One));
        anim.AddState(new AnimatorState("Enter", 0.3f, false, (t, k) => t.localScale = Vector3.One * (1f + 0.25f * pop.Evaluate(k))) { next = "Open" });
        anim.AddState(new AnimatorState("Open", 0f, false, static (t, _) => t.localScale = Vector3.One * 1.25f));
        anim.AddState(new AnimatorState("Close", 0.2f, false, static (t, k) => t.localScale = Vector3.One * (1.25f - 0.25f * k)) { next = "Idle" });
        anim.AddTransition("Enter", null, "Enter");
        anim.AddTransition("Close", null, "Close");
        return anim;
    }

    static SpendAnim Flights(string name, Transform parent, Template what, Transform to, bool inverse)
    {
        var s = Build.Obj(name, parent).AddComponent<SpendAnim>();
        s.Prefeb = what;
        s.to = to;
        s.inverse = inverse;
        return s;
    }

    // ---------------------------------------------------------------- cube maker

    /// <summary>
    /// A cube maker at <paramref name="position"/> handing its cubes over as coins
    /// (<see cref="textEnum.Cubes"/>) or gems. <paramref name="tiers"/> are its upgrade levels (only
    /// Limit and Speed count); its record starts empty at the first level. The cubes wait as a pile
    /// on the tray in front, where the hole takes them.
    /// </summary>
    public static AutoCubeMaker CubeMaker(Transform? parent, Vector3 position, string fileName, textEnum handOver, AutoCubeMaker.DataToSave[] tiers, float yaw = 0f)
    {
        bool gems = handOver == textEnum.Gems;
        var root = Build.Obj("Maker " + fileName, parent, position, null, new Vector3(0, yaw, 0));
        var maker = root.AddComponent<AutoCubeMaker>();
        maker.FileName = fileName;
        maker.Type = handOver;
        maker.dataToUpgrade = tiers;
        maker.data = new AutoCubeMaker.DataToSave { currentCubes = 0, Limit = tiers[0].Limit, Speed = tiers[0].Speed };
        maker.Anim = EasingCurve.EaseInOut();
        // the hole touches the machine on the tray in front of it
        root.AddComponent<BoxCollider>().With(c => { c.isTrigger = true; c.size = new Vector3(2.8f, 2f, 2.2f); c.center = new Vector3(0, 1f, -1.1f); });

        var colour = gems ? Look.GemMaker : Look.CoinMaker;
        var body = Build.Block("Body", root.transform, new Vector3(0, 0.85f, 0.75f), new Vector3(2.4f, 1.7f, 1.5f), colour, MeshKind.RoundedPad);
        Build.Mesh(Build.Obj("Roof", body.transform, new Vector3(0, 0.55f, 0), new Vector3(1.08f, 0.14f, 1.1f)), MeshKind.RoundedPad, Look.Steel);
        Build.Mesh(Build.Obj("Chimney", root.transform, new Vector3(0.65f, 2.05f, 1.0f), new Vector3(0.42f, 0.3f, 0.42f)), MeshKind.Cylinder, Look.Dark);
        Build.Mesh(Build.Obj("ChimneyTop", root.transform, new Vector3(0.65f, 2.38f, 1.0f), new Vector3(0.55f, 0.06f, 0.55f)), MeshKind.Cylinder, Look.Steel);
        Build.Mesh(Build.Obj("Screen", root.transform, new Vector3(0, 1.15f, -0.02f), new Vector3(1.5f, 0.55f, 0.06f)), MeshKind.RoundedPad, Look.Screen, shadow: false).unlit = true;
        Build.Mesh(Build.Obj("Chute", root.transform, new Vector3(0, 0.42f, -0.1f), new Vector3(1.1f, 0.42f, 0.5f)), MeshKind.RoundedPad, Look.Dark, shadow: false);
        FlatMark(root.transform, new Vector3(0, 0, -1.15f), new Vector2(2.5f, 1.9f), Look.Steel, Color.Lerp(colour, Color.White, 0.35f));

        int most = 0;
        foreach (var tier in tiers) most = Math.Max(most, tier.Limit);
        var pile = CashStack(root.transform, new Vector3(0, gems ? 0.06f : 0.08f, -1.15f), gems ? GemCash : Cash, ratio: 1, rows: 4, cols: 3,
            rowDist: 0.48f, colDist: 0.42f, height: gems ? 0.3f : 0.15f, most: Math.Clamp(most, 1, 1000));
        maker._Stack = pile;

        var count = Build.Obj("Count", root.transform, new Vector3(0, 3.0f, 0.4f));
        count.AddComponent<LookAtCamera>();
        var face = SignFace(count);
        Readable(face, 0.42f);
        // what the numbers count: the cubes waiting on the tray, of as many as it holds
        WorldImage("Back", face, new Vector3(0, -0.08f, Layer.Back), new Vector2(1.9f, 0.92f), Look.LabelBack, 0.36f);
        WorldImage("Icon", face, new Vector3(-0.6f, 0, Layer.Front), new Vector2(0.5f, 0.5f), gems ? Palette.GemIcon : Color.White, 0f, gems ? "gem" : "cash");
        maker.CountTxt = WorldText("CountTxt", face, new Vector3(0.22f, 0.07f, Layer.Front), "0/" + tiers[0].Limit, 0.42f, Color.White, Color.Clear);
        WorldText("Caption", face, new Vector3(0.22f, -0.3f, Layer.Front), gems ? "GEMS READY" : "READY", 0.2f, Color.White.WithAlpha(0.8f), Color.Clear);
        return maker;
    }

    // ---------------------------------------------------------------- stall

    /// <summary>
    /// A fruit stall at <paramref name="position"/> with <paramref name="capacity"/> goods on its
    /// counter (shown in fill order), an empty sign and a stock label; the hole restocks it standing
    /// in front of it. Its record starts with <paramref name="stock"/> items.
    /// </summary>
    public static Stall ShopStall(Transform? parent, Vector3 position, string fileName, int capacity, float delay = 1f, int stock = 0, float yaw = 0f, string title = "")
    {
        var root = Build.Obj("Stall " + fileName, parent, position, null, new Vector3(0, yaw, 0));
        var stall = root.AddComponent<Stall>();
        stall.FileName = fileName;
        stall.data = new Stall.DataToSave { totalItems = capacity, CurrentItems = stock, delay = delay };
        root.AddComponent<BoxCollider>().With(c => { c.isTrigger = true; c.size = new Vector3(3.2f, 2f, 2f); c.center = new Vector3(0, 1f, -1.5f); });

        Build.Block("Counter", root.transform, new Vector3(0, 0.5f, 0), new Vector3(3f, 1f, 1.2f), Look.Wood, MeshKind.Crate);
        Build.Mesh(Build.Obj("Top", root.transform, new Vector3(0, 1.05f, 0), new Vector3(3.2f, 0.12f, 1.4f)), MeshKind.RoundedPad, Look.WoodLight);
        for (int side = -1; side <= 1; side += 2)
            Build.Mesh(Build.Obj("Post", root.transform, new Vector3(side * 1.45f, 1.75f, 0.5f), new Vector3(0.12f, 0.7f, 0.12f)), MeshKind.Cylinder, Look.WoodLight);
        // a striped awning tilted towards the front
        for (int i = 0; i < 6; i++)
        {
            var stripe = Build.Obj("Awning", root.transform, new Vector3(-1.5f + 0.6f * i + 0.3f, 2.45f, 0.2f), new Vector3(0.6f, 0.1f, 1.6f), new Vector3(-14f, 0, 0));
            Build.Mesh(stripe, MeshKind.Cube, i % 2 == 0 ? Look.Awning : Color.White);
        }
        if (title.Length > 0)
        {
            var name = Build.Obj("Name", root.transform, new Vector3(0, 2.95f, 0.3f));
            Readable(name.transform, 0.34f);
            WorldImage("Back", name.transform, new Vector3(0, 0, Layer.Back), new Vector2(0.34f * title.Length + 0.5f, 0.56f), Look.PanelBack, 0.28f)
                .With(i => { i.outlineColor = Look.Awning; i.outlineWidth = 0.05f; });
            WorldText("Text", name.transform, Vector3.Zero, title, 0.34f, Look.Awning, Color.Clear);
        }

        // goods in two rows on the counter, front row first
        var goods = new SceneObject[capacity];
        int perRow = Math.Max(1, (capacity + 1) / 2);
        for (int i = 0; i < capacity; i++)
        {
            int row = i / perRow, k = i % perRow;
            float x = (k - (perRow - 1) / 2f) * MathF.Min(0.55f, 2.8f / perRow);
            var g = Build.Obj("Goods " + i, root.transform, new Vector3(x, 1.28f, -0.25f + 0.45f * row), new Vector3(0.4f));
            Build.Mesh(g, i % 3 == 2 ? MeshKind.Gem : MeshKind.Sphere, Look.Goods[i % Look.Goods.Length]);
            goods[i] = g;
        }
        stall.AllObjs = goods;

        var sign = Build.Obj("EmptySign", root.transform, new Vector3(0, 1.75f, -0.5f));
        sign.AddComponent<LookAtCamera>();
        Readable(sign.transform, 0.4f);
        WorldImage("Back", sign.transform, new Vector3(0, 0, Layer.Back), new Vector2(1.7f, 0.62f), Palette.EmptyStall, 0.31f).With(i => i.shadowDepth = 0.06f);
        WorldText("Text", sign.transform, Vector3.Zero, "EMPTY", 0.4f, Color.White, Color.Clear);
        stall.EmptySign = sign;

        // the label's own object is what the stall shows and hides, its backing goes with it
        var label = WorldText("remainingTxt", root.transform, new Vector3(0, 3.75f, 0.2f), "", 0.42f, Color.White, Color.Clear);
        label.sceneObject.AddComponent<LookAtCamera>();
        Readable(label.transform, 0.42f);
        WorldImage("Back", label.transform, new Vector3(0, 0, Layer.Back), new Vector2(1.5f, 0.66f), Look.LabelBack, 0.33f);
        stall.remainingTxt = label;
        return stall;
    }

    // ---------------------------------------------------------------- gem converter

    /// <summary>
    /// The gem converter at <paramref name="position"/>: standing on its pad turns <paramref name="ratio"/>
    /// coins into a gem at <paramref name="speed"/> ticks a second; coins fly from the hole into its
    /// funnel, gems fly out of its chute into the hole.
    /// </summary>
    public static ConvertCubesToGem GemConverter(Transform? parent, Vector3 position, int ratio = 5, int speed = 2, float yaw = 0f)
    {
        var root = Build.Obj("GemConverter", parent, position, null, new Vector3(0, yaw, 0));
        var conv = root.AddComponent<ConvertCubesToGem>();
        conv.Ratio = ratio;
        conv.speed = speed;
        root.AddComponent<BoxCollider>().With(c => { c.isTrigger = true; c.size = new Vector3(2.6f, 2f, 2.4f); c.center = new Vector3(0, 1f, -1.3f); });

        FlatMark(root.transform, new Vector3(0, 0, -1.3f), new Vector2(2.6f, 2.4f), Color.White, Color.Hex("#C9B6FF"));
        var body = Build.Block("Body", root.transform, new Vector3(0, 0.55f, 0.8f), new Vector3(1.9f, 1.1f, 1.9f), Look.GemMaker, MeshKind.Cylinder);
        body.transform.localScale = new Vector3(1.9f, 0.55f, 1.9f); // a cylinder is 2 tall at scale 1
        body.GetComponent<BoxCollider>()!.size = new Vector3(1f, 2f, 1f);
        Build.Mesh(Build.Obj("Band", root.transform, new Vector3(0, 1.1f, 0.8f), new Vector3(2.05f, 0.08f, 2.05f)), MeshKind.Cylinder, Look.Steel);
        Build.Mesh(Build.Obj("Gem", root.transform, new Vector3(0, 1.75f, 0.8f), new Vector3(0.85f), new Vector3(0, 25, 0)), MeshKind.Gem, Palette.Gem);
        Build.Mesh(Build.Obj("Dome", root.transform, new Vector3(0, 1.7f, 0.8f), new Vector3(1.5f)), MeshKind.Sphere, Look.Glass, shadow: false);
        // the funnel coins fly into, on the left; the chute gems come out of, on the right
        Build.Mesh(Build.Obj("Funnel", root.transform, new Vector3(-1.15f, 2.0f, 0.6f), new Vector3(0.9f, 0.8f, 0.9f), new Vector3(180, 0, 0)), MeshKind.Cone, Palette.Coin);
        Build.Mesh(Build.Obj("FunnelPipe", root.transform, new Vector3(-1.15f, 0.8f, 0.6f), new Vector3(0.28f, 0.42f, 0.28f)), MeshKind.Cylinder, Look.Dark);
        Build.Mesh(Build.Obj("Chute", root.transform, new Vector3(1.15f, 0.55f, 0.45f), new Vector3(0.7f, 0.5f, 0.9f)), MeshKind.RoundedPad, Look.GemMaker);
        var coinsIn = Build.Obj("CoinsIn", root.transform, new Vector3(-1.15f, 2.1f, 0.6f)).transform;
        var gemsOut = Build.Obj("GemsOut", root.transform, new Vector3(1.15f, 0.9f, 0.0f)).transform;

        var face = Sign("Rate", root.transform, new Vector3(0, 3.05f, 0.6f), 0.4f, out _);
        WorldImage("Back", face, new Vector3(0, 0, Layer.Back), new Vector2(2.3f, 0.72f), Look.PanelBack, 0.36f).With(i =>
        {
            i.outlineColor = Look.PanelEdge.WithAlpha(0.9f);
            i.outlineWidth = 0.04f;
        });
        WorldImage("Coin", face, new Vector3(-0.78f, 0, Layer.Front), new Vector2(0.5f, 0.5f), Color.White, 0f, "coin");
        WorldText("Rate", face, new Vector3(0, 0, Layer.Front), ratio + " = 1", 0.4f, Palette.Ink, Color.Clear);
        WorldImage("Gem", face, new Vector3(0.8f, 0, Layer.Front), new Vector2(0.5f, 0.5f), Palette.GemIcon, 0f, "gem");

        conv.Anim = Flights("CoinsFlyingIn", root.transform, SpendCoin, coinsIn, inverse: false);
        conv.outGem = Flights("GemsFlyingOut", root.transform, SpendGem, gemsOut, inverse: true);
        return conv;
    }

    // ---------------------------------------------------------------- what gates, zones and finales reveal

    /// <summary>
    /// The spot where the upgrade panel stands: a marked square on the floor with a trigger volume
    /// and an "UPGRADES" sign. The object is named "UpgradeZone"; the panel's trigger goes on it.
    /// </summary>
    public static SceneObject UpgradeZone(Transform? parent, Vector3 position, float size = 3.2f)
    {
        var root = Build.Obj("UpgradeZone", parent, position);
        root.AddComponent<BoxCollider>().With(c => { c.isTrigger = true; c.size = new Vector3(size, 2f, size); c.center = new Vector3(0, 1f, 0); });
        FlatMark(root.transform, Vector3.Zero, new Vector2(size, size), Color.White, Look.Upgrade);
        // three chevrons pointing up the floor
        for (int i = 0; i < 3; i++)
            Build.Mesh(Build.Obj("Arrow", root.transform, new Vector3(0, 0.13f, -0.7f + 0.6f * i), new Vector3(0.9f, 0.05f, 0.45f), new Vector3(0, 0, 0)), MeshKind.Cone, Color.White, shadow: false);
        var sign = Build.Obj("Sign", root.transform, new Vector3(0, 2.2f, 0));
        sign.AddComponent<LookAtCamera>();
        Readable(sign.transform, 0.42f);
        WorldImage("Back", sign.transform, new Vector3(0, 0, Layer.Back), new Vector2(2.6f, 0.7f), Look.Upgrade, 0.35f).With(i => i.shadowDepth = 0.06f);
        WorldText("Label", sign.transform, Vector3.Zero, "UPGRADES", 0.42f, Color.White, Color.Clear);
        return root;
    }

    /// <summary>An arch over an opening, with the name of the area beyond; it grows in when the gate opens.</summary>
    public static SceneObject GateArch(Transform? parent, Vector3 position, float yaw, string areaName, Color colour, float width = LevelBuilder.GateWidth)
    {
        var root = Build.Obj("Arch " + areaName, parent, position, null, new Vector3(0, yaw, 0));
        float half = width / 2 + 0.35f;
        var post = Color.Lerp(colour, Palette.Ink, 0.2f);
        for (int i = -1; i <= 1; i += 2)
        {
            Build.Mesh(Build.Obj("Pillar", root.transform, new Vector3(i * half, 1.4f, 0), new Vector3(0.55f, 2.8f, 0.55f)), MeshKind.RoundedPad, post);
            Build.Mesh(Build.Obj("Ball", root.transform, new Vector3(i * half, 3.05f, 0), new Vector3(0.6f)), MeshKind.Sphere, Palette.Yellow);
        }
        Build.Mesh(Build.Obj("Beam", root.transform, new Vector3(0, 2.75f, 0), new Vector3(2 * half + 0.5f, 0.45f, 0.6f)), MeshKind.RoundedPad, colour);
        var sign = Build.Obj("Name", root.transform, new Vector3(0, 3.45f, 0));
        sign.AddComponent<LookAtCamera>();
        Readable(sign.transform, 0.34f);
        var text = areaName.ToUpperInvariant();
        WorldImage("Back", sign.transform, new Vector3(0, 0, Layer.Back), new Vector2(0.3f * text.Length + 0.6f, 0.62f), Look.PanelBack, 0.31f)
            .With(i => { i.outlineColor = colour; i.outlineWidth = 0.05f; });
        WorldText("Text", sign.transform, Vector3.Zero, text, 0.34f, Palette.Ink, Color.Clear);
        return root;
    }

    /// <summary>The level's landmark, paid for last: a fountain in a park, a tower in a city, a lighthouse on a beach.</summary>
    public static SceneObject Landmark(Transform? parent, Vector3 position, LevelTheme theme)
    {
        var root = Build.Obj("Landmark", parent, position);
        root.AddComponent<BoxCollider>().With(c => { c.size = new Vector3(3.4f, 6f, 3.4f); c.center = new Vector3(0, 3f, 0); });
        switch (theme.Props)
        {
            case PropKind.Buildings:
                Build.Mesh(Build.Obj("Base", root.transform, new Vector3(0, 0.4f, 0), new Vector3(4f, 0.8f, 4f)), MeshKind.RoundedPad, Look.Steel);
                for (int i = 0; i < 4; i++)
                {
                    float w = 3f - 0.5f * i;
                    Build.Mesh(Build.Obj("Floor " + i, root.transform, new Vector3(0, 1.6f + 1.6f * i, 0), new Vector3(w, 1.6f, w)), MeshKind.Crate, i % 2 == 0 ? Palette.Blue : Look.Glass.WithAlpha(1f));
                }
                Build.Mesh(Build.Obj("Spire", root.transform, new Vector3(0, 8.2f, 0), new Vector3(0.9f, 1.8f, 0.9f)), MeshKind.Cone, Palette.Yellow);
                Build.Mesh(Build.Obj("Light", root.transform, new Vector3(0, 9.3f, 0), new Vector3(0.45f)), MeshKind.Sphere, Palette.Red).unlit = true;
                break;
            case PropKind.Palms:
                Build.Mesh(Build.Obj("Rocks", root.transform, new Vector3(0, 0.3f, 0), new Vector3(4.2f, 0.9f, 4.2f)), MeshKind.Rock, Color.Hex("#9A8C7A"));
                for (int i = 0; i < 5; i++)
                {
                    float w = 2.2f - 0.18f * i;
                    Build.Mesh(Build.Obj("Band " + i, root.transform, new Vector3(0, 1.4f + 1.1f * i, 0), new Vector3(w, 0.55f, w)), MeshKind.Cylinder, i % 2 == 0 ? Color.White : Palette.Red);
                }
                Build.Mesh(Build.Obj("Lamp", root.transform, new Vector3(0, 7.0f, 0), new Vector3(1.3f)), MeshKind.Sphere, Palette.Yellow).unlit = true;
                Build.Mesh(Build.Obj("Cap", root.transform, new Vector3(0, 8.1f, 0), new Vector3(1.6f, 0.9f, 1.6f)), MeshKind.Cone, Palette.Red);
                break;
            default:
                Build.Mesh(Build.Obj("Basin", root.transform, new Vector3(0, 0.35f, 0), new Vector3(4.6f, 0.35f, 4.6f)), MeshKind.Cylinder, Look.Steel);
                Build.Mesh(Build.Obj("Water", root.transform, new Vector3(0, 0.72f, 0), new Vector3(4.1f, 0.05f, 4.1f)), MeshKind.Cylinder, Color.Hex("#4CC9F0"), shadow: false).unlit = true;
                Build.Mesh(Build.Obj("Column", root.transform, new Vector3(0, 1.7f, 0), new Vector3(0.7f, 1.1f, 0.7f)), MeshKind.Cylinder, Look.Steel);
                Build.Mesh(Build.Obj("Bowl", root.transform, new Vector3(0, 2.85f, 0), new Vector3(2.4f, 0.25f, 2.4f)), MeshKind.Cylinder, Look.Steel);
                Build.Mesh(Build.Obj("Spout", root.transform, new Vector3(0, 3.7f, 0), new Vector3(0.9f, 1.6f, 0.9f)), MeshKind.Sphere, Color.Hex("#90E0EF"), shadow: false).unlit = true;
                Build.Mesh(Build.Obj("Star", root.transform, new Vector3(0, 4.9f, 0), new Vector3(0.9f), new Vector3(0, 20, 0)), MeshKind.Gem, Palette.Yellow);
                break;
        }
        return root;
    }

    // ---------------------------------------------------------------- world graphics

    /// <summary>
    /// How far the layers of a sign lie from its plane, towards the viewer being negative. World
    /// graphics are drawn far first by their own centre; parts side by side go on a face that lies
    /// in the screen's plane (see <see cref="SignFace"/>), so a hair between the layers is enough.
    /// </summary>
    static class Layer
    {
        public const float Back = 0.02f, Under = -0.01f, Fill = -0.02f, Front = -0.03f;
    }

    /// <summary>
    /// A rounded square painted on the floor with a rim of another colour: pads, trays, zones. It
    /// lies barely above the floor and is cut by the hole like the floor, so the hole stays open
    /// on it and what falls in is seen going down.
    /// </summary>
    static void FlatMark(Transform parent, Vector3 centre, Vector2 size, Color rim, RoleColour inset)
    {
        Build.Mesh(Build.Obj("Rim", parent, centre + new Vector3(0, 0.005f, 0), new Vector3(size.X, 0.01f, size.Y)), MeshKind.RoundedPad, rim, shadow: false).receivesCutout = true;
        Build.Mesh(Build.Obj("Inset", parent, centre + new Vector3(0, 0.008f, 0), new Vector3(size.X - 0.4f, 0.012f, size.Y - 0.4f)), MeshKind.RoundedPad, inset, shadow: false).receivesCutout = true;
    }

    /// <summary>
    /// The face of a sign with parts side by side (an icon left of a number): it lies in the screen's
    /// plane, so the parts stay level beside each other wherever the sign stands on screen. A sign
    /// turned to the camera's place is tilted against the screen towards its edges, and its parts
    /// would slant.
    /// </summary>
    static Transform SignFace(SceneObject sign)
    {
        var face = Build.Obj("Face", sign.transform);
        face.AddComponent<Billboard>();
        return face.transform;
    }

    /// <summary>A pile of <paramref name="what"/> in a grid that pops in and drains into the hole (a maker's, a stall's cash pile).</summary>
    static StackController CashStack(Transform parent, Vector3 at, Template what, int ratio, int rows, int cols, float rowDist, float colDist, float height, int most)
    {
        var pile = Build.Obj("Pile", parent, at).AddComponent<StackController>();
        pile.CashPrefeb = what;
        pile.Ratio = ratio;
        pile.rows = rows;
        pile.col = cols;
        pile.rowDist = rowDist;
        pile.colDist = colDist;
        pile.HeightPerCash = height;
        pile.MaxCashLimit = most;
        pile.ScaleBehavior = EasingCurve.BackOut();
        pile.DropInHole = new EasingCurve(new Keyframe(0, 0, 0, 3f), new Keyframe(0.4f, 0.6f, 0, 0), new Keyframe(1, 1, 2f, 0));
        return pile;
    }

    /// <summary>A sign at <paramref name="local"/> that turns to the camera, with text of a readable size; returns its face.</summary>
    static Transform Sign(string name, Transform parent, Vector3 local, float textHeight, out SceneObject sign)
    {
        sign = Build.Obj(name, parent, local);
        sign.AddComponent<LookAtCamera>();
        var face = SignFace(sign);
        Readable(face, textHeight);
        return face;
    }

    /// <summary>
    /// A sign whose text keeps a readable size on screen: its main text, <paramref name="textHeight"/>
    /// world units tall, shows at least as tall as small interface text and at most as a heading, at
    /// every window size and comfort text size; the whole sign scales with it.
    /// </summary>
    internal static void Readable(Transform sign, float textHeight) =>
        sign.sceneObject.AddComponent<ScreenSizedLabel>().With(l => { l.height = textHeight; l.minHeight = 17f; l.maxHeight = 30f; });

    static Image WorldImage(string name, Transform parent, Vector3 local, Vector2 size, RoleColour color, float radius, string? sprite = null)
    {
        var img = Build.Obj(name, parent, local).AddComponent<Image>();
        img.worldSize = size;
        img.color = Palette.Paint(img, color);
        img.cornerRadius = radius;
        img.sprite = sprite;
        img.raycastTarget = false;
        return img;
    }

    static TextLabel WorldText(string name, Transform parent, Vector3 local, string text, float size, Color color, Color outline)
    {
        var t = Build.Obj(name, parent, local).AddComponent<TextLabel>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.outlineColor = outline;
        return t;
    }
}
