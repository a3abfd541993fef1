namespace Sinkhole.Game;

/// <summary>What the stalls' customers did in a run (one engine's), for the run report: customers served and coins paid into the piles.</summary>
public sealed class StallStats : IEngineService<StallStats>
{
    StallStats() { }
    public static StallStats Create(Engine engine) => new();

    public int customersServed { get; private set; }
    public long coinsPaid { get; private set; }

    /// <summary>A customer took an item and paid <paramref name="coins"/> into the pile.</summary>
    public void Served(int coins)
    {
        customersServed++;
        coinsPaid += coins;
    }
}
