namespace Sinkhole.Game;

/// <summary>
/// A colour with a job, in both looks of the game: the standard look and the colour-safe one. Most
/// colours look the same in both (a plain <see cref="Color"/> turns into such a role by itself);
/// the few the colour-safe look tells apart have a second. A renderer built in a role that changes
/// remembers it (<see cref="RoleTint"/>), so switching the look recolours what is built by role.
/// </summary>
public readonly record struct RoleColour(Color standard, Color safe)
{
    /// <summary>A colour that stays the same in both looks.</summary>
    public static RoleColour Same(Color colour) => new(colour, colour);

    public static implicit operator RoleColour(Color colour) => new(colour, colour);

    /// <summary>The role looks different in the colour-safe look.</summary>
    public bool changes => standard != safe;

    public Color In(bool colourSafe) => colourSafe ? safe : standard;

    /// <summary>The colour in the look the player chose in this engine's comfort settings.</summary>
    public Color In(Engine engine) => changes && Comfort.ColourSafe(engine) ? safe : standard;

    public RoleColour WithAlpha(float alpha) => new(standard.WithAlpha(alpha), safe.WithAlpha(alpha));
}

/// <summary>
/// The game's colours, each named once by its job: a bright pastel world with saturated
/// collectibles.
///
/// The colour-safe look keeps gems, diamonds and coins, and the pads' states, apart by lightness as
/// well as by hue, so they stay apart for players who see red and green alike (checked with a
/// deuteranopia and a protanopia simulation). Gems and gem pads turn a deep wine and magenta
/// against light cyan diamonds and gold coins and coin pads; an empty stall and the red buttons turn
/// vermilion and the green bills and cubes a bluish green. The choice is the player's, kept in the
/// comfort settings of each engine (<see cref="Comfort.ColourSafe"/>).
/// </summary>
public static class Palette
{
    public static readonly Color Sky = Color.Hex("#9FD8F5");
    public static readonly Color FloorA = Color.Hex("#F7E8C8");
    public static readonly Color FloorB = Color.Hex("#CDEFD9");
    public static readonly Color FloorC = Color.Hex("#F6D3E4");
    public static readonly Color Border = Color.Hex("#FFB56B");
    public static readonly Color BorderB = Color.Hex("#7ED1C1");
    public static readonly Color BorderC = Color.Hex("#B59CF2");
    public static readonly Color Rim = Color.Hex("#3C3A57");
    /// <summary>The lawn round a park and the title's floor.</summary>
    public static readonly Color Grass = Color.Hex("#8FD694");
    /// <summary>Tree tops, a light and a dark green.</summary>
    public static readonly Color Leaf = Color.Hex("#5CC46E"), LeafDark = Color.Hex("#3FAE5A");
    /// <summary>Crates and stall counters.</summary>
    public static readonly Color Wood = Color.Hex("#E0A35E");

    public static readonly Color Red = Color.Hex("#FF5A5F");
    public static readonly Color Orange = Color.Hex("#FF9F1C");
    public static readonly Color Yellow = Color.Hex("#FFD23F");
    /// <summary>Green cubes, goods and bills: a bluish green in the colour-safe look.</summary>
    public static readonly RoleColour Green = new(Color.Hex("#3BCE6C"), safe: Color.Hex("#009E73"));
    public static readonly Color Blue = Color.Hex("#3A86FF");
    public static readonly Color Purple = Color.Hex("#8338EC");
    /// <summary>The game's pink: pink cubes, the gem as an icon and the gem pads; magenta in the colour-safe look.</summary>
    public static readonly RoleColour Pink = new(Color.Hex("#FF4FA3"), safe: Color.Hex("#B5179E"));
    public static readonly Color Teal = Color.Hex("#00C2C7");

    public static readonly RoleColour[] CubeColours = { Red, Orange, Yellow, Green, Blue, Purple, Pink, Teal };

    /// <summary>The lighter cubes of a stack: a tint of the cube colour's standard look, the same in both looks.</summary>
    public static Color Lighter(RoleColour cube) => Color.Lerp(cube.standard, Color.White, 0.25f);

    // ---------------------------------------------------------------- the economy's roles

    /// <summary>Gems and what is made of them: the collectible, its flights and piles, its sparkle, a gem pad's bar; deep wine in the colour-safe look.</summary>
    public static readonly RoleColour Gem = new(Color.Hex("#FF3D9A"), safe: Color.Hex("#9B1D64"));
    /// <summary>The gem drawn as an icon: counters, signs, the upgrade panel.</summary>
    public static readonly RoleColour GemIcon = Pink;
    /// <summary>The floor of a pad paid in gems.</summary>
    public static readonly RoleColour GemPad = Pink;
    /// <summary>Diamonds: light cyan in both looks.</summary>
    public static readonly RoleColour Diamond = RoleColour.Same(Color.Hex("#7DF9FF"));
    /// <summary>Coins, the coin icon and the coin counters: gold in both looks.</summary>
    public static readonly RoleColour Coin = RoleColour.Same(Color.Hex("#FFC93C"));
    /// <summary>The floor of a pad paid in coins: gold in both looks.</summary>
    public static readonly RoleColour CoinPad = RoleColour.Same(Color.Hex("#FFB627"));
    /// <summary>The bar of a pad paid in coins.</summary>
    public static readonly RoleColour CoinBar = RoleColour.Same(Orange);
    /// <summary>The bar of a pad paid in gems.</summary>
    public static readonly RoleColour GemBar = Gem;
    /// <summary>A bundle of cash on a maker's pile.</summary>
    public static readonly RoleColour Bill = Green;
    /// <summary>Red buttons and the fail ribbon: vermilion in the colour-safe look.</summary>
    public static readonly RoleColour ButtonRed = new(Color.Hex("#F25F5C"), safe: Color.Hex("#D55E00"));
    /// <summary>The sign of an empty stall.</summary>
    public static readonly RoleColour EmptyStall = ButtonRed;

    // ---------------------------------------------------------------- the interface

    public static readonly Color Panel = new(1f, 1f, 1f, 0.95f);
    public static readonly Color Ink = Color.Hex("#2B2D42");
    public static readonly Color ButtonGreen = Color.Hex("#2EC27E");
    public static readonly Color ButtonBlue = Blue;
    public static readonly Color ButtonOrange = Color.Hex("#FF8C42");
    /// <summary>The title's SKINS button and the skins panel's ribbon.</summary>
    public static readonly Color ButtonPink = Color.Hex("#FF6FB5");
    /// <summary>A switch that is off.</summary>
    public static readonly Color SwitchOff = Color.Hex("#B8BCC8");
    public static readonly Color Dim = new(0.1f, 0.1f, 0.2f, 0.55f);

    // ---------------------------------------------------------------- the way shown

    /// <summary>The arrow at the hole's edge when the pad it points at can be paid.</summary>
    public static readonly Color Pointer = ButtonGreen;
    /// <summary>The same arrow while the pad cannot be paid yet.</summary>
    public static readonly Color PointerWaiting = Ink.WithAlpha(0.4f);
    /// <summary>The HUD's level progress bar and a tip's bubble.</summary>
    public static readonly Color Progress = Color.Hex("#7CE0A0");
    public static readonly Color TipBack = new(0.17f, 0.18f, 0.26f, 0.9f);
    /// <summary>A tip's arrow: bright over light floors and dark signs alike.</summary>
    public static readonly Color TipArrow = Yellow;

    // ---------------------------------------------------------------- the look

    /// <summary>
    /// The colour <paramref name="target"/> is built with in the engine's chosen look (slot 1 is a
    /// particle effect's second colour); a role that changes with the look is remembered on the
    /// target's object, so <see cref="Recolour"/> finds it.
    /// </summary>
    public static Color Paint(Component target, RoleColour role, int slot = 0)
    {
        if (!role.changes) return role.standard;
        var tint = target.sceneObject.AddComponent<RoleTint>();
        tint.target = target;
        tint.slot = slot;
        tint.role = role;
        return role.In(target.engine);
    }

    /// <summary>Every built colour whose role changes with the look, shown in the chosen look (alpha kept).</summary>
    public static void Recolour(Engine engine, bool colourSafe)
    {
        var objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var comps = objects[i].components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is RoleTint tint) tint.Show(colourSafe);
        }
    }
}
