/*
 * Keeps one engine's timers in a list and fires the due ones in AfterUpdate. Create lists a timer
 * and arms it through Change; each pass then asks TakeDue, which compares the timer's clock with
 * its due time and moves that time on, before Fire runs the callback. The list and the timers' due
 * state share one lock, but callbacks run outside it.
 */
using Engine;

namespace TorvaneGames.Utility;

/// <summary>One engine's timers on its scaled and unscaled clocks; each fires at most once per frame.</summary>
internal sealed class EngineTimers : IFrameSystem
{
    private readonly EngineContext _engine;
    private readonly object _gate = new();
    private readonly List<EngineTimer> _timers = new();

    public EngineTimers(EngineContext engine) => _engine = engine;

    public FrameOrder Order => FrameOrder.ReactiveTimers;

    public FramePhases Phases => FramePhases.AfterUpdate;

    internal int Count
    {
        get { lock (_gate) return _timers.Count; }
    }

    public ITimer Create(bool unscaled, TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new EngineTimer(this, unscaled, callback, state);
        lock (_gate) _timers.Add(timer);
        // Listed before it is armed: until Change sets a due time the timer holds infinity, so a
        // pass in between can't fire it.
        timer.Change(dueTime, period);
        return timer;
    }

    internal double Now(bool unscaled) => unscaled ? _engine.Time.unscaledTimeAsDouble : _engine.Time.timeAsDouble;

    internal object Gate => _gate;

    public void AfterUpdate()
    {
        int count;
        // The count is taken up front, so a timer created by a callback waits for the next pass,
        // even with a due time of zero.
        lock (_gate) count = _timers.Count;
        for (var i = 0; i < count; i++)
        {
            EngineTimer timer;
            lock (_gate)
            {
                if (i >= _timers.Count) break;
                timer = _timers[i];
            }
            if (timer.TakeDue(Now(timer.Unscaled))) timer.Fire();
        }
        // Disposed timers leave only after the loop, so indexes don't shift under it. A spent
        // one-shot stays listed, and Change can arm it again.
        lock (_gate) _timers.RemoveAll(static t => t.Disposed);
    }

    private sealed class EngineTimer : ITimer
    {
        private readonly EngineTimers _owner;
        private readonly TimerCallback _callback;
        private readonly object? _state;
        private double _due = double.PositiveInfinity;
        private double _period;

        public EngineTimer(EngineTimers owner, bool unscaled, TimerCallback callback, object? state)
        {
            _owner = owner;
            Unscaled = unscaled;
            _callback = callback;
            _state = state;
        }

        public bool Unscaled { get; }

        public bool Disposed { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (_owner.Gate)
            {
                if (Disposed) return false;
                _due = dueTime == Timeout.InfiniteTimeSpan ? double.PositiveInfinity : _owner.Now(Unscaled) + Math.Max(0, dueTime.TotalSeconds);
                _period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
                return true;
            }
        }

        /// <summary>True when the timer is due now; moves the due time on (or off) before the callback runs.</summary>
        public bool TakeDue(double now)
        {
            lock (_owner.Gate)
            {
                if (Disposed || now < _due - TimeState.Tolerance) return false;
                if (_period > 0)
                {
                    var next = _due + _period;
                    // Due 1.0, period 0.5: at 1.2 the next due time is 1.5, which keeps the
                    // rhythm; at 1.7 that has passed too, so it becomes 2.2 and the missed tick is
                    // dropped.
                    _due = next <= now ? now + _period : next;
                }
                else
                {
                    _due = double.PositiveInfinity;
                }
                return true;
            }
        }

        public void Fire()
        {
            try
            {
                _callback(_state);
            }
            catch (Exception e)
            {
                Engine.Debug.LogException(e);
            }
        }

        public void Dispose()
        {
            lock (_owner.Gate) Disposed = true;
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
