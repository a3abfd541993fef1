namespace Sinkhole.Game;

/// <summary>
/// Level 1: a park of bright cube stacks, benches and picnic tables, opening onto a flower garden
/// and a fountain plaza. The first hole takes only the cubes; opening the garden grows it enough
/// for the benches, and the picnic tables and the ice-cream van wait for a hole grown further.
/// </summary>
public static partial class LevelCatalog
{
    public static readonly LevelData SunnyPark = new()
    {
        Title = "Sunny Park",
        Seed = 11,
        HoleStart = new Vector2(0, -4),
        CameraOffset = new Vector3(0, 15, -10),
        ArrivalHoleStep = EconomyCurve.ArrivalHoleStep(1),
        Economy = EconomyCurve.For(1),
        Theme = Themes.Park,
        Areas = new[]
        {
            new AreaData { Name = "Picnic Lawn", Centre = new(0, 0), Half = new(13.5f, 11), Clusters = 13, CubeSizes = new[] { 0.5f, 0.5f, 0.7f }, GemPiles = 2, Diamonds = 1,
                Things = new ThingGroup[] { new(1, 2), new(1, 1), new(2, 1) } },
            new AreaData { Name = "Flower Garden", Centre = new(0, 20), Half = new(10, 9), From = 0, On = Side.North, Gate = 0,
                Clusters = 2, CubeSizes = new[] { 0.5f, 0.7f, 0.7f }, GemPiles = 2, Diamonds = 1,
                Things = new ThingGroup[] { new(1, 2), new(1, 1) } },
            new AreaData { Name = "Fountain Plaza", Centre = new(0, 37), Half = new(13, 8), From = 1, On = Side.North, Gate = -4,
                Clusters = 2, CubeSizes = new[] { 0.7f, 0.9f }, GemPiles = 2, Diamonds = 2,
                Things = new ThingGroup[] { new(2, 1), new(1, 2), new(3, 1) } },
        },
        // the play tunnel on the lawn: the hole goes under the hill, the cubes stay on their side
        Tunnels = new[] { new TunnelData { Position = new(8.5f, 2.5f), Length = 6f, Colour = Color.Hex("#9BD77E") } },
        // the park's own: lucky golden diamonds that hop off when the hole comes near
        Runaways = new[] { new RunawayData { Area = 0, Start = new(-9, -8) }, new RunawayData { Area = 2, Start = new(9, 41), Speed = 3.6f } },
        // park lamps along the lawn and the plaza, a white picket fence on the south, flower beds by the garden, benches on the plaza
        Decor = new[]
        {
            new DecorData { Kind = DecorKind.Lamp, Area = 0, Side = Side.West, Every = 7f, Colour = Color.Hex("#3D5A80") },
            new DecorData { Kind = DecorKind.Lamp, Area = 0, Side = Side.East, Every = 7f, Colour = Color.Hex("#3D5A80") },
            new DecorData { Kind = DecorKind.Fence, Area = 0, Side = Side.South, Every = 3f, Out = 1.2f, Offset = 0f, Colour = Color.White },
            new DecorData { Kind = DecorKind.FlowerBed, Area = 1, Side = Side.West, Every = 5f, Out = 1.6f, Colour = Color.Hex("#FF6FB5") },
            new DecorData { Kind = DecorKind.FlowerBed, Area = 1, Side = Side.East, Every = 5f, Out = 1.6f, Colour = Color.Hex("#B388FF") },
            new DecorData { Kind = DecorKind.Bench, Area = 2, Side = Side.West, Every = 5f, Colour = Color.Hex("#C68642") },
            new DecorData { Kind = DecorKind.Bench, Area = 2, Side = Side.East, Every = 5f, Colour = Color.Hex("#C68642") },
            new DecorData { Kind = DecorKind.Lamp, Area = 2, Side = Side.North, Every = 6f, Colour = Color.Hex("#3D5A80") },
        },
        Pads = new[]
        {
            new PadData { FileName = "park_maker_1", Price = 20, Position = new(-3.5f, -1.5f), At = new(-8, -5), Reward = PadReward.Maker, Label = "CUBE MAKER",
                Tiers = new[] { (12, 1f), (20, 1.5f), (30, 2f), (40, 2.5f), (50, 3f), (60, 3.5f) } },
            new PadData { FileName = "park_upgrades", Price = 60, Position = new(4, -5.5f), At = new(7.5f, -6.5f), Reward = PadReward.UpgradeZone, Label = "UPGRADES" },
            new PadData { FileName = "park_stall_1", Price = 100, Position = new(-8, 4), At = new(-8, 7.5f), Reward = PadReward.Stall, Label = "LEMONADE", Capacity = 6, Delay = 0.8f, CoinsPerItem = 3, CustomerEvery = 5f },
            new PadData { FileName = "park_gate_1", Price = 170, Position = new(0, 7.5f), Reward = PadReward.Gate, Area = 1, GrowsHole = true },
            new PadData { FileName = "park_maker_2", Price = 15, Currency = textEnum.Gems, Position = new(-5, 14), At = new(-6.5f, 17.5f), Reward = PadReward.Maker,
                Label = "GEM PRESS", Hands = textEnum.Gems, Tiers = new[] { (4, 0.25f), (6, 0.35f), (9, 0.5f), (12, 0.65f), (15, 0.8f) } },
            new PadData { FileName = "park_converter", Price = 170, Position = new(5, 14), At = new(6.5f, 17.5f), Reward = PadReward.Converter, Label = "GEM MIXER", Ratio = 5, Speed = 4 },
            new PadData { FileName = "park_stall_2", Price = 25, Currency = textEnum.Gems, Position = new(-4, 21), At = new(-7, 24.5f), Reward = PadReward.Stall, Label = "FLOWERS", Capacity = 8, Delay = 0.6f, CoinsPerItem = 5, CustomerEvery = 4.5f },
            new PadData { FileName = "park_stall_4", Price = 120, Position = new(4.5f, 22), At = new(7, 25.5f), Reward = PadReward.Stall, Label = "ICE LOLLIES", Capacity = 8, Delay = 0.6f, CoinsPerItem = 4, CustomerEvery = 4.5f },
            new PadData { FileName = "park_gate_2", Price = 220, Position = new(-1, 25.5f), Reward = PadReward.Gate, Area = 2 },
            new PadData { FileName = "park_maker_3", Price = 30, Currency = textEnum.Gems, Position = new(8, 33), At = new(9, 36.5f), Reward = PadReward.Maker, Label = "BIG MAKER",
                Tiers = new[] { (40, 3f), (55, 4f), (70, 5f), (85, 6f), (100, 7f) } },
            new PadData { FileName = "park_stall_3", Price = 140, Position = new(-7, 31.5f), At = new(-9, 35), Reward = PadReward.Stall, Label = "POPCORN", Capacity = 8, Delay = 0.6f, CoinsPerItem = 5, CustomerEvery = 4f },
            new PadData { FileName = "park_fountain", Price = 200, Position = new(0, 36), At = new(0, 40), Reward = PadReward.Finale, Label = "THE FOUNTAIN" },
        },
    };
}
