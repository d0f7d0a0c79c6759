using Engine;

namespace Game.Framework.Services;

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
