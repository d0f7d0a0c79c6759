using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Game.Benchmarks;

/// <summary>
/// All 90 stages back to back with the automatic pilot. Besides the wall time, the columns give simulated
/// seconds per wall second and the bytes allocated per frame of play (the goal is 0 in steady state).
/// </summary>
[Config(typeof(Config))]
public class StageRunBenchmark
{
    internal static StagePass? Last;

    [Benchmark]
    public StagePass AllStagesBackToBack() => Last = StagePasses.Run();

    private sealed class Config : ManualConfig
    {
        public Config()
        {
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
        public string Id => nameof(PassColumn) + "." + ColumnName;
        public string ColumnName => name;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => name + " of the last pass over the stages";
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => Last is { } p ? read(p) : "-";
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
    }
}
