namespace Sinkhole.Game;

/// <summary>Level 1: a park of bright cube stacks, opening onto a flower garden and a fountain plaza.</summary>
public static partial class LevelCatalog
{
    public static readonly LevelData SunnyPark = new()
    {
        Title = "Sunny Park",
        Seed = 11,
        HoleStart = new Vector2(0, -6),
        CameraOffset = new Vector3(0, 15, -10),
        Theme = new LevelTheme
        {
            Sky = Palette.Sky,
            Floors = new[] { Palette.FloorA, Palette.FloorB, Palette.FloorC },
            Border = Palette.Border,
            Ground = Palette.Grass,
            Props = PropKind.Trees,
            PropColours = new[] { Palette.Leaf, Palette.LeafDark, Color.Hex("#7BD389") },
            Shapes = new[] { MeshKind.Cube },
            Colours = Palette.CubeColours,
        },
        Areas = new[]
        {
            new AreaData { Name = "Picnic Lawn", Centre = new(0, 0), Half = new(13.5f, 11), Clusters = 14, CubeSizes = new[] { 0.5f, 0.5f, 0.7f }, GemPiles = 2, Diamonds = 1 },
            new AreaData { Name = "Flower Garden", Centre = new(0, 20), Half = new(10, 9), From = 0, On = Side.North, Gate = 0,
                Clusters = 9, CubeSizes = new[] { 0.5f, 0.7f, 0.7f }, GemPiles = 2, Diamonds = 1 },
            new AreaData { Name = "Fountain Plaza", Centre = new(0, 37), Half = new(13, 8), From = 1, On = Side.North, Gate = -4,
                Clusters = 8, CubeSizes = new[] { 0.7f, 0.9f }, GemPiles = 2, Diamonds = 2 },
        },
        // the play tunnel on the lawn: the hole goes under the hill, the cubes stay on their side
        Tunnels = new[] { new TunnelData { Position = new(8.5f, 2.5f), Length = 6f, Colour = Color.Hex("#9BD77E") } },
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
            new PadData { FileName = "park_maker_1", Price = 20, Position = new(-5, -7), At = new(-7, -3.5f), Reward = PadReward.Maker, Label = "CUBE MAKER",
                Tiers = new[] { (12, 1f), (20, 1.5f), (30, 2f), (45, 3f) } },
            new PadData { FileName = "park_upgrades", Price = 40, Position = new(5, -7), At = new(7, -3.5f), Reward = PadReward.UpgradeZone, Label = "UPGRADES" },
            new PadData { FileName = "park_stall_1", Price = 60, Position = new(-8, 4), At = new(-8, 7.5f), Reward = PadReward.Stall, Label = "LEMONADE", Capacity = 6, Delay = 0.8f },
            new PadData { FileName = "park_gate_1", Price = 110, Position = new(0, 7.5f), Reward = PadReward.Gate, Area = 1 },
            new PadData { FileName = "park_maker_2", Price = 20, Currency = textEnum.Gems, Position = new(-5, 14), At = new(-6.5f, 17.5f), Reward = PadReward.Maker,
                Label = "GEM PRESS", Hands = textEnum.Gems, Tiers = new[] { (4, 0.25f), (6, 0.35f), (9, 0.5f) } },
            new PadData { FileName = "park_converter", Price = 160, Position = new(5, 14), At = new(6.5f, 17.5f), Reward = PadReward.Converter, Label = "GEM MIXER", Ratio = 5, Speed = 4 },
            new PadData { FileName = "park_stall_2", Price = 30, Currency = textEnum.Gems, Position = new(-4, 21), At = new(-7, 24.5f), Reward = PadReward.Stall, Label = "FLOWERS", Capacity = 8, Delay = 0.6f },
            new PadData { FileName = "park_gate_2", Price = 260, Position = new(-1, 25.5f), Reward = PadReward.Gate, Area = 2 },
            new PadData { FileName = "park_maker_3", Price = 50, Currency = textEnum.Gems, Position = new(8, 33), At = new(9, 36.5f), Reward = PadReward.Maker, Label = "BIG MAKER",
                Tiers = new[] { (30, 2f), (45, 3f), (60, 4f) } },
            new PadData { FileName = "park_fountain", Price = 450, Position = new(0, 36), At = new(0, 40), Reward = PadReward.Finale, Label = "THE FOUNTAIN" },
        },
    };
}
