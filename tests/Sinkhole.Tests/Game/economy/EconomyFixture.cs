using Sinkhole.Game;

namespace Sinkhole.Tests;

/// <summary>
/// The gameplay scene with a small level of its own in place of the real ones: in the first area a
/// coin pad guarding a cube maker and one guarding the gem converter, then a gate pad into a second
/// area north of it, where a gem pad finishes the level. No gems lie anywhere, so the gems must come
/// from the converter. The level builder makes the pads, machines and unlock sequence as it does
/// for the real levels.
/// </summary>
public sealed class EconomyFixture : IDisposable
{
    public TestHost Host { get; }
    public LevelBuilder.Built Built { get; private set; } = null!;
    public UnlockStall GatePad => Built.Pads[2];
    public int Completed => GameData.VisibleLevelId;

    public static readonly LevelData Level = new()
    {
        Title = "Fixture",
        Seed = 5,
        HoleStart = new Vector2(0, -5),
        Areas = new[]
        {
            new AreaData { Name = "South", Centre = new(0, 0), Half = new(9, 7), Clusters = 6, CubeSizes = new[] { 0.5f } },
            new AreaData { Name = "North", Centre = new(0, 14), Half = new(9, 7), From = 0, On = Side.North, Gate = 4, Clusters = 4, CubeSizes = new[] { 0.5f } },
        },
        Pads = new[]
        {
            new PadData { FileName = "fixture_maker", Price = 15, Position = new(4, -4), At = new(6, -1), Reward = PadReward.Maker, Tiers = new[] { (12, 2f) } },
            new PadData { FileName = "fixture_converter", Price = 10, Position = new(-5, -4), At = new(-6, -0.5f), Reward = PadReward.Converter, Ratio = 5, Speed = 4 },
            new PadData { FileName = "fixture_gate", Price = 25, Position = new(-4, 3), Reward = PadReward.Gate, Area = 1 },
            new PadData { FileName = "fixture_finale", Price = 4, Currency = textEnum.Gems, Position = new(-3, 13), At = new(3, 17), Reward = PadReward.Finale },
        },
    };

    public EconomyFixture(int seed = 1)
    {
        Host = TestHost.Scene(Build, seed);
        Host.Engine.Log.Quiet = true;
    }

    void Build(Engine engine)
    {
        GamePlayScene.BuildScene(engine);
        var refs = engine.Session.GamePlay!;
        var gm = refs.Manager;
        foreach (var l in gm.Levels) l.lvl?.SetActive(false);
        Built = LevelBuilder.Create(Level);
        gm.Levels.Clear();
        gm.Levels.Add(new LevelProperties { lvl = Built.Root, data = Level, built = Built });
        gm._OneArowAtTime = Built.Sequence;
        refs.Hole.transform.position = new Vector3(Level.HoleStart.X, 0, Level.HoleStart.Y);
    }

    /// <summary>Drives the bot until <paramref name="done"/> or the game-time budget runs out; the game seconds it took.</summary>
    public float Play(Autoplay bot, float budget, Func<bool> done)
    {
        int frames = (int)(budget / TestHost.Dt);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return i * TestHost.Dt;
            bot.Drive(Host.Engine);
            Host.Frame();
        }
        return float.PositiveInfinity;
    }

    public void Dispose() => Host.Dispose();
}
