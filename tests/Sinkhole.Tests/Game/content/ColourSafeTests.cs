/*
 * Checks the colour-safe look on single built things, on whole scenes and on the palette's own
 * values. The Probes table pairs a way to build a thing with the role it should show, and the
 * first theory runs each pair through a switch there and back on one engine. The scene theory
 * starts a game with the look already stored in the preferences, then lets Sweep search the
 * engine's objects for colours of the other look. The contrast fact needs no engine: it works out
 * luminances straight from the palette.
 */
using System.Reflection;
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>
/// The colour-safe look goes by role: what is built shows its role's colour in the chosen look, the
/// switch recolours it, what is built later is built in the new look, and a colour that merely
/// equals a role's is left alone.
/// </summary>
[Collection(ProcessWide.Name)]
public class ColourSafeTests
{
    /// <summary>A thing built in a role and the colour it shows.</summary>
    delegate Func<Color> Probe(Transform level);

    /// <summary>
    /// Throws with both names when the child is missing, so a renamed part fails with a readable
    /// message and not as a null reference in a probe.
    /// </summary>
    static Transform Under(Transform root, string name) =>
        TryUnder(root, name) ?? throw new InvalidOperationException($"no '{name}' under '{root.name}'");

    /// <summary>
    /// Depth first, starting with the root itself: the first match in child order wins, and null
    /// means the name is nowhere below.
    /// </summary>
    static Transform? TryUnder(Transform root, string name)
    {
        if (root.name == name) return root;
        foreach (var child in root.children)
            if (TryUnder(child, name) is { } t) return t;
        return null;
    }

    /// <summary>
    /// The renderer is looked up once, but its colour is read each time the returned function is
    /// called. That is what lets one probe see a later recolouring of the same object.
    /// </summary>
    static Func<Color> MeshOf(SceneObject o) { var m = o.GetComponentInChildren<MeshRenderer>()!; return () => m.color; }
    /// <summary>
    /// Unlike MeshOf, this takes the renderer on the named object itself and does not look further
    /// down.
    /// </summary>
    static Func<Color> MeshAt(Transform root, string name) { var m = Under(root, name).sceneObject.GetComponent<MeshRenderer>()!; return () => m.color; }
    static Func<Color> ImageAt(Transform root, string name) { var i = Under(root, name).sceneObject.GetComponent<Image>()!; return () => i.color; }

    static int _files;
    /// <summary>
    /// Gives each built pad or stall a file name of its own, such as "pad_1" then "stall_2",
    /// because one test builds the same thing twice.
    /// </summary>
    static string File(string what) => what + "_" + Interlocked.Increment(ref _files);

    static Transform Pad(Transform level, textEnum currency) =>
        Prefabs.UnlockPad(level, new Vector3(20, 0, 0), File("pad"), 40, currency, null).transform;

    static Transform Stall(Transform level) => Prefabs.ShopStall(level, new Vector3(-20, 0, 0), File("stall"), 6).transform;

    /// <summary>
    /// The builders are lambdas so that nothing is built until a test calls them, in whichever look
    /// is set at that moment. The role beside each one supplies the expected colour for both looks.
    /// </summary>
    static readonly Dictionary<string, (Probe build, RoleColour role)> Probes = new()
    {
        ["gem"] = (l => MeshOf(Prefabs.Gem.Instantiate(l)), Palette.Gem),
        ["gem flight"] = (l => MeshOf(Prefabs.SpendGem.Instantiate(l)), Palette.Gem),
        ["diamond"] = (l => MeshOf(Prefabs.Diamond.Instantiate(l)), Palette.Diamond),
        ["coin flight"] = (l => MeshOf(Prefabs.SpendCoin.Instantiate(l)), Palette.Coin),
        ["bill"] = (l => MeshAt(Prefabs.Cash.Instantiate(l).transform, "Bill"), Palette.Bill),
        ["gem pad"] = (l => MeshAt(Pad(l, textEnum.Gems), "Inset"), Palette.GemPad),
        ["gem pad's bar"] = (l => ImageAt(Pad(l, textEnum.Gems), "FillBar"), Palette.GemBar),
        ["gem pad's icon"] = (l => ImageAt(Pad(l, textEnum.Gems), "Icon"), Palette.GemIcon),
        ["coin pad"] = (l => MeshAt(Pad(l, textEnum.Cubes), "Inset"), Palette.CoinPad),
        ["coin pad's bar"] = (l => ImageAt(Pad(l, textEnum.Cubes), "FillBar"), Palette.CoinBar),
        ["empty stall"] = (l => ImageAt(Under(Stall(l), "EmptySign"), "Back"), Palette.EmptyStall),
        ["green goods"] = (l => MeshAt(Stall(l), "Goods 2"), Palette.Green),
        ["pink cube"] = (l => MeshOf(Prefabs.Collectible("Cube", l, CubeType.cube, Palette.Pink, 0.5f)), Palette.Pink),
        // a plain colour that happens to equal a role's stays as it is: the look goes by role, not by value
        ["plain colour of a role's value"] = (l => MeshOf(Prefabs.Collectible("Cube", l, CubeType.cube, Palette.Pink.standard, 0.5f)), RoleColour.Same(Palette.Pink.standard)),
    };

    /// <summary>
    /// Only the names go to the theory; the test looks up the builder and role again by that key.
    /// </summary>
    public static TheoryData<string> ProbeNames => new(Probes.Keys);

    /// <summary>
    /// Compares red, green and blue within 1e-4 and leaves alpha out.
    /// </summary>
    static void Shows(Color expected, Color actual, string what) =>
        Assert.True(MathF.Abs(expected.r - actual.r) < 1e-4f && MathF.Abs(expected.g - actual.g) < 1e-4f && MathF.Abs(expected.b - actual.b) < 1e-4f,
            $"{what}: expected {expected}, shows {actual}");

    [Theory]
    [MemberData(nameof(ProbeNames))]
    public void A_built_thing_shows_its_roles_colour_in_the_chosen_look_before_and_after_the_switch(string probe)
    {
        var (build, role) = Probes[probe];
        // Filled in by the scene's callback on the next line, so nothing may be built before the
        // scene exists.
        Transform level = null!;
        using var s = EconomyScene.With((_, l) => level = l);
        var engine = s.Engine;

        // This first object lives through both switches, so it tests recolouring, while the one
        // built after the first switch tests building in the new look.
        var before = build(level);
        Shows(role.standard, before(), "built in the standard look");

        Comfort.SetColourSafe(engine, true);
        Shows(role.safe, before(), "recoloured to the colour-safe look");
        var after = build(level);
        Shows(role.safe, after(), "built in the colour-safe look");

        // Both objects must come back, including the one that never showed the standard colour
        // before.
        Comfort.SetColourSafe(engine, false);
        Shows(role.standard, before(), "recoloured back");
        Shows(role.standard, after(), "built later, recoloured back");
    }

    /// <summary>Every role that changes with the look: the palette's own and the cube colours.</summary>
    static List<(string name, RoleColour role)> ChangingRoles()
    {
        // Reads the palette by reflection, so a new public static role field joins the sweep
        // without a change here.
        var roles = new List<(string, RoleColour)>();
        foreach (var f in typeof(Palette).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            // A role with the same colour in both looks is left out: Sweep could not tell which
            // look it was showing.
            if (f.GetValue(null) is RoleColour r && r.changes) roles.Add((f.Name, r));
            if (f.GetValue(null) is RoleColour[] rs)
                for (int i = 0; i < rs.Length; i++)
                    if (rs[i].changes) roles.Add(($"{f.Name}[{i}]", rs[i]));
        }
        return roles;
    }

    /// <summary>
    /// Wider than the tolerance in Shows, yet below one step of an 8-bit channel (1/255, about
    /// 0.0039), so neighbouring 8-bit colours stay distinct.
    /// </summary>
    static bool Same(Color a, Color b) => MathF.Abs(a.r - b.r) < 0.002f && MathF.Abs(a.g - b.g) < 0.002f && MathF.Abs(a.b - b.b) < 0.002f;

    /// <summary>Every built colour that is some changing role's colour in the look <paramref name="colourSafe"/> is not: (where, which role).</summary>
    static (List<string> wrong, int right) Sweep(Engine engine, bool colourSafe)
    {
        var roles = ChangingRoles();
        var wrong = new List<string>();
        int right = 0;
        void Check(SceneObject o, string what, Color c)
        {
            // Matching is by value, since a built object does not tell its role here. The other
            // look is tested first, and one colour can count for several roles, so the right count
            // is a number of matches and not of objects.
            foreach (var (name, role) in roles)
            {
                if (Same(c, role.In(!colourSafe))) wrong.Add($"{o.name} {what}: {name} in the other look");
                else if (Same(c, role.In(colourSafe))) right++;
            }
        }
        foreach (var o in engine.Objects)
            foreach (var comp in o.components)
                switch (comp)
                {
                    case MeshRenderer m: Check(o, "mesh", m.color); break;
                    case Graphic g: Check(o, g.GetType().Name, g.color); break;
                    // Particles carry two colours, and either one could be left behind by a
                    // switch.
                    case ParticleEffect p: Check(o, "particles", p.color); Check(o, "particles 2", p.color2); break;
                }
        return (wrong, right);
    }

    [Theory]
    [InlineData(SplashScene.Name, 0)]
    [InlineData(MenuScene.Name, 0)]
    [InlineData(GamePlayScene.Name, 0)]
    [InlineData(GamePlayScene.Name, 1)]
    [InlineData(GamePlayScene.Name, 2)]
    public void Every_scene_is_built_in_the_colour_safe_look_and_switches_back_whole(string scene, int level)
    {
        var prefs = new MemoryPreferenceStore();
        // Stored before the host starts, so the scene is built in this look from the outset and
        // not recoloured into it.
        prefs.SetInt(PrefKeys.ComfortColourSafe, 1);
        prefs.SetInt(PrefKeys.LevelNo, level);
        prefs.SetInt(PrefKeys.VisibleLevelId, level);
        using var h = TestHost.Game(prefs: prefs, firstScene: scene);
        h.Frame();

        var (wrong, right) = Sweep(h.Engine, colourSafe: true);
        Assert.Empty(wrong);
        // Without this a scene that built nothing in a changing role would pass, as its list of
        // wrong colours is empty too.
        Assert.True(right > 0, "nothing of a changing role was built");

        Comfort.SetColourSafe(h.Engine, false);
        (wrong, right) = Sweep(h.Engine, colourSafe: false);
        Assert.Empty(wrong);
        Assert.True(right > 0);
    }

    /// <summary>The relative luminance of a colour on the sRGB scale, as the contrast guidelines define it.</summary>
    static double Luminance(Color c)
    {
        // Undoes the sRGB curve for one channel: a straight line near black, a power above it. 0
        // gives 0 and 1 gives 1.
        static double L(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        // The weights add up to 1, so white has luminance 1; green counts the most and blue the
        // least.
        return 0.2126 * L(c.r) + 0.7152 * L(c.g) + 0.0722 * L(c.b);
    }

    static double Contrast(Color a, Color b)
    {
        // Ordering the two makes the result the same either way round. It runs from 1 for equal
        // luminance to 1.05 / 0.05 = 21 for white against black.
        double x = Luminance(a), y = Luminance(b);
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }

    [Fact]
    public void In_the_colour_safe_look_gems_and_gem_pads_stand_apart_from_diamonds_coins_and_coin_pads_by_lightness()
    {
        var dark = new[] { ("gem", Palette.Gem), ("gem icon", Palette.GemIcon), ("gem pad", Palette.GemPad) };
        var light = new[] { ("diamond", Palette.Diamond), ("coin", Palette.Coin), ("coin pad", Palette.CoinPad) };
        foreach (var (d, dr) in dark)
            foreach (var (l, lr) in light)
            {
                double ratio = Contrast(dr.safe, lr.safe);
                Assert.True(ratio >= 3.0, $"{d} against {l}: contrast {ratio:0.00} below 3:1 in the colour-safe look");
                // The ratio does not say which colour is darker, so the direction needs its own
                // check.
                Assert.True(Luminance(dr.safe) < Luminance(lr.safe), $"{d} should be the darker of {d} and {l}");
            }
    }
}
