namespace Game.Benchmarks;

/// <summary>The bare engine loop at the weight of stage 30 in play: a frame of it.</summary>
[BenchmarkDotNet.Attributes.MemoryDiagnoser]
public class BareLoopBenchmark : IDisposable
{
    private BareLoop _loop = null!;

    [BenchmarkDotNet.Attributes.GlobalSetup]
    public void Setup() => _loop = new BareLoop(StageCensus.Take(30));

    [BenchmarkDotNet.Attributes.GlobalCleanup]
    public void Cleanup() => Dispose();

    public void Dispose()
    {
        _loop.Dispose();
        GC.SuppressFinalize(this);
    }

    [BenchmarkDotNet.Attributes.Benchmark]
    public void OneFrame() => _loop.Host.Step();
}
