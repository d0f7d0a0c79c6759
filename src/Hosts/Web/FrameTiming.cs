#pragma warning disable RS0030 // Frame lateness is real time by definition.
using System.Diagnostics;

namespace Web;

/// <summary>
/// How soon after its tick each game frame left the host, over all games, in whole milliseconds; and the ticks
/// that got no frame out at all (the loop fell behind, or the page's connection was still busy with earlier
/// frames). The capacity figures read it; the games only count.
/// </summary>
public sealed class FrameTiming
{
    /// <summary>A frame sent this many milliseconds or later after its tick is late.</summary>
    public const int OnTimeMs = 5;

    /// <summary>Whole milliseconds counted one by one; the last bucket holds everything later.</summary>
    public const int Buckets = 101;

    private readonly long[] _byMs = new long[Buckets];
    private long _notSent;

    /// <summary>A frame of the given tick has just been sent.</summary>
    public void Sent(long tick) => Sent(tick, Stopwatch.GetTimestamp());

    /// <summary>A frame of the given tick was sent at <paramref name="sentAt"/> (both <see cref="Stopwatch"/> timestamps).</summary>
    public void Sent(long tick, long sentAt)
    {
        // A frame started early for input leaves before its tick: on time.
        var ms = Math.Clamp((sentAt - tick) * 1000 / Stopwatch.Frequency, 0, Buckets - 1);
        Interlocked.Increment(ref _byMs[ms]);
    }

    /// <summary>Ticks that sent no frame.</summary>
    public void NotSent(int ticks = 1) => Interlocked.Add(ref _notSent, ticks);

    /// <summary>The counts since the last call, and a fresh start.</summary>
    public FrameTimingCounts Take()
    {
        var byMs = new long[Buckets];
        for (var i = 0; i < Buckets; i++) byMs[i] = Interlocked.Exchange(ref _byMs[i], 0);
        return new FrameTimingCounts(byMs, Interlocked.Exchange(ref _notSent, 0));
    }
}
