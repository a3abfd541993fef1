/*
 * Builds the title scene in code: BuildScene makes the managers, the diorama, the overlay cards
 * and then the main card, handing each result to the next step that needs it. Diorama returns the
 * hole's skin component, which the skin shop receives, and the welcome card and shop go on to
 * Card, whose bot conditions read whether either is showing. The meshes are placed by hand or from
 * a generator with a fixed seed. Motion and counting text are left to the components attached
 * here.
 */
namespace Sinkhole.Game;

/// <summary>
/// The title: the game's name over a little living level (cubes sliding into a hole while the
/// camera drifts round it), and a card with the current level, the coin and gem balances, PLAY,
/// SETTINGS and QUIT. PLAY (or the "play" scene control) opens the gameplay scene.
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu";

    /// <summary>
    /// Anchors as fractions of the parent, with y growing downwards: Top is y = 0 and Bottom is y =
    /// 1. A positive y offset therefore moves an element down, and one anchored to Bottom needs a
    /// negative offset to rise.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 0f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 1f), Left = new(0f, 0.5f);

    public static void BuildScene(Engine engine)
    {
        Managers.Create();
        // The order follows the data: the shop needs the hole's skin, and Card needs both the
        // welcome card and the shop.
        var hole = Diorama();
        var title = Build.Obj("Title").AddComponent<TitleMenu>();
        var welcome = Screens.WelcomeBackCard();
        var skins = Screens.SkinShop(hole);
        Card(title, welcome, skins);
        // The SETTINGS button is bound to a method of the title object, not to this value, so it
        // can be assigned after Card has run.
        title.openSettings = Screens.SettingsWithComfort().showSettings;
    }

    // ------------------------------------------------------------------ the little level behind the title

    /// <summary>The little level behind the title; its hole wears the chosen skin.</summary>
    static HoleSkin Diorama()
    {
        var world = Build.Obj("Diorama").transform;
        // The grass is 1 thick and centred at -1.05, so its top lies at -0.55, the height at which
        // the trees are planted below. The floor's top is at 0, and everything standing on the
        // floor is lifted by half its own height.
        var grass = Build.Obj("Grass", world, new Vector3(0, -1.05f, 0), new Vector3(140, 1f, 140));
        Build.Mesh(grass, MeshKind.Cube, Palette.Grass, shadow: false);
        const float half = 9f;
        var floor = Build.Obj("Floor", world, new Vector3(0, -0.5f, 0), new Vector3(half * 2 + 2, 1f, half * 2 + 2));
        var fr = Build.Mesh(floor, MeshKind.RoundedPad, Palette.FloorA, shadow: false);
        fr.receivesCutout = true;
        for (int s = 0; s < 4; s++)
        {
            // Sides 0 and 1 run along x at the full length of 20. Sides 2 and 3 run along z at 18,
            // so they fit between the first two without overlapping at the corners.
            bool alongX = s < 2;
            float sign = s % 2 == 0 ? 1 : -1;
            var pos = alongX ? new Vector3(0, 0.6f, sign * (half + 0.5f)) : new Vector3(sign * (half + 0.5f), 0.6f, 0);
            var size = alongX ? new Vector3(half * 2 + 2, 1.2f, 1f) : new Vector3(1f, 1.2f, half * 2);
            Build.Mesh(Build.Obj("Border", world, pos, size), MeshKind.RoundedPad, Palette.Border, shadow: false);
        }

        var hole = Build.Obj("Hole", world, Vector3.Zero, new Vector3(2.4f));
        var cutout = hole.AddComponent<FloorCutout>().With(m => { m.radius = 0.5f; m.wellColor = Palette.Rim; });
        // The dressed skin is also this method's result, so the shop works on the very hole seen
        // behind the title.
        var skin = SkinCatalog.Dress(hole, cutout);

        // The fixed seed gives the same diorama each time. Gem turns, trees and fed cubes draw
        // from it in that order, so a new draw early on changes all that follow.
        var rng = new Rng(5);
        // little pyramids round the hole
        var spots = new[] { new Vector2(-5.5f, 3.5f), new Vector2(5f, 4.5f), new Vector2(-6f, -3.5f), new Vector2(6f, -3f), new Vector2(0.5f, 6.5f), new Vector2(-1.5f, -6.5f), new Vector2(3f, -6.5f) };
        for (int c = 0; c < spots.Length; c++)
        {
            var colour = Palette.CubeColours[(c * 3) % Palette.CubeColours.Length];
            for (int y = 0; y < 2; y++)
                for (int i = 0; i < 3; i++)
                    for (int j = 0; j < 3; j++)
                    {
                        // The upper layer keeps only its middle cube, so each pyramid has 9 + 1 =
                        // 10.
                        if (y == 1 && (i != 1 || j != 1)) continue;
                        // A pitch of 0.56 for cubes 0.52 wide leaves gaps of 0.04 sideways, while
                        // the layers touch: centres at 0.26 and 0.78.
                        var p = new Vector3(spots[c].X + (i - 1) * 0.56f, 0.26f + y * 0.52f, spots[c].Y + (j - 1) * 0.56f);
                        var tint = (i + j + y) % 3 == 0 ? Palette.Lighter(colour) : colour;
                        Build.Mesh(Build.Obj("Cube", world, p, new Vector3(0.52f)), MeshKind.Cube, tint);
                    }
        }
        for (int g = 0; g < 10; g++)
        {
            // Ten steps of 0.63 radians make about one full turn. The radius cycles through 7, 6
            // and 5, and z is squeezed to 0.8 of it, so the ring is a loose oval.
            float a = g * 0.63f;
            var p = new Vector3(MathF.Cos(a) * (7f - g % 3), 0.3f, MathF.Sin(a) * (7f - g % 3) * 0.8f);
            Build.Mesh(Build.Obj("Gem", world, p, new Vector3(0.55f), new Vector3(0, rng.Range(0f, 360f), 0)), MeshKind.Gem, Palette.Gem);
        }
        Build.Mesh(Build.Obj("Diamond", world, new Vector3(-3f, 0.45f, 6.5f), new Vector3(0.9f)), MeshKind.Diamond, Palette.Diamond);
        Build.Mesh(Build.Obj("Diamond", world, new Vector3(7f, 0.45f, 0.5f), new Vector3(0.9f)), MeshKind.Diamond, Palette.Diamond);
        for (int i = 0; i < 22; i++)
        {
            // Neighbouring trees are about 0.29 radians apart, so a jitter of up to 0.1 each way
            // can't make two of them swap places or share an angle.
            float a = i / 22f * MathF.Tau + rng.Range(-0.1f, 0.1f);
            float r = half + 4f + rng.Range(0f, 6f);
            float s = rng.Range(1.3f, 2.4f);
            var tree = Build.Obj("Tree", world, new Vector3(MathF.Cos(a) * r, -0.55f, MathF.Sin(a) * r), new Vector3(s), new Vector3(0, rng.Range(0f, 360f), 0));
            Build.Mesh(tree, MeshKind.Tree, i % 3 == 0 ? Palette.Leaf : Palette.LeafDark);
        }

        // single cubes along spokes: the feeder slides them into the hole one after another
        var feeder = hole.AddComponent<MenuFeeder>();
        var fed = new Transform[8];
        for (int i = 0; i < fed.Length; i++)
        {
            // Eight spokes, 45 degrees apart, all turned by 0.3 radians. The array keeps the cubes
            // in spoke order for the feeder.
            float a = i / (float)fed.Length * MathF.Tau + 0.3f;
            var p = new Vector3(MathF.Cos(a) * 3.2f, 0.3f, MathF.Sin(a) * 3.2f);
            var cube = Build.Obj("Fed cube", world, p, new Vector3(0.6f), new Vector3(0, rng.Range(0f, 90f), 0));
            Build.Mesh(cube, MeshKind.Cube, Palette.CubeColours[i % Palette.CubeColours.Length]);
            fed[i] = cube.transform;
        }
        feeder.cubes = fed;

        var cam = Build.Obj("Main Camera");
        var lens = cam.AddComponent<Camera>();
        lens.backgroundColor = Palette.Sky;
        lens.fieldOfView = 50f;
        // At 4 degrees a second, a full turn would take 90 seconds.
        cam.AddComponent<MenuDrift>().With(d => { d.pivot = new Vector3(0, 0, -1.5f); d.distance = 19f; d.height = 15f; d.degreesPerSecond = 4f; });
        return skin;
    }

    // ------------------------------------------------------------------ the card

    static void Card(TitleMenu menu, WelcomeBackCard welcome, SkinShop skins)
    {
        var canvas = Ui.Canvas("TitleCanvas", 10).transform;
        Screens.SaveNotice();
        var root = Ui.Group("TitleScreen", canvas).transform;

        var name = Ui.Label("GameName", root, Top, new Vector2(0, 96), new Vector2(460, 140), "SINKHOLE", 88f, Color.White);
        name.outlineColor = Palette.Ink;
        name.sceneObject.AddComponent<Pulse>().With(p => { p.amount = 0.025f; p.speed = 1.6f; });
        var tagPill = Ui.Panel("TaglinePill", root, Top, new Vector2(0, 232), new Vector2(340, 52), Palette.Ink.WithAlpha(0.7f), 26f);
        Ui.Label("Tagline", tagPill.transform, Centre, Vector2.Zero, new Vector2(340, 52), "swallow everything!", 30f, Color.White);

        var card = Ui.Panel("Card", root, Bottom, new Vector2(0, -28), new Vector2(470, 404), Palette.Panel, 40f);
        card.shadowDepth = 12f;
        // Everything from here on is parented to the card or to something on it, so offsets count
        // from the card's edges and moving the card carries the lot.
        var c = card.transform;

        // the level as a ribbon across the card's top edge
        var ribbon = Ui.Panel("LevelRibbon", c, Top, new Vector2(0, -34), new Vector2(250, 70), Palette.ButtonOrange, 35f);
        ribbon.shadowDepth = 6f;
        var lvl = Ui.Label("LevelText", ribbon.transform, Centre, Vector2.Zero, new Vector2(250, 70), "LEVEL 01", 38f, Color.White);
        lvl.outlineColor = Palette.Ink.WithAlpha(0.35f);
        lvl.sceneObject.AddComponent<LevelId_Text>().With(t => { t.PreString = "LEVEL "; t.txt = lvl; });

        // the skins, in the card's corner beside the ribbon
        var skinsBtn = Screens.Pill("SkinsButton", c, new Vector2(1f, 0f), new Vector2(14, -26), new Vector2(110, 56), Palette.ButtonPink);
        // With the pivot on the button's own top-right corner, the offset puts that corner 14 past
        // the card's right edge and 26 above its top. The button's left edge is then 235 + 14 -
        // 110 = 139 from the card's middle, clear of the ribbon, which ends at 125.
        Ui.Rect(skinsBtn.sceneObject).pivot = new Vector2(1f, 0f);
        skinsBtn.GetComponent<Image>()!.shadowDepth = 5f;
        Ui.Panel("Icon", skinsBtn.transform, Left, new Vector2(10, 0), new Vector2(30, 30), Color.White, 0f).sprite = "star";
        Ui.Label("Caption", skinsBtn.transform, Centre, new Vector2(16, 0), new Vector2(80, 50), "SKINS", 22f, Color.White);
        skinsBtn.onClick.AddListener(skins.Open);
        skinsBtn.sceneObject.AddComponent<BotPress>().With(b =>
        {
            // before PLAY is ready
            b.after = 0.5f;
            b.priority = 12;
            // Evaluated when the bot asks, not while the card is built, so it follows the overlays
            // as they open and close. The purchase check comes last and is skipped while either
            // overlay shows.
            b.when = () => !welcome.showing && !skins.showing && Screens.SkinWorthBuying(b.engine);
        });

        // the name of the level PLAY opens, under the ribbon
        var levelName = Ui.Label("LevelName", c, Top, new Vector2(0, 58), new Vector2(440, 40), "", 28f, Palette.Ink.WithAlpha(0.75f));
        levelName.outlineColor = Color.Clear;
        levelName.sceneObject.AddComponent<NextLevelName>().txt = levelName;

        // The two chips sit 108 either side of the middle; at 200 wide they leave a gap of 16
        // between them.
        Balance(c, "CoinBalance", new Vector2(-108, 112), "coin", Palette.Coin, textEnum.Cubes);
        Balance(c, "GemBalance", new Vector2(108, 112), "gem", Palette.GemIcon, textEnum.Gems);

        var play = Ui.Button("PlayButton", c, Top, new Vector2(0, 196), new Vector2(350, 108), "PLAY", Palette.ButtonGreen, menu.Play, 60f);
        play.AsDefault();
        // not while the welcome-back card covers the title
        play.sceneObject.AddComponent<BotPress>().With(b => { b.after = 0.6f; b.priority = 10; b.when = () => !welcome.showing && !skins.showing; });
        play.sceneObject.AddComponent<Pulse>().With(p => { p.amount = 0.03f; p.speed = 3f; });

        // SETTINGS and QUIT use the same 108 offset as the balances, but at 206 wide their gap is
        // 10.
        var settings = Ui.Button("SettingsButton", c, Top, new Vector2(-108, 320), new Vector2(206, 70), "SETTINGS", Palette.ButtonBlue, menu.Settings, 26f);
        Icon(settings.transform, "gear");
        var quit = Ui.Button("QuitButton", c, Top, new Vector2(108, 320), new Vector2(206, 70), "QUIT", Palette.ButtonRed, menu.Quit, 26f);
        Icon(quit.transform, "cross");
    }

    /// <summary>A chip with a coin or gem and the balance, counting up to it when the title opens.</summary>
    static void Balance(Transform card, string name, Vector2 at, string sprite, RoleColour iconColour, textEnum kind)
    {
        var chip = Ui.Panel(name, card, Top, at, new Vector2(200, 64), Palette.Ink.WithAlpha(0.08f), 32f);
        // The coin picture is drawn with a white tint whatever colour is passed in; any other
        // sprite takes iconColour.
        var icon = Ui.Panel("Icon", chip.transform, Left, new Vector2(10, 0), new Vector2(48, 48), sprite == "coin" ? Color.White : iconColour, 0f);
        icon.sprite = sprite;
        var text = Ui.Label("Amount", chip.transform, Left, new Vector2(66, 0), new Vector2(124, 60), "0", 36f, Palette.Ink, TextAlign.Left);
        text.outlineColor = Color.Clear;
        // Both balances share this delay and speed, so they start counting together; kind selects
        // which one this chip shows.
        text.sceneObject.AddComponent<UIUpdate>().With(u => { u.TextType = kind; u.Text = text; u.Delay = 0.25f; u.Speed = 1.2f; });
    }

    /// <summary>An icon at the left end of a pill button, the caption moved over to make room.</summary>
    static void Icon(Transform button, string sprite)
    {
        var icon = Ui.Panel("Icon", button, Left, new Vector2(16, 0), new Vector2(36, 36), Color.White, 0f);
        icon.sprite = sprite;
        // The caption is looked up by its child name. If there is no such child, or it has no
        // RectTransform, the icon is still added and nothing is moved.
        var caption = button.Find("Caption")?.sceneObject.GetComponent<RectTransform>();
        if (caption != null) caption.anchoredPosition = new Vector2(24, 0);
    }
}
