namespace TestKit;

/// <summary>A fixed device clock: local time in a chosen zone, moved only by the test.</summary>
public sealed class FixedClock : TimeProvider
{
    private readonly TimeZoneInfo _zone;
    private DateTimeOffset _utc;

    public FixedClock(DateTime local, TimeZoneInfo? zone = null)
    {
        _zone = zone ?? TimeZoneInfo.Utc;
        _utc = new DateTimeOffset(local, _zone.GetUtcOffset(local)).ToUniversalTime();
    }

    public override TimeZoneInfo LocalTimeZone => _zone;

    public override DateTimeOffset GetUtcNow() => _utc;

    public void Advance(TimeSpan by) => _utc += by;
}
