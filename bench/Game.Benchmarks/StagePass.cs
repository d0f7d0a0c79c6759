using System.Globalization;

namespace Game.Benchmarks;

/// <summary>What a pass over the stages measured, beyond the wall time BenchmarkDotNet takes itself.</summary>
public sealed record StagePass(int Stages, int Cleared, double SimulatedSeconds, double WallSeconds, long PhysicsSteps,
    long PlayFrames, long PlayBytes, long SteadyFrames, long SteadyBytes, long SteadyAllocatingFrames, double WorstTimeUse, int WorstStage,
    double PlaySimulatedSeconds, double PlayWallSeconds)
{
    public double SimulatedPerWall => SimulatedSeconds / Math.Max(WallSeconds, 1e-9);

    /// <summary>Simulated seconds per wall second over the frames of play alone (no boot, title, intro or result).</summary>
    public double PlaySimulatedPerWall => PlaySimulatedSeconds / Math.Max(PlayWallSeconds, 1e-9);

    /// <summary>Bytes allocated per frame of play, over every stage.</summary>
    public double BytesPerFrame => PlayFrames > 0 ? (double)PlayBytes / PlayFrames : 0;

    /// <summary>The same from the second stage on, once the first has made what a run keeps (label texts, pooled copies).</summary>
    public double SteadyBytesPerFrame => SteadyFrames > 0 ? (double)SteadyBytes / SteadyFrames : 0;

    public override string ToString()
    {
        var inv = CultureInfo.InvariantCulture;
        return string.Create(inv,
            $"{Cleared}/{Stages} stages cleared; {SimulatedSeconds:F0} simulated s in {WallSeconds:F1} wall s = {SimulatedPerWall:F1} simulated s per wall s; {PhysicsSteps} physics steps; ") +
            string.Create(inv,
            $"{BytesPerFrame:F2} bytes allocated per frame of play ({PlayFrames} frames), {SteadyBytesPerFrame:F2} from stage 2 on, where {SteadyAllocatingFrames} of {SteadyFrames} frames allocated anything; pilot's worst time use {WorstTimeUse:P0} (stage {WorstStage})");
    }
}
