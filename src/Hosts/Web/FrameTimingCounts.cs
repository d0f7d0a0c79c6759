namespace Web;

/// <summary>Frames sent by whole milliseconds after their tick, and ticks with no frame sent.</summary>
public sealed record FrameTimingCounts(long[] SentByMs, long NotSent)
{
    public long Sent => SentByMs.Sum();

    /// <summary>Every tick: a frame sent, on time or late, or none.</summary>
    public long Ticks => Sent + NotSent;

    public long OnTime => SentByMs.Take(FrameTiming.OnTimeMs).Sum();

    /// <summary>The share of ticks whose frame went out within <see cref="FrameTiming.OnTimeMs"/> ms; 1 with no tick.</summary>
    public double OnTimeShare => Ticks == 0 ? 1 : (double)OnTime / Ticks;

    /// <summary>Whole milliseconds after their ticks by which the given share of sent frames had gone out.</summary>
    public int SentWithinMs(double share)
    {
        var want = share * Sent;
        long seen = 0;
        for (var i = 0; i < SentByMs.Length; i++)
        {
            seen += SentByMs[i];
            if (seen >= want) return i + 1;
        }
        return SentByMs.Length;
    }
}
