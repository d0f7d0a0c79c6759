namespace TestKit;

/// <summary>
/// A fixed device clock: local time in a chosen zone and a timestamp that goes on with it, both moved only by the
/// test (from any thread).
/// </summary>
public sealed class FixedClock : TimeProvider
{
    private readonly TimeZoneInfo _zone;
    private long _utcTicks;
    private long _elapsedTicks;

    public FixedClock(DateTime local, TimeZoneInfo? zone = null)
    {
        _zone = zone ?? TimeZoneInfo.Utc;
        _utcTicks = new DateTimeOffset(local, _zone.GetUtcOffset(local)).UtcTicks;
    }

    public override TimeZoneInfo LocalTimeZone => _zone;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _utcTicks), TimeSpan.Zero);

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Interlocked.Read(ref _elapsedTicks);

    /// <summary>Time goes on: the time of day and the timestamp move together.</summary>
    public void Advance(TimeSpan by)
    {
        Interlocked.Add(ref _utcTicks, by.Ticks);
        Interlocked.Add(ref _elapsedTicks, by.Ticks);
    }

    /// <summary>The clock is set (back, when negative), as a person or a time service does: the timestamp stays.</summary>
    public void Step(TimeSpan by) => Interlocked.Add(ref _utcTicks, by.Ticks);
}
