namespace Sinkhole.Game;

/// <summary>The game's colours: a bright pastel world with saturated collectibles.</summary>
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

    public static readonly Color Red = Color.Hex("#FF5A5F");
    public static readonly Color Orange = Color.Hex("#FF9F1C");
    public static readonly Color Yellow = Color.Hex("#FFD23F");
    public static readonly Color Green = Color.Hex("#3BCE6C");
    public static readonly Color Blue = Color.Hex("#3A86FF");
    public static readonly Color Purple = Color.Hex("#8338EC");
    public static readonly Color Pink = Color.Hex("#FF4FA3");
    public static readonly Color Teal = Color.Hex("#00C2C7");
    public static Color GemPink => Pick(Standard.GemPink, ColourSafe.GemPink);
    public static readonly Color DiamondCyan = Color.Hex("#7DF9FF");

    public static readonly Color[] CubeColours = { Red, Orange, Yellow, Green, Blue, Purple, Pink, Teal };

    public static readonly Color Panel = new(1f, 1f, 1f, 0.95f);
    public static readonly Color Ink = Color.Hex("#2B2D42");
    public static readonly Color Coin = Color.Hex("#FFC93C");
    public static Color Gem => Pick(Standard.Gem, ColourSafe.Gem);
    public static readonly Color ButtonGreen = Color.Hex("#2EC27E");
    public static readonly Color ButtonBlue = Color.Hex("#3A86FF");
    public static readonly Color ButtonOrange = Color.Hex("#FF8C42");
    public static readonly Color ButtonRed = Color.Hex("#F25F5C");
    public static readonly Color Dim = new(0.1f, 0.1f, 0.2f, 0.55f);

    // ---------------------------------------------------------------- the colour-safe look

    /// <summary>
    /// The colour-safe look: gems, diamonds and coins, and the pads' states, told apart by lightness
    /// as well as by hue, so they stay apart for players who see red and green alike (checked with a
    /// deuteranopia and a protanopia simulation). Gems and gem pads turn a deep wine and magenta
    /// against light cyan diamonds and gold coins and coin pads; an empty stall and the red buttons
    /// turn vermilion and the green bills and cubes a bluish green. Process-wide, set from the
    /// comfort settings.
    /// </summary>
    public static bool colourSafe;

    public static Color Pick(Color standard, Color safe) => colourSafe ? safe : standard;

    static class Standard
    {
        public static readonly Color GemPink = Color.Hex("#FF3D9A");
        public static readonly Color Gem = Color.Hex("#FF4FA3");
    }

    static class ColourSafe
    {
        public static readonly Color GemPink = Color.Hex("#9B1D64");
        public static readonly Color Gem = Color.Hex("#B5179E");
    }

    /// <summary>Colours that differ between the two looks: (standard, colour-safe).</summary>
    static readonly (Color standard, Color safe)[] Swaps =
    {
        (Standard.GemPink, ColourSafe.GemPink), // gems, gem fills
        (Standard.Gem, ColourSafe.Gem),         // gem icons and pads, pink cubes
        (ButtonRed, Color.Hex("#D55E00")),      // an empty stall, red buttons
        (Green, Color.Hex("#009E73")),          // bills, green cubes
    };

    /// <summary>
    /// Switches the look and recolours what is built (meshes, interface, particles) in colours of the
    /// other look; what is built later reads <see cref="Gem"/> and <see cref="GemPink"/> anew, and a
    /// loaded scene is recoloured once after it is built.
    /// </summary>
    public static void Use(bool safe, Engine engine)
    {
        if (safe == colourSafe) return;
        colourSafe = safe;
        Recolour(engine, safe);
    }

    /// <summary>Every built colour of one look turned into the other's.</summary>
    public static void Recolour(Engine engine, bool toSafe)
    {
        var objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var comps = objects[i].components;
            for (int c = 0; c < comps.Count; c++)
            {
                switch (comps[c])
                {
                    case MeshRenderer m: m.color = Swap(m.color, toSafe); break;
                    case Graphic g: g.color = Swap(g.color, toSafe); break;
                    case ParticleEffect p: p.color = Swap(p.color, toSafe); p.color2 = Swap(p.color2, toSafe); break;
                }
            }
        }
    }

    /// <summary>A colour as the chosen look has it (alpha kept).</summary>
    public static Color Swap(Color c, bool toSafe)
    {
        for (int i = 0; i < Swaps.Length; i++)
        {
            var (from, to) = toSafe ? Swaps[i] : (Swaps[i].safe, Swaps[i].standard);
            if (Near(c, from)) return new Color(to.r, to.g, to.b, c.a);
        }
        return c;
    }

    static bool Near(Color a, Color b) => MathF.Abs(a.r - b.r) < 0.002f && MathF.Abs(a.g - b.g) < 0.002f && MathF.Abs(a.b - b.b) < 0.002f;
}
