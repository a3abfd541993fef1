/*
 * Turns a level's record into scene objects and components for its runaway diamonds, road and
 * tide. Mechanics reads the record and hands each part to its builder, which works from an area's
 * rectangle, hangs its objects under the level's root and leaves the finished component on Built.
 * The builders only lay out and configure; movement over time is left to the Runaway, Traffic and
 * Tide components they fill in. Two physics layers support this, one for barriers and one for
 * cars, and SetUpLayers must have set their collision pairs before the cars and barriers can act
 * on the hole alone.
 */
namespace Sinkhole.Game;

/// <summary>
/// What a level has of its own beyond the pad chain, built from its record: lucky diamonds that
/// run from the hole, a road with traffic until a crossing is paid, the tide over an area.
/// </summary>
public static partial class LevelBuilder
{
    /// <summary>Invisible walls that stop the hole but let cars through (the road's openings, a tidal opening).</summary>
    public const int BarrierLayer = 17;
    /// <summary>The cars: they meet only the hole.</summary>
    public const int TrafficLayer = 18;

    static readonly Color Asphalt = Color.Hex("#4B5160"), RoadLine = Color.Hex("#F4F1E8"), RoadSide = Color.Hex("#9AA0AE");
    static readonly Color WetSand = Color.Hex("#DDBF86");

    public sealed partial class Built
    {
        public readonly List<Runaway> Runaways = new();
        /// <summary>
        /// Traffic, Tide and CrossingMark stay null when the record has no such part or Mechanics
        /// skips it, so readers must test for null.
        /// </summary>
        public Traffic? Traffic;
        public Tide? Tide;
        /// <summary>The zebra crossing a <see cref="PadReward.Crossing"/> pad reveals.</summary>
        public SceneObject? CrossingMark;
    }

    /// <summary>The barrier layer meets only the hole's layers; the traffic layer only the hole's.</summary>
    public static void SetUpLayers(PhysicsWorld physics)
    {
        for (int layer = 0; layer < 32; layer++)
        {
            // The pairs between the two special layers are ignored as well, since neither counts
            // as a hole layer: a car on 18 drives straight through a barrier on 17.
            bool hole = layer == GamePlayScene.PlayerLayer || layer == LevelAids.PassingLayer;
            physics.IgnoreLayerCollision(BarrierLayer, layer, !hole);
            physics.IgnoreLayerCollision(TrafficLayer, layer, !hole);
        }
    }

    /// <summary>
    /// Checks that each part has an area to stand on before building it. The road needs area 0 to
    /// exist; the tide is skipped for area 0 and for an index past the end, because it closes the
    /// gate on the side named by the area's On.
    /// </summary>
    static void Mechanics(Built b, LevelData d)
    {
        foreach (var r in d.Runaways) RunawayOf(b, d, r);
        if (d.Traffic != null && d.Areas.Length > 0) TrafficOf(b, d, d.Traffic);
        if (d.Tide != null && d.Tide.Area > 0 && d.Tide.Area < d.Areas.Length) TideOf(b, d, d.Tide);
    }

    // ------------------------------------------------------------------ lucky diamonds

    static void RunawayOf(Built b, LevelData d, RunawayData r)
    {
        // A diamond with an area index outside the level is dropped silently and adds nothing to
        // Built.
        if (r.Area < 0 || r.Area >= d.Areas.Length) return;
        var (x0, z0, x1, z1) = Rect(d.Areas[r.Area]);
        const float Margin = 0.9f;
        var group = LevelAids.Group("Lucky", b.Root.transform);
        var dia = Prefabs.Collectible("LuckyDiamond", group.transform, CubeType.Diamond, Palette.Yellow, 0.95f);
        // Start is a floor position, so its Y becomes world z. Math.Clamp throws when its minimum
        // exceeds its maximum, so the area must be at least 1.8 (twice the margin) in both
        // directions.
        dia.transform.localPosition = new Vector3(Math.Clamp(r.Start.X, x0 + Margin, x1 - Margin), 0.48f, Math.Clamp(r.Start.Y, z0 + Margin, z1 - Margin));
        LevelAids.PrepareCollectibles(group);
        var run = dia.AddComponent<Runaway>();
        run.Cube = dia.GetComponent<CubeProperties>();
        // The same limits as the start clamp, so the diamond begins inside the range it is given.
        run.MinX = x0 + Margin; run.MaxX = x1 - Margin; run.MinZ = z0 + Margin; run.MaxZ = z1 - Margin;
        run.speed = r.Speed;
        run.wary = r.Wary;
        // a sparkle that keeps it in sight
        var fx = GamePlayScene.Effect("Sparkle", dia.transform, Palette.Yellow, Color.White, ParticleShape.Sparkle);
        // Cancels the 0.95 passed to the collectible above; change the two numbers together.
        fx.transform.localScale = new Vector3(1f / 0.95f);
        fx.loop = fx.playOnAwake = true;
        (fx.gravity, fx.duration, fx.count, fx.size, fx.speed) = (0.5f, 0.8f, 6, 0.14f, 1.2f);
        b.CollectibleGroups.Add(group);
        b.Runaways.Add(run);
    }

    // ------------------------------------------------------------------ the road

    /// <summary>Where the road crosses a side wall of area <paramref name="index"/>: the opening's middle along the wall, and its width (none elsewhere).</summary>
    static bool RoadOpening(LevelData d, int index, Side side, out float at, out float width)
    {
        // Both outputs are zeroed first, so a false result leaves no stale opening. A road of
        // width 4 gives an opening of 4.9, wider than the causeway's 4.5.
        at = width = 0f;
        if (d.Traffic == null || index != 0 || side is not (Side.East or Side.West)) return false;
        at = d.Traffic.Z;
        width = d.Traffic.Width + 0.9f;
        return true;
    }

    /// <summary>The road's strip across the first area, kept clear of collectibles.</summary>
    static (Vector2 centre, Vector2 half) RoadBox(LevelData d)
    {
        // Needs a level with traffic and at least one area. The box reaches 1 past the area on
        // each side in x and 0.6 past each road edge in z: a width of 4 gives a half depth of 2.6.
        var (x0, _, x1, _) = Rect(d.Areas[0]);
        return (new Vector2((x0 + x1) / 2, d.Traffic!.Z), new Vector2((x1 - x0) / 2 + 1f, d.Traffic.Width / 2 + 0.6f));
    }

    static void TrafficOf(Built b, LevelData d, TrafficData t)
    {
        var root = Build.Obj("Traffic", b.Root.transform).transform;
        var (x0, _, x1, _) = Rect(d.Areas[0]);
        // The ends of the run lie Reach beyond the area on both sides; cars, causeways and dashes
        // are all laid out between them.
        float from = x0 - t.Reach, to = x1 + t.Reach, w = t.Width;
        // the road on the floor, and on a causeway out to where the cars come from
        var road = Build.Obj("Road", root, new Vector3((x0 + x1) / 2, 0.004f, t.Z), new Vector3(x1 - x0 + 2 * WallThickness, 0.008f, w));
        var rr = Build.Mesh(road, MeshKind.Cube, Asphalt, shadow: false);
        rr.receivesCutout = true;
        for (int s = -1; s <= 1; s += 2)
        {
            float outer = s < 0 ? x0 - WallThickness : x1 + WallThickness, far = s < 0 ? from : to;
            // Centred at -0.28 with a height of 0.56, so its top is level with the floor at y = 0.
            var way = Build.Obj("Causeway", root, new Vector3((outer + far) / 2, -0.28f, t.Z), new Vector3(MathF.Abs(far - outer), 0.56f, w + 0.5f));
            Build.Mesh(way, MeshKind.RoundedPad, RoadSide);
            // A child of the scaled causeway, so its numbers are fractions of it: 0.5 is the top
            // face, and w / (w + 0.5) brings the asphalt back to the road's own width.
            Build.Mesh(Build.Obj("CausewayTop", way.transform, new Vector3(0, 0.5f, 0), new Vector3(1f, 0.02f, w / (w + 0.5f))), MeshKind.Cube, Asphalt, shadow: false);
        }
        // the dashed middle line
        for (float x = from + 1f; x < to; x += 2.2f)
            Build.Mesh(Build.Obj("Dash", root, new Vector3(x, 0.012f, t.Z), new Vector3(1.1f, 0.01f, 0.12f)), MeshKind.Cube, RoadLine, shadow: false).receivesCutout = true;

        var traffic = root.sceneObject.AddComponent<Traffic>();
        traffic.FromX = from;
        traffic.ToX = to;
        traffic.speed = t.Speed;
        // At least one car per lane, which also keeps the divisions by n below valid.
        int n = Math.Max(1, t.CarsPerLane);
        var cars = new Rigidbody[2 * n];
        var lane = new float[cars.Length];
        var heading = new float[cars.Length];
        // Seeded from the level's seed alone, so the spacing belongs to the level. An extra draw
        // before or inside the loop would shift the cars that follow.
        var rng = new Rng(d.Seed * 31 + 7);
        var colours = d.Theme.Colours;
        float span = to - from;
        for (int i = 0; i < cars.Length; i++)
        {
            // The first n cars are lane 0, heading east on the low-z half; the rest are lane 1,
            // heading west. With n = 3, car 4 is the second car of lane 1.
            int laneNo = i / n;
            heading[i] = laneNo == 0 ? 1f : -1f;
            lane[i] = t.Z + (laneNo == 0 ? -w / 4 : w / 4);
            // Each car gets a slot of span / n and a small random shift. With span 40 and n = 2 a
            // slot is 20, and the second eastbound car starts near 23. Shifts of 0.12 leave
            // neighbours in a lane at least 0.76 of a slot apart.
            float x = from + span * ((i % n) + (laneNo == 0 ? 0.15f : 0.6f) + rng.Range(-0.12f, 0.12f)) / n;
            cars[i] = Car(root, new Vector3(x, 0f, lane[i]), heading[i], colours.Length > 0 ? colours[(i * 3 + 1) % colours.Length] : (RoleColour)Palette.Red);
        }
        // The three arrays share one index per car, so they must keep the same length and order.
        traffic.Cars = cars;
        traffic.Lane = lane;
        traffic.Heading = heading;
        b.Traffic = traffic;

        // the crossing a pad paints, and its lights
        var cross = d.Pads.FirstOrDefault(p => p.Reward == PadReward.Crossing);
        // Falls back to the middle of the area when no pad rewards a crossing or that pad has no
        // position.
        float cx = cross?.At?.X ?? (x0 + x1) / 2;
        var mark = Build.Obj("Crossing", root, new Vector3(cx, 0f, t.Z));
        for (int k = 0; k < 4; k++)
        {
            // Centres four stripes in equal quarters of the road: for w = 4 they lie at -1.5,
            // -0.5, 0.5 and 1.5. Their tops stand above the dashes, and the dashes above the road,
            // so the surfaces don't flicker.
            float z = -w / 2 + w * (k + 0.5f) / 4;
            Build.Mesh(Build.Obj("Stripe", mark.transform, new Vector3(0, 0.016f, z), new Vector3(1.7f, 0.01f, w / 4 * 0.55f)), MeshKind.Cube, Color.White, shadow: false).receivesCutout = true;
        }
        b.CrossingMark = mark;
        var lights = new List<MeshRenderer>();
        for (int s = -1; s <= 1; s += 2)
        {
            // The sign s moves both x and z, putting the two posts at diagonally opposite corners
            // of the crossing.
            var post = Build.Obj("TrafficLight", root, new Vector3(cx + 1.3f * s, 0f, t.Z + s * (w / 2 + 0.45f)));
            Build.Mesh(Build.Obj("Pole", post.transform, new Vector3(0, 1.2f, 0), new Vector3(0.2f, 1.2f, 0.2f)), MeshKind.Cylinder, Palette.Ink);
            Build.Mesh(Build.Obj("Head", post.transform, new Vector3(0, 2.7f, 0), new Vector3(0.62f, 0.95f, 0.5f)), MeshKind.RoundedPad, Palette.Ink);
            var lamp = Build.Mesh(Build.Obj("Lamp", post.transform, new Vector3(0, 2.7f, -0.27f), new Vector3(0.46f)), MeshKind.Sphere, traffic.Go, shadow: false);
            lamp.unlit = true;
            lights.Add(lamp);
        }
        traffic.Lights = lights.ToArray();
    }

    /// <summary>A car facing along x (+1 east, -1 west), with a kinematic body that pushes the hole.</summary>
    static Rigidbody Car(Transform parent, Vector3 at, float heading, RoleColour colour)
    {
        // The model's front is local +z, so a yaw of 90 points it east and -90 west.
        var car = Build.Obj("Car", parent, at, null, new Vector3(0, heading > 0 ? 90f : -90f, 0));
        car.layer = TrafficLayer;
        var rb = car.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        // Length runs along local z and so along the road once the car is turned. The box sits on
        // the root, the object that carries the traffic layer.
        car.AddComponent<BoxCollider>().With(c => { c.size = new Vector3(2 * Traffic.HalfWidth, 1.0f, 2 * Traffic.HalfLength); c.center = new Vector3(0, 0.5f, 0); });
        Build.Mesh(Build.Obj("Body", car.transform, new Vector3(0, 0.45f, 0), new Vector3(1.1f, 0.5f, 2.2f)), MeshKind.RoundedPad, colour);
        Build.Mesh(Build.Obj("Cabin", car.transform, new Vector3(0, 0.86f, -0.15f), new Vector3(0.95f, 0.42f, 1.15f)), MeshKind.RoundedPad, Color.Hex("#BFE3F7"));
        Build.Mesh(Build.Obj("Roof", car.transform, new Vector3(0, 1.09f, -0.15f), new Vector3(0.98f, 0.06f, 1.05f)), MeshKind.RoundedPad, colour);
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -0.55f : 0.55f, z = i < 2 ? -0.7f : 0.7f;
            Build.Mesh(Build.Obj("Wheel", car.transform, new Vector3(x, 0.2f, z), new Vector3(0.4f, 0.08f, 0.4f), new Vector3(0, 0, 90)), MeshKind.Cylinder, Palette.Ink);
        }
        for (int s = -1; s <= 1; s += 2)
            Build.Mesh(Build.Obj("Headlight", car.transform, new Vector3(s * 0.34f, 0.5f, 1.1f), new Vector3(0.18f)), MeshKind.Sphere, Palette.Yellow, shadow: false).unlit = true;
        return rb;
    }

    /// <summary>A wall's hole-only stopper across an opening: at <paramref name="at"/> (the wall's line), along x or z.</summary>
    static Collider Barrier(Transform root, Vector3 at, bool alongX, float width)
    {
        // Only x and z of the given point are used; the height is set so that the box stands on y
        // = 0.
        var o = Build.Obj("Barrier", root, new Vector3(at.X, WallBodyHeight / 2, at.Z));
        o.layer = BarrierLayer;
        var c = o.AddComponent<BoxCollider>();
        c.size = alongX ? new Vector3(width, WallBodyHeight, WallThickness) : new Vector3(WallThickness, WallBodyHeight, width);
        return c;
    }

    // ------------------------------------------------------------------ the tide

    static void TideOf(Built b, LevelData d, TideData t)
    {
        var a = d.Areas[t.Area];
        var (x0, z0, x1, z1) = Rect(a);
        var root = Build.Obj("Tide", b.Root.transform).transform;
        var tide = root.sceneObject.AddComponent<Tide>();
        // These three are limited in order, each relying on the one before. Low leaves at least 1
        // on either side of it within the period, and Turn is at most half the shorter phase:
        // period 10 with low 7 allows a turn of 1.5. That limit can't fall below 0.5, so the
        // clamp's range stays valid.
        tide.Period = MathF.Max(4f, t.Period);
        tide.Low = Math.Clamp(t.Low, 1f, tide.Period - 1f);
        tide.Turn = Math.Clamp(t.Turn, 0.1f, MathF.Min(tide.Low, tide.Period - tide.Low) / 2);
        tide.MinX = x0; tide.MinZ = z0; tide.MaxX = x1; tide.MaxZ = z1;
        var gate = GatePoint(d, t.Area);
        tide.Opening = gate;
        // Points from the area out through its opening, which is on the side opposite to On: a
        // North area opens on its low-z edge.
        var outward = a.On switch { Side.North => new Vector2(0, -1), Side.South => new Vector2(0, 1), Side.East => new Vector2(-1, 0), _ => new Vector2(1, 0) };
        tide.Out = outward;

        var sea = d.Theme.Water.a > 0f ? d.Theme.Water : Color.Hex("#2EA8E6");
        // over the floor and its outer walls; on the side it opens from, only up to the middle of the shared wall
        float t2 = WallThickness;
        float wx0 = a.On == Side.East ? x0 + t2 / 2 : x0 - t2, wx1 = a.On == Side.West ? x1 - t2 / 2 : x1 + t2;
        float wz0 = a.On == Side.North ? z0 + t2 / 2 : z0 - t2, wz1 = a.On == Side.South ? z1 - t2 / 2 : z1 + t2;
        // Starts at WaterHigh, which is read from the component and not set here, unlike WaterLow.
        var water = Build.Obj("Water", root, new Vector3((wx0 + wx1) / 2, tide.WaterHigh, (wz0 + wz1) / 2), new Vector3(wx1 - wx0, 0.1f, wz1 - wz0));
        Build.Mesh(water, MeshKind.Cube, sea.WithAlpha(0.92f), shadow: false);
        tide.Water = water.transform;
        // out of sight well below the floor, the hole's well included
        tide.WaterLow = -3f;

        bool alongX = a.On is Side.North or Side.South;
        // The middle line of the wall that holds the opening; the barrier lies on it and the sign
        // hangs 3.1 above.
        float line = a.On switch { Side.North => z0 - WallThickness / 2, Side.South => z1 + WallThickness / 2, Side.East => x0 - WallThickness / 2, _ => x1 + WallThickness / 2 };
        var at = alongX ? new Vector3(gate.X, 0, line) : new Vector3(line, 0, gate.Y);
        tide.OpeningWidth = GateWidthOf(d);
        // The extra 0.2 overlaps the wall by 0.1 at each end, leaving no slit beside the barrier.
        tide.Barrier = Barrier(root, at, alongX, tide.OpeningWidth + 0.2f);

        var sign = Build.Obj("TideSign", root, at + new Vector3(0, 3.1f, 0));
        sign.AddComponent<LookAtCamera>();
        Prefabs.Readable(sign.transform, 0.4f);
        var back = Build.Obj("Back", sign.transform, new Vector3(0, 0, 0.02f)).AddComponent<Image>();
        back.worldSize = new Vector2(2.9f, 0.7f);
        back.color = Color.White.WithAlpha(0.95f);
        back.cornerRadius = 0.35f;
        // The plate is only for reading, so it must not catch pointer input meant for what lies
        // behind it.
        back.raycastTarget = false;
        back.outlineColor = sea;
        back.outlineWidth = 0.06f;
        var text = Build.Obj("Text", sign.transform, new Vector3(0, 0, -0.03f)).AddComponent<TextLabel>();
        text.fontSize = 0.4f;
        text.color = Palette.Ink;
        text.outlineColor = Color.Clear;
        // The label gets its style here but no words; the Tide component holds the reference to
        // it.
        tide.Sign = text;
        b.Tide = tide;
    }
}
