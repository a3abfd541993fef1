namespace Sinkhole.Game;

/// <summary>A look for the hole: the colour of its well and a ring of beads round its rim (none for the plain hole).</summary>
public sealed record SkinData(string Name, Color Well, Color[] Beads, Mesh? BeadMesh);

/// <summary>
/// The hole skins a player can buy with gems on the title, each once and kept for good, and wear
/// from then on. The first is the plain hole everyone has; the others cost more and more, so the
/// gems of a long game have something to go to once the upgrades are bought.
/// </summary>
public static class SkinCatalog
{
    public static readonly SkinData[] All =
    {
        new("CLASSIC", Palette.Rim, Array.Empty<Color>(), null),
        new("BUBBLEGUM", Color.Hex("#5E2350"), new[] { Color.Hex("#FF7EB9"), Color.White }, MeshKind.Sphere),
        new("LAVA", Color.Hex("#4A1410"), new[] { Color.Hex("#FF5A1F"), Color.Hex("#FFB627"), Color.Hex("#E0301E") }, MeshKind.Sphere),
        new("OCEAN", Color.Hex("#0E3A5C"), new[] { Color.Hex("#2EC4E6"), Color.White, Color.Hex("#3A86FF") }, MeshKind.Sphere),
        new("MINT", Color.Hex("#17443A"), new[] { Color.Hex("#5CE0A0"), Color.White }, MeshKind.Gem),
        new("GALAXY", Color.Hex("#1B1038"), new[] { Color.Hex("#B388FF"), Color.White, Color.Hex("#7DF9FF") }, MeshKind.Gem),
        new("GOLD RUSH", Color.Hex("#4A3310"), new[] { Color.Hex("#FFC93C"), Color.Hex("#FFE27A") }, MeshKind.Coin),
        new("RAINBOW", Color.Hex("#2B2D42"), new[] { Palette.Red, Palette.Orange, Palette.Yellow, Color.Hex("#47D16E"), Palette.Blue, Palette.Purple }, MeshKind.Sphere),
    };

    /// <summary>The price curve in gems: the second skin costs <see cref="FirstPrice"/>, each after it <see cref="Growth"/> times the one before, rounded to fives.</summary>
    public const int FirstPrice = 60;
    public const float Growth = 1.75f;

    /// <summary>The gem price of skin <paramref name="index"/> (0 for the plain hole).</summary>
    public static int Price(int index)
    {
        if (index <= 0) return 0;
        double p = FirstPrice * Math.Pow(Growth, index - 1);
        return (int)Math.Min(int.MaxValue / 2, Math.Round(p / 5.0) * 5.0);
    }

    static int OwnedBits(Engine engine) => engine.Prefs.GetInt(PrefKeys.SkinsOwned, PrefKeys.SkinsOwnedDefault) | 1;

    /// <summary>The player has skin <paramref name="index"/> (the plain hole always).</summary>
    public static bool Owned(Engine engine, int index) =>
        index == 0 || (index > 0 && index < All.Length && index < 31 && (OwnedBits(engine) & (1 << index)) != 0);

    /// <summary>The skin worn: the stored choice when it is one the player has, else the plain hole.</summary>
    public static int Worn(Engine engine)
    {
        int i = engine.Prefs.GetInt(PrefKeys.SkinChosen, 0);
        return Owned(engine, i) ? i : 0;
    }

    /// <summary>Buys skin <paramref name="index"/> with gems when it is not had yet and the gems cover it. True when it was bought.</summary>
    public static bool Buy(Engine engine, int index)
    {
        if (index <= 0 || index >= All.Length || index >= 31 || Owned(engine, index)) return false;
        int price = Price(index);
        if (GemsOf(engine) < price) return false;
        engine.Ledger.Add(Currency.Gems, -price, BalanceSource.Skin);
        engine.Prefs.SetInt(PrefKeys.SkinsOwned, OwnedBits(engine) | (1 << index));
        return true;
    }

    /// <summary>Wears skin <paramref name="index"/> when the player has it. True when it is worn now.</summary>
    public static bool Wear(Engine engine, int index)
    {
        if (!Owned(engine, index)) return false;
        engine.Prefs.SetInt(PrefKeys.SkinChosen, index);
        return true;
    }

    static int GemsOf(Engine engine) => engine.Prefs.GetInt(PrefKeys.GemsCount, 0);

    /// <summary>
    /// The ring of beads a skin puts round a hole: <paramref name="count"/> beads on a turning ring
    /// just outside the rim of a hole of radius 0.5 (in the hole's own space), and the component that
    /// shows the worn skin on it.
    /// </summary>
    public static HoleSkin Dress(SceneObject hole, FloorCutout cutout, int count = 12)
    {
        var skin = hole.AddComponent<HoleSkin>();
        skin.Cutout = cutout;
        var ring = Build.Obj("SkinRing", hole.transform, new Vector3(0f, 0.05f, 0f));
        skin.Ring = ring.transform;
        var beads = new MeshRenderer[count];
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            var bead = Build.Obj("Bead", ring.transform, new Vector3(MathF.Cos(a) * 0.62f, 0f, MathF.Sin(a) * 0.62f), new Vector3(0.14f, 0.09f, 0.14f),
                new Vector3(0f, -a * Mathx.Rad2Deg, 0f));
            beads[i] = Build.Mesh(bead, MeshKind.Sphere, Color.White, shadow: false);
        }
        skin.Beads = beads;
        return skin;
    }
}
