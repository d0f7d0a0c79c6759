using Engine;

namespace Game.Framework.Services;

/// <summary>The two events of a registered timer.</summary>
public sealed class TimeCheckEvent
{
    /// <summary>Each tick before completion, with the seconds remaining (countdown) or elapsed (elapsed-time timer).</summary>
    public event Action<double>? NextEvent;

    public event Action? CompleteEvent;

    internal void RaiseNext(double seconds)
    {
        try
        {
            NextEvent?.Invoke(seconds);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal void RaiseComplete()
    {
        try
        {
            CompleteEvent?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}

/// <summary>One registered timer: the handle of its periodic timer and its events.</summary>
public sealed class TimeCheckRecord
{
    /// <summary>Disposing it stops the timer.</summary>
    public IDisposable? TimeCheckDisposable;

    public readonly TimeCheckEvent TimeCheckEvent = new();

    internal string key = "";
    internal bool autoComplete;
    internal bool elapsed;
    internal double remainTime;
    internal double completeTime;
}

/// <summary>
/// The current time from a clock that changes of the device clock cannot move, and a registry of named
/// countdown and elapsed-time timers that tick on the main loop in unscaled time.
/// </summary>
public static class TimeHelper
{
    /// <summary>The device's local time corrected by the offset the platform reports for changes of the device clock.</summary>
    public static DateTime Now
    {
        get
        {
            var engine = EngineContext.Current;
            return engine.Clock.GetLocalNow().DateTime.AddSeconds(engine.Device.PlatformTimeOffsetSeconds);
        }
    }

    private static Dictionary<string, TimeCheckRecord> Registry
        => EngineContext.Current.Singletons.GetOrCreate(static () => new TimerRegistry()).Records;

    /// <summary>A countdown of <paramref name="completeTime"/> seconds; an empty key does nothing.</summary>
    public static void RegisterRemainingTimeEvent(string key, double completeTime, Action<double>? next, Action? complete,
        double intervalTime, bool autoComplete)
    {
        if (string.IsNullOrEmpty(key)) return;
        var record = Prepare(key, next, complete);
        record.elapsed = false;
        record.autoComplete = autoComplete;
        record.remainTime = completeTime;
        record.completeTime = completeTime;
        Start(record, intervalTime);
    }

    /// <summary>An elapsed-time timer that completes after <paramref name="completeTime"/> seconds (any key, even empty).</summary>
    public static void RegisterElapsedTimeEvent(string key, double completeTime, Action<double>? next, Action? complete,
        double intervalTime, bool autoComplete)
    {
        key ??= "";
        var record = Prepare(key, next, complete);
        record.elapsed = true;
        record.autoComplete = autoComplete;
        record.remainTime = 0;
        record.completeTime = completeTime;
        Start(record, intervalTime);
    }

    public static bool HasTimeCheckEvent(string key) => key != null && Registry.ContainsKey(key);

    public static void AddTimeCheckEvent(string key, Action<double>? next, Action? complete)
    {
        if (key == null || !Registry.TryGetValue(key, out var record)) return;
        if (next != null) record.TimeCheckEvent.NextEvent += next;
        if (complete != null) record.TimeCheckEvent.CompleteEvent += complete;
    }

    public static void RemoveTimeCheckEvent(string key, Action<double>? next, Action? complete)
    {
        if (key == null || !Registry.TryGetValue(key, out var record)) return;
        if (next != null) record.TimeCheckEvent.NextEvent -= next;
        if (complete != null) record.TimeCheckEvent.CompleteEvent -= complete;
    }

    public static void Unregister(string key)
    {
        if (key == null || !Registry.TryGetValue(key, out var record)) return;
        record.TimeCheckDisposable?.Dispose();
        record.TimeCheckDisposable = null;
        Registry.Remove(key);
    }

    /// <summary>A registered key keeps its record and listeners (its running timer stops); a new key gets the actions.</summary>
    private static TimeCheckRecord Prepare(string key, Action<double>? next, Action? complete)
    {
        var registry = Registry;
        if (registry.TryGetValue(key, out var record))
        {
            record.TimeCheckDisposable?.Dispose();
            record.TimeCheckDisposable = null;
            return record;
        }
        record = new TimeCheckRecord { key = key };
        if (next != null) record.TimeCheckEvent.NextEvent += next;
        if (complete != null) record.TimeCheckEvent.CompleteEvent += complete;
        registry[key] = record;
        return record;
    }

    private static void Start(TimeCheckRecord record, double intervalTime)
    {
        var engine = EngineContext.Current;
        var pump = engine.Loop.GetOrAdd(static e => new PeriodicTimerPump(e));
        record.TimeCheckDisposable = pump.Start(intervalTime, dt => Tick(record, dt));
    }

    // Frame steps are not exact in binary: a deadline counts as reached within the engine's tolerance.
    private static void Tick(TimeCheckRecord record, double interval)
    {
        var registry = Registry;
        if (!record.elapsed)
        {
            if (!registry.TryGetValue(record.key, out var current) || !ReferenceEquals(current, record)) return;
            record.remainTime -= interval;
            if (record.remainTime <= TimeState.Tolerance) Complete(record);
            else record.TimeCheckEvent.RaiseNext(record.remainTime);
            return;
        }
        record.remainTime += interval;
        if (record.completeTime <= record.remainTime + TimeState.Tolerance) Complete(record);
        else record.TimeCheckEvent.RaiseNext(record.remainTime);
    }

    private static void Complete(TimeCheckRecord record)
    {
        var registry = Registry;
        var registered = registry.TryGetValue(record.key, out var current) && ReferenceEquals(current, record);
        if (registered || record.elapsed)
        {
            record.TimeCheckDisposable?.Dispose();
            record.TimeCheckDisposable = null;
            record.TimeCheckEvent.RaiseComplete();
        }
        if (record.autoComplete && registry.TryGetValue(record.key, out current) && ReferenceEquals(current, record))
            registry.Remove(record.key);
    }

    private sealed class TimerRegistry
    {
        public readonly Dictionary<string, TimeCheckRecord> Records = new(StringComparer.Ordinal);
    }
}

/// <summary>
/// Periodic timers on the main loop in unscaled time: each ticks at once, then every interval, and passes the
/// seconds since its previous tick. Disposing a timer's handle stops it.
/// </summary>
internal sealed class PeriodicTimerPump : IFrameSystem
{
    private readonly EngineContext _engine;
    private readonly List<Timer> _timers = new();

    public PeriodicTimerPump(EngineContext engine) => _engine = engine;

    public FrameOrder Order => FrameOrder.Timed;

    public FramePhases Phases => FramePhases.AfterUpdate;

    public IDisposable Start(double interval, Action<double> tick)
    {
        var now = _engine.Time.unscaledTimeAsDouble;
        var timer = new Timer(this, Math.Max(0, interval), tick) { LastTick = now };
        _timers.Add(timer);
        timer.Fire(0);
        return timer;
    }

    public void AfterUpdate()
    {
        if (_timers.Count == 0) return;
        var now = _engine.Time.unscaledTimeAsDouble;
        // Index loop: a tick may start or stop timers.
        for (var i = 0; i < _timers.Count; i++)
        {
            var t = _timers[i];
            if (t.Stopped || now < t.LastTick + t.Interval - TimeState.Tolerance) continue;
            var dt = now - t.LastTick;
            t.LastTick = now;
            t.Fire(dt);
        }
        _timers.RemoveAll(static t => t.Stopped);
    }

    private sealed class Timer : IDisposable
    {
        private readonly PeriodicTimerPump _pump;
        private readonly Action<double> _tick;

        public Timer(PeriodicTimerPump pump, double interval, Action<double> tick)
        {
            _pump = pump;
            Interval = interval;
            _tick = tick;
        }

        public double Interval { get; }
        public double LastTick { get; set; }
        public bool Stopped { get; private set; }

        public void Fire(double dt)
        {
            if (Stopped) return;
            try
            {
                _tick(dt);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }

        public void Dispose() => Stopped = true;
    }
}
