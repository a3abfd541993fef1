/*
 * Describes the second level purely as data, which LevelBuilder.Create turns into floors, walls,
 * gates and collectibles, and LevelArrival reads for the hole a player arrives with. The areas
 * form a chain rather than a star: the Rooftop Garden opens from the Market Square (From = 1),
 * which opens from Main Street, so the pads that open areas 1 and 2 are needed in that order.
 * Links between entries are plain values: pads and decor name an area by its index in Areas, and
 * Traffic.StopPad repeats the FileName of the crossing pad, so renaming that pad means changing
 * both strings.
 */
namespace Sinkhole.Game;

/// <summary>
/// Level 2: a city block of crates, mailboxes and parked cars across a busy road, turning east
/// into a market square and north onto a rooftop garden. A hole grown in the park takes the crates at once; the cars
/// want one step more, the vans two, and a bus waits on the roof for a hole grown further still.
/// </summary>
public static partial class LevelCatalog
{
    /// <summary>
    /// Has to be declared before CityBlock in this file, because the record's initialiser calls
    /// City.Scaled for each pad and static fields are filled from top to bottom. The figures passed
    /// to Scaled are level-1 prices, not what the player pays: For(2) scales them by 1.6, so 60
    /// becomes 96 and rounds to 95 in steps of 5, while 70 becomes 112 and rounds to 110 in steps
    /// of 10. The same curve sets the upgrade bases: the hole's row gets 15 × 1.4 / 1.5³ ≈ 6.2, so
    /// 6, and a maker's row 8 × 1.5 = 12.
    /// </summary>
    static readonly EconomyCurve City = EconomyCurve.For(2);

    /// <summary>
    /// HoleStart at z = -16 lies south of the road at z = -10.5, and so do the pads for the first
    /// maker, the upgrades and the crossing; keep them there so they can be reached without
    /// crossing the traffic. The road also takes its own strip out of the ground open to
    /// collectibles. Areas 1 and 2 set no CubeSizes because the builder reads it only when Clusters
    /// is above zero, so raising Clusters there calls for sizes too. On Main Street a 0.5 cluster
    /// is a 4 by 4 layer with 2 by 2 on top, 20 cubes, while 0.7 and 0.9 give 9.
    /// </summary>
    public static readonly LevelData CityBlock = new()
    {
        Title = "City Block",
        Music = Clips.MusicCity,
        Seed = 23,
        HoleStart = new Vector2(2, -16f),
        CameraOffset = new Vector3(0, 16, -10.5f),
        ArrivalHoleStep = EconomyCurve.ArrivalHoleStep(2),
        Economy = City,
        Theme = Themes.City,
        Areas = new[]
        {
            new AreaData { Name = "Main Street", Centre = new(0, -4), Half = new(10, 16), Clusters = 9, CubeSizes = new[] { 0.5f, 0.7f, 0.9f }, GemPiles = 2, Diamonds = 1,
                Things = new ThingGroup[] { new(1, 3), new(1, 2), new(2, 2) } },
            new AreaData { Name = "Market Square", Centre = new(19, 4), Half = new(9, 8), From = 0, On = Side.East, Gate = 5,
                Clusters = 0, GemPiles = 1, Diamonds = 1,
                Things = new ThingGroup[] { new(2, 1), new(3, 1) } },
            new AreaData { Name = "Rooftop Garden", Centre = new(19, 21), Half = new(9, 9), From = 1, On = Side.North, Gate = 19,
                Clusters = 0, GemPiles = 2, Diamonds = 1,
                Things = new ThingGroup[] { new(3, 1), new(2, 1), new(4, 1) } },
        },
        // the city's own: a road across the south of Main Street whose cars stream by until the crossing is paid
        Traffic = new TrafficData { Z = -10.5f, StopPad = "city_crossing" },
        // street lamps, fire hydrants and bins along the pavements round the block
        Decor = new[]
        {
            new DecorData { Kind = DecorKind.Lamp, Area = 0, Side = Side.West, Every = 6f, Colour = Color.Hex("#4A4E69") },
            new DecorData { Kind = DecorKind.Hydrant, Area = 0, Side = Side.West, Every = 12f, Offset = 0.25f, Colour = Color.Hex("#E63946") },
            new DecorData { Kind = DecorKind.Bin, Area = 0, Side = Side.South, Every = 7f, Colour = Color.Hex("#2A9D8F") },
            new DecorData { Kind = DecorKind.Lamp, Area = 1, Side = Side.South, Every = 6f, Colour = Color.Hex("#4A4E69") },
            new DecorData { Kind = DecorKind.Lamp, Area = 1, Side = Side.East, Every = 6f, Colour = Color.Hex("#4A4E69") },
            new DecorData { Kind = DecorKind.Hydrant, Area = 1, Side = Side.East, Every = 12f, Offset = 0.25f, Colour = Color.Hex("#E63946") },
            new DecorData { Kind = DecorKind.FlowerBed, Area = 2, Side = Side.East, Every = 5f, Out = 1.6f, Colour = Color.Hex("#F4A261") },
            new DecorData { Kind = DecorKind.Bench, Area = 2, Side = Side.West, Every = 5f, Colour = Color.Hex("#6D597A") },
        },
        Pads = new[]
        {
            new PadData { FileName = "city_maker_1", Price = City.Scaled(60), Position = new(5.5f, -17.5f), At = new(6.5f, -14.8f), Reward = PadReward.Maker, Label = "BOX MAKER",
                Tiers = new[] { (15, 1.2f), (25, 1.8f), (35, 2.4f), (45, 3f), (55, 3.6f), (65, 4.2f) } },
            new PadData { FileName = "city_upgrades", Price = City.Scaled(40), Position = new(-4.5f, -17.5f), At = new(-7, -15), Reward = PadReward.UpgradeZone, Label = "UPGRADES" },
            new PadData { FileName = "city_crossing", Price = City.Scaled(40), Position = new(-1, -14.5f), At = new(-1, -10.5f), Reward = PadReward.Crossing, Label = "CROSSWALK" },
            new PadData { FileName = "city_stall_1", Price = City.Scaled(70), Position = new(-6, 6), At = new(-7, 9.5f), Reward = PadReward.Stall, Label = "NEWS STAND", Capacity = 6, Delay = 0.8f, CoinsPerItem = 4, CustomerEvery = 5f },
            new PadData { FileName = "city_gate_1", Price = City.Scaled(130), Position = new(6.5f, 5), Reward = PadReward.Gate, Area = 1, GrowsHole = true },
            new PadData { FileName = "city_converter", Price = City.Scaled(120), Position = new(22, -1.5f), At = new(26, -0.5f), Reward = PadReward.Converter, Label = "GEM MIXER", Ratio = 5, Speed = 4 },
            new PadData { FileName = "city_maker_2", Price = City.Scaled(15), Currency = textEnum.Gems, Position = new(16.5f, 3.5f), At = new(16, -0.5f), Reward = PadReward.Maker,
                Label = "GEM PRESS", Hands = textEnum.Gems, Tiers = new[] { (5, 0.3f), (8, 0.4f), (11, 0.55f), (14, 0.7f), (17, 0.85f) } },
            new PadData { FileName = "city_stall_2", Price = City.Scaled(25), Currency = textEnum.Gems, Position = new(24, 8), At = new(25.5f, 10), Reward = PadReward.Stall, Label = "FRUIT CART", Capacity = 8, Delay = 0.6f, CoinsPerItem = 7, CustomerEvery = 4.5f },
            new PadData { FileName = "city_stall_4", Price = City.Scaled(120), Position = new(13.5f, 8.5f), At = new(13.5f, 11), Reward = PadReward.Stall, Label = "COFFEE", Capacity = 8, Delay = 0.6f, CoinsPerItem = 6, CustomerEvery = 4.5f },
            new PadData { FileName = "city_gate_2", Price = City.Scaled(150), Position = new(19, 9), Reward = PadReward.Gate, Area = 2 },
            new PadData { FileName = "city_maker_3", Price = City.Scaled(30), Currency = textEnum.Gems, Position = new(13, 17), At = new(12.5f, 20.5f), Reward = PadReward.Maker, Label = "BIG MAKER",
                Tiers = new[] { (40, 2.5f), (55, 3.5f), (70, 4.5f), (85, 5.5f), (100, 6.5f) } },
            new PadData { FileName = "city_stall_3", Price = City.Scaled(130), Position = new(25, 16), At = new(25.5f, 19.5f), Reward = PadReward.Stall, Label = "HOT DOGS", Capacity = 8, Delay = 0.6f, CoinsPerItem = 7, CustomerEvery = 4f },
            new PadData { FileName = "city_tower", Price = City.Scaled(190), Position = new(22, 20), At = new(23, 24), Reward = PadReward.Finale, Label = "SKY TOWER" },
        },
    };
}
