/*
 * Describes the third level purely as data: a readonly record of areas, tide, decor and pads with
 * no behaviour of its own. LevelBuilder.Create reads it to lay floors, cut openings in the walls
 * and scatter collectibles, while LevelArrival reads its hole step and counts its pads that grow
 * the hole. Entries point at areas by their index in Areas: 0 Boardwalk, 1 Sandy Cove, 2
 * Lighthouse Point, 3 Tide Pools. From, Tide.Area and the Area of decor and gate pads all use
 * those indices, so inserting or reordering an area means renumbering them together.
 */
namespace Sinkhole.Game;

/// <summary>
/// Level 3: a beach of balls, deck chairs and sand castles by the sea, opening west onto a cove of
/// boats and beach huts and north to the lighthouse, with tide pools the sea uncovers every minute. The hole grown in the city takes the castles;
/// the boats and huts want a step or two more, the lifeguard tower and the sailing boat more still.
/// </summary>
public static partial class LevelCatalog
{
    /// <summary>
    /// Must stay above BeachDay: static field initialisers run in textual order, so from below it
    /// Beach would still be null when Beach.Scaled is called, and LevelCatalog as a whole would
    /// fail to initialise. The order between files of a partial class is not defined, which is why
    /// the curve sits beside its user. For(3) gives a pad scale of 1.6 × 1.6 = 2.56, and Scaled
    /// then rounds to steps of 5 below 100 and of 10 below 1000: 60 becomes 153.6 and then 150, 12
    /// becomes 30.72 and then 30.
    /// </summary>
    static readonly EconomyCurve Beach = EconomyCurve.For(3);

    /// <summary>
    /// Joined floors must touch edge to edge: the Boardwalk starts at x = -13 and Sandy Cove ends
    /// at -22 + 9 = -13, so its opening is at (-13, 2). Gate is a z for east and west joins, an x
    /// for north and south ones. The Tide Pools are tidal, so their opening gets no gate and no pad
    /// opens them. CubeSizes is indexed by distance from the entry, so listing 0.7 twice gives it
    /// the nearer two thirds of the range; 0.9 begins about 11.8 units from HoleStart. Pads reserve
    /// ground before collectibles are placed, so moving one can reshuffle the scatter.
    /// </summary>
    public static readonly LevelData BeachDay = new()
    {
        Title = "Beach Day",
        Music = Clips.MusicBeach,
        Seed = 37,
        HoleStart = new Vector2(0, -2f),
        CameraOffset = new Vector3(0, 15, -10),
        ArrivalHoleStep = EconomyCurve.ArrivalHoleStep(3),
        Economy = Beach,
        Theme = Themes.Beach,
        Areas = new[]
        {
            new AreaData { Name = "Boardwalk", Centre = new(0, 0), Half = new(13, 10), Clusters = 4, CubeSizes = new[] { 0.7f, 0.7f, 0.9f }, GemPiles = 3, Diamonds = 2,
                Things = new ThingGroup[] { new(1, 3), new(2, 2), new(1, 2), new(3, 1) } },
            new AreaData { Name = "Sandy Cove", Centre = new(-22, 1), Half = new(9, 9), From = 0, On = Side.West, Gate = 2,
                Clusters = 3, CubeSizes = new[] { 0.7f, 0.9f }, GemPiles = 2, Diamonds = 1,
                Things = new ThingGroup[] { new(2, 2), new(3, 1), new(1, 3) } },
            new AreaData { Name = "Lighthouse Point", Centre = new(2, 19), Half = new(11, 9), From = 0, On = Side.North, Gate = 6,
                Clusters = 2, CubeSizes = new[] { 0.7f, 0.9f }, GemPiles = 2, Diamonds = 2,
                Things = new ThingGroup[] { new(3, 1), new(4, 1), new(2, 2) } },
            // the beach's own: the tide goes out of the pools for half of every minute
            new AreaData { Name = "Tide Pools", Centre = new(19, -3), Half = new(6, 6), From = 0, On = Side.East, Gate = -3, Tidal = true,
                Clusters = 3, CubeSizes = new[] { 0.7f }, GemPiles = 2, Diamonds = 1, Things = new ThingGroup[] { new(1, 2) } },
        },
        Tide = new TideData { Area = 3, Period = 60f, Low = 30f },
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
            new PadData { FileName = "beach_maker_1", Price = Beach.Scaled(60), Position = new(-3.5f, 0.5f), At = new(-8, -4.5f), Reward = PadReward.Maker, Label = "SAND MAKER",
                Tiers = new[] { (18, 1.4f), (30, 2.1f), (42, 2.8f), (54, 3.5f), (66, 4.2f), (78, 4.9f) } },
            new PadData { FileName = "beach_upgrades", Price = Beach.Scaled(60), Position = new(5, -6), At = new(7.5f, -3), Reward = PadReward.UpgradeZone, Label = "UPGRADES" },
            new PadData { FileName = "beach_stall_1", Price = Beach.Scaled(80), Position = new(-9, 5), At = new(-10, 7.5f), Reward = PadReward.Stall, Label = "ICE CREAM", Capacity = 6, Delay = 0.8f, CoinsPerItem = 4, CustomerEvery = 4.5f },
            new PadData { FileName = "beach_gate_1", Price = Beach.Scaled(85), Position = new(-10.5f, 2), Reward = PadReward.Gate, Area = 1, GrowsHole = true },
            new PadData { FileName = "beach_maker_2", Price = Beach.Scaled(12), Currency = textEnum.Gems, Position = new(-21, -5.5f), At = new(-24.5f, -4.5f), Reward = PadReward.Maker,
                Label = "PEARL PRESS", Hands = textEnum.Gems, Tiers = new[] { (6, 0.35f), (9, 0.45f), (12, 0.6f), (15, 0.75f), (18, 0.9f) } },
            new PadData { FileName = "beach_converter", Price = Beach.Scaled(75), Position = new(-22, 6), At = new(-24.5f, 7.5f), Reward = PadReward.Converter, Label = "GEM MIXER", Ratio = 5, Speed = 4 },
            new PadData { FileName = "beach_stall_2", Price = Beach.Scaled(20), Currency = textEnum.Gems, Position = new(9, 4), At = new(10.5f, 6.5f), Reward = PadReward.Stall, Label = "SURF SHOP", Capacity = 8, Delay = 0.6f, CoinsPerItem = 7, CustomerEvery = 4.5f },
            new PadData { FileName = "beach_gate_2", Price = Beach.Scaled(115), Position = new(6, 7), Reward = PadReward.Gate, Area = 2 },
            new PadData { FileName = "beach_maker_3", Price = Beach.Scaled(25), Currency = textEnum.Gems, Position = new(-5, 15), At = new(-6.5f, 18.5f), Reward = PadReward.Maker, Label = "BIG MAKER",
                Tiers = new[] { (50, 3f), (65, 4f), (80, 5f), (95, 6f), (110, 7f) } },
            new PadData { FileName = "beach_stall_3", Price = Beach.Scaled(170), Position = new(9, 14), At = new(10, 17.5f), Reward = PadReward.Stall, Label = "SMOOTHIES", Capacity = 8, Delay = 0.6f, CoinsPerItem = 7, CustomerEvery = 4f },
            new PadData { FileName = "beach_lighthouse", Price = Beach.Scaled(145), Position = new(6, 20), At = new(7, 24), Reward = PadReward.Finale, Label = "THE LIGHTHOUSE" },
        },
    };
}
