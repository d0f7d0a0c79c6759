/*
 * Benchmarks a full pass over the stages and adds the game's own figures to the BenchmarkDotNet
 * summary. The benchmark method calls StagePasses.Run, which drives one headless host through the
 * stages and returns the sums as a StagePass. The method leaves that result in the static Last,
 * and the columns set up by Config read it from there when the summary is built. This hand-over
 * needs the benchmark to run in the same process as the summary, which the in-process toolchain
 * provides.
 */
using System.Globalization;
using Autopilot;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Content;
using Engine;
using Engine.Hosting;
using Engine.SceneManagement;

namespace Game.Benchmarks;

/// <summary>What a pass over the stages measured, beyond the wall time BenchmarkDotNet takes itself.</summary>
public sealed record StagePass(int Stages, int Cleared, double SimulatedSeconds, double WallSeconds, long PhysicsSteps,
    long PlayFrames, long PlayBytes, long SteadyFrames, long SteadyBytes, long SteadyAllocatingFrames, double WorstTimeUse, int WorstStage,
    double PlaySimulatedSeconds, double PlayWallSeconds)
{
    /// <summary>
    /// The floor of 1e-9 keeps a zero wall time from dividing by zero; 120 simulated seconds in 2
    /// wall seconds give 60.
    /// </summary>
    public double SimulatedPerWall => SimulatedSeconds / Math.Max(WallSeconds, 1e-9);

    /// <summary>Simulated seconds per wall second over the frames of play alone (no boot, title, intro or result).</summary>
    public double PlaySimulatedPerWall => PlaySimulatedSeconds / Math.Max(PlayWallSeconds, 1e-9);

    /// <summary>Bytes allocated per frame of play, over every stage.</summary>
    public double BytesPerFrame => PlayFrames > 0 ? (double)PlayBytes / PlayFrames : 0;

    /// <summary>The same from the second stage on, once the first has made what a run keeps (label texts, pooled copies).</summary>
    public double SteadyBytesPerFrame => SteadyFrames > 0 ? (double)SteadyBytes / SteadyFrames : 0;

    /// <summary>
    /// Both halves are formatted with the invariant culture, so the decimal point does not change
    /// with the machine's locale. P0 multiplies by 100: a time use of 0.85 prints as 85 percent.
    /// </summary>
    public override string ToString()
    {
        var inv = CultureInfo.InvariantCulture;
        return string.Create(inv,
            $"{Cleared}/{Stages} stages cleared; {SimulatedSeconds:F0} simulated s in {WallSeconds:F1} wall s = {SimulatedPerWall:F1} simulated s per wall s; {PhysicsSteps} physics steps; ") +
            string.Create(inv,
            $"{BytesPerFrame:F2} bytes allocated per frame of play ({PlayFrames} frames), {SteadyBytesPerFrame:F2} from stage 2 on, where {SteadyAllocatingFrames} of {SteadyFrames} frames allocated anything; pilot's worst time use {WorstTimeUse:P0} (stage {WorstStage})");
    }
}

/// <summary>Boots the real game and plays stages back to back with the automatic pilot, as the title starts them.</summary>
public static class StagePasses
{
    /// <summary>
    /// Stages run in ascending order, both ends included, on one host, so what an earlier stage
    /// left in memory is still there for the later ones. The callback runs inside the timed span,
    /// so its own cost counts in WallSeconds.
    /// </summary>
    public static StagePass Run(int firstStage = 1, int lastStage = 90, Action<RunRecord, ulong>? played = null)
    {
        var host = HeadlessHost.Start(new HeadlessOptions { Setup = GameContent.Install });
        try
        {
            host.Run(() => SceneManager.LoadScene(0));
            var driver = new RunDriver(host, new RunOptions { MeasureAllocations = true, UnlockAll = true });
            var fingerprint = played == null ? null : host.Engine.Loop.GetOrAdd(static _ => new PlayFingerprint());
            if (!driver.WaitForTitle()) throw new InvalidOperationException("the title did not come up");
            // These three starting points are taken after the title is up; the result holds
            // differences from them, which leaves out the boot and the first scene load.
            var start = host.SimulatedSeconds;
            var steps = host.Engine.Loop.PhysicsSteps;
            var wall = System.Diagnostics.Stopwatch.StartNew();
            int cleared = 0, worstStage = 0;
            long frames = 0, measured = 0, bytes = 0, steadyFrames = 0, steadyBytes = 0, steadyAllocating = 0, playTicks = 0;
            var worst = 0.0;
            for (var stage = firstStage; stage <= lastStage; stage++)
            {
                // Taken and dropped, so that the value handed to the callback after the run does
                // not include what was gathered before this stage.
                fingerprint?.Take();
                driver.StartStage(stage);
                var run = driver.Run(300f);
                if (played != null) played(run, fingerprint!.Take());
                if (run.Outcome == RunOutcome.Cleared) cleared++;
                frames += run.PlayFrames;
                // The result's PlayFrames comes from this sum and not from run.PlayFrames, so
                // bytes per frame divides by measured frames only. The frames sum serves just to
                // work out the simulated seconds of play.
                measured += run.MeasuredFrames;
                bytes += run.PlayBytes;
                playTicks += run.PlayTicks;
                // Later stages go into the steady sums as well as the overall ones. With three
                // stages of 1000 measured frames each, the overall count is 3000 and the steady
                // count 2000.
                if (stage > firstStage)
                {
                    steadyFrames += run.MeasuredFrames;
                    steadyBytes += run.PlayBytes;
                    steadyAllocating += run.AllocatingFrames;
                }
                if (run.TimeUse > worst)
                {
                    worst = run.TimeUse;
                    worstStage = stage;
                }
                // The next StartStage begins from the title again. This wait adds to the
                // simulated, wall and physics totals but not to the play figures, which come from
                // the run records.
                driver.WaitForTitle();
            }
            wall.Stop();
            // Play time is worked out apart from the totals: frames times the host's fixed step
            // gives simulated seconds, and Stopwatch ticks over Stopwatch.Frequency give wall
            // seconds.
            return new StagePass(lastStage - firstStage + 1, cleared, host.SimulatedSeconds - start, wall.Elapsed.TotalSeconds,
                host.Engine.Loop.PhysicsSteps - steps, measured, bytes, steadyFrames, steadyBytes, steadyAllocating, worst, worstStage,
                frames * (double)host.FrameStep, (double)playTicks / System.Diagnostics.Stopwatch.Frequency);
        }
        finally
        {
            host.Dispose();
        }
    }
}

/// <summary>
/// All 90 stages back to back with the automatic pilot. Besides the wall time, the columns give simulated
/// seconds per wall second and the bytes allocated per frame of play (the goal is 0 in steady state).
/// </summary>
[Config(typeof(Config))]
public class StageRunBenchmark
{
    /// <summary>
    /// Overwritten by each pass, warm-up included, so the added columns show the latest pass and
    /// not a mean over the iterations. Null until a pass has completed.
    /// </summary>
    internal static StagePass? Last;

    [Benchmark]
    public StagePass AllStagesBackToBack() => Last = StagePasses.Run();

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            // One invocation per iteration makes each iteration exactly one pass: one warm-up,
            // then three measured. The unroll factor must be 1 too, as BenchmarkDotNet wants the
            // invocation count to be a multiple of it. With a toolchain that starts a child
            // process, Last would be set there and stay null here.
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithLaunchCount(1).WithWarmupCount(1)
                .WithIterationCount(3).WithInvocationCount(1).WithUnrollFactor(1));
            AddColumn(new PassColumn("Sim s / wall s", p => p.SimulatedPerWall.ToString("F1", CultureInfo.InvariantCulture)));
            AddColumn(new PassColumn("Bytes / play frame", p => p.BytesPerFrame.ToString("F2", CultureInfo.InvariantCulture)));
            AddColumn(new PassColumn("Bytes / frame, stage 2+", p => p.SteadyBytesPerFrame.ToString("F2", CultureInfo.InvariantCulture)));
            AddColumn(new PassColumn("Physics steps", p => p.PhysicsSteps.ToString(CultureInfo.InvariantCulture)));
            AddColumn(new PassColumn("Cleared", p => p.Cleared.ToString(CultureInfo.InvariantCulture) + "/" + p.Stages.ToString(CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>A column read from the last pass, which ran in this process.</summary>
    private sealed class PassColumn(string name, Func<StagePass, string> read) : IColumn
    {
        /// <summary>
        /// One class serves all the added columns, so the name goes into the Id to keep them apart.
        /// </summary>
        public string Id => nameof(PassColumn) + "." + ColumnName;
        public string ColumnName => name;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => name + " of the last pass over the stages";
        /// <summary>
        /// Shows a dash when no pass finished, for example because the title did not come up. The
        /// benchmark case is ignored, which holds while this class has a single benchmark; a second
        /// one would show the same figures.
        /// </summary>
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => Last is { } p ? read(p) : "-";
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
    }
}
