using System.Numerics;
using GameBuild = Sinkhole.Game.Build;

namespace Sinkhole.Game;

public static partial class PreviewScene
{
    /// <summary>Where the showcase's hole stands, from which second on (see <see cref="ShowcaseTour"/>).</summary>
    internal static readonly (float from, Vector3 spot)[] Tour =
    {
        (0f, new Vector3(3.5f, 0f, 0f)),    // on the half-paid pad: the panel pops, coins fly in, then the reveal
        (5f, new Vector3(-3.5f, 0f, 10.2f)),   // on the converter: coins in, gems out
        (11f, new Vector3(-3.5f, 0f, 4.6f)),  // on the maker's tray: the pile pours into the hole
        (13.5f, new Vector3(3.5f, 0f, 10.5f)), // at the stall: it restocks item by item
    };

    /// <summary>
    /// The economy's things as the game builds them, around a hole that tours them: an unlock pad at
    /// full price and one half paid (which the hole pays off: its gem maker grows in), a coin maker
    /// with a pile, a half-stocked stall and the gem converter. The records start from the designer's
    /// values on every load.
    /// </summary>
    public static void BuildEconomy(Engine engine)
    {
        Managers.Create();
        engine.Prefs.SetInt(PrefKeys.Coins, 400);
        engine.Prefs.SetInt(PrefKeys.GemsCount, 12);

        var floor = GameBuild.Obj("Floor", null, new Vector3(0, -0.5f, 7f), new Vector3(16f, 1f, 26f));
        GameBuild.Mesh(floor, MeshKind.Cube, Palette.FloorA, shadow: false).receivesCutout = true;
        var grass = GameBuild.Obj("Grass", null, new Vector3(0, -1.05f, 7f), new Vector3(80f, 1f, 90f));
        GameBuild.Mesh(grass, MeshKind.Cube, Palette.Grass, shadow: false);

        // the player: a hole with a body the volumes see, the bookkeeping the economy pays through
        var hole = GameBuild.Obj("Hole", null, Tour[0].spot);
        hole.tag = "Player";
        var rb = hole.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        hole.AddComponent<SphereCollider>().With(c => { c.radius = 0.5f; c.center = new Vector3(0, 0.8f, 0); });
        hole.AddComponent<FloorCutout>().With(m => { m.radius = 0.7f; m.wellColor = Palette.Rim; });
        var player = hole.AddComponent<BasicBehaviour>();
        player.Hole_Bottom = GameBuild.Obj("Hole_Bottom", hole.transform, new Vector3(0, -2f, 0)).transform;
        var gemFx = GameBuild.Obj("GemParticles", hole.transform, new Vector3(0, 0.3f, 0)).AddComponent<ParticleEffect>();
        gemFx.shape = ParticleShape.Sparkle; gemFx.color = Palette.Paint(gemFx, Palette.Gem); gemFx.color2 = Color.White; gemFx.count = 12; gemFx.duration = 0.4f; gemFx.size = 0.2f;
        player.GemParticles = gemFx;
        var movement = hole.AddComponent<Movement>();
        movement.Player = player;
        hole.AddComponent<ShowcaseTour>();

        var camObj = GameBuild.Obj("Main Camera", null, new Vector3(0f, 21f, -8.5f));
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 52f;
        cam.backgroundColor = Palette.Sky;
        camObj.transform.rotation = Mathx.LookRotation(new Vector3(0f, 0f, 6.5f) - camObj.transform.position);
        player.playerCamera = camObj.transform;

        var gmObj = GameBuild.Obj("GameManager");
        var gm = gmObj.AddComponent<GameManager>();
        gm.PlayerMovement = movement;
        gm.Levels = new List<LevelProperties> { new() };
        gm.BehaviorX = Prefabs.SpendCurveX();
        gm.BehaviorY = Prefabs.SpendCurveY();
        gm.BehaviorZ = Prefabs.SpendCurveZ();

        var level = GameBuild.Obj("Showcase").transform;
        // a pad at full price guarding a crate stack
        var crates = GameBuild.Obj("Crates", level, new Vector3(-3.5f, 0f, 0f));
        for (int i = 0; i < 3; i++)
            GameBuild.Mesh(GameBuild.Obj("Crate", crates.transform, new Vector3(-0.6f + 0.6f * i, 0.3f + (i == 1 ? 0.6f : 0f), 0), new Vector3(0.6f), new Vector3(0, i * 17, 0)), MeshKind.Crate, Palette.Wood);
        Prefabs.UnlockPad(level, new Vector3(-3.5f, 0f, 0f), "ShowcaseFullPad", 250, textEnum.Cubes, crates).ResetRecord();

        // a pad half paid guarding a gem maker, which the hole pays off
        var gemMaker = Prefabs.CubeMaker(level, new Vector3(3.5f, 0f, 5.8f), "ShowcaseGemMaker", textEnum.Gems,
            new[] { new AutoCubeMaker.DataToSave { Limit = 12, Speed = 2f } });
        gemMaker.ResetRecord();
        var half = Prefabs.UnlockPad(level, new Vector3(3.5f, 0f, 0f), "ShowcaseHalfPad", 120, textEnum.Cubes, gemMaker.sceneObject);
        half.data.Unlock_Cost = 60;
        half.ResetRecord();

        var maker = Prefabs.CubeMaker(level, new Vector3(-3.5f, 0f, 5.8f), "ShowcaseMaker", textEnum.Cubes,
            new[] { new AutoCubeMaker.DataToSave { Limit = 12, Speed = 1f }, new AutoCubeMaker.DataToSave { Limit = 24, Speed = 2f } });
        maker.data.currentCubes = 10;
        maker.ResetRecord();

        var conv = Prefabs.GemConverter(level, new Vector3(-3.5f, 0f, 11.5f));
        conv.speed = 4;

        var stall = Prefabs.ShopStall(level, new Vector3(3.5f, 0f, 12f), "ShowcaseStall", 6, delay: 0.8f, stock: 3);
        stall.ResetRecord();
        // its customers queue on its left and pay into a pile in front of it
        var customers = Prefabs.Customers(stall, side: -1, pileAt: new Vector3(2.4f, 0f, -2.6f), from: new Vector3(-6f, 0f, -1.5f), to: new Vector3(-6f, 0f, -4f),
            pileFile: "ShowcaseStallCash", coinsPerItem: 5, every: 2f, shirts: Palette.CubeColours, seed: 2);
        customers.pile!.ResetRecord();

        new SceneObject("Pages").AddComponent<PreviewPages>();
    }
}
