/*
 * Picks what to run from the first word of the line: report, cold, census, endless or pass, and
 * otherwise BenchmarkDotNet's switcher. Each command reads its own words first, and a fault there
 * is written to the error output and ends with exit code 2 before any stage is played. Endless and
 * pass take an optional leading number into a small options object, then let an option table fill
 * in the rest. Pass alone is carried out here, by a local function; the others hand over to
 * Report, StageCensus or EndlessProbe.
 */
using System.Globalization;
using BenchKit;
using BenchmarkDotNet.Running;
using Game.Benchmarks;
using Game.Gameplay;
using HostKit;

// "report" prints the figures side by side ("cold" its cold line alone), "pass [N] [--outcomes] [--allocations]" plays the 90 stages N times (printing each run's outcome line and a hash of its frames, or each frame of play that allocated), "census N..." counts stages in play, "endless [minutes] [--types]" measures a warm endless run; a line of BenchmarkDotNet's own options (e.g. --filter '*') runs its benchmarks.
var commandLine = new BenchmarkLine("Game.Benchmarks");
// Serves report and cold, which have no options: the object it reads into is thrown away, and just
// null or not null matters.
var noOptions = new OptionTable<object>();
var passOptions = new OptionTable<PassRun>()
    .Flag("--outcomes", "print each stage's outcome line and the hash of its frames", o => o.Outcomes = true)
    .Flag("--allocations", "print each frame of play that allocated", o => o.Allocations = true);
var endlessOptions = new OptionTable<EndlessRun>()
    .Flag("--types", "also the types the runtime's allocation ticks fell on", o => o.Types = true);
// Tested before the commands, so --help anywhere in the line wins: "pass 2 --help" prints the help
// and plays nothing.
if (BenchmarkLine.AsksForHelp(args))
{
    Console.WriteLine($"""
        Game.Benchmarks: the game's speed and allocation figures, and its BenchmarkDotNet benchmarks.

        Usage:
          {commandLine.Command} report
              every figure side by side: warm play of the 90 stages, the bare engine loop, the endless mode,
              and the host's cold start in new processes
          {commandLine.Command} cold
              the cold start alone
          {commandLine.Command} pass [N] [options]
              plays the 90 stages N times (default 1)
          {commandLine.Command} census N...
              counts what each stage N holds in play
          {commandLine.Command} endless [MINUTES] [options]
              one warm endless run of MINUTES of play (default 3)
          {commandLine.Command} [BenchmarkDotNet's options], e.g. --filter '*'
              all 90 stages back to back with the pilot or the bare engine loop (BenchmarkDotNet)

        Options of pass:
        {passOptions.Help()}

        Options of endless:
        {endlessOptions.Help()}

        BenchmarkDotNet's options:
        """);
    Console.WriteLine(BenchmarkLine.SwitcherHelp());
    return 0;
}
switch (args)
{
    case ["report", .. var rest]:
        // Read has already written the refusal when it gives null, so only the exit code is left
        // to return.
        return commandLine.Read(noOptions, rest, new object()) == null ? BenchmarkLine.Refused : Report.Run(Console.Out);
    case ["cold", .. var rest]:
        if (commandLine.Read(noOptions, rest, new object()) == null) return BenchmarkLine.Refused;
        // The report's cold line alone: the host's play command in new processes.
        Console.WriteLine(Report.Cold());
        return 0;
    case ["census", .. var stages]:
    {
        if (stages.Length == 0) return commandLine.Refuse("census needs the numbers of the stages to count");
        var numbers = new List<int>();
        // The whole line is checked before the first stage is played: "census 5 x" is refused
        // without counting stage 5. Numbers keep their order, and a repeated one is counted again.
        foreach (var s in stages)
        {
            if (HostKit.CommandLine.Stage(s, QL_Constant.MAX_STAGE) is not { } stage)
                return commandLine.Refuse($"census needs stage numbers from 1 to {QL_Constant.MAX_STAGE}, not '{s}'");
            numbers.Add(stage);
        }
        foreach (var stage in numbers) Console.WriteLine(StageCensus.Take(stage));
        return 0;
    }
    case ["endless", .. var rest]:
    {
        var endless = new EndlessRun();
        // A first word without a dash is the minutes and is cut off before the options are read.
        // "endless 5 --types" leaves "--types" for the table; "endless --types" keeps the default
        // minutes.
        if (rest is [var m, ..] && !m.StartsWith('-'))
        {
            // Written as !(minutes > 0) because comparisons with NaN are false: "NaN" parses, but
            // is refused here together with 0. Infinity passes that test and needs its own.
            if (!double.TryParse(m, NumberStyles.Float, CultureInfo.InvariantCulture, out var minutes) || !(minutes > 0) || double.IsInfinity(minutes))
                return commandLine.Refuse($"endless needs minutes of play, a positive number, not '{m}'");
            endless.Minutes = minutes;
            rest = rest[1..];
        }
        if (commandLine.Read(endlessOptions, rest, endless) == null) return BenchmarkLine.Refused;
        return EndlessProbe.Run(Console.Out, endless.Minutes, endless.Types);
    }
    case ["pass", .. var rest]:
    {
        var run = new PassRun();
        if (rest is [var n, ..] && !n.StartsWith('-'))
        {
            // NumberStyles.None takes digits alone, so "+3" and "1,000" are refused, as is a
            // number too large for an int.
            if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var passes) || passes < 1)
                return commandLine.Refuse($"pass needs a whole number of passes, 1 or more, not '{n}'");
            run.Passes = passes;
            rest = rest[1..];
        }
        if (commandLine.Read(passOptions, rest, run) == null) return BenchmarkLine.Refused;
        Pass(run);
        return 0;
    }
    // Stops a mistyped command such as "Report" (case counts) from reaching the switcher. An empty
    // line or one starting with an option falls through to it.
    case [var word, ..] when !word.StartsWith('-'):
        return commandLine.Refuse($"unknown command '{word}'");
}
if (BenchmarkLine.SwitcherFault(args) is { } fault) return commandLine.Refuse(fault);
BenchmarkSwitcher.FromAssembly(typeof(StageRunBenchmark).Assembly).Run(args);
return 0;

// Passes over the stages and their figures (a quick look, or a run to profile).
static void Pass(PassRun run)
{
    for (var i = 0; i < run.Passes; i++)
    {
        // Stays null when neither option is set. With both, the outcome line is printed before the
        // allocation lines, as delegates run in the order they were added.
        Action<Autopilot.RunRecord, ulong>? played = null;
        if (run.Outcomes) played = (record, frames) => Console.WriteLine(FormattableString.Invariant($"{record}; frames {frames:x16}"));
        if (run.Allocations)
        {
            // Copied because closures share a for loop's single i; this local belongs to one
            // iteration and counts from 1.
            var pass = i + 1;
            played += (record, _) =>
            {
                foreach (var (frame, bytes) in record.Allocations)
                    Console.WriteLine(FormattableString.Invariant($"pass {pass}, stage {record.Stage}, frame {frame} of play: {bytes} bytes"));
            };
        }
        var figures = StagePasses.Run(played: played);
        Console.WriteLine(figures + FormattableString.Invariant($"; play {figures.PlaySimulatedPerWall:F0} simulated s per wall s"));
    }
}

/// <summary>What a pass line asks for.</summary>
internal sealed class PassRun
{
    /// <summary>
    /// Stays 1 when the line gives no number; a given one has been checked to be 1 or more.
    /// </summary>
    public int Passes { get; set; } = 1;

    public bool Outcomes { get; set; }

    public bool Allocations { get; set; }
}

/// <summary>What an endless line asks for.</summary>
internal sealed class EndlessRun
{
    /// <summary>
    /// Stays 3 when the line gives no number; a given one is finite and above zero.
    /// </summary>
    public double Minutes { get; set; } = 3.0;

    public bool Types { get; set; }
}
