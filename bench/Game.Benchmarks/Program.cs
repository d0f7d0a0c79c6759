using BenchmarkDotNet.Running;
using Game.Benchmarks;

// "report" prints the figures side by side ("cold" its cold line alone), "pass [N] [--outcomes] [--allocations]" plays the 90 stages N times (printing each run's outcome line and a hash of its frames, or each frame of play that allocated), "census N..." counts stages in play, "endless [minutes] [--types]" measures a warm endless run; anything else goes to BenchmarkDotNet.
if (args.Length > 1 && args[0] == "census")
{
    foreach (var a in args.Skip(1)) Console.WriteLine(StageCensus.Take(int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)));
    return 0;
}
if (args.Length > 0 && args[0] == "report") return Report.Run(Console.Out);
if (args.Length > 0 && args[0] == "cold")
{
    // The report's cold line alone: the host's play command in new processes.
    Console.WriteLine(Report.Cold());
    return 0;
}
if (args.Length > 0 && args[0] == "endless")
    return EndlessProbe.Run(Console.Out, args.Length > 1 && args[1] != "--types" ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3.0, args.Contains("--types"));
if (args.Length > 0 && args[0] == "pass")
{
    // One pass over the stages and its figures (a quick look, or a run to profile).
    var outcomes = args.Contains("--outcomes");
    var allocations = args.Contains("--allocations");
    var passes = args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
    for (var i = 0; i < passes; i++)
    {
        Action<Autopilot.RunRecord, ulong>? played = null;
        if (outcomes) played = (run, frames) => Console.WriteLine(System.FormattableString.Invariant($"{run}; frames {frames:x16}"));
        if (allocations)
            played += (run, _) =>
            {
                foreach (var (frame, bytes) in run.Allocations)
                    Console.WriteLine(System.FormattableString.Invariant($"pass {i + 1}, stage {run.Stage}, frame {frame} of play: {bytes} bytes"));
            };
        var pass = StagePasses.Run(played: played);
        Console.WriteLine(pass + System.FormattableString.Invariant($"; play {pass.PlaySimulatedPerWall:F0} simulated s per wall s"));
    }
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(StageRunBenchmark).Assembly).Run(args);
return 0;
