using BenchmarkDotNet.Running;
using Game.Benchmarks;

// "report" plays the 90 stages once and prints the figures; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "report")
{
    Console.WriteLine(StagePasses.Run());
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(StageRunBenchmark).Assembly).Run(args);
return 0;
