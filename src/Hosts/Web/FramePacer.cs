#pragma warning disable RS0030 // The web host is the one place a wall clock paces the game loop.
using System.Diagnostics;

namespace Web;

/// <summary>
/// Keeps a game loop at a fixed rate in real time; a loop that falls far behind starts afresh instead of racing.
/// The page says when it begins each of its own frames, and the next game frame starts then, up to a period
/// before its slot: it reaches the page in time for the page's next frame, so the game's frames keep step with
/// the page's instead of drifting against them (two in one page frame, none in the next). A key press or a
/// touch starts a frame at once, up to two periods before its slot. Each frame takes its slot on the schedule,
/// so an early one makes the next wait and the rate stays the same: the loop never gets more than two frames
/// ahead of real time.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>A frame starts early for input at the soonest this share of a period after the last one began.</summary>
    internal const double EarlyShare = 0.25;

    /// <summary>A frame starts on the page's frame at the soonest this share of a period after the last one began.</summary>
    internal const double PageShare = 0.5;

    private readonly long _origin = Stopwatch.GetTimestamp();
    private readonly double _period;
    private double _next;
    private double _lastStart;

    public FramePacer(int framesPerSecond)
    {
        _period = 1.0 / framesPerSecond;
        _next = _period;
        Tick = _origin;
    }

    /// <summary>The slot of the frame that may start now (a <see cref="Stopwatch"/> timestamp): its tick.</summary>
    public long Tick { get; private set; }

    private double Now => Stopwatch.GetElapsedTime(_origin).TotalSeconds;

    /// <summary>Waits until the next frame may start; returns the slots given up to catch up (no frame has them).</summary>
    public int WaitForNextFrame(InputSignal? input = null)
    {
        var now = Now;
        var skipped = 0;
        if (now > _next + 5 * _period)
        {
            skipped = (int)((now - _next) / _period);
            _next = now;
        }
        // A page frame begun while the last frame was being made gets that frame: only a later one counts.
        var pageFramesServed = input?.PageFrames ?? 0;
        while (true)
        {
            var pageFrames = input?.PageFrames ?? 0;
            var start = StartAt(_next, _lastStart, _period, input?.IsSet == true, pageFrames != pageFramesServed);
            var wait = start - now;
            if (wait <= 0) break;
            // The waits count whole milliseconds: rounded up, a frame starts up to a millisecond after its moment.
            // Spinning through the last one instead cost a tenth of a core per game, and a thousand games share the
            // machine.
            var span = TimeSpan.FromMilliseconds(Math.Ceiling(wait * 1000));
            if (input != null) input.Wait(span, pageFrames);
            else Thread.Sleep(span);
            now = Now;
        }
        _lastStart = now;
        Tick = _origin + (long)(_next * Stopwatch.Frequency);
        _next += _period;
        return skipped;
    }

    /// <summary>
    /// When the next frame may begin: on its slot; once the page has begun a frame, up to a period before the
    /// slot and <see cref="PageShare"/> of a period after the last start; with input waiting, up to two periods
    /// before the slot and <see cref="EarlyShare"/> of a period after the last start. Input may go further ahead
    /// than the page's frames so that a key is never held back by them: right after an early frame for the
    /// page there is still room for one more.
    /// </summary>
    internal static double StartAt(double next, double lastStart, double period, bool input, bool pageFrame = false)
    {
        var start = next;
        if (pageFrame) start = Math.Min(start, Math.Max(next - period, lastStart + period * PageShare));
        if (input) start = Math.Min(start, Math.Max(next - 2 * period, lastStart + period * EarlyShare));
        return start;
    }
}
