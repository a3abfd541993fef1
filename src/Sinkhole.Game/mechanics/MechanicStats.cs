namespace Sinkhole.Game;

/// <summary>What the levels' own mechanics did to the player in a run (one engine's), for the run
/// report: lucky diamonds swallowed, and high tides that caught the hole out in the pools.</summary>
public sealed class MechanicStats : IEngineService<MechanicStats>
{
    MechanicStats() { }
    public static MechanicStats Create(Engine engine) => new();

    public int luckyDiamondsCaught { get; private set; }
    public int tideWashouts { get; private set; }

    public void LuckyDiamondCaught() => luckyDiamondsCaught++;
    public void TideWashout() => tideWashouts++;
}
