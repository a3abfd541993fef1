namespace Sinkhole.Game;

/// <summary>
/// The looks a level can take, each with its own bigger things by size class: a park (benches,
/// picnic tables, an ice-cream van, a gazebo), a city (crates, cars, vans, buses) and a beach
/// (deck chairs, sand castles, boats, a lifeguard tower). A level record takes one as it is, or a
/// copy with its own colours.
/// </summary>
public static class Themes
{
    public static LevelTheme Park => new()
    {
        Sky = Palette.Sky,
        Floors = new[] { Palette.FloorA, Palette.FloorB, Palette.FloorC },
        Border = Palette.Border,
        Ground = Palette.Grass,
        Props = PropKind.Trees,
        PropColours = new[] { Palette.Leaf, Palette.LeafDark, Color.Hex("#7BD389") },
        Shapes = new[] { MeshKind.Cube },
        Colours = Palette.CubeColours,
        Things = new[] { Thing.Bench, Thing.FlowerPot, Thing.PicnicTable, Thing.HotDogCart, Thing.IceCreamVan, Thing.Gazebo },
        LandmarkIcon = "fountain",
    };

    public static LevelTheme City => new()
    {
        Sky = Color.Hex("#B9D7F7"),
        Floors = new[] { Color.Hex("#DDE3EC"), Color.Hex("#D5E8F6"), Color.Hex("#E6DDF6") },
        Border = Color.Hex("#FFC93C"),
        Ground = Color.Hex("#6E7689"),
        Props = PropKind.Buildings,
        PropColours = new[] { Color.Hex("#F2A7A7"), Color.Hex("#A7C7F2"), Color.Hex("#F2E3A7"), Color.Hex("#B8E6C1"), Color.Hex("#D3B8F2") },
        Shapes = new[] { MeshKind.Crate, MeshKind.Cube },
        Colours = new RoleColour[] { Color.Hex("#FF6B6B"), Color.Hex("#4D96FF"), Color.Hex("#FFD93D"), Color.Hex("#6BCB77"), Color.Hex("#FF8FB1"), Color.Hex("#9D65C9"), Color.Hex("#FF9F45"), Color.Hex("#2EC4B6") },
        Things = new[] { Thing.CrateStack, Thing.Mailbox, Thing.Car, Thing.Taxi, Thing.Van, Thing.Bus },
        LandmarkIcon = "tower",
    };

    public static LevelTheme Beach => new()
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
        Things = new[] { Thing.DeckChair, Thing.BeachBall, Thing.SandCastle, Thing.Canoe, Thing.RowBoat, Thing.BeachHut, Thing.LifeguardTower, Thing.SailBoat },
        LandmarkIcon = "lighthouse",
    };
}
