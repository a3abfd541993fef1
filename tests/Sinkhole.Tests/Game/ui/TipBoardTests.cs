using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>One-time tips: shown the first time the player meets a thing, stored as seen, gone on moving on, never again.</summary>
[Collection(ProcessWide.Name)]
public class TipBoardTests
{
    static MemoryPreferenceStore Rich()
    {
        var s = new MemoryPreferenceStore();
        s.SetInt(PrefKeys.Coins, 10_000);
        s.SetInt(PrefKeys.GemsCount, 1_000);
        return s;
    }

    static LevelBuilder.Built Level => GameManager.instance!.ShownLevel!.built!;

    static void Teleport(TestHost h, Vector3 at)
    {
        var rb = h.Refs.Hole.GetComponent<Rigidbody>()!;
        rb.MovePosition(new Vector3(at.X, rb.position.Y, at.Z));
        h.Frame();
    }

    static void Start(TestHost h)
    {
        h.Engine.Input.screenSize = new Vector2(540, 960);
        h.PressTouchField();
        h.Release();
    }

    /// <summary>Pays the level's first pad (its cube maker) standing on it, then waits beside the maker.</summary>
    static AutoCubeMaker MeetTheMaker(TestHost h)
    {
        var pad = Level.Pads[0];
        Teleport(h, pad.transform.position);
        for (int i = 0; i < 60 * 20 && !pad.data.IsUnlocked; i++) h.Frame();
        Assert.True(pad.data.IsUnlocked);
        var maker = Level.Makers[0];
        Teleport(h, maker.transform.position + new Vector3(0, 0, -3.5f));
        h.Advance(3f); // the reveal, the far view, and a look round
        return maker;
    }

    [Fact]
    public void A_tip_seen_once_never_shows_again_not_even_after_a_restart()
    {
        var prefs = Rich();
        using var h = TestHost.Game(prefs: prefs);
        Start(h);
        var board = h.Find<TipBoard>();
        var maker = MeetTheMaker(h);
        Assert.Equal(TipKind.Maker, board.showing);
        Assert.Same(maker.transform, board.target);
        Assert.Equal(1, prefs.GetInt(PrefKeys.TipMaker, 0));
        Assert.True(board.bubble!.sceneObject.activeInHierarchy);
        Assert.Equal(Screens.TipLines[(int)TipKind.Maker], board.text!.text);

        // moving on takes it away
        Teleport(h, maker.transform.position + new Vector3(0, 0, -9f));
        h.Advance(0.5f);
        Assert.Null(board.showing);
        Assert.False(board.bubble.sceneObject.activeInHierarchy);

        // back at the maker, and again after the level is loaded anew: no tip about it
        Teleport(h, maker.transform.position + new Vector3(0, 0, -3.5f));
        h.Advance(2f);
        Assert.NotEqual(TipKind.Maker, board.showing);
        GameManager.instance!.RestartGame();
        h.Frame(2);
        Start(h);
        board = h.Find<TipBoard>();
        Teleport(h, Level.Makers[0].transform.position + new Vector3(0, 0, -3.5f));
        h.Advance(2f);
        Assert.NotEqual(TipKind.Maker, board.showing);
    }

    [Fact]
    public void With_tips_switched_off_none_shows_and_none_is_used_up()
    {
        var prefs = Rich();
        prefs.SetInt(PrefKeys.TipsOn, 0);
        using var h = TestHost.Game(prefs: prefs);
        Start(h);
        var board = h.Find<TipBoard>();
        MeetTheMaker(h);
        Assert.Null(board.showing);
        Assert.False(board.bubble!.sceneObject.activeInHierarchy);
        Assert.Equal(0, prefs.GetInt(PrefKeys.TipMaker, 0));

        // the comfort panel's switch turns them on again
        var row = h.Engine.FindObjectsOfType<ComfortRow>(true).Single(r => r.setting == ComfortSetting.Tips);
        row.Press();
        Assert.True(TipBoard.On(h.Engine));
        h.Advance(1f);
        Assert.Equal(TipKind.Maker, board.showing);
    }
}
