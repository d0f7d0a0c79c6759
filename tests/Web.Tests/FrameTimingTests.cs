/*
 * Feeds FrameTiming made-up tick times and checks the counts it hands over, with no real waiting.
 */
using System.Diagnostics;

namespace Web.Tests;

public sealed class FrameTimingTests
{
    private const long Now = 1_000_000_000;

    /// <summary>
    /// Converts milliseconds before Now to Stopwatch ticks; a negative value lies ahead, so Ago(-8)
    /// is 8 ms after Now.
    /// </summary>
    private static long Ago(double ms) => Now - (long)(ms * Stopwatch.Frequency / 1000);

    [Fact]
    public void Frames_are_counted_on_time_late_or_not_sent_and_the_count_starts_afresh_when_taken()
    {
        var timing = new FrameTiming();
        // Started early for a key (its tick still to come), sent soon after its tick, late, and very late.
        timing.Sent(Ago(-8), Now);
        timing.Sent(Ago(1), Now);
        timing.Sent(Ago(2), Now);
        timing.Sent(Ago(12), Now);
        timing.Sent(Ago(500), Now);
        timing.NotSent(3);

        var counts = timing.Take();
        Assert.Equal(5, counts.Sent);
        // Five sent and three not sent make 8 ticks; of these only the frames at -8, 1 and 2 ms
        // are on time.
        Assert.Equal(8, counts.Ticks);
        Assert.Equal(3, counts.OnTime);
        Assert.Equal(3 / 8.0, counts.OnTimeShare, 9);
        Assert.Equal(FrameTiming.Buckets, counts.SentWithinMs(1.0));
        Assert.InRange(counts.SentWithinMs(0.6), 2, 4);

        var fresh = timing.Take();
        Assert.Equal(0, fresh.Ticks);
        // With no ticks the share is 1, not 0 / 0.
        Assert.Equal(1, fresh.OnTimeShare);
    }
}
