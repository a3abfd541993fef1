namespace Sinkhole.Bench;

/// <summary>The data folder the bench's engines use while a bench runs: a temporary one of the run's own, never the player's.</summary>
static class BenchData
{
    public static string? Folder;
}
