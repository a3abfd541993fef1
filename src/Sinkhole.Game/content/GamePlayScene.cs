namespace Sinkhole.Game;

/// <summary>Builds the gameplay scene: managers, the levels, the hole, cameras and the four screens.</summary>
public static class GamePlayScene
{
    public const string Name = "GamePlay";
    public const int PlayerLayer = 8;
    public const int HoleVolumeLayer = 9;
    public const int CollectibleLayer = 10;
    /// <summary>Floors: collectibles rest on them, the hole glides over them without touching.</summary>
    public const int GroundLayer = 11;
    /// <summary>Gems flying out of a diamond: they collide with nothing.</summary>
    public const int BurstGemLayer = 12;
    /// <summary>A collectible wider than the hole's opening (see <see cref="FitsHole"/>): like one that fits, but the swallowing volume does not meet it.</summary>
    public const int TooBigLayer = 15;
    /// <summary>The swallowing volume: like the pull volume's layer, but it does not meet what is too big for the hole.</summary>
    public const int SwallowLayer = 16;

    /// <summary>Handles to what the builder made, for hosts and tests.</summary>
    public sealed class Refs
    {
        public GameManager Manager = null!;
        public SceneControls Controls = null!;
        public SceneObject Hole = null!;
        public BasicBehaviour Player = null!;
        public Movement Movement = null!;
        public FixedTouchField TouchField = null!;
        public FloatingJoystick Joystick = null!;
        public Camera MainCamera = null!;
        /// <summary>The play camera, the main menu's and the far one, in that order.</summary>
        public CameraFollow[] Cameras = null!;
        public OcclusionFade Fade = null!;
        /// <summary>Each built level's upgrade panel, by level index.</summary>
        public readonly Dictionary<int, Upgrading> UpgradePanels = new();
        public SettingsPanel Settings = null!;
    }

    /// <summary>The gameplay scene with the game's levels: the designed ones built at once, the later ones when first needed.</summary>
    public static void BuildScene(Engine engine) => BuildScene(engine, Levels.All, Levels.All.DesignedCount);

    /// <summary>
    /// The gameplay scene with the given level table (the game's own, or a test's): the first
    /// <paramref name="buildAtOnce"/> levels are built with the scene, the others when the level
    /// activator first needs them.
    /// </summary>
    public static void BuildScene(Engine engine, IReadOnlyList<LevelData> table, int buildAtOnce = int.MaxValue)
    {
        var r = new Refs();
        var physics = engine.Physics;
        physics.IgnoreLayerCollision(PlayerLayer, CollectibleLayer);
        physics.IgnoreLayerCollision(PlayerLayer, PlayerLayer);
        physics.IgnoreLayerCollision(PlayerLayer, GroundLayer);
        for (int layer = 0; layer < 32; layer++)
            if (layer != HoleVolumeLayer && layer != SwallowLayer) physics.IgnoreLayerCollision(BurstGemLayer, layer);
        LevelAids.MeetsLike(physics, TooBigLayer, CollectibleLayer);
        LevelAids.MeetsLike(physics, SwallowLayer, HoleVolumeLayer);
        physics.IgnoreLayerCollision(SwallowLayer, TooBigLayer);
        LevelBuilder.SetUpLayers(physics);

        Managers.Create();

        // ---- levels: the entries now, the levels themselves once the interface they hook into is there
        var levels = new List<LevelProperties>(table.Count);
        for (int i = 0; i < table.Count; i++) levels.Add(new LevelProperties());

        // ---- the hole
        var hole = BuildHole(r);

        PadPointer();

        // ---- cameras: the play camera, the main menu's wider view, and the far view after an unlock
        var play = FollowCamera("Main Camera", 0, new Vector3(0, 15, -10), hole.transform);
        r.MainCamera = play.GetComponent<Camera>()!;
        var mmCam = FollowCamera("MMCam", 1, new Vector3(0, 19, -15), hole.transform);
        // the opening view: near a border it keeps the hole in the middle of the picture rather than the picture over the floor
        var opening = mmCam.GetComponent<CameraFollow>()!;
        opening.keepInView = 0.3f;
        opening.keepBelowTop = 0.3f;
        opening.keepAboveBottom = 0.42f;
        var farCam = FollowCamera("FarCamera", 2, new Vector3(0, 30, -20), hole.transform);
        r.Movement.FarCamera = farCam;
        r.Cameras = new[] { play.GetComponent<CameraFollow>()!, mmCam.GetComponent<CameraFollow>()!, farCam.GetComponent<CameraFollow>()! };
        r.Player.playerCamera = play.transform;
        r.Fade = play.AddComponent<OcclusionFade>();
        r.Fade.target = hole.transform;

        // the level's end: a camera of its own frames the finished landmark above the reward card
        var party = FollowCamera("CelebrationCamera", 3, new Vector3(0, 11, -14), hole.transform);
        var partyFollow = party.GetComponent<CameraFollow>()!;
        partyFollow.keepOverLevel = false;
        partyFollow.smoothing = 2f;
        // lower along its own up: the landmark shows in the top of the window
        partyFollow.rigOffset = new Vector3(0, -4.2f, 0);
        party.SetActive(false);
        var confetti = Effect("Confetti", null, Palette.Red, Palette.Yellow, ParticleShape.Confetti);
        confetti.loop = true;
        (confetti.duration, confetti.lifetime, confetti.count, confetti.size, confetti.speed, confetti.gravity) = (1.2f, 2.2f, 70, 0.35f, 6f, -5f);

        // ---- interface
        var screens = Screens.Build(r);
        screens.LevelComplete.GetComponent<Celebration>()!.With(c => { c.view = partyFollow; c.confetti = confetti; });
        r.Movement.CoinFlight = screens.GamePlay.GetComponent<SwallowCoinFlight>();
        var grow = hole.GetComponent<ChangeHoleSize>()!;
        var panels = Ui.Canvas("UpgradeCanvas", 20).transform;
        r.Settings = Screens.SettingsWithComfort();
        // while a panel of its own is open (an upgrade panel, the settings) the HUD's pause button
        // steps aside: the panel's close is the way back, and two menus never stack
        var hidePause = screens.GamePlay.AddComponent<DisableIf>();
        hidePause.PanelToDisable = screens.GamePlay.transform.Find("PauseButton")!.sceneObject;
        hidePause.Panel = new SceneObject?[] { r.Settings.sceneObject };

        // a level, its upgrade panel and what its pads do to the hole
        void BuildLevel(int index, LevelProperties level)
        {
            var built = LevelBuilder.Create(table[index]);
            level.lvl = built.Root;
            level.data = built.Data;
            level.built = built;
            var panel = Screens.UpgradePanel(panels, level, grow);
            r.UpgradePanels[index] = panel;
            hidePause.Panel = [.. hidePause.Panel, panel.sceneObject];
            // the pads that grow the hole: their unlock event takes the hole one step up
            foreach (var pad in built.GrowthPads)
                pad.OnUnlock.AddListener(() => grow.FixSize(1));
        }
        for (int i = 0; i < levels.Count; i++)
        {
            int index = i;
            if (i < buildAtOnce) BuildLevel(index, levels[i]);
            else levels[i].builder = level => engine.Build(() => BuildLevel(index, level));
        }

        // ---- the spine
        var gmObj = Build.Obj("GameManager");
        var gm = gmObj.AddComponent<GameManager>();
        gm.PlayerMovement = r.Movement;
        gm.Levels = levels;
        gm.MainMenuScreen = screens.MainMenu;
        gm.GamePlayScreen = screens.GamePlay;
        gm.LevelCompleteScreen = screens.LevelComplete;
        gm.LevelFailScreen = screens.LevelFail;
        gm.TouchFeild = r.TouchField.sceneObject;
        gm.MMCam = mmCam;
        gm.SettingsPop = r.Settings;
        gm.GemPrefeb = Prefabs.Gem;
        gm.DiamondPrefeb = Prefabs.Diamond;
        gm.BehaviorX = Prefabs.SpendCurveX();
        gm.BehaviorY = Prefabs.SpendCurveY();
        gm.BehaviorZ = Prefabs.SpendCurveZ();
        r.Manager = gm;
        r.Controls = gmObj.AddComponent<SceneControls>();
        r.Controls.PauseMenu = screens.Pause;
        r.Controls.DevButtons = screens.DevButtons;
        r.Controls.QuitQuestion = screens.QuitQuestion;
        gmObj.AddComponent<LevelActivator>().With(a => { a.Cameras = r.Cameras; a.Hole = hole.transform; a.Fade = r.Fade; });
        engine.Session.GamePlay = r;
    }

    static SceneObject FollowCamera(string name, float depth, Vector3 offset, Transform target)
    {
        var o = Build.Obj(name);
        var cam = o.AddComponent<Camera>();
        cam.depth = depth;
        cam.backgroundColor = Palette.Sky;
        cam.fieldOfView = 55f;
        var follow = o.AddComponent<CameraFollow>();
        follow.target = target;
        follow.offset = offset;
        o.AddComponent<HightAdjust>();
        return o;
    }

    static SceneObject BuildHole(Refs r)
    {
        var hole = Build.Obj("Hole", null, new Vector3(0, 0, -6));
        hole.tag = "Player";
        hole.layer = PlayerLayer;
        var rb = hole.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.mass = 50f;
        rb.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        var body = hole.AddComponent<SphereCollider>();
        // the hole's body only meets the borders; it floats above the floor
        body.radius = 0.5f;
        body.center = new Vector3(0, 0.8f, 0);
        var mask = hole.AddComponent<FloorCutout>();
        mask.radius = 0.5f;
        mask.wellColor = Palette.Rim;
        // the skin the player chose on the title
        SkinCatalog.Dress(hole, mask);

        var player = hole.AddComponent<BasicBehaviour>();
        player.speed = 6f;
        player.turnSmoothing = 10f;
        player.CanRotate = false;
        r.Player = player;
        r.Hole = hole;
        r.Movement = hole.AddComponent<Movement>();
        r.Movement.Player = player;

        player.Hole_Bottom = Build.Obj("Hole_Bottom", hole.transform, new Vector3(0, -2f, 0)).transform;
        var reach = Build.Obj("Reachto", hole.transform, new Vector3(0, -1.2f, 0)).transform;

        // the pull volume reaches further than the swallowing volume, so a diamond is met by it first
        var pull = Build.Obj("PullVolume", hole.transform, new Vector3(0, 0.5f, 0));
        pull.layer = HoleVolumeLayer;
        pull.AddComponent<BoxCollider>().With(c => { c.isTrigger = true; c.size = new Vector3(1.9f, 1.2f, 1.9f); });
        pull.AddComponent<Hole_Physics>().With(v => { v.Is_High = true; v.Reachto = reach; v.pullForce = 4f; });
        var swallow = Build.Obj("SwallowVolume", hole.transform, new Vector3(0, 0.25f, 0));
        swallow.layer = SwallowLayer;
        swallow.AddComponent<SphereCollider>().With(c => { c.isTrigger = true; c.radius = 0.42f; });
        swallow.AddComponent<Hole_Physics>().With(v => { v.Is_High = false; v.Reachto = reach; v.pullForce = 5f; });

        var grow = hole.AddComponent<ChangeHoleSize>();
        grow.Sizes = Growth.HoleSizes;
        grow.Anim = EasingCurve.BackOut();
        player.Particle = Effect("CubeParticles", hole.transform, Palette.Yellow, Palette.Orange, ParticleShape.Burst);
        player.GemParticles = Effect("GemParticles", hole.transform, Palette.Gem, Color.White, ParticleShape.Sparkle);
        player.DiamondParticles = Effect("DiamondParticles", hole.transform, Palette.Diamond, Color.White, ParticleShape.Sparkle);

        // the +N label over the hole
        var label = Build.Obj("TextOnTop", hole.transform, new Vector3(0, 2.5f, 0), Vector3.Zero);
        label.AddComponent<LookAtCamera>();
        var anim = label.AddComponent<Animator>();
        anim.AddState(new AnimatorState("Hidden", 0f, false, static (t, _) => t.localScale = Vector3.Zero));
        var pop = EasingCurve.BackOut();
        anim.AddState(new AnimatorState("Enter", 0.25f, false, (t, k) => t.localScale = Vector3.One * pop.Evaluate(k)) { next = "Shown" });
        anim.AddState(new AnimatorState("Shown", 0f, false, static (t, _) => t.localScale = Vector3.One));
        anim.AddState(new AnimatorState("Close", 0.2f, false, static (t, k) => t.localScale = Vector3.One * (1f - k)) { next = "Hidden" });
        anim.AddTransition("Enter", null, "Enter");
        anim.AddTransition("Close", null, "Close");
        var text = Build.Obj("txt", label.transform).AddComponent<TextLabel>();
        text.fontSize = 1.1f;
        text.color = Color.White;
        text.outlineColor = Palette.Ink;
        // readable at every size, never taller than a big pop, and never cut at the window's edge
        text.sceneObject.AddComponent<ScreenSizedLabel>().With(l =>
        {
            l.height = text.fontSize;
            l.minHeight = 24f;
            l.maxHeight = 36f;
            l.keepOnScreen = true;
            l.halfWidth = 1.4f;
            l.parentPopOnly = true;
        });
        player.TextOnTop = anim;
        player.txt = text;
        return hole;
    }

    /// <summary>The arrow at the hole's edge that points the way to the next pad: a flat head and stem lying on the floor.</summary>
    static void PadPointer()
    {
        var o = Build.Obj("PadPointer");
        var pointer = o.AddComponent<PadPointer>();
        var arrow = Build.Obj("Arrow", o.transform);
        var head = Build.Mesh(Build.Obj("Head", arrow.transform, new Vector3(0, 0, 0.4f), new Vector3(0.95f, 0.6f, 0.06f), new Vector3(90, 0, 0)), MeshKind.Cone, Palette.Pointer, shadow: false);
        var stem = Build.Mesh(Build.Obj("Stem", arrow.transform, new Vector3(0, 0, 0.17f), new Vector3(0.34f, 0.04f, 0.5f)), MeshKind.RoundedPad, Palette.Pointer, shadow: false);
        pointer.arrow = arrow.transform;
        pointer.parts = new[] { head, stem };
        pointer.ready = Palette.Pointer;
        pointer.waiting = Palette.PointerWaiting;
        arrow.SetActive(false);
    }

    /// <summary>A short particle effect of two colours under <paramref name="parent"/>, a little above it.</summary>
    internal static ParticleEffect Effect(string name, Transform? parent, RoleColour a, RoleColour b, ParticleShape shape)
    {
        var fx = Build.Obj(name, parent, new Vector3(0, 0.3f, 0)).AddComponent<ParticleEffect>();
        fx.color = Palette.Paint(fx, a);
        fx.color2 = Palette.Paint(fx, b, slot: 1);
        fx.shape = shape;
        fx.duration = 0.3f;
        fx.count = 10;
        fx.size = 0.18f;
        fx.speed = 4f;
        fx.lifetime = 0.6f;
        return fx;
    }
}
