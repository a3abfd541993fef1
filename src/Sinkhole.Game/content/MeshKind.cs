namespace Sinkhole.Game;

/// <summary>
/// The game's meshes by name, in the order the renderer files them. The host makes the geometry
/// for each name; the facts given here are the box each is taken for when floors are measured and
/// shadows cast (the unit box centred on the origin unless said otherwise).
/// </summary>
public static class MeshKind
{
    /// <summary>Every mesh below, for the host that makes their geometry and the renderer that draws them.</summary>
    public static readonly MeshLibrary All = new();

    public static readonly Mesh Cube = All.Add("Cube");
    /// <summary>A plain box 1 on a side, square edges: ground blocks that meet floors edge to edge.</summary>
    public static readonly Mesh Box = All.Add("Box");
    public static readonly Mesh Gem = All.Add("Gem", shiny: true);
    public static readonly Mesh Diamond = All.Add("Diamond", shiny: true);
    /// <summary>1 across and 2 tall: its shadow is measured from 1 below its centre.</summary>
    public static readonly Mesh Cylinder = All.Add("Cylinder", bottom: 1f, round: true);
    /// <summary>10 x 10, flat at the origin's height.</summary>
    public static readonly Mesh Plane = All.Add("Plane", halfWidth: 5f, top: 0f, flat: true);
    public static readonly Mesh Sphere = All.Add("Sphere", round: true);
    public static readonly Mesh RoundedPad = All.Add("RoundedPad");
    public static readonly Mesh Cone = All.Add("Cone");
    public static readonly Mesh Torus = All.Add("Torus");
    public static readonly Mesh Tree = All.Add("Tree");
    public static readonly Mesh Rock = All.Add("Rock");
    public static readonly Mesh Crate = All.Add("Crate");
    public static readonly Mesh Coin = All.Add("Coin", round: true);
}
