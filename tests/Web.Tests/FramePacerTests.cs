namespace Web.Tests;

public sealed class FramePacerTests
{
    private const double Period = 1.0 / 60;

    // next slot, last start, input waiting, page frame begun -> start (in periods)
    [Theory]
    [InlineData(1.0, 0.0, false, false, 1.0)]   // nothing: on the slot
    [InlineData(1.0, 0.0, true, false, 0.25)]   // input: a quarter period after the last start
    [InlineData(1.0, 0.9, true, false, 1.0)]    // the early start would come after the slot
    [InlineData(3.0, 0.2, true, false, 1.0)]    // the last frames were early: never more than two slots ahead
    [InlineData(1.0, 0.5, true, false, 0.75)]
    [InlineData(2.0, 0.7, false, true, 1.2)]    // the page's frame: half a period after the last start
    [InlineData(2.0, 0.1, false, true, 1.0)]    // ... yet never more than one slot ahead
    [InlineData(1.0, 0.8, false, true, 1.0)]    // ... nor after the slot
    [InlineData(2.0, 0.1, true, true, 0.35)]    // input goes further ahead than the page's frames
    [InlineData(2.0, 0.0, true, false, 0.25)]   // right after a frame a slot early for the page, a key still starts one
    public void A_frame_starts_early_for_input_or_the_page_but_never_runs_ahead_of_the_schedule(double next, double lastStart, bool input, bool pageFrame, double start)
        => Assert.Equal(start * Period, FramePacer.StartAt(next * Period, lastStart * Period, Period, input, pageFrame), 9);

    [Theory]
    [InlineData(true, false, 2)]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 2)]
    public void Starting_every_frame_as_early_as_allowed_keeps_the_rate(bool input, bool pageFrame, int framesAhead)
    {
        // With input or a page frame always waiting, the loop runs at most this many slots ahead, and no faster.
        double next = Period, last = 0;
        for (var frame = 1; frame <= 600; frame++)
        {
            var start = FramePacer.StartAt(next, last, Period, input, pageFrame);
            Assert.True(start >= (frame - framesAhead) * Period - 1e-9, $"frame {frame} started at {start / Period:F2} periods");
            last = start;
            next += Period;
        }
    }

    [Fact]
    public void A_page_frame_wakes_a_waiting_loop_only_once_it_is_news()
    {
        var signal = new InputSignal();
        var seen = signal.PageFrames;
        Assert.False(signal.Wait(TimeSpan.Zero, seen));
        signal.PageFrameBegun();
        Assert.True(signal.Wait(TimeSpan.Zero, seen));
        // Counted already: the loop waits for the next one.
        Assert.False(signal.Wait(TimeSpan.Zero, signal.PageFrames));
        // Without a count only input wakes it.
        Assert.False(signal.Wait(TimeSpan.Zero));
        signal.Set();
        Assert.True(signal.Wait(TimeSpan.Zero, signal.PageFrames));
    }
}
