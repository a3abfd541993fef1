namespace Sinkhole.Game;

/// <summary>The levels in the order they are played (each is one record in content/levels/), and their building.</summary>
public static class Levels
{
    public static readonly LevelData[] All = { LevelCatalog.SunnyPark, LevelCatalog.CityBlock, LevelCatalog.BeachDay };

    public static int Count => All.Length;

    public static LevelBuilder.Built BuildLevel(int index) => LevelBuilder.Create(All[index]);
}
