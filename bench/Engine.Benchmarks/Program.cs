/*
 * Starts the frame and snapshot benchmarks through the switcher, once a help request or an
 * unusable line has been dealt with.
 */
using BenchKit;
using BenchmarkDotNet.Running;

// The engine's BenchmarkDotNet benchmarks; the line is BenchmarkDotNet's switcher's, e.g. --filter '*'.
var line = new BenchmarkLine("Engine.Benchmarks");
if (BenchmarkLine.AsksForHelp(args))
{
    Console.WriteLine($"""
        Engine.Benchmarks: the engine's frame and snapshot benchmarks (BenchmarkDotNet).

        Usage:
          {line.Command} [BenchmarkDotNet's options], e.g. --filter '*'

        BenchmarkDotNet's options:
        """);
    Console.WriteLine(BenchmarkLine.SwitcherHelp());
    return 0;
}
// Checked before the switcher starts, so an unusable line exits with 2 and no benchmark runs.
if (BenchmarkLine.SwitcherFault(args) is { } fault) return line.Refuse(fault);
BenchmarkSwitcher.FromAssembly(typeof(Engine.Benchmarks.FrameBenchmark).Assembly).Run(args);
return 0;
