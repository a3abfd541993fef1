namespace Sinkhole.Game;

/// <summary>
/// What the run's record writes cost on the game's thread: how many, and the bytes they allocated
/// there (the serialising, the file work). Benchmarks read it to tell the frame's own allocations
/// from the records'.
/// </summary>
public sealed class RecordWrites : IEngineService<RecordWrites>
{
    public static RecordWrites Create(Engine engine) => new();

    public long Count { get; private set; }
    public long AllocatedBytes { get; private set; }

    internal void Add(long bytes)
    {
        Count++;
        AllocatedBytes += bytes;
    }
}
