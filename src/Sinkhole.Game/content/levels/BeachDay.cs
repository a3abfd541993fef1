namespace Sinkhole.Game;

/// <summary>Level 3: a beach of balls and sand blocks by the sea, opening west onto a cove and north to the lighthouse.</summary>
public static partial class LevelCatalog
{
    public static readonly LevelData BeachDay = new()
    {
        Title = "Beach Day",
        Music = Clips.MusicBeach,
        Seed = 37,
        HoleStart = new Vector2(0, -5),
        CameraOffset = new Vector3(0, 15, -10),
        Theme = new LevelTheme
        {
            Sky = Color.Hex("#8FD3FF"),
            Floors = new[] { Color.Hex("#F8E6B8"), Color.Hex("#F6DDA8"), Color.Hex("#FBEFD0") },
            Border = Color.Hex("#38C6D9"),
            Ground = Color.Hex("#F1D79E"),
            Water = Color.Hex("#2EA8E6"),
            Props = PropKind.Palms,
            PropColours = new[] { Palette.LeafDark, Palette.Leaf },
            Shapes = new[] { MeshKind.Sphere, MeshKind.Cube },
            Colours = new RoleColour[] { Palette.Red, Palette.Blue, Palette.Yellow, Color.White, Palette.Orange, Palette.Teal, Palette.Pink, Color.Hex("#8AC926") },
        },
        Areas = new[]
        {
            new AreaData { Name = "Boardwalk", Centre = new(0, 0), Half = new(13, 10), Clusters = 14, CubeSizes = new[] { 0.5f, 0.5f, 0.7f }, GemPiles = 2, Diamonds = 1 },
            new AreaData { Name = "Sandy Cove", Centre = new(-22, 1), Half = new(9, 9), From = 0, On = Side.West, Gate = 2,
                Clusters = 10, CubeSizes = new[] { 0.5f, 0.7f, 0.7f }, GemPiles = 2, Diamonds = 1 },
            new AreaData { Name = "Lighthouse Point", Centre = new(2, 19), Half = new(11, 9), From = 0, On = Side.North, Gate = 6,
                Clusters = 7, CubeSizes = new[] { 0.7f, 0.9f }, GemPiles = 2, Diamonds = 2 },
        },
        // parasols and deckchairs on the sand, lifebuoys by the cove, a wooden fence behind the point
        Decor = new[]
        {
            new DecorData { Kind = DecorKind.Parasol, Area = 0, Side = Side.South, Every = 6.5f, Out = 2f, Colour = Color.Hex("#FF5A6E") },
            new DecorData { Kind = DecorKind.Deckchair, Area = 0, Side = Side.South, Every = 6.5f, Out = 2f, Offset = 0f, Colour = Color.Hex("#48CAE4") },
            new DecorData { Kind = DecorKind.Parasol, Area = 0, Side = Side.East, Every = 6.5f, Out = 2f, Colour = Color.Hex("#FFB400") },
            new DecorData { Kind = DecorKind.Lifebuoy, Area = 1, Side = Side.West, Every = 6f, Colour = Color.Hex("#FF3B3B") },
            new DecorData { Kind = DecorKind.Parasol, Area = 1, Side = Side.South, Every = 6f, Out = 2f, Colour = Color.Hex("#2EC4B6") },
            new DecorData { Kind = DecorKind.Fence, Area = 2, Side = Side.North, Every = 3f, Out = 1.2f, Offset = 0f, Colour = Color.Hex("#C68642") },
            new DecorData { Kind = DecorKind.Lifebuoy, Area = 2, Side = Side.East, Every = 7f, Colour = Color.Hex("#FF3B3B") },
        },
        Pads = new[]
        {
            new PadData { FileName = "beach_maker_1", Price = 20, Position = new(-5, -6), At = new(-7.5f, -3), Reward = PadReward.Maker, Label = "SAND MAKER",
                Tiers = new[] { (12, 1f), (20, 1.5f), (30, 2f), (45, 3f) } },
            new PadData { FileName = "beach_upgrades", Price = 50, Position = new(5, -6), At = new(7.5f, -3), Reward = PadReward.UpgradeZone, Label = "UPGRADES" },
            new PadData { FileName = "beach_stall_1", Price = 80, Position = new(-9, 5), At = new(-10, 7.5f), Reward = PadReward.Stall, Label = "ICE CREAM", Capacity = 6, Delay = 0.8f },
            new PadData { FileName = "beach_gate_1", Price = 140, Position = new(-10.5f, 2), Reward = PadReward.Gate, Area = 1 },
            new PadData { FileName = "beach_maker_2", Price = 35, Currency = textEnum.Gems, Position = new(-21, -5.5f), At = new(-24.5f, -4.5f), Reward = PadReward.Maker,
                Label = "PEARL PRESS", Hands = textEnum.Gems, Tiers = new[] { (4, 0.25f), (6, 0.35f), (9, 0.5f) } },
            new PadData { FileName = "beach_converter", Price = 200, Position = new(-22, 6), At = new(-24.5f, 7.5f), Reward = PadReward.Converter, Label = "GEM MIXER", Ratio = 5, Speed = 4 },
            new PadData { FileName = "beach_stall_2", Price = 50, Currency = textEnum.Gems, Position = new(9, 4), At = new(10.5f, 6.5f), Reward = PadReward.Stall, Label = "SURF SHOP", Capacity = 8, Delay = 0.6f },
            new PadData { FileName = "beach_gate_2", Price = 360, Position = new(6, 7), Reward = PadReward.Gate, Area = 2 },
            new PadData { FileName = "beach_maker_3", Price = 60, Currency = textEnum.Gems, Position = new(-5, 15), At = new(-6.5f, 18.5f), Reward = PadReward.Maker, Label = "BIG MAKER",
                Tiers = new[] { (30, 2f), (45, 3f), (60, 4f) } },
            new PadData { FileName = "beach_lighthouse", Price = 620, Position = new(6, 20), At = new(7, 24), Reward = PadReward.Finale, Label = "THE LIGHTHOUSE" },
        },
    };
}
