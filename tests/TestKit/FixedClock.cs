namespace TestKit;

/// <summary>A fixed device clock: local time in a chosen zone, moved only by the test (from any thread).</summary>
public sealed class FixedClock : TimeProvider
{
    private readonly TimeZoneInfo _zone;
    private long _utcTicks;

    public FixedClock(DateTime local, TimeZoneInfo? zone = null)
    {
        _zone = zone ?? TimeZoneInfo.Utc;
        _utcTicks = new DateTimeOffset(local, _zone.GetUtcOffset(local)).UtcTicks;
    }

    public override TimeZoneInfo LocalTimeZone => _zone;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _utcTicks), TimeSpan.Zero);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _utcTicks, by.Ticks);
}
