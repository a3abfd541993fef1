/*
 * Builds a fixed demonstration scene from literal positions and colours, with random numbers from
 * a constant seed, so that the layout repeats from load to load. Register gives the engine two
 * builders by name: Build, and BuildEconomy from the other half of this partial class. Build lays
 * out floor, hole, props, labels and particles, then the camera, and ends with the HUD. One
 * PreviewMover on the hole ties these together: Build gives it the camera, and BuildHud gives it
 * the joystick and counts button clicks on it. The small helpers create one object each and return
 * it, or the component they added, so callers can adjust flags afterwards.
 */
using System.Numerics;

namespace Sinkhole.Game;

/// <summary>
/// A small stand-alone scene that shows everything the desktop renderer draws: the floor with its
/// hole, collectibles, props, pads, particles, a HUD and the floating joystick. It is used by
/// --preview and by the renderer benchmark, independent of the game's own scenes. The scene
/// command "economy" (a script line "0 key economy") opens the economy showcase, "render" comes back.
/// </summary>
public static partial class PreviewScene
{
    public const string Name = "RenderPreview";
    public const string EconomyName = "EconomyPreview";
    public const string EconomyCommand = SceneCommands.Economy, RenderCommand = SceneCommands.Render;

    /// <summary>
    /// Passes the two builders as methods instead of calling them, so registering creates no
    /// objects by itself.
    /// </summary>
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(Name, Build);
        engine.Scenes.Register(EconomyName, BuildEconomy);
    }

    /// <summary>
    /// Position, scale and yaw are local to the parent, so without one they are world values; yaw
    /// is in degrees about the vertical axis. A MeshRenderer is added in every case, which is why
    /// callers may fetch it with "!" to change shadow or cutout flags.
    /// </summary>
    static SceneObject Obj(string name, Vector3 pos, Vector3 scale, Mesh mesh, Color color, float yaw = 0f, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.transform.localPosition = pos;
        o.transform.localScale = scale;
        o.transform.localRotation = Mathx.Euler(0f, yaw, 0f);
        var mr = o.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.color = color;
        return o;
    }

    /// <summary>
    /// The cube field wraps its index by the array's length, but the sinking cube reads entry 4
    /// directly, so the array needs at least five entries.
    /// </summary>
    static readonly Color[] CubeColors =
    {
        Color.Hex("#FF5A6E"), Color.Hex("#FFB627"), Color.Hex("#3FA7FF"), Color.Hex("#8C5BFF"), Color.Hex("#2ED47A"),
    };

    public static void Build(Engine engine)
    {
        // The constant seed repeats the same scatter on each build. Every cube draws three numbers
        // in turn (x, z, yaw), so an extra draw anywhere before or inside the field shifts all the
        // cubes after it.
        var rng = new System.Random(7);
        // the ground
        var floor = Obj("Floor", new Vector3(0, 0, 6), new Vector3(2.4f, 1f, 3.6f), MeshKind.Plane, Color.Hex("#FFE3D3"));
        // Marks the floor as the surface the hole's FloorCutout may open; no other mesh in this
        // scene is given the flag.
        floor.GetComponent<MeshRenderer>()!.receivesCutout = true;
        floor.GetComponent<MeshRenderer>()!.castsShadow = false;
        // a border of low walls
        for (int side = -1; side <= 1; side += 2)
        {
            // With side at -1 and 1, the inner faces lie at x = ±(12.2 - 0.2) = ±12 and at z = 6 ±
            // 18, that is -12 and 24. The end walls are 24.8 long, 2 × (12.2 + 0.2), so they also
            // close the corners.
            Obj("Wall", new Vector3(side * 12.2f, 0.4f, 6), new Vector3(0.4f, 0.8f, 36f), MeshKind.Cube, Color.Hex("#FFC7B0")).GetComponent<MeshRenderer>()!.castsShadow = false;
            Obj("Wall", new Vector3(0, 0.4f, 6 + side * 18.2f), new Vector3(24.8f, 0.8f, 0.4f), MeshKind.Cube, Color.Hex("#FFC7B0")).GetComponent<MeshRenderer>()!.castsShadow = false;
        }

        // the player's hole
        var hole = new SceneObject("Hole") { tag = "Player" };
        hole.transform.localPosition = new Vector3(0, 0, 3);
        hole.transform.localScale = new Vector3(1.3f, 1f, 1.3f);
        var mask = hole.AddComponent<FloorCutout>();
        mask.radius = 1f;
        mask.wellColor = Color.Hex("#3A2F5C");
        // Kept in a local because its camera and joystick do not exist yet; both are assigned
        // further on.
        var mover = hole.AddComponent<PreviewMover>();

        // a field of cubes ahead, gems in a row, diamonds on pads
        for (int x = -4; x <= 4; x++)
            for (int z = 0; z < 6; z++)
            {
                // Each cube moves by less than 0.3 from its grid point, so neighbours' centres
                // stay at least about 0.8 apart in x and 0.7 in z, more than the 0.6 edge, though
                // turned corners can still meet. The height of 0.3 is half an edge, which rests
                // the cube on the floor.
                var p = new Vector3(x * 1.1f + (float)rng.NextDouble() * 0.3f, 0.3f, 6.5f + z * 1.0f + (float)rng.NextDouble() * 0.3f);
                // Adding 4 brings x from -4..4 to 0..8, since % on a negative number would give a
                // negative index. For x = 4, z = 5 the index is 13 % 5 = 3. Direct neighbours
                // differ in colour, and a yaw below 90 covers every distinct look of a cube.
                Obj("Cube", p, new Vector3(0.6f), MeshKind.Cube, CubeColors[(x + 4 + z) % CubeColors.Length], (float)rng.NextDouble() * 90f).tag = "Obj";
            }
        for (int i = 0; i < 7; i++)
            Obj("Gem", new Vector3(-6f + i * 2f, 0.45f, 13.5f), new Vector3(0.8f), MeshKind.Gem, Color.Hex("#22E39B"), i * 20f).tag = "Obj";
        // Puts a pad and its diamond at x = -6, 0 and 6. The price label and the three particle
        // effects below repeat these x values by hand, so move them together.
        for (int i = 0; i < 3; i++)
        {
            Obj("Pad", new Vector3(-6f + i * 6f, 0.05f, 17f), new Vector3(3f, 0.1f, 3f), MeshKind.RoundedPad, Color.Hex("#9B8CFF")).GetComponent<MeshRenderer>()!.castsShadow = false;
            Obj("Diamond", new Vector3(-6f + i * 6f, 1.1f, 17f), new Vector3(1.2f), MeshKind.Diamond, Color.Hex("#5FD0FF"), 15f).tag = "Obj";
        }
        // something sinking into the hole right now
        Obj("Sinking", new Vector3(0.3f, -0.5f, 3.2f), new Vector3(0.6f), MeshKind.Cube, CubeColors[4], 30f);
        // props
        for (int i = 0; i < 6; i++)
        {
            // Even trees go left and odd ones right while z grows by 4 each time, so each side has
            // a tree every 8 units, staggered against the other side.
            float side = i % 2 == 0 ? -10f : 10f;
            Obj("Tree", new Vector3(side, 0f, -2f + i * 4f), new Vector3(1.6f), MeshKind.Tree, Color.Hex("#57C46A"), i * 40f);
        }
        Obj("Rock", new Vector3(-8f, 0.3f, 8f), new Vector3(1.4f), MeshKind.Rock, Color.Hex("#B8B2C8"));
        Obj("Crate", new Vector3(8f, 0.5f, 8f), new Vector3(1f), MeshKind.Crate, Color.Hex("#E0A35E"), 20f);
        Obj("Barrel", new Vector3(7f, 0.6f, 2f), new Vector3(0.8f, 0.6f, 0.8f), MeshKind.Cylinder, Color.Hex("#FF7F50"));
        Obj("Ball", new Vector3(-7f, 0.5f, 2f), new Vector3(1f), MeshKind.Sphere, Color.Hex("#FF6FB5"));
        Obj("Cone", new Vector3(-4f, 0f, -3f), new Vector3(0.7f, 1f, 0.7f), MeshKind.Cone, Color.Hex("#FF9F1C"));
        Obj("Ring", new Vector3(4f, 0.1f, -3f), new Vector3(1.5f), MeshKind.Torus, Color.Hex("#FFD23F"));
        for (int i = 0; i < 5; i++)
            Obj("Coin", new Vector3(5.5f, 0.05f + i * 0.11f, -2.5f), new Vector3(0.7f, 1f, 0.7f), MeshKind.Coin, Color.Hex("#FFC933"), i * 10f);

        // a price label over the middle pad, a +N over the hole
        var price = new SceneObject("PriceLabel");
        price.transform.localPosition = new Vector3(0f, 1.2f, 15.6f);
        var pl = price.AddComponent<TextLabel>();
        pl.text = "250"; pl.fontSize = 0.9f; pl.color = Color.White; pl.outlineColor = Color.Hex("#5B3FD0");
        // A child of the hole, so the label travels with it; the local height of 2 is unchanged
        // because the hole is scaled only in x and z.
        var plus = new SceneObject("PlusLabel", hole.transform);
        plus.transform.localPosition = new Vector3(0f, 2f, 0f);
        var plusL = plus.AddComponent<TextLabel>();
        plusL.text = "+1"; plusL.fontSize = 0.8f; plusL.color = Color.Hex("#FFE066"); plusL.outlineColor = Color.Hex("#6A3B00");

        // particles: a sparkle over the diamonds, confetti and a cloud puff
        var sparkle = new SceneObject("Sparkle");
        sparkle.transform.localPosition = new Vector3(0f, 1.2f, 17f);
        var sp = sparkle.AddComponent<ParticleEffect>();
        // All three effects loop, so they keep showing however long the scene stays open.
        sp.shape = ParticleShape.Sparkle; sp.loop = true; sp.duration = 1.2f; sp.lifetime = 0.9f; sp.count = 14; sp.size = 0.18f; sp.speed = 1.5f;
        sp.color = Color.White; sp.color2 = Color.Hex("#A8F0FF"); sp.playOnAwake = true;
        var confetti = new SceneObject("Confetti");
        confetti.transform.localPosition = new Vector3(-6f, 1.5f, 17f);
        var cf = confetti.AddComponent<ParticleEffect>();
        cf.shape = ParticleShape.Confetti; cf.loop = true; cf.duration = 1.5f; cf.lifetime = 1.4f; cf.count = 30; cf.size = 0.3f; cf.speed = 5f;
        cf.color = Color.Hex("#FF5A6E"); cf.color2 = Color.Hex("#FFD23F"); cf.playOnAwake = true;
        var cloud = new SceneObject("Cloud");
        cloud.transform.localPosition = new Vector3(6f, 1.2f, 17f);
        var cl = cloud.AddComponent<ParticleEffect>();
        cl.shape = ParticleShape.Puff; cl.loop = true; cl.duration = 2f; cl.lifetime = 1.6f; cl.count = 14; cl.size = 1.1f; cl.speed = 2.5f;
        cl.color = new Color(1f, 1f, 1f, 0.85f); cl.color2 = new Color(0.9f, 0.93f, 1f, 0.8f); cl.playOnAwake = true;

        // the follow camera
        var camObj = new SceneObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.backgroundColor = Color.Hex("#A9DDF5");
        // The rig must be set before Follow, as nothing else here gives the camera a position. The
        // joystick is still unset at this call, because BuildHud assigns it afterwards.
        mover.cameraRig = camObj.transform;
        mover.Follow();

        BuildHud(mover);
        new SceneObject("Pages").AddComponent<PreviewPages>();
    }

    /// <summary>
    /// Returns the existing RectTransform or adds one, so it can be called again on an object made
    /// by Ui, as the joystick's parts are.
    /// </summary>
    static RectTransform Rt(SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();

    /// <summary>
    /// An anchor y of 0 is the top of the parent and 1 the bottom, with positive y running
    /// downwards: the counters use y = 24, the bottom buttons y = -60.
    /// </summary>
    static SceneObject Ui(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        Rt(o).At(anchor, pos, size);
        return o;
    }

    /// <summary>
    /// A radius of half the height rounds the ends fully, as with 31 on the 62-high counters.
    /// </summary>
    static Image Panel(SceneObject o, Color c, float radius, string? sprite = null)
    {
        var img = o.AddComponent<Image>();
        img.color = c; img.cornerRadius = radius; img.sprite = sprite;
        return img;
    }

    static TextLabel Label(SceneObject o, string text, float size, Color c, TextAlign align = TextAlign.Center)
    {
        var t = o.AddComponent<TextLabel>();
        t.text = text; t.fontSize = size; t.color = c; t.alignment = align;
        return t;
    }

    static void BuildHud(PreviewMover mover)
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        Rt(canvasObj).Stretch();

        // the touch field with the floating joystick, under everything else
        var field = new SceneObject("TouchField", canvasObj.transform);
        Rt(field).Stretch();
        // Fully transparent, yet still a raycast target, so that a drag on empty screen reaches
        // the joystick. The joystick's own images are taken out of raycasts so they do not catch
        // the touch instead.
        var fieldImg = Panel(field, Color.Clear, 0f);
        fieldImg.raycastTarget = true;
        var stick = field.AddComponent<FloatingJoystick>();
        var bg = Ui("JoystickBase", field.transform, Vector2.Zero, Vector2.Zero, new Vector2(180, 180));
        Panel(bg, new Color(0.2f, 0.15f, 0.4f, 0.22f), 90f, "circle").raycastTarget = false;
        var handle = Ui("Handle", bg.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
        Panel(handle, new Color(1f, 1f, 1f, 0.95f), 40f, "circle").raycastTarget = false;
        stick.background = Rt(bg); stick.handle = Rt(handle);
        mover.joystick = stick;

        // coin and gem counters
        var coins = Ui("CoinCounter", canvasObj.transform, new Vector2(0f, 0f), new Vector2(20, 24), new Vector2(190, 62));
        var ci = Panel(coins, new Color(0.1f, 0.08f, 0.25f, 0.55f), 31f); ci.raycastTarget = false;
        Panel(Ui("CoinIcon", coins.transform, new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(50, 50)), Color.White, 0f, "coin").raycastTarget = false;
        Label(Ui("CoinText", coins.transform, new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(120, 50)), "1,250", 34f, Color.White, TextAlign.Right);
        var gems = Ui("GemCounter", canvasObj.transform, new Vector2(1f, 0f), new Vector2(-20, 24), new Vector2(170, 62));
        Panel(gems, new Color(0.1f, 0.08f, 0.25f, 0.55f), 31f).raycastTarget = false;
        Panel(Ui("GemIcon", gems.transform, new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(50, 50)), Color.White, 0f, "gem").raycastTarget = false;
        Label(Ui("GemText", gems.transform, new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(100, 50)), "36", 34f, Color.White, TextAlign.Right);

        // level title with a progress bar
        var level = Ui("Level", canvasObj.transform, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(300, 70));
        var lt = Label(level, "LEVEL 3", 44f, Color.White); lt.outlineColor = Color.Hex("#5B3FD0");
        var bar = Ui("Progress", canvasObj.transform, new Vector2(0.5f, 0f), new Vector2(0, 170), new Vector2(300, 26));
        Panel(bar, new Color(0.1f, 0.08f, 0.25f, 0.45f), 13f).raycastTarget = false;
        // The fill is 8 smaller than the bar both ways, leaving a rim of 4 all round; at 0.62 it
        // shows about 181 of its 292 units.
        var fill = Panel(Ui("Fill", bar.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(292, 18)), Color.Hex("#FFD23F"), 9f);
        fill.fillMethod = FillMethod.Horizontal; fill.fillAmount = 0.62f; fill.raycastTarget = false;

        // settings button (top right, below the gems), an upgrade button with a radial timer, a disabled ad button
        var settings = Ui("Settings", canvasObj.transform, new Vector2(1f, 0f), new Vector2(-20, 100), new Vector2(70, 70));
        Panel(settings, Color.Hex("#FFFFFF"), 22f).shadowDepth = 5f;
        // Icons laid over a button are no raycast targets, so a press on them goes to the button's
        // own panel.
        Panel(Ui("Gear", settings.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40)), Color.Hex("#6B5BD6"), 0f, "gear").raycastTarget = false;
        settings.AddComponent<Button>();

        // This button and the ad button sit at x = -95 and 95 and are 170 wide, which leaves a gap
        // of 190 - 170 = 20 between them.
        var upgrade = Ui("UpgradeButton", canvasObj.transform, new Vector2(0.5f, 1f), new Vector2(-95, -60), new Vector2(170, 84));
        var ui = Panel(upgrade, Color.Hex("#2ED47A"), 26f); ui.shadowDepth = 7f;
        var upText = Ui("Text", upgrade.transform, new Vector2(1f, 0.5f), new Vector2(-12, 0), new Vector2(110, 60));
        upText.GetComponent<RectTransform>()!.pivot = new Vector2(1f, 0.5f);
        Label(upText, "UPGRADE", 21f, Color.White);
        var timer = Ui("Timer", upgrade.transform, new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(44, 44));
        Panel(timer, new Color(1f, 1f, 1f, 0.35f), 22f).raycastTarget = false;
        var radial = Panel(Ui("Radial", timer.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44)), Color.White, 22f);
        radial.fillMethod = FillMethod.Radial360; radial.fillAmount = 0.7f; radial.raycastTarget = false;
        // The click only raises a counter on the mover, which gives the press a result that can be
        // read back.
        upgrade.AddComponent<Button>().onClick.AddListener(() => mover.clicks++);

        var ad = Ui("AdButton", canvasObj.transform, new Vector2(0.5f, 1f), new Vector2(95, -60), new Vector2(170, 84));
        Panel(ad, Color.Hex("#FF9F1C"), 26f).shadowDepth = 7f;
        Panel(Ui("Play", ad.transform, new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(36, 36)), Color.White, 0f, "video").raycastTarget = false;
        Label(Ui("Text", ad.transform, new Vector2(0.5f, 0.5f), new Vector2(18, 0), new Vector2(120, 60)), "FREE", 30f, Color.White);
        ad.AddComponent<Button>().interactable = false;

        var hint = Ui("Hint", canvasObj.transform, new Vector2(0.5f, 1f), new Vector2(0, -170), new Vector2(460, 50));
        Label(hint, "Drag anywhere to move", 26f, new Color(0.2f, 0.15f, 0.4f, 0.8f)).bold = false;
    }
}
