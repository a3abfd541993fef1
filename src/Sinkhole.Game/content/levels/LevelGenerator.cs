namespace Sinkhole.Game;

/// <summary>
/// The levels after the three designed ones, made from the level's number with the designed
/// levels' building blocks: a theme (a park, a city or a beach, in turn, each in a colour variant
/// of its own and with another theme's shapes mixed in), three or four areas opening one from
/// another (roomier for the bigger hole a later level expects), clusters of collectibles and groups
/// of bigger things by size class (some too big for the hole a player arrives with), the pad chain
/// of a designed level (a maker, the upgrades, stalls, a gem press, the converter, gates, a big
/// maker and the landmark, the first gate growing the hole) at prices that rise with the number,
/// and the theme's own mechanic: lucky diamonds in a park, a road with traffic in a city, tide
/// pools on a beach. The same number always makes the same level.
/// </summary>
public static class LevelGenerator
{
    /// <summary>The first level number (as shown, from 1) made here; the designed levels come before it.</summary>
    public const int FirstNumber = 4;
    /// <summary>No pad of any level ever asks more than this (a balance holds up to about 2.1 billion).</summary>
    public const int MaxPrice = 900_000_000;

    enum Kind { Park, City, Beach }

    static readonly LevelData[] Designed = { LevelCatalog.SunnyPark, LevelCatalog.CityBlock, LevelCatalog.BeachDay };
    static LevelTheme ThemeOf(Kind kind) => kind switch { Kind.Park => Themes.Park, Kind.City => Themes.City, _ => Themes.Beach };

    // ---------------------------------------------------------------- names

    static readonly string[][] First =
    {
        new[] { "Maple", "Willow", "Clover", "Bluebell", "Oak", "Meadow", "Daisy", "Cherry", "Birch", "Poppy", "Acorn", "Tulip" },
        new[] { "Harbor", "Neon", "Market", "Station", "Union", "Lantern", "Copper", "Summit", "Baker", "Canal", "Gallery", "Crown" },
        new[] { "Coral", "Sunset", "Shell", "Palm", "Driftwood", "Lagoon", "Pelican", "Seagull", "Tidal", "Sandy", "Pearl", "Breeze" },
    };
    static readonly string[][] Second =
    {
        new[] { "Park", "Gardens", "Green", "Meadow", "Commons", "Grove", "Orchard", "Fields" },
        new[] { "Street", "Avenue", "Square", "Row", "Plaza", "Boulevard", "Lane", "Quarter" },
        new[] { "Bay", "Beach", "Shore", "Cove", "Sands", "Point", "Harbour", "Strand" },
    };
    static readonly string[][] AreaNames =
    {
        new[] { "Lawn", "Rose Garden", "Duck Pond", "Playground", "Bandstand", "Hedge Maze", "Picnic Hill", "Orchard" },
        new[] { "High Street", "Market Hall", "Rooftops", "Arcade", "Station Yard", "Corner Plaza", "Back Alley", "Old Town" },
        new[] { "Boardwalk", "Dunes", "Rock Pools", "Pier", "Lifeguard Hut", "Sandbar", "Beach Huts", "Cliff Path" },
    };
    static readonly string[][] Labels =
    {
        new[] { "LEMONADE", "FLOWERS", "ICE LOLLY", "KITES", "BALLOONS" },
        new[] { "NEWS STAND", "FRUIT CART", "COFFEE", "HOT DOGS", "BOOKS" },
        new[] { "ICE CREAM", "SURF SHOP", "SNACKS", "SUNGLASSES", "SHELLS" },
    };
    static readonly string[] Landmarks = { "THE BANDSTAND", "THE CLOCK TOWER", "THE LIGHTHOUSE" };

    // ---------------------------------------------------------------- colours

    /// <summary>Colour variants per theme: sky, three floors, border, ground.</summary>
    static readonly (string sky, string[] floors, string border, string ground)[][] Looks =
    {
        new[]
        {
            ("#9FD8F5", new[] { "#F7E8C8", "#CDEFD9", "#F6D3E4" }, "#FFB56B", "#8FD694"),
            ("#F7D9A8", new[] { "#F6E2C4", "#F3D1B0", "#EAD9F0" }, "#E2774F", "#B5C96B"),
            ("#C8C0F2", new[] { "#EDE6FA", "#DCEFE6", "#F8E0EC" }, "#9C7BE0", "#9CD39B"),
            ("#A8E6E0", new[] { "#E6F7EE", "#F7F0D2", "#DDEBFA" }, "#4FB7A3", "#7FCB8C"),
        },
        new[]
        {
            ("#B9D7F7", new[] { "#DDE3EC", "#D5E8F6", "#E6DDF6" }, "#FFC93C", "#6E7689"),
            ("#F4C0A8", new[] { "#EDE0DA", "#E6D8E8", "#F2E6CF" }, "#FF8A5B", "#6F6777"),
            ("#C7B8F0", new[] { "#E4E0F2", "#DCEAF2", "#F0DDE8" }, "#3ED1C6", "#5E5A78"),
            ("#BFE8F5", new[] { "#E2ECEE", "#EEE6D8", "#DDE6F5" }, "#FF6FA8", "#707A86"),
        },
        new[]
        {
            ("#8FD3FF", new[] { "#F8E6B8", "#F6DDA8", "#FBEFD0" }, "#38C6D9", "#F1D79E"),
            ("#FFC8A0", new[] { "#F9E4C2", "#F4D6B0", "#FBEAD6" }, "#FF7E67", "#EFD3A0"),
            ("#9EE6D8", new[] { "#F4EBCB", "#EFE0B8", "#F8F1DC" }, "#FF9FB2", "#EAD8A4"),
            ("#A9C9F2", new[] { "#EEE4CF", "#E6DAC2", "#F3ECDC" }, "#5B8DEF", "#E3D3B0"),
        },
    };

    // ---------------------------------------------------------------- the level

    /// <summary>The level shown as <paramref name="number"/> (from <see cref="FirstNumber"/>): the same number, the same level.</summary>
    public static LevelData Create(int number)
    {
        number = Math.Max(FirstNumber, number);
        var rng = new Rng(unchecked(number * 92821 + 17));
        var kind = (Kind)((number - 1) % 3);
        int k = (int)kind;
        var basis = Designed[k];
        int arrival = Math.Min(EconomyCurve.ArrivalHoleStep(number), Growth.HoleSteps - 1);
        var d = new LevelData
        {
            Title = First[k][rng.Range(0, First[k].Length)] + " " + Second[k][rng.Range(0, Second[k].Length)],
            Music = basis.Music,
            Seed = unchecked(number * 7919 + 13),
            Theme = ThemeFor(kind, rng),
            CameraOffset = basis.CameraOffset,
            ArrivalHoleStep = arrival,
            Economy = CurveFor(number),
            AsManyAsFit = true,
        };
        var areas = Layout(kind, rng, number, RoomFor(arrival), LevelBuilder.GateWidthOf(d));
        // each area a name of its own
        var names = (string[])AreaNames[k].Clone();
        for (int i = names.Length - 1; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (names[i], names[j]) = (names[j], names[i]);
        }
        for (int i = 0; i < areas.Count; i++) areas[i].Name = areas[i].Tidal ? "Tide Pools" : names[i % names.Length];
        d.Areas = areas.ToArray();
        var first = d.Areas[0];
        var (x0, z0, x1, z1) = LevelBuilder.Rect(first);
        // the hole starts near the south wall, clear of it however big it arrives; a city's road runs north of it
        float start = MathF.Max(4f, Growth.HoleSize(arrival) / 2f + 1.5f);
        d.HoleStart = new Vector2(first.Centre.X + rng.Range(-2f, 2f), z0 + start);

        if (kind == Kind.City) d.Traffic = new TrafficData { Z = z0 + start + 9f, StopPad = "lv" + number + "_crossing", Speed = 4.2f + rng.Range(0f, 0.8f) };
        if (kind == Kind.Beach)
        {
            int tidal = Array.FindIndex(d.Areas, a => a.Tidal);
            if (tidal > 0) d.Tide = new TideData { Area = tidal, Period = 60f, Low = 30f };
        }
        d.Pads = Chain(d, kind, rng, number);
        ThingsFor(d, arrival, rng);
        FillFloors(d);
        if (kind == Kind.Park)
        {
            int last = LastChainArea(d);
            d.Runaways = new[]
            {
                new RunawayData { Area = 0, Start = new Vector2(x0 + 3f, z1 - 3f) },
                new RunawayData { Area = last, Start = d.Areas[last].Centre, Speed = 3.4f },
            };
        }
        return d;
    }

    /// <summary>The theme in one of its colour variants, with another theme's shapes mixed into its clusters.</summary>
    static LevelTheme ThemeFor(Kind kind, Rng rng)
    {
        int k = (int)kind;
        var look = Looks[k][rng.Range(0, Looks[k].Length)];
        var theme = ThemeOf(kind);
        var other = ThemeOf((Kind)((k + 1 + rng.Range(0, 2)) % 3));
        theme.Sky = Color.Hex(look.sky);
        theme.Floors = Array.ConvertAll(look.floors, Color.Hex);
        theme.Border = Color.Hex(look.border);
        theme.Ground = Color.Hex(look.ground);
        theme.Shapes = new[] { theme.Shapes[0], other.Shapes[0] };
        theme.Colours = Shuffled(theme.Colours, rng);
        return theme;
    }

    /// <summary>The level from which a made level's prices stop following the designed levels' steep curve.</summary>
    public const int PlateauLevel = 4;
    /// <summary>How much dearer each made level's pads are than the one before's, past <see cref="PlateauLevel"/>.</summary>
    public const float LaterGrowth = 1.05f;
    /// <summary>The first level whose arriving hole swallows the biggest size class: what a level pays grows no more from there, nor do its prices.</summary>
    public static readonly int TopLevel = FirstLevelEatingEverything();

    static int FirstLevelEatingEverything()
    {
        int biggest = Growth.StepThatFits(Growth.Class(Growth.Classes.Length - 1).Footprint);
        int n = PlateauLevel;
        while (EconomyCurve.ArrivalHoleStep(n) < biggest && n < Levels.Count) n++;
        return n;
    }

    /// <summary>
    /// A made level's price curve: the designed levels' curve up to <see cref="PlateauLevel"/>,
    /// from there prices that rise more gently up to <see cref="TopLevel"/> (the bigger things a
    /// grown hole meets pay more), and flat past it, where the hole arrives able to swallow
    /// everything and a level pays no more than the one before; never past <see cref="MaxPrice"/>;
    /// the upgrade prices stay at the plateau's.
    /// </summary>
    public static EconomyCurve CurveFor(int number)
    {
        int n = Math.Max(FirstNumber, number);
        var at = EconomyCurve.For(Math.Min(n, PlateauLevel));
        double scale = at.PadPriceScale * Math.Pow(LaterGrowth, Math.Clamp(n, PlateauLevel, TopLevel) - PlateauLevel);
        return at with { Level = n, PadPriceScale = (float)Math.Min(scale, MaxPrice / 1000.0) };
    }

    /// <summary>How much roomier a level's floors are for the hole it expects: as much as the hole is bigger than level 4's, so the picture round a grown hole still lies over the first floor.</summary>
    static float RoomFor(int arrivalStep) => Math.Max(1f, Growth.HoleSize(arrivalStep) / Growth.HoleSize(EconomyCurve.ArrivalHoleStep(FirstNumber)));

    /// <summary>
    /// Groups of bigger things on every floor, by the size classes the hole meets on the way: the
    /// first floor with things it can eat as it arrives, the later ones with things a class or two
    /// bigger, which want the growth the level's pads and upgrades bring.
    /// </summary>
    static void ThingsFor(LevelData d, int arrival, Rng rng)
    {
        int fits = Math.Max(1, (arrival + 1) / 2);
        int most = Growth.Classes.Length - 1;
        for (int i = 0; i < d.Areas.Length; i++)
        {
            var a = d.Areas[i];
            int step = a.Tidal ? 0 : Math.Min(i, 2);
            int near = Math.Clamp(fits - 1 + step, 1, most), far = Math.Clamp(fits + step, 1, most);
            a.Things = a.Tidal
                ? new ThingGroup[] { new(near, 2) }
                : new ThingGroup[] { new(near, 2 + rng.Range(0, 2)), new(far, 1 + rng.Range(0, 2)), new(Math.Clamp(far + (i >= 2 ? 1 : 0), 1, most), 1) };
        }
    }

    static RoleColour[] Shuffled(RoleColour[] colours, Rng rng)
    {
        var c = (RoleColour[])colours.Clone();
        for (int i = c.Length - 1; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (c[i], c[j]) = (c[j], c[i]);
        }
        return c;
    }

    // ---------------------------------------------------------------- areas

    /// <summary>
    /// Three or four areas, each opening from one before it on its north, east or west side (in a
    /// city only on its north, so the road's cars have the sides to themselves), and on a beach a
    /// tidal area off the first area's side besides.
    /// </summary>
    static List<AreaData> Layout(Kind kind, Rng rng, int number, float room, float gateWidth)
    {
        var areas = new List<AreaData>
        {
            new() { Centre = Vector2.Zero, Half = Half(room * rng.Range(10.5f, 13f), room * rng.Range(kind == Kind.City ? 13f : 10f, kind == Kind.City ? 14f : 12f)) },
        };
        float margin = gateWidth / 2 + 1.25f;
        int count = 3 + (number >= 8 && rng.value < 0.5f ? 1 : 0);
        for (int i = 1; i < count; i++)
        {
            // the second area holds the most (a press, the converter, a stall and a gate): the roomiest
            var half = i == 1 ? Half(room * rng.Range(10.5f, 12.5f), room * rng.Range(9.5f, 11f)) : Half(room * rng.Range(9f, 11.5f), room * rng.Range(8.5f, 10.5f));
            AreaData? placed = null;
            for (int tries = 0; tries < 40 && placed == null; tries++)
            {
                // mostly from the area just before, now and then from an earlier one
                int from = tries < 20 || i == 1 ? i - 1 : rng.Range(0, i);
                // a city's areas all open northwards, so none lies in the way of the road's cars beside the first
                var sides = kind == Kind.City ? new[] { Side.North } : new[] { Side.North, Side.North, Side.East, Side.West };
                var side = sides[rng.Range(0, sides.Length)];
                placed = Attach(areas, from, side, half, rng, margin);
            }
            if (placed == null) break;
            areas.Add(placed);
        }
        if (kind == Kind.Beach)
        {
            // the tide pools, off a side of the first area
            foreach (var side in rng.value < 0.5f ? new[] { Side.East, Side.West } : new[] { Side.West, Side.East })
            {
                var pools = Attach(areas, 0, side, Half(6f * room, 6f * room), rng, margin);
                if (pools == null) continue;
                pools.Tidal = true;
                pools.Clusters = 6;
                pools.CubeSizes = new[] { 0.5f };
                pools.GemPiles = 2;
                pools.Diamonds = 1;
                areas.Add(pools);
                break;
            }
        }
        for (int i = 0; i < areas.Count; i++)
        {
            var a = areas[i];
            if (a.Tidal) continue;
            a.CubeSizes = i == 0 ? new[] { 0.5f, 0.5f, 0.7f } : i == 1 ? new[] { 0.5f, 0.7f, 0.7f } : new[] { 0.7f, 0.9f };
            // a roomier floor holds more gems to find, as it holds more of everything else
            a.GemPiles = (int)MathF.Round(2 * room);
            a.Diamonds = (int)MathF.Round((i < 2 ? 1 : 2) * room);
        }
        return areas;
    }

    /// <summary>Floor a cluster of cubes takes, with the room round it that random placing leaves (the builder places as many as find room).</summary>
    const float FloorPerCluster = 30f;

    /// <summary>
    /// As many clusters on each floor as fit round what is kept clear there (the hole's start, the
    /// pads and what they reveal, the openings, the road), so the builder finds room for all of them.
    /// </summary>
    static void FillFloors(LevelData d)
    {
        for (int i = 0; i < d.Areas.Length; i++)
        {
            var a = d.Areas[i];
            if (a.Tidal) continue;
            var (x0, z0, x1, z1) = LevelBuilder.Rect(a);
            bool On(Vector2 p, float margin) => p.X > x0 - margin && p.X < x1 + margin && p.Y > z0 - margin && p.Y < z1 + margin;
            float kept = 0f;
            if (On(d.HoleStart, 0f)) kept += Circle(3f);
            foreach (var p in d.Pads)
            {
                if (On(p.Position, 0f)) kept += Circle(2.2f);
                if (p.At is { } at && On(at, 0f)) kept += Circle(p.Reward == PadReward.Finale ? 4.5f : 2.6f);
                if (p.Reward == PadReward.Stall && On(p.At ?? p.Position, 0f)) kept += Circle(1.5f);
            }
            for (int g = 1; g < d.Areas.Length; g++)
                if (On(LevelBuilder.GatePoint(d, g), 0.5f)) kept += Circle(3.5f) / 2f;
            if (i == 0 && d.Traffic != null) kept += (x1 - x0) * (d.Traffic.Width + 1.2f);
            // the groups of bigger things, each in a row with room round it
            foreach (var g in a.Things)
            {
                float f = Growth.Class(g.Class).Footprint + 1f;
                kept += f * f * Math.Max(1, g.Count);
            }
            float free = (x1 - x0) * (z1 - z0) - kept;
            a.Clusters = Math.Clamp((int)(free / FloorPerCluster), 3, 12);
        }
    }

    static float Circle(float r) => MathF.PI * r * r;

    /// <summary>Half extents in halves of a unit, so floors that meet share their edge exactly.</summary>
    static Vector2 Half(float x, float z) => new(Snap(x), Snap(z));

    static float Snap(float v) => MathF.Round(v * 2f) / 2f;

    /// <summary>An area of <paramref name="half"/> on <paramref name="side"/> of area <paramref name="from"/>, overlapping no other; null where it does not fit.</summary>
    static AreaData? Attach(List<AreaData> areas, int from, Side side, Vector2 half, Rng rng, float Margin)
    {
        var p = areas[from];
        var (px0, pz0, px1, pz1) = LevelBuilder.Rect(p);
        Vector2 centre;
        float gate;
        if (side == Side.North)
        {
            float slide = Snap(rng.Range(-(p.Half.X + half.X) + 2f * Margin, p.Half.X + half.X - 2f * Margin));
            centre = new Vector2(p.Centre.X + slide, pz1 + half.Y);
            float lo = MathF.Max(px0, centre.X - half.X) + Margin, hi = MathF.Min(px1, centre.X + half.X) - Margin;
            if (hi < lo) return null;
            gate = rng.Range(lo, hi);
        }
        else
        {
            float slide = Snap(rng.Range(-(p.Half.Y + half.Y) + 2f * Margin, p.Half.Y + half.Y - 2f * Margin));
            float x = side == Side.East ? px1 + half.X : px0 - half.X;
            centre = new Vector2(x, p.Centre.Y + slide);
            float lo = MathF.Max(pz0, centre.Y - half.Y) + Margin, hi = MathF.Min(pz1, centre.Y + half.Y) - Margin;
            if (hi < lo) return null;
            gate = rng.Range(lo, hi);
        }
        var a = new AreaData { Centre = centre, Half = half, From = from, On = side, Gate = gate };
        var (x0, z0, x1, z1) = LevelBuilder.Rect(a);
        foreach (var o in areas)
        {
            var (ox0, oz0, ox1, oz1) = LevelBuilder.Rect(o);
            // floors may meet along an edge, never overlap; walls need a little room between areas that do not join
            float gap = ReferenceEquals(o, p) ? 0f : 1.2f;
            if (x0 < ox1 + gap && ox0 < x1 + gap && z0 < oz1 + gap && oz0 < z1 + gap) return null;
        }
        return a;
    }

    /// <summary>The last area of the chain (the landmark's): the last one that is not tidal.</summary>
    static int LastChainArea(LevelData d)
    {
        for (int i = d.Areas.Length - 1; i >= 0; i--)
            if (!d.Areas[i].Tidal) return i;
        return 0;
    }

    // ---------------------------------------------------------------- the pad chain

    /// <summary>Steps a hole grows in a level, about: the growing gate's and an upgrade or two.</summary>
    const int GrowthInLevel = 3;

    /// <summary>What the first designed level asks, before a level's price curve.</summary>
    const int MakerPrice = 20, UpgradesPrice = 60, StallPrice = 100, CrossingPrice = 40, GemMakerPrice = 15, ConverterPrice = 170,
        GemStallPrice = 25, SecondStallPrice = 120, BigMakerPrice = 30, ThirdStallPrice = 140, FinalePrice = 200;
    static readonly int[] GatePrices = { 170, 220, 260 };

    static PadData[] Chain(LevelData d, Kind kind, Rng rng, int number)
    {
        var pads = new List<PadData>();
        var spots = new Spots(d, rng);
        string id = "lv" + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_";
        int k = (int)kind;
        var labels = Labels[k];
        int label = rng.Range(0, labels.Length);
        int Price(int levelOne) => Math.Clamp(d.Economy.Scaled(levelOne), 1, MaxPrice);

        // the chain runs through the areas in order; gates open the next area of the chain
        var order = new List<int>();
        for (int i = 0; i < d.Areas.Length; i++) if (!d.Areas[i].Tidal) order.Add(i);
        int gateNo = 0;
        for (int step = 0; step < order.Count; step++)
        {
            int a = order[step];
            bool last = step == order.Count - 1;
            if (step == 0)
            {
                pads.Add(spots.Pad(a, new PadData { FileName = id + "maker_1", Price = Price(MakerPrice), Reward = PadReward.Maker, Label = "CUBE MAKER",
                    Tiers = Tiers(d, (12, 1f), (20, 1.5f), (30, 2f), (40, 2.5f), (50, 3f), (60, 3.5f)) }, south: true));
                pads.Add(spots.Pad(a, new PadData { FileName = id + "upgrades", Price = Price(UpgradesPrice), Reward = PadReward.UpgradeZone, Label = "UPGRADES" }, south: true));
                if (d.Traffic != null) pads.Add(spots.Crossing(new PadData { FileName = d.Traffic.StopPad, Price = Price(CrossingPrice), Reward = PadReward.Crossing, Label = "CROSSWALK" }));
                pads.Add(spots.Pad(a, new PadData { FileName = id + "stall_1", Price = Price(StallPrice), Reward = PadReward.Stall, Label = labels[label % labels.Length],
                    Capacity = 6, Delay = 0.8f, CoinsPerItem = StallPay(4, d), CustomerEvery = 5f }));
            }
            else if (step == 1)
            {
                // the mixer before the press: the floors' gems grow no dearer with the level, so the
                // press's gems are mixed from coins
                pads.Add(spots.Pad(a, new PadData { FileName = id + "converter", Price = Price(ConverterPrice), Reward = PadReward.Converter, Label = "GEM MIXER", Ratio = 5,
                    // it mixes faster as the level's gem prices rise with its coin prices
                    Speed = Math.Max(4, (int)MathF.Round(4 * d.Economy.PadPriceScale)) }));
                pads.Add(spots.Pad(a, new PadData { FileName = id + "maker_2", Price = Price(GemMakerPrice), Currency = textEnum.Gems, Reward = PadReward.Maker, Label = "GEM PRESS",
                    Hands = textEnum.Gems, Tiers = Tiers(d, (4, 0.25f), (6, 0.35f), (9, 0.5f), (12, 0.65f), (15, 0.8f)) }));
                pads.Add(spots.Pad(a, new PadData { FileName = id + "stall_2", Price = Price(GemStallPrice), Currency = textEnum.Gems, Reward = PadReward.Stall,
                    Label = labels[(label + 1) % labels.Length], Capacity = 8, Delay = 0.6f, CoinsPerItem = StallPay(6, d), CustomerEvery = 4.5f }));
                pads.Add(spots.Pad(a, new PadData { FileName = id + "stall_4", Price = Price(SecondStallPrice), Reward = PadReward.Stall,
                    Label = labels[(label + 2) % labels.Length], Capacity = 8, Delay = 0.6f, CoinsPerItem = StallPay(5, d), CustomerEvery = 4.5f }));
            }
            // the landmark takes its spot first (it is the largest), the big maker then finds room beside it
            var finale = last ? spots.Finale(a, new PadData { FileName = id + "landmark", Price = Price(FinalePrice), Reward = PadReward.Finale, Label = Landmarks[k] }) : null;
            if (step >= 2 && (!last || order.Count == 3))
            {
                pads.Add(spots.Pad(a, new PadData { FileName = id + "maker_3", Price = Price(BigMakerPrice), Currency = textEnum.Gems, Reward = PadReward.Maker, Label = "BIG MAKER",
                    Tiers = Tiers(d, (40, 3f), (55, 4f), (70, 5f), (85, 6f), (100, 7f)) }));
                pads.Add(spots.Pad(a, new PadData { FileName = id + "stall_3", Price = Price(ThirdStallPrice), Reward = PadReward.Stall,
                    Label = labels[(label + 3) % labels.Length], Capacity = 8, Delay = 0.6f, CoinsPerItem = StallPay(6, d), CustomerEvery = 4f }));
            }
            if (finale != null)
            {
                pads.Add(finale);
                break;
            }
            int next = order[step + 1];
            // the first gate grows the hole, as every designed level's first gate does
            pads.Add(spots.Gate(a, next, new PadData { FileName = id + "gate_" + (gateNo + 1), Price = Price(GatePrices[Math.Min(gateNo, GatePrices.Length - 1)]),
                Reward = PadReward.Gate, Area = next, GrowsHole = gateNo == 0 }));
            gateNo++;
        }
        return pads.ToArray();
    }

    /// <summary>
    /// A maker's tiers (limit and speed by upgrade level) as on the first level, made as much bigger
    /// and faster as the level's prices are dearer: what it makes keeps pace with what the pads ask.
    /// </summary>
    static (int Limit, float Speed)[] Tiers(LevelData d, params (int Limit, float Speed)[] levelOne)
    {
        float k = MathF.Max(1f, d.Economy.PadPriceScale);
        var tiers = new (int Limit, float Speed)[levelOne.Length];
        for (int i = 0; i < tiers.Length; i++)
            tiers[i] = ((int)MathF.Round(levelOne[i].Limit * k), MathF.Round(levelOne[i].Speed * k * 100f) / 100f);
        return tiers;
    }

    /// <summary>Coins a stall's customer pays for an item: <paramref name="levelOne"/> on the first level, rising with the level's prices.</summary>
    static int StallPay(int levelOne, LevelData d) => (int)Math.Clamp(Math.Round(levelOne * Math.Sqrt(d.Economy.PadPriceScale)), 1, 10_000);

    /// <summary>
    /// Places the pads on the floors: each on a free spot of its area (away from the walls, the
    /// way in, the hole's start, the road and every pad placed before, with room for what it
    /// reveals just north of it), the first ones nearer the way in.
    /// </summary>
    sealed class Spots
    {
        readonly LevelData _d;
        readonly Rng _rng;
        readonly List<Vector2> _taken = new();
        readonly List<Vector2> _revealed = new();
        static readonly float[] Rooms = { 4.6f, 4.0f, 3.4f };

        bool ApartFromRevealed(Vector2 p, float room)
        {
            foreach (var r in _revealed) if (Vector2.Distance(r, p) < room) return false;
            return true;
        }

        readonly float _gateRoom;
        /// <summary>How far a pad stays from the walls: far enough that the hole, as it grows in the level, reaches its middle.</summary>
        readonly float _edge;
        /// <summary>How much further apart than on the first levels the pads stand.</summary>
        readonly float _spread;

        public Spots(LevelData d, Rng rng)
        {
            _d = d;
            _rng = rng;
            _taken.Add(d.HoleStart);
            _edge = MathF.Max(3f, Growth.HoleSize(d.ArrivalHoleStep + GrowthInLevel) / 2f + 0.8f);
            // a big hole standing on one pad keeps off the machines round the others
            _spread = MathF.Max(1f, (_edge + 1.2f) / Rooms[0]);
            _gateRoom = MathF.Max(LevelBuilder.GateWidthOf(d) / 2 + 4.75f, _edge + 3.5f);
        }

        bool Free(Vector2 p, float room)
        {
            foreach (var t in _taken) if (Vector2.Distance(t, p) < room) return false;
            // the opening and the gate's pad in front of it
            for (int i = 1; i < _d.Areas.Length; i++) if (Vector2.Distance(LevelBuilder.GatePoint(_d, i), p) < _gateRoom) return false;
            if (_d.Traffic != null && MathF.Abs(p.Y - _d.Traffic.Z) < _d.Traffic.Width / 2 + 2.2f) return false;
            return true;
        }

        /// <summary>The way into area <paramref name="a"/>: where the hole starts for the first, else its opening.</summary>
        Vector2 Entry(int a) => a == 0 ? _d.HoleStart : LevelBuilder.GatePoint(_d, a);

        /// <summary>A pad and what it reveals 3.5 north of it, on a free spot of area <paramref name="a"/>.</summary>
        public PadData Pad(int a, PadData p, bool south = false)
        {
            var (x0, z0, x1, z1) = LevelBuilder.Rect(_d.Areas[a]);
            var entry = Entry(a);
            bool first = _taken.Count == 1;
            // the rows to try: on a city's first floor, the side of the road the pad belongs on
            float zLo = z0 + _edge - 0.5f, zHi = z1 - 3f - _edge;
            if (_d.Traffic != null && a == 0)
            {
                if (south) zHi = MathF.Max(zLo, MathF.Min(zHi, _d.Traffic.Z));
                else zLo = MathF.Min(zHi, MathF.Max(zLo, _d.Traffic.Z));
            }
            Vector2 best = default;
            float bestScore = float.MaxValue;
            bool found = false;
            // roomy first; on a crowded floor a little closer together
            foreach (float roomAtFirst in Rooms)
            {
                float room = roomAtFirst * _spread;
                for (int tries = 0; tries < 200; tries++)
                {
                    var c = new Vector2(_rng.Range(x0 + _edge, x1 - _edge), _rng.Range(zLo, zHi));
                    if (south && _d.Traffic != null && c.Y > _d.Traffic.Z) continue;
                    if (!south && _d.Traffic != null && a == 0 && c.Y < _d.Traffic.Z) continue;
                    var at = c + new Vector2(0f, 3.5f);
                    // what the pads reveal (machines, stalls with their customers and piles) keep a way between them
                    if (!Free(c, room) || !Free(at, room + 1.4f) || !ApartFromRevealed(at, room + 2f)) continue;
                    // nearer the way in, a little scattered; the level's first pad rather ahead of the
                    // hole than beside it, so its label is in the opening picture however wide the hole
                    float score = Vector2.Distance(c, entry) + _rng.Range(0f, 4f) + (first ? 2f * MathF.Abs(c.X - entry.X) : 0f);
                    if (score < bestScore) { bestScore = score; best = c; found = true; }
                }
                if (found) break;
            }
            // a crowded floor: the spot on a fine grid nearest the way in that keeps the pads apart
            // (nearer the walls, if it must)
            foreach (float edge in new[] { _edge, 3f })
            {
                if (found) break;
                for (float z = z0 + edge - 0.5f; z <= z1 - 3f - edge; z += 0.5f)
                    for (float x = x0 + edge; x <= x1 - edge; x += 0.5f)
                    {
                        var c = new Vector2(x, z);
                        if (_d.Traffic != null && a == 0 && (south ? c.Y > _d.Traffic.Z : c.Y < _d.Traffic.Z)) continue;
                        var at = c + new Vector2(0f, 3.5f);
                        if (!Free(c, 4.3f) || !Free(at, 4.3f) || !ApartFromRevealed(at, 4.5f)) continue;
                        float score = Vector2.Distance(c, entry) + (first ? 2f * MathF.Abs(c.X - entry.X) : 0f);
                        if (score < bestScore) { bestScore = score; best = c; found = true; }
                    }
            }
            if (!found) best = new Vector2((x0 + x1) / 2, (z0 + z1) / 2);
            p.Position = best;
            p.At = best + new Vector2(0f, 3.5f);
            _taken.Add(p.Position);
            _taken.Add(p.At.Value);
            _revealed.Add(p.At.Value);
            return p;
        }

        /// <summary>The crossing's pad just south of the road, its zebra on the road above it.</summary>
        public PadData Crossing(PadData p)
        {
            var (x0, _, x1, _) = LevelBuilder.Rect(_d.Areas[0]);
            float z = _d.Traffic!.Z;
            Vector2 best = new((x0 + x1) / 2, z - 3.4f);
            for (int tries = 0; tries < 60; tries++)
            {
                var c = new Vector2(_rng.Range(x0 + _edge, x1 - _edge), z - 3.4f);
                bool clear = true;
                foreach (var t in _taken) if (Vector2.Distance(t, c) < 4f) clear = false;
                if (clear) { best = c; break; }
            }
            p.Position = best;
            p.At = new Vector2(best.X, z);
            _taken.Add(best);
            return p;
        }

        /// <summary>A gate's pad in front of the opening from area <paramref name="a"/> into <paramref name="next"/>.</summary>
        public PadData Gate(int a, int next, PadData p)
        {
            var g = LevelBuilder.GatePoint(_d, next);
            var into = _d.Areas[next].On switch { Side.North => new Vector2(0, 1), Side.South => new Vector2(0, -1), Side.East => new Vector2(1, 0), _ => new Vector2(-1, 0) };
            // on the near side of the wall (the next area may open from another area than a: then in
            // front of it there), as far out as the hole needs to reach it
            var pos = g - into * MathF.Max(3.2f, _edge);
            p.Position = pos;
            _taken.Add(pos);
            return p;
        }

        /// <summary>The landmark in the north of the last area, its pad in front of it.</summary>
        public PadData Finale(int a, PadData p)
        {
            var area = _d.Areas[a];
            var (x0, z0, x1, z1) = LevelBuilder.Rect(area);
            var at = new Vector2(area.Centre.X, MathF.Max(area.Centre.Y, z1 - 4.5f));
            bool Fits(Vector2 c) => Free(c, 5f) && Free(c - new Vector2(0f, 4f), 4.3f);
            float edge = MathF.Max(4.5f, _edge);
            for (int tries = 0; tries < 80 && !Fits(at); tries++)
                at = new Vector2(_rng.Range(x0 + edge, x1 - edge), _rng.Range(area.Centre.Y, z1 - 4.5f));
            for (float z = z1 - 4.5f; !Fits(at) && z >= z0 + 6f; z -= 0.5f)
                for (float x = x0 + edge; x <= x1 - edge; x += 0.5f)
                    if (Fits(new Vector2(x, z))) { at = new Vector2(x, z); break; }
            p.At = at;
            p.Position = at - new Vector2(0f, 4f);
            _taken.Add(p.Position);
            _taken.Add(at);
            return p;
        }
    }
}
