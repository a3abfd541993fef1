namespace Sinkhole.Game;

/// <summary>
/// Everything a designer tunes about one level, in one record (one file per level in this folder):
/// its look, its areas with their collectibles, where the hole starts, how the camera sits, and the
/// chain of pads with their prices and what each one reveals. The level builder turns it into the
/// scene; nothing about a level is set anywhere else.
/// </summary>
public sealed class LevelData
{
    /// <summary>Shown on the title and the ready screen.</summary>
    public string Title = "";
    /// <summary>Seeds the placement of collectibles and props, so a level looks the same every time.</summary>
    public int Seed;
    public LevelTheme Theme = new();
    /// <summary>The level's own music loop.</summary>
    public AudioClip Music = Clips.Music;
    /// <summary>Where the hole starts, on the floor of the first area.</summary>
    public Vector2 HoleStart;
    /// <summary>The play camera's offset from the hole, in world units.</summary>
    public Vector3 CameraOffset = new(0, 15, -10);
    /// <summary>
    /// The hole's size step a player is expected to arrive with (the pads that grew it and the
    /// upgrades bought in the levels before); the level's things are laid out for it, and
    /// <c>--level N</c> starts with it.
    /// </summary>
    public int ArrivalHoleStep;
    /// <summary>What the level's upgrades cost and what it pays (see <see cref="EconomyCurve"/>).</summary>
    public EconomyCurve Economy = EconomyCurve.For(1);
    /// <summary>Area 0 is open from the start; each later one lies north of the one before it and
    /// opens when its gate pad is paid.</summary>
    public AreaData[] Areas = Array.Empty<AreaData>();
    /// <summary>The unlock chain, in the order the pads are shown; the last pad completes the level.</summary>
    public PadData[] Pads = Array.Empty<PadData>();
    /// <summary>Tunnels the hole passes under; collectibles stay on their own side.</summary>
    public TunnelData[] Tunnels = Array.Empty<TunnelData>();
    /// <summary>Rows of decoration outside the walls that set the theme (lamps, fences, parasols...); nothing of them is swallowed.</summary>
    public DecorData[] Decor = Array.Empty<DecorData>();

    // ---- what a level has of its own beyond the pad chain
    /// <summary>Lucky diamonds that hop away from the hole.</summary>
    public RunawayData[] Runaways = Array.Empty<RunawayData>();
    /// <summary>A road across the first area with cars on it, until a pad stops them.</summary>
    public TrafficData? Traffic;
    /// <summary>The tide over an area of the level, which it uncovers for a while every period.</summary>
    public TideData? Tide;

    /// <summary>The areas' counts of collectibles are the most the level wants, and fewer that fit are fine (a level made from its number, not by a designer who must hear of it).</summary>
    public bool AsManyAsFit;

    /// <summary>A copy of this record whose arrays can be replaced without touching this one.</summary>
    public LevelData Copy() => (LevelData)MemberwiseClone();
}

/// <summary>The decorative props, each made of a few primitive shapes.</summary>
public enum DecorKind { Lamp, Fence, Parasol, Bench, FlowerBed, Hydrant, Bin, Lifebuoy, Deckchair }

/// <summary>
/// A row of one decoration along one side of an area, just outside its wall, one every
/// <see cref="Every"/> units; spots that fall on another area or at an opening are left out.
/// </summary>
public sealed class DecorData
{
    public DecorKind Kind;
    public int Area;
    public Side Side = Side.West;
    public float Every = 6f;
    /// <summary>How far outside the wall's outer face the row stands.</summary>
    public float Out = 1.4f;
    /// <summary>Along the side, where the row starts (a share of its length, 0 to 1), so two rows can interleave.</summary>
    public float Offset = 0.5f;
    public Color Colour = Palette.Red;
}

/// <summary>A ridge with a tunnel through it (see <see cref="LevelAids.Tunnel"/>).</summary>
public sealed class TunnelData
{
    /// <summary>Centre (x, z) of the tunnel.</summary>
    public Vector2 Position;
    /// <summary>Degrees about the vertical; 0 runs the bore south to north.</summary>
    public float Yaw;
    /// <summary>Mouth to mouth.</summary>
    public float Length = 6f;
    /// <summary>Of the ridge; the level's border colour when unset.</summary>
    public Color? Colour;
}

/// <summary>A golden diamond that hops about an area and runs from the hole when it comes near.</summary>
public sealed class RunawayData
{
    /// <summary>The area it keeps to, and where in it it starts (x, z).</summary>
    public int Area;
    public Vector2 Start;
    /// <summary>Units a second when running, and how near the hole comes before it runs.</summary>
    public float Speed = 3.2f;
    public float Wary = 5f;
}

/// <summary>
/// A road across the first area, east to west at <see cref="Z"/>, through openings in its side
/// walls that the hole cannot pass; cars drive both ways on it until the pad <see cref="StopPad"/>
/// (a <see cref="PadReward.Crossing"/>, whose zebra crossing it reveals) is paid, when the lights
/// turn red and the road clears for good.
/// </summary>
public sealed class TrafficData
{
    public float Z;
    /// <summary>Both lanes, edge to edge.</summary>
    public float Width = 3.2f;
    public int CarsPerLane = 3;
    public float Speed = 4.5f;
    /// <summary>How far the road runs on beyond the walls, where the cars come from and go to.</summary>
    public float Reach = 16f;
    public string StopPad = "";
}

/// <summary>
/// The sea over one area (<see cref="AreaData.Tidal"/>): every <see cref="Period"/> seconds the tide
/// goes out for <see cref="Low"/> seconds and the area can be entered; then the water comes back
/// over it, the opening closes and the hole is washed out.
/// </summary>
public sealed class TideData
{
    public int Area;
    public float Period = 60f;
    public float Low = 30f;
    /// <summary>Seconds the water takes to come in or go out.</summary>
    public float Turn = 3f;
}

/// <summary>Colours, props and collectible shapes of a level.</summary>
public sealed class LevelTheme
{
    public Color Sky = Palette.Sky;
    /// <summary>Floor tint of each area, in area order (the last one repeats).</summary>
    public Color[] Floors = { Palette.FloorA };
    public Color Border = Palette.Border;
    /// <summary>What lies around the level: grass, asphalt, sand.</summary>
    public Color Ground = Palette.Grass;
    /// <summary>Water beyond the ground (beach levels); clear for none.</summary>
    public Color Water = Color.Clear;
    public PropKind Props = PropKind.Trees;
    public Color[] PropColours = { Palette.Leaf, Palette.LeafDark };
    /// <summary>Meshes the collectibles of the level take, picked per cluster.</summary>
    public Mesh[] Shapes = { MeshKind.Cube };
    public RoleColour[] Colours = Palette.CubeColours;
    /// <summary>The bigger things of the theme (a bench, a car, a boat...); an area's groups of a size class take the kinds of that class.</summary>
    public Thing[] Things = { Thing.Bench, Thing.PicnicTable, Thing.IceCreamVan, Thing.Gazebo };
    /// <summary>The landmark's icon at the end of the HUD's progress bar (a sprite name).</summary>
    public string LandmarkIcon = "fountain";
}

public enum PropKind { Trees, Buildings, Palms }

public enum Side { North, East, South, West }

/// <summary>A rectangle of floor with walls, and what lies on it.</summary>
public sealed class AreaData
{
    public string Name = "";
    /// <summary>Centre (x, z) and half extents (x, z) of the floor.</summary>
    public Vector2 Centre, Half;
    /// <summary>The area this one opens from (-1 for the first area), and on which side of it this one lies;
    /// the two floors meet along that side.</summary>
    public int From = -1;
    public Side On = Side.North;
    /// <summary>Where along the shared wall the opening sits (x for north and south, z for east and west).</summary>
    public float Gate;
    /// <summary>Clusters of cubes; their sizes grow from the first entry to the last with the distance from the area's south wall.</summary>
    public int Clusters;
    public float[] CubeSizes = { 0.5f };
    public int GemPiles;
    public int Diamonds;
    /// <summary>Under the tide (see <see cref="LevelData.Tide"/>): no gate closes its opening, the water does.</summary>
    public bool Tidal;
    /// <summary>Groups of bigger things, each of one size class, standing side by side.</summary>
    public ThingGroup[] Things = Array.Empty<ThingGroup>();
}

/// <summary><paramref name="Count"/> things of size class <paramref name="Class"/> (1 or more) standing side by side.</summary>
public readonly record struct ThingGroup(int Class, int Count = 1);

/// <summary>What a pad reveals once paid.</summary>
public enum PadReward
{
    Maker, Stall, Converter, UpgradeZone, Gate, Finale,
    /// <summary>A zebra crossing on the level's road (at <see cref="PadData.At"/>); paying it stops the traffic.</summary>
    Crossing,
}

/// <summary>One pad of the unlock chain.</summary>
public sealed class PadData
{
    /// <summary>Names the pad's save file; unique across every level.</summary>
    public string FileName = "";
    public int Price;
    public textEnum Currency = textEnum.Cubes;
    /// <summary>Where the pad lies (x, z); what it reveals grows in at <see cref="At"/>.</summary>
    public Vector2 Position;
    /// <summary>Where the revealed object stands (x, z); defaults to the pad's own place.</summary>
    public Vector2? At;
    public PadReward Reward;
    /// <summary>Gate: the area it opens.</summary>
    public int Area;
    /// <summary>Maker: what it hands over, and its tiers of Limit and Speed from upgrade level 0.</summary>
    public textEnum Hands = textEnum.Cubes;
    public (int Limit, float Speed)[] Tiers = { (10, 1f) };
    /// <summary>Stall: capacity and seconds between two restocked items.</summary>
    public int Capacity = 6;
    public float Delay = 1f;
    /// <summary>Stall: coins a customer pays for an item, and about how many seconds pass between two customers arriving.</summary>
    public int CoinsPerItem = 5;
    public float CustomerEvery = 6f;
    /// <summary>Converter: coins per gem and ticks per second.</summary>
    public int Ratio = 5;
    public int Speed = 4;
    /// <summary>Maker, stall, converter, finale: the name over it.</summary>
    public string Label = "";
    /// <summary>Paying it grows the hole one step as well (its unlock event calls the hole's step operation).</summary>
    public bool GrowsHole;

    /// <summary>A copy of this pad that can be changed without touching this one.</summary>
    public PadData Copy() => (PadData)MemberwiseClone();
}
