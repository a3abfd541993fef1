/*
 * Boots a test host on the normal gameplay scene, with the scene's level list swapped for one
 * level built from a fixed record. The constructor redirects the data folder and hands Build to
 * TestHost.Scene; Build fills the pad, maker and converter fields and wires the unlock listeners.
 * A test then steps the game through Play or Host and reads those fields. The folder path and the
 * level record are static, so fixtures share them, and Dispose must run to reset the path.
 */
using Sinkhole.Game;
using Sinkhole.Tests.Persistence;

namespace Sinkhole.Tests.Game;

/// <summary>
/// The gameplay scene with a small level of its own in place of the real ones: a first area with a
/// cube maker behind a coin pad and the gem converter in the open, and a second area north of it
/// behind a gate pad, where a gem pad finishes the level. The pads are shown one after another by
/// an unlock sequence. Save files go to a temp folder.
/// </summary>
public sealed class EconomyFixture : IDisposable
{
    public readonly TempFolder Folder = new();
    public TestHost Host { get; private set; } = null!;
    public UnlockStall MakerPad = null!, GatePad = null!, GemPad = null!;
    public AutoCubeMaker Maker = null!;
    public ConvertCubesToGem Converter = null!;
    /// <summary>
    /// Goes up by one whenever GemPad's OnUnlock fires, so a test can tell a single finish from a
    /// repeated one.
    /// </summary>
    public int Completed;

    /// <summary>
    /// Build picks the pads by index: 0 maker, 1 gate, 2 gems. The second coordinate is world Z, so
    /// South ends at 0 + 7 = 7, where North begins at 14 - 7 = 7, and the gem pad at 16 lies beyond
    /// the gate. One instance serves all fixtures, so a test must not alter it.
    /// </summary>
    public static readonly LevelData Level = new()
    {
        Title = "Fixture",
        Seed = 5,
        HoleStart = new Vector2(0, -5),
        Areas = new[]
        {
            new AreaData { Name = "South", Centre = new(0, 0), Half = new(8, 7), Clusters = 5, CubeSizes = new[] { 0.5f } },
            new AreaData { Name = "North", Centre = new(0, 14), Half = new(8, 7), From = 0, On = Side.North, Gate = 4, Clusters = 4, CubeSizes = new[] { 0.5f } },
        },
        Pads = new[]
        {
            new PadData { FileName = "fixture_maker", Price = 15, Position = new(4, -4) },
            new PadData { FileName = "fixture_gate", Price = 25, Position = new(-4, 3), Reward = PadReward.Gate, Area = 1 },
            new PadData { FileName = "fixture_gems", Price = 4, Currency = textEnum.Gems, Position = new(-3, 16) },
        },
    };

    public EconomyFixture(int seed = 1)
    {
        // Redirected before the scene is built, so that a save file looked up during building
        // already resolves to the temp folder.
        DataFolder.Path = Folder.Path;
        Host = TestHost.Scene(Build, seed);
        Host.Engine.Log.Quiet = true;
    }

    void Build(Engine engine)
    {
        GamePlayScene.BuildScene(engine);
        var refs = GamePlayScene.Last!;
        var gm = refs.Manager;
        // The scene's own levels are switched off while the list still holds them; after Clear
        // they could not be reached through it.
        foreach (var l in gm.Levels) l.lvl?.SetActive(false);
        var built = LevelBuilder.Create(Level);
        gm.Levels.Clear();
        gm.Levels.Add(new LevelProperties { lvl = built.Root, data = Level, built = built });
        refs.Hole.transform.position = new Vector3(Level.HoleStart.X, 0, Level.HoleStart.Y);
        var root = built.Root.transform;

        // The maker comes before its pad, because the pad's lock manager takes the maker's object
        // as the one it guards.
        Maker = MakerAt(root, new Vector3(-4, 0, -3));
        Converter = ConverterAt(root, new Vector3(5, 0, 3));
        MakerPad = Pad(root, Level.Pads[0], Maker.sceneObject, out var first);
        GatePad = Pad(root, Level.Pads[1], null, out var second);
        // Gates is indexed by area, and 1 is the Area the gate pad names.
        GatePad.OnUnlock.AddListener(() => built.Gates[1].SetActive(false));
        GemPad = Pad(root, Level.Pads[2], null, out var third);
        GemPad.OnUnlock.AddListener(() => { Completed++; GameManager.instance!.LvlComplete(); });

        var seq = Obj("Sequence", root).AddComponent<OneArowAtTime>();
        seq.AllObjectsToUnlock = new[] { first, second, third };
        foreach (var pad in new[] { MakerPad, GatePad, GemPad }) pad.OnUnlock.AddListener(() => seq.UpdateData(1));
    }

    static SceneObject Obj(string name, Transform parent, Vector3? at = null)
    {
        var o = new SceneObject(name, parent);
        if (at.HasValue) o.transform.localPosition = at.Value;
        return o;
    }

    static BoxCollider Trigger(SceneObject o, Vector3 size, Vector3 centre)
    {
        var c = o.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = size;
        c.center = centre;
        return c;
    }

    /// <summary>A pad and its manager in a group of their own (the group is the sequence's entry).</summary>
    static UnlockStall Pad(Transform root, PadData d, SceneObject? guarded, out SceneObject group)
    {
        group = Obj("Group " + d.FileName, root);
        // The group gets no position of its own, so this one local position puts pad and manager
        // on the same spot.
        var at = new Vector3(d.Position.X, 0, d.Position.Y);
        var padObj = Obj("Pad " + d.FileName, group.transform, at);
        var pad = padObj.AddComponent<UnlockStall>();
        pad.FileName = d.FileName;
        pad.ReduseType = d.Currency;
        // Both costs start at the full price: 15 and 15 for the maker pad.
        pad.data = new UnlockStall.DataToSave { Unlock_Cost = d.Price, Temp_Cost = d.Price };
        Trigger(padObj, new Vector3(3, 2, 3), new Vector3(0, 1, 0));
        var manager = Obj("Lock " + d.FileName, group.transform, at).AddComponent<LockObjManager>();
        manager.UnlockPanel = pad;
        manager.Obj = guarded;
        manager.ScaleAnim = EasingCurve.BackOut();
        pad.Manager = manager;
        return pad;
    }

    static readonly Template Cash = new("Cash", parent => new SceneObject("Cash", parent));

    static AutoCubeMaker MakerAt(Transform root, Vector3 at)
    {
        var o = Obj("Maker", root, at);
        var maker = o.AddComponent<AutoCubeMaker>();
        maker.FileName = "fixture_maker_machine";
        maker.Type = textEnum.Cubes;
        maker.dataToUpgrade = new[] { new AutoCubeMaker.DataToSave { Limit = 12, Speed = 2f } };
        maker.data = new AutoCubeMaker.DataToSave { Limit = 12, Speed = 2f };
        maker.Anim = EasingCurve.EaseInOut();
        Trigger(o, new Vector3(2.4f, 2, 2), new Vector3(0, 1, -1));
        var pile = Obj("Pile", o.transform).AddComponent<StackController>();
        pile.CashPrefeb = Cash;
        pile.Ratio = 1;
        // 4 rows by 3 columns give 12, the same number as the maker's Limit.
        pile.rows = 4;
        pile.col = 3;
        pile.ScaleBehavior = EasingCurve.BackOut();
        pile.DropInHole = EasingCurve.EaseInOut();
        maker._Stack = pile;
        return maker;
    }

    static ConvertCubesToGem ConverterAt(Transform root, Vector3 at)
    {
        var o = Obj("Converter", root, at);
        var conv = o.AddComponent<ConvertCubesToGem>();
        conv.Ratio = 5;
        conv.speed = 4;
        Trigger(o, new Vector3(2.4f, 2, 2.4f), new Vector3(0, 1, -1));
        return conv;
    }

    /// <summary>Drives the bot until <paramref name="done"/> or the game-time budget runs out; the game seconds it took.</summary>
    public float Play(Autoplay bot, float budget, Func<bool> done)
    {
        int frames = (int)(budget / TestHost.Dt);
        for (int i = 0; i < frames; i++)
        {
            // Checked before each frame: a condition already met returns 0 without a step, and one
            // met after 90 frames returns 90 * Dt.
            if (done()) return i * TestHost.Dt;
            bot.Drive(Host.Engine);
            Host.Frame();
        }
        // Infinity fails any upper limit a test sets on the time, so running out of budget cannot
        // pass for a quick run.
        return float.PositiveInfinity;
    }

    public void Dispose()
    {
        // The host goes first, while its folder still exists; the static path is reset before the
        // folder it names is removed.
        Host.Dispose();
        DataFolder.Reset();
        Folder.Dispose();
    }
}
