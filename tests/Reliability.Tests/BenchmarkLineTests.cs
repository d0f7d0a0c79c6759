/*
 * Starts built programs with a given command line and checks the exit code and what they print.
 * Three outcomes are covered: help wins over the other options and ends with code 0, a mistyped
 * option or command ends with code 2 before any normal output, and options meant for
 * BenchmarkDotNet are passed on to it. Each test waits for the exit first and only then looks at
 * the lines, and the using declaration disposes of the process even when an assertion fails.
 */
using TestKit;

namespace Reliability.Tests;

/// <summary>The benchmarks' command lines, read as the hosts read theirs: the built benchmarks as child processes.</summary>
public sealed class BenchmarkLineTests
{
    /// <summary>
    /// The longest wait for one program to exit, startup of the runtime included.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // Asking for the help twice, or among other options, is still asking for it: the one option a line may repeat.
    [Theory]
    [InlineData("robobounce", "--help --help", "robobounce: runs the game headless")]
    [InlineData("robobounce", "play --stage 1 --stage 2 -h", "robobounce: runs the game headless")]
    [InlineData("robobounce-web", "--help --lan --help", "robobounce-web: serves the game")]
    [InlineData("gameserver", "-h --help", "gameserver: the game's server")]
    [InlineData("Engine.Benchmarks", "--help --help", "Engine.Benchmarks: the engine's")]
    [InlineData("Game.Benchmarks", "pass --help --help", "Game.Benchmarks: the game's")]
    [InlineData("GameServer.Benchmarks", "--help --reports 1 --help", "GameServer.Benchmarks: the game server's")]
    [InlineData("Web.Benchmarks", "capacity --help --help", "Web.Benchmarks: the browser")]
    public void The_help_asked_for_twice_or_among_other_options_is_shown_with_code_0(string program, string line, string heading)
    {
        // The line is cut at each single space with no quoting, so an argument in the test data
        // cannot hold a space, and a doubled space would pass an empty argument.
        using var run = HostProcess.Start(new HostProcess.Options { Program = program }, line.Split(' '));
        Assert.Equal(0, run.WaitForExit(Patience));
        Assert.StartsWith(heading, run.Lines[0], StringComparison.Ordinal);
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// Near misses count as errors too: '--report' is not taken as short for the '--reports' that
    /// the same program accepts.
    /// </summary>
    [Theory]
    [InlineData("GameServer.Benchmarks", "--report 10", "unknown option '--report'")]
    [InlineData("GameServer.Benchmarks", "slow-bodies --conections 10", "unknown option '--conections'")]
    [InlineData("Game.Benchmarks", "pass 2 --outcome", "unknown option '--outcome'")]
    [InlineData("Game.Benchmarks", "reprot", "unknown command 'reprot'")]
    [InlineData("Web.Benchmarks", "capacity --game 10", "unknown option '--game'")]
    [InlineData("Web.Benchmarks", "--secs 5", "unknown option '--secs'")]
    [InlineData("Web.Benchmarks", "visits --visit 10", "unknown option '--visit'")]
    [InlineData("Engine.Benchmarks", "--report 10", "Option 'report' is unknown.")] // in BenchmarkDotNet's words
    public void A_mistyped_line_is_refused_before_anything_runs(string benchmark, string line, string said)
    {
        using var run = HostProcess.Start(new HostProcess.Options { Program = benchmark }, line.Split(' '));
        Assert.Equal(2, run.WaitForExit(Patience));
        // Empty normal output shows that the line was refused before any work reported something.
        Assert.Empty(run.Lines);
        string[] refusal = [$"{benchmark}: {said}", $"Try 'dotnet run -c Release --project bench/{benchmark} -- --help'."];
        // Both sides are sorted, so the test asks for exactly these two lines but not for their
        // order.
        Assert.Equal(refusal.Order(StringComparer.Ordinal), run.Errors.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void BenchmarkDotNet_s_own_options_still_reach_its_switcher()
    {
        // With --list the benchmarks are only named, not run, which keeps this within the wait.
        using var run = HostProcess.Start(new HostProcess.Options { Program = "Engine.Benchmarks" }, "--filter", "*", "--list", "flat");
        Assert.Equal(0, run.WaitForExit(Patience));
        // Looks for a whole line equal to this name, so renaming the benchmark's class or method
        // means changing it here.
        Assert.Contains("Engine.Benchmarks.FrameBenchmark.OneFrame", run.Lines);
    }
}
