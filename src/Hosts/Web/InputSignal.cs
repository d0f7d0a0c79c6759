#pragma warning disable RS0030 // The web host is the one place a wall clock paces the game loop.

namespace Web;

/// <summary>Tells a waiting game loop that input it should not sit on has arrived, or that the page began a frame.</summary>
internal sealed class InputSignal
{
    private readonly object _gate = new();
    private bool _set;
    private long _pageFrames;

    public bool IsSet => Volatile.Read(ref _set);

    /// <summary>How many frames the page has said it began.</summary>
    public long PageFrames => Volatile.Read(ref _pageFrames);

    public void Set()
    {
        lock (_gate)
        {
            _set = true;
            Monitor.PulseAll(_gate);
        }
    }

    public void PageFrameBegun()
    {
        lock (_gate)
        {
            _pageFrames++;
            Monitor.PulseAll(_gate);
        }
    }

    public void Reset() => Volatile.Write(ref _set, false);

    /// <summary>Waits until set, until the page begins a frame after the given count, or until the time is up; says whether woken.</summary>
    public bool Wait(TimeSpan timeout, long pageFrames = long.MinValue)
    {
        lock (_gate)
        {
            if (Woken(pageFrames)) return true;
            Monitor.Wait(_gate, timeout);
            return Woken(pageFrames);
        }
    }

    private bool Woken(long pageFrames) => _set || pageFrames != long.MinValue && _pageFrames != pageFrames;
}
