using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using TestKit;

namespace Engine.Benchmarks;

/// <summary>The cost of one frame of a busy scene: 1,000 behaviours, a routine per ten, one async loop.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Start();
        _host.Run(() => BusyScenes.BuildBusyScene(1000));
        _host.Step(100);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OneFrame() => _host.Step();
}
