using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Presentation;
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

/// <summary>The presentation snapshot of a busy screen (300 renderers, 200 widgets), and a whole frame with it.</summary>
[MemoryDiagnoser]
public class SnapshotBenchmark
{
    private HeadlessHost _host = null!;
    private PresentationSystem _presentation = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Start();
        _presentation = PresentationSystem.Of(_host.Engine);
        _host.Run(BusyScenes.BuildBusyPresentation);
        _host.Step(100);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Snapshot() => _host.Run(_presentation.Capture);

    [Benchmark]
    public void FrameWithSnapshot() => _host.Step();
}
