using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;

namespace Engine.Benchmarks;

/// <summary>The cost of one frame of a busy scene: 1,000 behaviours, a routine per ten, one async loop.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost _host = null!;

    public sealed class Busy : Behaviour
    {
        public float acc;

        protected override void Update() => acc += Time.deltaTime;

        protected override void FixedUpdate() => acc -= Time.fixedDeltaTime * 0.5f;

        public IEnumerator Loop()
        {
            var wait = new WaitForSeconds(0.05f);
            while (true)
            {
                yield return null;
                yield return wait;
            }
        }
    }

    private static async Task AsyncLoop(Busy owner)
    {
        while (owner)
        {
            await GameTask.NextFrame();
            owner.acc += 1;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Start();
        _host.Run(() =>
        {
            Busy? first = null;
            for (var i = 0; i < 1000; i++)
            {
                var b = new GameObject("busy" + i).AddComponent<Busy>();
                first ??= b;
                if (i % 10 == 0) b.StartCoroutine(b.Loop());
            }
            AsyncLoop(first!).Forget();
        });
        _host.Step(100);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OneFrame() => _host.Step();
}
