#pragma warning disable RS0030 // The web host is the one place a wall clock paces the game loop.
using System.Diagnostics;

namespace Web;

/// <summary>
/// Keeps a game loop at a fixed rate in real time; a loop that falls far behind starts afresh instead of racing.
/// A key press or a touch may start the next frame early, so the page sees it sooner; that frame takes its slot
/// on the schedule, so the loop never gets more than one frame ahead and the rate stays the same.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>A frame starts early for input at the soonest this share of a period after the last one began.</summary>
    internal const double EarlyShare = 0.25;

    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly double _period;
    private double _next;
    private double _lastStart;

    public FramePacer(int framesPerSecond)
    {
        _period = 1.0 / framesPerSecond;
        _next = _period;
    }

    public void WaitForNextFrame(InputSignal? input = null)
    {
        var now = _watch.Elapsed.TotalSeconds;
        if (now > _next + 5 * _period) _next = now;
        while (true)
        {
            var start = StartAt(_next, _lastStart, _period, input?.IsSet == true);
            var wait = start - now;
            if (wait <= 0) break;
            if (wait > 0.002)
            {
                var span = TimeSpan.FromSeconds(wait - 0.001);
                if (input != null) input.Wait(span);
                else Thread.Sleep(span);
            }
            else Thread.SpinWait(50);
            now = _watch.Elapsed.TotalSeconds;
        }
        _lastStart = now;
        _next += _period;
    }

    /// <summary>
    /// When the next frame may begin: on its slot, or with input waiting as soon as <see cref="EarlyShare"/> of a
    /// period has passed since the last start, yet never more than one period before its slot.
    /// </summary>
    internal static double StartAt(double next, double lastStart, double period, bool input)
        => input ? Math.Max(Math.Min(next, lastStart + period * EarlyShare), next - period) : next;
}

/// <summary>Tells a waiting game loop that input it should not sit on has arrived.</summary>
internal sealed class InputSignal
{
    private readonly object _gate = new();
    private bool _set;

    public bool IsSet => Volatile.Read(ref _set);

    public void Set()
    {
        lock (_gate)
        {
            _set = true;
            Monitor.PulseAll(_gate);
        }
    }

    public void Reset() => Volatile.Write(ref _set, false);

    /// <summary>Waits until set or until the time is up.</summary>
    public void Wait(TimeSpan timeout)
    {
        lock (_gate)
        {
            if (!_set) Monitor.Wait(_gate, timeout);
        }
    }
}
