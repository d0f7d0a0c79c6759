using Engine;

namespace TorvaneGames.Utility;

/// <summary>
/// The running engine's clock as a <see cref="TimeProvider"/>: scaled time (stands still while the time scale is
/// 0) or unscaled time. Timers fire in the frame their due time is reached, on the main loop. "Now" as a date is
/// the device clock.
/// </summary>
public sealed class EngineTimeProvider : TimeProvider
{
    public static EngineTimeProvider Scaled { get; } = new(false);
    public static EngineTimeProvider Unscaled { get; } = new(true);

    private EngineTimeProvider(bool ignoreTimeScale) => IgnoreTimeScale = ignoreTimeScale;

    public bool IgnoreTimeScale { get; }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => (long)(Seconds(EngineContext.Current) * TimeSpan.TicksPerSecond);

    public override DateTimeOffset GetUtcNow() => EngineContext.Current.Clock.GetUtcNow();

    public override TimeZoneInfo LocalTimeZone => EngineContext.Current.Clock.LocalTimeZone;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var engine = EngineContext.Current;
        var timers = engine.Loop.GetOrAdd(static e => new EngineTimers(e));
        return timers.Create(IgnoreTimeScale, callback, state, dueTime, period);
    }

    internal double Seconds(EngineContext engine) => IgnoreTimeScale ? engine.Time.unscaledTimeAsDouble : engine.Time.timeAsDouble;
}
