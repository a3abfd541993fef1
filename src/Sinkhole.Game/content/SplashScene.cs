/*
 * Assembles the launch scene from code. Build creates the start-up objects first, then one canvas
 * holding the backdrop, the loading view and the privacy notice, in that order so the later ones
 * draw over the earlier. Both views are built hidden and handed to the Splash component, along
 * with the fill image of the bar, so showing them and moving the bar is left to that component.
 * The notice's buttons call straight back into it, which is why Splash must exist before the
 * canvas is filled.
 */
namespace Sinkhole.Game;

/// <summary>
/// The launch scene: the logo over a sunny floor with a hole, the privacy notice on the first
/// launch, then the loading bar; the process-wide start-up object lives here.
/// </summary>
public static class SplashScene
{
    public const string Name = "Splash";
    /// <summary>
    /// The y fraction runs from 0 at the top edge to 1 at the bottom, so positive offsets go down
    /// and items kept above the bottom edge have a negative y.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 0f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 1f);

    /// <summary>Shader variants the game draws with, prepared while the bar fills.</summary>
    static readonly string[] Variants = { "lit", "unlit", "well", "soft" };

    public static void Build(Engine engine)
    {
        var init = new SceneObject("Init");
        // The same constant is given to AnalyticsStartup below, so both components work with one
        // fetch time.
        init.AddComponent<Init>().remoteConfigSeconds = AdContent.RemoteConfigFetchSeconds;

        var root = new SceneObject("Splash");
        var splash = root.AddComponent<Splash>();
        root.AddComponent<AnalyticsStartup>().remoteConfigSeconds = AdContent.RemoteConfigFetchSeconds;
        // The lookup happens once, during Build, so it can only find an AdsInitilizer that exists
        // by this point.
        splash.inital = engine.FindObjectOfType<AdsInitilizer>(true);
        splash.shadervarient = new ShaderVariantCollection();
        splash.shadervarient.variants.AddRange(Variants);

        var canvas = Ui.Canvas("SplashCanvas", 0).transform;
        Backdrop(canvas);
        splash.Loading = LoadingView(canvas, out splash.FillBar);
        splash.PP = PrivacyNotice(canvas, splash);
    }

    /// <summary>
    /// Draws back to front, each panel covering those before it. The floor and hole are anchored to
    /// the bottom edge but the cubes, gem and title to the top, so the gap between cubes and hole
    /// changes with the canvas height.
    /// </summary>
    static void Backdrop(Transform canvas)
    {
        Ui.Backdrop("Sky", canvas, Palette.Sky, blocksTouches: false);
        // the floor and the hole the cubes tumble into
        var floor = Ui.Panel("Floor", canvas, Bottom, new Vector2(0, 120), new Vector2(900, 520), Palette.FloorA, 260f);
        floor.shadowDepth = 14f;
        Ui.Panel("FloorStripe", canvas, Bottom, new Vector2(0, 40), new Vector2(760, 330), Palette.FloorB, 165f);
        var hole = Ui.Panel("Hole", canvas, Bottom, new Vector2(0, -250), new Vector2(330, 120), Palette.Rim, 60f);
        hole.outlineColor = Palette.Ink;
        hole.outlineWidth = 6f;
        // Smaller than the hole and pushed down by 10, it leaves 25 units of rim showing at the
        // top but only 5 at the bottom, which gives the hole its depth.
        Ui.Panel("Depth", hole.transform, Centre, new Vector2(0, 10), new Vector2(280, 90), Color.Hex("#1E1C30"), 45f);
        Cube(canvas, new Vector2(-70, 470), 58f, Palette.Red);
        Cube(canvas, new Vector2(56, 430), 48f, Palette.Yellow);
        Cube(canvas, new Vector2(-8, 540), 40f, Palette.Teal);
        Cube(canvas, new Vector2(120, 520), 36f, Palette.Purple);
        var gem = Ui.Panel("Gem", canvas, Top, new Vector2(-140, 540), new Vector2(56, 56), Palette.GemIcon, 0f);
        gem.sprite = "gem";

        var title = Ui.Label("Title", canvas, Top, new Vector2(0, 170), new Vector2(540, 130), "SINKHOLE", 104f, Color.White);
        title.outlineColor = Palette.Ink;
        var tag = Ui.Panel("TaglinePill", canvas, Top, new Vector2(0, 300), new Vector2(340, 52), Palette.Ink.WithAlpha(0.7f), 26f);
        Ui.Label("Tagline", tag.transform, Centre, Vector2.Zero, new Vector2(340, 52), "swallow everything!", 30f, Color.White);
    }

    /// <summary>
    /// Every proportion follows from size, so a cube scales as a whole: size 58 gives a corner
    /// radius of 11.6, a shadow of about 7 and a round shine 17.4 across, set up and left of the
    /// centre.
    /// </summary>
    static void Cube(Transform canvas, Vector2 pos, float size, Color colour)
    {
        var c = Ui.Panel("Cube", canvas, Top, pos, new Vector2(size, size), colour, size * 0.2f);
        c.shadowDepth = size * 0.12f;
        Ui.Panel("Shine", c.transform, new Vector2(0.3f, 0.3f), Vector2.Zero, new Vector2(size * 0.3f, size * 0.3f), Color.White.WithAlpha(0.45f), size * 0.15f);
    }

    static SceneObject LoadingView(Transform canvas, out Image? fill)
    {
        var view = Ui.Group("Loading", canvas);
        var label = Ui.Label("Text", view.transform, Bottom, new Vector2(0, -150), new Vector2(400, 50), "LOADING...", 34f, Color.White);
        label.outlineColor = Palette.Ink.WithAlpha(0.6f);
        var track = Ui.Panel("Track", view.transform, Bottom, new Vector2(0, -100), new Vector2(400, 38), Palette.Ink.WithAlpha(0.55f), 19f);
        track.outlineColor = Color.White.WithAlpha(0.9f);
        track.outlineWidth = 3f;
        // Sits centred in the 400 by 38 track with a margin of 6 on every side; resizing one means
        // resizing the other.
        var bar = Ui.Panel("FillBar", track.transform, Centre, Vector2.Zero, new Vector2(388, 26), Palette.Yellow, 13f);
        bar.fillMethod = FillMethod.Horizontal;
        // Starts empty; with horizontal filling, an amount of 0.5 would show 194 of the 388 units.
        bar.fillAmount = 0f;
        fill = bar;
        view.SetActive(false);
        return view;
    }

    static SceneObject PrivacyNotice(Transform canvas, Splash splash)
    {
        var root = Ui.Group("PP", canvas);
        Ui.Backdrop("Dim", root.transform, Palette.Dim, blocksTouches: true);
        var card = Ui.Panel("Card", root.transform, Centre, new Vector2(0, 110), new Vector2(470, 560), Palette.Panel, 36f);
        card.shadowDepth = 12f;
        var band = Ui.Panel("Ribbon", card.transform, Top, new Vector2(0, -28), new Vector2(420, 96), Palette.ButtonBlue, 28f);
        // With the pivot on its top edge, the offset of -28 lifts the ribbon 28 above the card and
        // leaves the other 68 of its 96 units over it.
        band.rectTransform.pivot = new Vector2(0.5f, 0f);
        band.shadowDepth = 7f;
        var title = Ui.Label("Title", band.transform, Centre, Vector2.Zero, new Vector2(420, 96), "YOUR PRIVACY", 44f, Color.White);
        title.outlineColor = Palette.Ink.WithAlpha(0.4f);
        var body = Ui.Label("Body", card.transform, Top, new Vector2(0, 110), new Vector2(420, 190),
            "Sinkhole is free to play.\nIt shows ads and sends anonymous\nplay statistics to keep it that way.\nTap ACCEPT to agree to our\nprivacy policy.", 25f, Palette.Ink);
        body.outlineColor = Color.Clear;
        body.bold = false;

        // The panel is invisible, so raycast has to be on for the link to take presses over its
        // whole 300 by 56 area, not just on the text.
        var link = Ui.Panel("PolicyLink", card.transform, Top, new Vector2(0, 315), new Vector2(300, 56), Color.Clear, 0f, raycast: true);
        link.sceneObject.AddComponent<Button>().onClick.AddListener(splash.PrivacyPolicy);
        var linkText = Ui.Label("Text", link.transform, Centre, new Vector2(0, -4), new Vector2(300, 50), "Read the Privacy Policy", 27f, Palette.ButtonBlue);
        linkText.outlineColor = Color.Clear;
        Ui.Panel("Underline", link.transform, Centre, new Vector2(0, 20), new Vector2(286, 3), Palette.ButtonBlue, 0f);

        var accept = Ui.Button("AcceptButton", card.transform, Bottom, new Vector2(0, -44), new Vector2(320, 96), "ACCEPT", Palette.ButtonGreen, splash.Accept, 46f).AsDefault();
        accept.sceneObject.AddComponent<BotPress>().after = 0.8f;
        root.SetActive(false);
        return root;
    }
}
