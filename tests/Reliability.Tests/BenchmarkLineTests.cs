using TestKit;

namespace Reliability.Tests;

/// <summary>The benchmarks' command lines, read as the hosts read theirs: the built benchmarks as child processes.</summary>
public sealed class BenchmarkLineTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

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
        Assert.Empty(run.Lines);
        string[] refusal = [$"{benchmark}: {said}", $"Try 'dotnet run -c Release --project bench/{benchmark} -- --help'."];
        Assert.Equal(refusal.Order(StringComparer.Ordinal), run.Errors.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void BenchmarkDotNet_s_own_options_still_reach_its_switcher()
    {
        using var run = HostProcess.Start(new HostProcess.Options { Program = "Engine.Benchmarks" }, "--filter", "*", "--list", "flat");
        Assert.Equal(0, run.WaitForExit(Patience));
        Assert.Contains("Engine.Benchmarks.FrameBenchmark.OneFrame", run.Lines);
    }
}
