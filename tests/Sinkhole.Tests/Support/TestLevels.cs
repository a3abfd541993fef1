using Sinkhole.Game;

namespace Sinkhole.Tests;

/// <summary>Small level records for tests that build the gameplay scene around a level of their own.</summary>
public static class TestLevels
{
    /// <summary>An open lawn 28 by 28 with nothing on it, the hole starting 6 south of its middle, and the given pads.</summary>
    public static LevelData Lawn(string title, params PadData[] pads) => new()
    {
        Title = title,
        HoleStart = new Vector2(0, -6),
        Areas = new[] { new AreaData { Name = "Lawn", Centre = Vector2.Zero, Half = new Vector2(14, 14), Clusters = 0 } },
        Pads = pads,
    };
}
