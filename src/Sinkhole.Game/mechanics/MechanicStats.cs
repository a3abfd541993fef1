namespace Sinkhole.Game;

/// <summary>What the levels' own mechanics did to the player in a run (one engine's), for the run
/// report: lucky diamonds swallowed, high tides that caught the hole out in the pools, and cars
/// that ran into the hole on the road.</summary>
public sealed class MechanicStats : IEngineService<MechanicStats>
{
    MechanicStats() { }
    public static MechanicStats Create(Engine engine) => new();

    public int luckyDiamondsCaught { get; private set; }
    public int tideWashouts { get; private set; }
    public int carPushes { get; private set; }

    public void LuckyDiamondCaught() => luckyDiamondsCaught++;
    public void TideWashout() => tideWashouts++;
    public void CarPush() => carPushes++;
}
