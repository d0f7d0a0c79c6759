#pragma warning disable RS0030 // The web host is the one place a wall clock paces the game loop.
using System.Diagnostics;

namespace Web;

/// <summary>Keeps a game loop at a fixed rate in real time; a loop that falls far behind starts afresh instead of racing.</summary>
internal sealed class FramePacer
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly double _period;
    private double _next;

    public FramePacer(int framesPerSecond)
    {
        _period = 1.0 / framesPerSecond;
        _next = _period;
    }

    public void WaitForNextFrame()
    {
        var now = _watch.Elapsed.TotalSeconds;
        if (now > _next + 5 * _period) _next = now;
        var wait = _next - now;
        if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
        while (_watch.Elapsed.TotalSeconds < _next) Thread.SpinWait(50);
        _next += _period;
    }
}
