namespace Sinkhole.Game;

/// <summary>Level 2: a city block of crates and boxes, turning east into a market square and north onto a rooftop garden.</summary>
public static partial class LevelCatalog
{
    public static readonly LevelData CityBlock = new()
    {
        Title = "City Block",
        Music = Clips.MusicCity,
        Seed = 23,
        HoleStart = new Vector2(0, -7),
        CameraOffset = new Vector3(0, 16, -10.5f),
        Theme = new LevelTheme
        {
            Sky = Color.Hex("#B9D7F7"),
            Floors = new[] { Color.Hex("#DDE3EC"), Color.Hex("#D5E8F6"), Color.Hex("#E6DDF6") },
            Border = Color.Hex("#FFC93C"),
            Ground = Color.Hex("#6E7689"),
            Props = PropKind.Buildings,
            PropColours = new[] { Color.Hex("#F2A7A7"), Color.Hex("#A7C7F2"), Color.Hex("#F2E3A7"), Color.Hex("#B8E6C1"), Color.Hex("#D3B8F2") },
            Shapes = new[] { MeshKind.Crate, MeshKind.Cube },
            Colours = new RoleColour[] { Color.Hex("#FF6B6B"), Color.Hex("#4D96FF"), Color.Hex("#FFD93D"), Color.Hex("#6BCB77"), Color.Hex("#FF8FB1"), Color.Hex("#9D65C9"), Color.Hex("#FF9F45"), Color.Hex("#2EC4B6") },
        },
        Areas = new[]
        {
            new AreaData { Name = "Main Street", Centre = new(0, 0), Half = new(10, 12), Clusters = 14, CubeSizes = new[] { 0.5f, 0.5f, 0.7f }, GemPiles = 2, Diamonds = 1 },
            new AreaData { Name = "Market Square", Centre = new(19, 4), Half = new(9, 8), From = 0, On = Side.East, Gate = 5,
                Clusters = 6, CubeSizes = new[] { 0.5f, 0.7f, 0.7f }, GemPiles = 2, Diamonds = 1 },
            new AreaData { Name = "Rooftop Garden", Centre = new(19, 21), Half = new(9, 9), From = 1, On = Side.North, Gate = 19,
                Clusters = 5, CubeSizes = new[] { 0.7f, 0.9f }, GemPiles = 2, Diamonds = 2 },
        },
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
            new PadData { FileName = "city_maker_1", Price = 20, Position = new(4, -8), At = new(6.5f, -5), Reward = PadReward.Maker, Label = "BOX MAKER",
                Tiers = new[] { (12, 1f), (20, 1.5f), (30, 2f), (45, 3f) } },
            new PadData { FileName = "city_upgrades", Price = 50, Position = new(-4, -8), At = new(-6.5f, -5), Reward = PadReward.UpgradeZone, Label = "UPGRADES" },
            new PadData { FileName = "city_stall_1", Price = 80, Position = new(-6, 6), At = new(-7, 9.5f), Reward = PadReward.Stall, Label = "NEWS STAND", Capacity = 6, Delay = 0.8f },
            new PadData { FileName = "city_gate_1", Price = 140, Position = new(6.5f, 5), Reward = PadReward.Gate, Area = 1 },
            new PadData { FileName = "city_converter", Price = 170, Position = new(22, -1.5f), At = new(26, -0.5f), Reward = PadReward.Converter, Label = "GEM MIXER", Ratio = 5, Speed = 4 },
            new PadData { FileName = "city_maker_2", Price = 30, Currency = textEnum.Gems, Position = new(16.5f, 3.5f), At = new(16, -0.5f), Reward = PadReward.Maker,
                Label = "GEM PRESS", Hands = textEnum.Gems, Tiers = new[] { (4, 0.25f), (6, 0.35f), (9, 0.5f) } },
            new PadData { FileName = "city_stall_2", Price = 35, Currency = textEnum.Gems, Position = new(24, 8), At = new(25.5f, 10), Reward = PadReward.Stall, Label = "FRUIT CART", Capacity = 8, Delay = 0.6f },
            new PadData { FileName = "city_gate_2", Price = 260, Position = new(19, 9), Reward = PadReward.Gate, Area = 2 },
            new PadData { FileName = "city_maker_3", Price = 70, Currency = textEnum.Gems, Position = new(13, 17), At = new(12.5f, 20.5f), Reward = PadReward.Maker, Label = "BIG MAKER",
                Tiers = new[] { (30, 2f), (45, 3f), (60, 4f) } },
            new PadData { FileName = "city_tower", Price = 540, Position = new(22, 20), At = new(23, 24), Reward = PadReward.Finale, Label = "SKY TOWER" },
        },
    };
}
