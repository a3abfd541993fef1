namespace Sinkhole.Game;

/// <summary>
/// Turns a <see cref="LevelData"/> record into the level's scene objects: the ground around it,
/// each area's floor and walls (with an opening, closed by a gate, where a later area joins), the
/// props outside, and the collectibles, placed so that no two clusters share space.
/// </summary>
public static partial class LevelBuilder
{
    public const float WallHeight = 1.2f;
    public const float WallThickness = 1f;
    /// <summary>Width of the opening between two areas, at least (a level for a bigger hole has wider ones: <see cref="GateWidthOf"/>).</summary>
    public const float GateWidth = 4.5f;

    /// <summary>Width of the openings between the areas of <paramref name="d"/>: wide enough for the hole it expects, several steps grown past its arrival size.</summary>
    public static float GateWidthOf(LevelData d) => MathF.Max(GateWidth, Growth.HoleSize(d.ArrivalHoleStep + 6) + 1.2f);
    /// <summary>The walls' bodies reach far above what is drawn, so even the biggest hole cannot ride over them.</summary>
    const float WallBodyHeight = 12f;

    /// <summary>What the builder made that others need: the gates between areas, by area index, and the
    /// level's economy (see LevelEconomy.cs).</summary>
    public sealed partial class Built
    {
        public SceneObject Root = null!;
        /// <summary>The record the level was built from (a repaired copy when the designer's could not be built as it was).</summary>
        public LevelData Data = null!;
        public readonly Dictionary<int, SceneObject> Gates = new();
        public readonly List<SceneObject> CollectibleGroups = new();
        /// <summary>Per area: its bigger things (a group each, apart from the cubes the authoring aid prepares).</summary>
        public readonly List<SceneObject> ThingGroups = new();
        /// <summary>Per area: how many of its designed clusters, gem piles, diamonds and groups of things found room.</summary>
        public readonly List<Placement> Placed = new();
    }

    /// <summary>How much of an area's designed collectibles the builder found room for.</summary>
    public readonly record struct Placement(int Clusters, int GemPiles, int Diamonds, int ThingGroups = 0);

    public static Built Create(LevelData d)
    {
        var levelRoot = Build.Obj(d.Title);
        var log = levelRoot.engine.Log;
        d = LevelCheck.Usable(d, log);
        var b = new Built { Root = levelRoot, Data = d };
        var root = b.Root.transform;
        var rng = new Rng(d.Seed);
        Ground(root, d);
        for (int i = 0; i < d.Areas.Length; i++) Area(b, d, i);
        Props(root, d, rng);
        Decoration(root, d);
        var reserved = Reserved(d);
        foreach (var t in d.Tunnels)
            LevelAids.Tunnel(root, new Vector3(t.Position.X, 0f, t.Position.Y), t.Yaw, t.Length, colour: t.Colour);
        var short_ = new List<string>();
        for (int i = 0; i < d.Areas.Length; i++)
        {
            var group = Collectibles(root, d, i, reserved, new Rng(d.Seed * 7919 + i), out var placed, out var things);
            LevelAids.PrepareCollectibles(group);
            b.CollectibleGroups.Add(group);
            b.ThingGroups.Add(things);
            b.Placed.Add(placed);
            var a = d.Areas[i];
            if (placed.Clusters < a.Clusters || placed.GemPiles < a.GemPiles || placed.Diamonds < a.Diamonds || placed.ThingGroups < a.Things.Length)
                short_.Add($"'{(a.Name.Length > 0 ? a.Name : "area " + i)}' {placed.Clusters}/{a.Clusters} clusters, " +
                    $"{placed.GemPiles}/{a.GemPiles} gem piles, {placed.Diamonds}/{a.Diamonds} diamonds, {placed.ThingGroups}/{a.Things.Length} groups of things");
        }
        // a designer must know when the floor is too full for what the record asks: once per level
        if (short_.Count > 0 && !d.AsManyAsFit)
            log.Warning($"level '{d.Title}' has no room for all its collectibles: {string.Join("; ", short_)}");
        Mechanics(b, d);
        Economy(b, d);
        b.Layout = Fingerprint(b.Root);
        return b;
    }

    // ------------------------------------------------------------------ geometry

    /// <summary>The floor rectangle of an area: (min x, min z, max x, max z).</summary>
    public static (float x0, float z0, float x1, float z1) Rect(AreaData a) =>
        (a.Centre.X - a.Half.X, a.Centre.Y - a.Half.Y, a.Centre.X + a.Half.X, a.Centre.Y + a.Half.Y);

    /// <summary>The whole level's floor, every area included: (min x, min z, max x, max z).</summary>
    public static (float x0, float z0, float x1, float z1) Bounds(LevelData d)
    {
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        foreach (var a in d.Areas)
        {
            var r = Rect(a);
            x0 = MathF.Min(x0, r.x0); z0 = MathF.Min(z0, r.z0); x1 = MathF.Max(x1, r.x1); z1 = MathF.Max(z1, r.z1);
        }
        return (x0, z0, x1, z1);
    }

    /// <summary>Index of the area whose floor holds the point, or -1.</summary>
    public static int AreaAt(LevelData d, Vector2 p)
    {
        for (int i = 0; i < d.Areas.Length; i++)
        {
            var r = Rect(d.Areas[i]);
            if (p.X >= r.x0 && p.X <= r.x1 && p.Y >= r.z0 && p.Y <= r.z1) return i;
        }
        return -1;
    }

    /// <summary>Where the opening into area <paramref name="i"/> is (x, z), on the wall it shares with the area it opens from.</summary>
    public static Vector2 GatePoint(LevelData d, int i)
    {
        var a = d.Areas[i];
        var r = Rect(a);
        return a.On switch
        {
            Side.North => new Vector2(a.Gate, r.z0),
            Side.South => new Vector2(a.Gate, r.z1),
            Side.East => new Vector2(r.x0, a.Gate),
            _ => new Vector2(r.x1, a.Gate),
        };
    }

    // ------------------------------------------------------------------ ground, floors, walls

    /// <summary>
    /// The ground around the level: grass (or asphalt) out to 60 units past the floors; on a beach a
    /// rim of sand, then the sea as far as the eye goes. Each is built only where nothing above
    /// covers it (the floors, and the sand over the sea), as a few blocks round the hole in it:
    /// ground hidden under a floor would still be shaded under every floor pixel.
    /// </summary>
    static void Ground(Transform root, LevelData d)
    {
        var (x0, z0, x1, z1) = Bounds(d);
        var t = d.Theme;
        var floors = new List<(float x0, float z0, float x1, float z1)>();
        foreach (var a in d.Areas)
        {
            var r = Rect(a);
            // the floor runs on under the walls
            floors.Add((r.x0 - WallThickness, r.z0 - WallThickness, r.x1 + WallThickness, r.z1 + WallThickness));
        }
        if (t.Water.a > 0f)
        {
            var shore = (x0 - 9f, z0 - 9f, x1 + 9f, z1 + 9f);
            Blocks(root, "Shore", -1.05f, t.Ground, Uncovered(shore, floors));
            Blocks(root, "Sea", -1.4f, t.Water, Uncovered((x0 - 200f, z0 - 200f, x1 + 200f, z1 + 200f), new[] { shore }));
        }
        else Blocks(root, "Ground", -1.05f, t.Ground, Uncovered((x0 - 60f, z0 - 60f, x1 + 60f, z1 + 60f), floors));
    }

    static void Blocks(Transform root, string name, float y, RoleColour colour, List<(float x0, float z0, float x1, float z1)> rects)
    {
        foreach (var (a0, b0, a1, b1) in rects)
        {
            var o = Build.Obj(name, root, new Vector3((a0 + a1) / 2, y, (b0 + b1) / 2), new Vector3(a1 - a0, 1f, b1 - b0));
            Build.Mesh(o, MeshKind.Box, colour, shadow: false);
        }
    }

    /// <summary>
    /// The parts of <paramref name="outer"/> that none of <paramref name="covered"/> covers, as
    /// rectangles (min x, min z, max x, max z) that do not overlap: strips between the covered
    /// rectangles' x edges, each strip's open z ranges, joined with the strip before where they match.
    /// </summary>
    public static List<(float x0, float z0, float x1, float z1)> Uncovered((float x0, float z0, float x1, float z1) outer,
        IReadOnlyList<(float x0, float z0, float x1, float z1)> covered)
    {
        var xs = new List<float> { outer.x0, outer.x1 };
        foreach (var c in covered)
        {
            if (c.x0 > outer.x0 && c.x0 < outer.x1) xs.Add(c.x0);
            if (c.x1 > outer.x0 && c.x1 < outer.x1) xs.Add(c.x1);
        }
        xs.Sort();
        var done = new List<(float x0, float z0, float x1, float z1)>();
        var open = new List<(float x0, float z0, float x1, float z1)>();
        var spans = new List<(float z0, float z1)>();
        for (int i = 0; i + 1 < xs.Count; i++)
        {
            float xa = xs[i], xb = xs[i + 1];
            if (xb - xa < 1e-4f) continue;
            // the z ranges the covered rectangles take across this strip, joined
            spans.Clear();
            foreach (var c in covered)
                if (c.x0 <= xa + 1e-4f && c.x1 >= xb - 1e-4f && c.z1 > outer.z0 && c.z0 < outer.z1)
                    spans.Add((MathF.Max(c.z0, outer.z0), MathF.Min(c.z1, outer.z1)));
            spans.Sort((p, q) => p.z0.CompareTo(q.z0));
            var free = new List<(float z0, float z1)>();
            float z = outer.z0;
            foreach (var (s0, s1) in spans)
            {
                if (s0 > z + 1e-4f) free.Add((z, s0));
                z = MathF.Max(z, s1);
            }
            if (outer.z1 > z + 1e-4f) free.Add((z, outer.z1));
            // a range the strip before had open grows on; the rest of that strip's rectangles are done
            var next = new List<(float x0, float z0, float x1, float z1)>();
            foreach (var (f0, f1) in free)
            {
                int k = open.FindIndex(r => MathF.Abs(r.z0 - f0) < 1e-4f && MathF.Abs(r.z1 - f1) < 1e-4f && MathF.Abs(r.x1 - xa) < 1e-4f);
                if (k >= 0) { next.Add((open[k].x0, f0, xb, f1)); open.RemoveAt(k); }
                else next.Add((xa, f0, xb, f1));
            }
            done.AddRange(open);
            open = next;
        }
        done.AddRange(open);
        return done;
    }

    static void Area(Built b, LevelData d, int index)
    {
        var a = d.Areas[index];
        var root = Build.Obj(a.Name.Length > 0 ? a.Name : "Area " + index, b.Root.transform).transform;
        var (x0, z0, x1, z1) = Rect(a);
        var floors = d.Theme.Floors;
        var tint = a.Tidal ? WetSand : floors[Math.Min(index, floors.Length - 1)];
        // the floor runs on under the walls, so their corners meet floor, never the ground below
        float t = WallThickness;
        var floor = Build.Block("Floor", root, new Vector3(a.Centre.X, -0.5f, a.Centre.Y),
            new Vector3(x1 - x0 + 2 * t, 1f, z1 - z0 + 2 * t), tint);
        floor.layer = GamePlayScene.GroundLayer;
        var mr = floor.GetComponent<MeshRenderer>()!;
        mr.receivesCutout = true;
        mr.castsShadow = false;

        foreach (Side side in Enum.GetValues<Side>()) Walls(b, d, index, side, root);
    }

    /// <summary>The wall along one side of an area: the side less the parts another area's wall
    /// already covers, less the openings into the areas that join there.</summary>
    static void Walls(Built b, LevelData d, int index, Side side, Transform root)
    {
        var a = d.Areas[index];
        var (x0, z0, x1, z1) = Rect(a);
        bool alongX = side is Side.North or Side.South;
        float t = WallThickness;
        // the wall's line, and its extent along the line (corners included)
        float line = side switch { Side.North => z1 + t / 2, Side.South => z0 - t / 2, Side.East => x1 + t / 2, _ => x0 - t / 2 };
        float from = alongX ? x0 - t : z0 - t, to = alongX ? x1 + t : z1 + t;
        var spans = new List<(float a, float b)> { (from, to) };

        // an area that joins here: this side keeps its wall with an opening; the joining area
        // builds no wall on the shared line where this one stands
        for (int j = 0; j < d.Areas.Length; j++)
        {
            var other = d.Areas[j];
            if (other.From == index && other.On == side)
            {
                float g = other.Gate, width = GateWidthOf(d);
                spans = Cut(spans, g - width / 2, g + width / 2);
                var at = alongX ? new Vector3(g, 0, line) : new Vector3(line, 0, g);
                // the tide closes a tidal area's opening, no gate does
                if (!other.Tidal) b.Gates[j] = Gate(root, at, alongX, width, d.Theme.Border);
            }
        }
        // where the level's road runs out through this wall: open to cars, closed to the hole
        if (RoadOpening(d, index, side, out var road, out var roadWidth))
        {
            spans = Cut(spans, road - roadWidth / 2, road + roadWidth / 2);
            Barrier(root, alongX ? new Vector3(road, 0, line) : new Vector3(line, 0, road), alongX, roadWidth);
        }
        if (a.From >= 0 && Opposite(a.On) == side)
        {
            var p = d.Areas[a.From];
            var (px0, pz0, px1, pz1) = Rect(p);
            spans = alongX ? Cut(spans, px0 - t, px1 + t) : Cut(spans, pz0 - t, pz1 + t);
        }
        foreach (var (s0, s1) in spans)
        {
            float len = s1 - s0;
            if (len < 0.05f) continue;
            float mid = (s0 + s1) / 2;
            var pos = alongX ? new Vector3(mid, WallHeight / 2, line) : new Vector3(line, WallHeight / 2, mid);
            var size = alongX ? new Vector3(len, WallHeight, t) : new Vector3(t, WallHeight, len);
            var wall = Build.Obj("Wall " + side, root, pos, size);
            Build.Mesh(wall, MeshKind.RoundedPad, d.Theme.Border, shadow: false);
            var body = Build.Obj("Wall body", root, new Vector3(pos.X, WallBodyHeight / 2, pos.Z));
            body.AddComponent<BoxCollider>().size = new Vector3(size.X, WallBodyHeight, size.Z);
        }
    }

    static Side Opposite(Side s) => s switch { Side.North => Side.South, Side.South => Side.North, Side.East => Side.West, _ => Side.East };

    static List<(float, float)> Cut(List<(float a, float b)> spans, float c0, float c1)
    {
        var r = new List<(float, float)>();
        foreach (var (s0, s1) in spans)
        {
            if (c1 <= s0 || c0 >= s1) { r.Add((s0, s1)); continue; }
            if (c0 > s0) r.Add((s0, c0));
            if (c1 < s1) r.Add((c1, s1));
        }
        return r;
    }

    /// <summary>A fence across an opening: posts and rails the hole cannot pass while it stands.</summary>
    static SceneObject Gate(Transform root, Vector3 at, bool alongX, float width, Color colour)
    {
        var g = Build.Obj("Gate", root, at, null, alongX ? Vector3.Zero : new Vector3(0, 90, 0));
        var post = Color.Lerp(colour, Palette.Ink, 0.35f);
        for (int i = -1; i <= 1; i += 2)
        {
            var p = Build.Obj("Post", g.transform, new Vector3(i * width / 2, 0.8f, 0), new Vector3(0.45f, 1.6f, 0.45f));
            Build.Mesh(p, MeshKind.RoundedPad, post);
        }
        for (int k = 0; k < 2; k++)
        {
            var rail = Build.Obj("Rail", g.transform, new Vector3(0, 0.45f + k * 0.6f, 0), new Vector3(width, 0.22f, 0.2f));
            Build.Mesh(rail, MeshKind.RoundedPad, k == 0 ? Palette.Red : Color.White);
        }
        var body = Build.Obj("Gate body", g.transform, new Vector3(0, WallBodyHeight / 2, 0));
        body.AddComponent<BoxCollider>().size = new Vector3(width + 0.2f, WallBodyHeight, WallThickness);
        return g;
    }

    // ------------------------------------------------------------------ props

    static bool Inside(LevelData d, float x, float z, float margin)
    {
        foreach (var a in d.Areas)
        {
            var r = Rect(a);
            if (x > r.x0 - margin && x < r.x1 + margin && z > r.z0 - margin && z < r.z1 + margin) return true;
        }
        return false;
    }

    /// <summary>Trees, buildings or palms around the level, so it sits in a little world.</summary>
    static void Props(Transform root, LevelData d, Rng rng)
    {
        var (x0, z0, x1, z1) = Bounds(d);
        var t = d.Theme;
        int placed = 0;
        for (int tries = 0; tries < 400 && placed < 40; tries++)
        {
            float x = rng.Range(x0 - 14f, x1 + 14f), z = rng.Range(z0 - 12f, z1 + 16f);
            if (Inside(d, x, z, 2.5f)) continue;
            // the road runs on out of the level; nothing stands on it
            if (d.Traffic != null && MathF.Abs(z - d.Traffic.Z) < d.Traffic.Width / 2 + 4f) continue;
            var colour = t.PropColours[placed % t.PropColours.Length];
            switch (t.Props)
            {
                case PropKind.Buildings:
                {
                    float w = rng.Range(3f, 6f), h = rng.Range(4f, 12f), dd = rng.Range(3f, 6f);
                    if (Inside(d, x, z, 2.5f + MathF.Max(w, dd) / 2)) continue;
                    // the camera looks north from the south: tall blocks there would stand in front of the play
                    if (z < z0 + 4f) continue;
                    var o = Build.Obj("Building", root, new Vector3(x, h / 2 - 0.55f, z), new Vector3(w, h, dd));
                    Build.Mesh(o, MeshKind.Crate, colour);
                    var roof = Build.Obj("Roof", o.transform, new Vector3(0, 0.5f, 0), new Vector3(1.04f, 0.06f, 1.04f));
                    Build.Mesh(roof, MeshKind.RoundedPad, Color.Lerp(colour, Palette.Ink, 0.3f), shadow: false);
                    break;
                }
                case PropKind.Palms:
                {
                    float s = rng.Range(1.3f, 2.2f);
                    var trunk = Build.Obj("Palm", root, new Vector3(x, -0.55f + s, z), new Vector3(0.25f * s, s, 0.25f * s), new Vector3(rng.Range(-8f, 8f), 0, rng.Range(-8f, 8f)));
                    Build.Mesh(trunk, MeshKind.Cylinder, Color.Hex("#B07A4A"));
                    var leaves = Build.Obj("Leaves", trunk.transform, new Vector3(0, 1.05f, 0), new Vector3(6f, 0.35f, 6f), new Vector3(0, rng.Range(0f, 360f), 0));
                    Build.Mesh(leaves, MeshKind.Cone, colour);
                    break;
                }
                default:
                {
                    float s = rng.Range(1.2f, 2.2f);
                    var tree = Build.Obj("Tree", root, new Vector3(x, -0.55f, z), new Vector3(s, s, s), new Vector3(0, rng.Range(0f, 360f), 0));
                    Build.Mesh(tree, MeshKind.Tree, colour);
                    break;
                }
            }
            placed++;
        }
    }

    // ------------------------------------------------------------------ collectibles

    /// <summary>Ground kept clear of collectibles: round spots (where the hole starts, the pads and
    /// what they reveal, the openings between areas) and the rectangles of solid footprints (a
    /// tunnel's hill, turned by its yaw), so a long footprint does not eat the floor around it.</summary>
    sealed class Reserve
    {
        public readonly List<(Vector2 at, float radius)> Spots = new();
        public readonly List<(Vector2 centre, Vector2 half, float yaw)> Boxes = new();

        /// <summary>A circle of <paramref name="radius"/> at <paramref name="c"/> keeps <paramref name="gap"/> from every box.</summary>
        public bool ClearOfBoxes(Vector2 c, float radius, float gap)
        {
            foreach (var (centre, half, yaw) in Boxes)
            {
                // into the box's own axes (yaw turns about the vertical: local z runs along the bore)
                float a = yaw * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
                var o = c - centre;
                float lx = o.X * cos - o.Y * sin, lz = o.X * sin + o.Y * cos;
                float dx = MathF.Max(MathF.Abs(lx) - half.X, 0f), dz = MathF.Max(MathF.Abs(lz) - half.Y, 0f);
                float reach = radius + gap;
                if (dx * dx + dz * dz < reach * reach) return false;
            }
            return true;
        }
    }

    static Reserve Reserved(LevelData d)
    {
        var r = new Reserve();
        var list = r.Spots;
        list.Add((d.HoleStart, 3f));
        foreach (var p in d.Pads)
        {
            list.Add((p.Position, 2.2f));
            if (p.At.HasValue) list.Add((p.At.Value, p.Reward == PadReward.Finale ? 4.5f : 2.6f));
            if (p.Reward == PadReward.Stall)
            {
                // the stall's cash pile
                var at = p.At ?? p.Position;
                list.Add((at + StallPlaces(d, p).Pile, 1.0f));
            }
        }
        for (int i = 1; i < d.Areas.Length; i++) list.Add((GatePoint(d, i), GateWidthOf(d) / 2 + 1.25f));
        // the hill itself, and a little more before each mouth so the way in stays open
        foreach (var t in d.Tunnels)
            r.Boxes.Add((t.Position, LevelAids.TunnelHalfSize(t.Length) + new Vector2(0f, 0.8f), t.Yaw));
        // the road, whose cars would sweep it
        if (d.Traffic != null && d.Areas.Length > 0)
        {
            var (centre, half) = RoadBox(d);
            r.Boxes.Add((centre, half, 0f));
        }
        return r;
    }

    /// <summary>
    /// Cube clusters of the area's sizes (bigger ones further from where the area is entered), a few
    /// gem piles and diamonds. Every cluster takes a circle of its own, clear of the reserved spots,
    /// so no two share space.
    /// </summary>
    static SceneObject Collectibles(Transform root, LevelData d, int index, Reserve reserved, Rng rng, out Placement placed, out SceneObject thingsGroup)
    {
        int clusters = 0, piles = 0, diamonds = 0, groups = 0;
        var a = d.Areas[index];
        var t = d.Theme;
        var items = LevelAids.Group("Collectibles " + index, root);
        // the bigger things are whole collectibles of several meshes: they are built ready, not by the authoring aid
        thingsGroup = Build.Obj("Things " + index, root);
        var taken = new List<(Vector2 at, float radius)>(reserved.Spots);
        var (x0, z0, x1, z1) = Rect(a);
        var entry = index == 0 ? d.HoleStart : GatePoint(d, index);
        float far = MathF.Max(1f, MathF.Max(Vector2.Distance(entry, new Vector2(x0, z1)), Vector2.Distance(entry, new Vector2(x1, z1))));

        bool Free(Vector2 c, float radius)
        {
            if (!reserved.ClearOfBoxes(c, radius, 0.5f)) return false;
            foreach (var (at, r) in taken)
                if (Vector2.DistanceSquared(at, c) < (r + radius + 0.5f) * (r + radius + 0.5f)) return false;
            return true;
        }

        // random spots first, so the floor looks scattered; when those keep landing on taken ground
        // (a tunnel or a pad eats a big bite of a small floor), every free spot on a fine grid is a
        // candidate and one of them is drawn, so the designed count is placed whenever it fits at all
        var candidates = new List<Vector2>();
        bool Place(float radius, out Vector2 centre)
        {
            float lx = x0 + radius + 0.4f, hx = x1 - radius - 0.4f, lz = z0 + radius + 0.4f, hz = z1 - radius - 0.4f;
            for (int k = 0; k < 60; k++)
            {
                var c = new Vector2(rng.Range(lx, hx), rng.Range(lz, hz));
                if (!Free(c, radius)) continue;
                taken.Add((c, radius));
                centre = c;
                return true;
            }
            candidates.Clear();
            const float step = 0.25f;
            for (float x = lx; x <= hx; x += step)
                for (float z = lz; z <= hz; z += step)
                    if (Free(new Vector2(x, z), radius)) candidates.Add(new Vector2(x, z));
            if (candidates.Count == 0) { centre = default; return false; }
            centre = candidates[Math.Min(candidates.Count - 1, (int)(rng.value * candidates.Count))];
            taken.Add((centre, radius));
            return true;
        }

        // the bigger things first, as they need the most room: each group stands in a row, side by side
        for (int g = 0; g < a.Things.Length; g++)
        {
            var group = a.Things[g];
            if (group.Class < 1 || t.Things.Length == 0) continue;
            var kind = Things.Pick(t.Things, group.Class, g + index);
            var (w, depth) = Things.Size(kind, group.Class);
            int count = Math.Max(1, group.Count);
            float pitch = depth + 0.35f, length = (count - 1) * pitch;
            float radius = 0.5f * MathF.Sqrt(w * w + (length + depth) * (length + depth));
            if (!Place(radius, out var centre)) continue;
            groups++;
            float yaw = (rng.value < 0.5f ? 0f : 90f) + rng.Range(-8f, 8f);
            var row = Build.Obj("Group " + kind, thingsGroup.transform, new Vector3(centre.X, 0, centre.Y), null, new Vector3(0, yaw, 0));
            for (int k = 0; k < count; k++)
            {
                var colour = t.Colours[(g * 3 + k + index) % t.Colours.Length];
                Things.Build(kind, row.transform, new Vector3(0, 0, -length / 2 + k * pitch), rng.Range(-4f, 4f), colour, group.Class);
            }
        }

        // gems and diamonds next: they are few, small and worth the most, so the stacks fill in around them
        for (int g = 0; g < a.GemPiles; g++)
        {
            if (!Place(1.2f, out var centre)) continue;
            piles++;
            var pile = LevelAids.Group("Gems", items.transform, new Vector3(centre.X, 0, centre.Y));
            for (int k = 0; k < 5; k++)
            {
                Prefabs.Collectible("Gem", pile.transform, CubeType.Gem, Palette.Gem, 0.55f, at: new Vector3(rng.Range(-0.8f, 0.8f), 0.3f, rng.Range(-0.8f, 0.8f)));
            }
        }
        for (int k = 0; k < a.Diamonds; k++)
        {
            if (!Place(0.8f, out var centre)) continue;
            diamonds++;
            Prefabs.Collectible("Diamond", items.transform, CubeType.Diamond, Palette.Diamond, 0.9f, at: new Vector3(centre.X, 0.45f, centre.Y));
        }
        for (int c = 0; c < a.Clusters; c++)
        {
            // the size is chosen before the place, from a first guess of the distance
            var guess = new Vector2(rng.Range(x0, x1), rng.Range(z0, z1));
            float f = Mathx.Clamp01(Vector2.Distance(guess, entry) / far);
            float size = a.CubeSizes[Math.Min(a.CubeSizes.Length - 1, (int)(f * a.CubeSizes.Length))];
            int side = size > 0.6f ? 3 : 4;
            int layers = size > 0.6f ? 1 : 2;
            float gap = size * 1.08f;
            float Radius(int n) => (n - 1) * gap * 0.72f + size * 0.75f;
            // where a full stack finds no room, a narrower one fills the gap left between the others
            bool found = Place(Radius(side), out var centre);
            for (; !found && side > 2; side--) found = Place(Radius(side - 1), out centre);
            if (!found) continue;
            clusters++;
            var kind = t.Shapes[c % t.Shapes.Length];
            var colour = t.Colours[(c + index * 3) % t.Colours.Length];
            var cluster = LevelAids.Group("Cluster", items.transform, new Vector3(centre.X, 0, centre.Y));
            for (int y = 0; y < layers; y++)
                for (int i = 0; i < side; i++)
                    for (int j = 0; j < side; j++)
                    {
                        if (y == 1 && (i == 0 || j == 0 || i == side - 1 || j == side - 1)) continue; // a little pyramid
                        var p = new Vector3((i - (side - 1) / 2f) * gap, size / 2 + y * size, (j - (side - 1) / 2f) * gap);
                        var tint = (i + j + y) % 3 == 0 ? Palette.Lighter(colour) : colour;
                        Prefabs.Collectible("Cube", cluster.transform, CubeType.cube, tint, size, kind, at: p);
                    }
        }
        placed = new Placement(clusters, piles, diamonds, groups);
        return items;
    }
}
