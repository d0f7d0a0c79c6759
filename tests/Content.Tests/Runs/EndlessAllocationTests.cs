using Autopilot;

namespace Content.Tests.Runs;

/// <summary>The bytes the endless mode's frames of play allocate, map streaming included, measured as the benchmark report does.</summary>
public sealed class EndlessAllocationTests
{
    private const double Seconds = 120.0;

    [Fact]
    public void Streaming_maps_in_and_out_allocates_at_most_16_bytes_a_frame_in_a_warm_process()
    {
        // The first run warms the process (code, kept texts and names); the second, in a new game as the report
        // plays it, is measured.
        Play();
        var run = Play();
        Assert.Equal(RunOutcome.Stopped, run.Outcome);
        Assert.True(run.MapsHeld >= 6, $"{run.MapsHeld} maps: too few for maps to leave the stream");
        var perFrame = (double)run.PlayBytes / run.MeasuredFrames;
        Assert.True(perFrame <= 16.0,
            $"{perFrame:F2} bytes per frame ({run.PlayBytes} bytes over {run.MeasuredFrames} frames, {run.AllocatingFrames} frames allocated)");
    }

    private static RunRecord Play()
    {
        using var game = new RealGame(new RunOptions { MeasureAllocations = true }, tutorialSeen: true);
        game.Driver.StartEndless();
        var run = game.Driver.RunForPlay(Seconds, (float)Seconds + 60f);
        return run;
    }
}
