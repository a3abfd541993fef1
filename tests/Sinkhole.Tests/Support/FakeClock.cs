/*
 * Keeps a single tick count behind both the timestamp and the UTC time, so advancing it moves the
 * two by the same amount.
 */
namespace Sinkhole.Tests;

/// <summary>A clock that moves only when told.</summary>
public sealed class FakeClock : TimeProvider
{
    long _ticks;
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => _ticks;
    public override DateTimeOffset GetUtcNow() => new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc).AddTicks(_ticks);
    public void Advance(double seconds) => _ticks += (long)(seconds * TimeSpan.TicksPerSecond);
}
