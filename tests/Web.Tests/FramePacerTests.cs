namespace Web.Tests;

public sealed class FramePacerTests
{
    private const double Period = 1.0 / 60;

    // next slot, last start, input waiting -> start (in periods)
    [Theory]
    [InlineData(1.0, 0.0, false, 1.0)]     // no input: on the slot
    [InlineData(1.0, 0.0, true, 0.25)]     // input: a quarter period after the last start
    [InlineData(1.0, 0.9, true, 1.0)]      // the early start would come after the slot
    [InlineData(2.0, 0.2, true, 1.0)]      // the last frame was early: never more than one slot ahead
    [InlineData(1.0, 0.5, true, 0.75)]
    public void A_frame_starts_early_for_input_but_never_runs_ahead_of_the_schedule(double next, double lastStart, bool input, double start)
        => Assert.Equal(start * Period, FramePacer.StartAt(next * Period, lastStart * Period, Period, input), 9);

    [Fact]
    public void Input_on_every_frame_keeps_the_rate()
    {
        // Starting each frame as early as allowed, with input always waiting, the loop runs at most one slot ahead.
        double next = Period, last = 0;
        for (var frame = 1; frame <= 600; frame++)
        {
            var start = FramePacer.StartAt(next, last, Period, input: true);
            Assert.True(start >= (frame - 1) * Period - 1e-9, $"frame {frame} started at {start / Period:F2} periods");
            last = start;
            next += Period;
        }
    }
}
