/*
 * Runs the command-line program with ROBOBOUNCE_TIMELINE set in its environment, waits for it to
 * end with code 0 and searches its output for timeline lines. The value "1" is checked for the
 * warm-up steps and the first scene, the value "jit" for the compiled methods.
 */
using TestKit;

namespace Reliability.Tests;

/// <summary>The host's timeline, the switch that shows where a short run's time goes.</summary>
public sealed class TimelineTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    [Fact]
    public void A_play_run_reports_each_warm_up_step_done_and_none_stopped()
    {
        using var cli = HostProcess.Start(new HostProcess.Options { Environment = new Dictionary<string, string> { ["ROBOBOUNCE_TIMELINE"] = "1" } },
            "play", "--stage", "1", "--autopilot", "--quiet-log");
        Assert.Equal(0, cli.WaitForExit(Patience));
        var steps = cli.Lines.Where(l => l.Contains("timeline: warm-up: ", StringComparison.Ordinal)).ToList();
        var all = string.Join("\n", steps);
        // This passes on an empty list too; the loop below is what proves that steps were reported
        // at all.
        Assert.DoesNotContain(steps, l => l.Contains("stopped by", StringComparison.Ordinal));
        // The " at " after the name makes it match whole: "save keys" is found only as "warm-up:
        // save keys at ".
        foreach (var step in new[] { "type caches", "save keys", "file formats", "player record JSON" })
            Assert.True(steps.Any(l => l.Contains("warm-up: " + step + " at ", StringComparison.Ordinal)), step + " is missing:\n" + all);
        Assert.Contains(cli.Lines, l => l.Contains("timeline: first scene loaded", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("run", "--seconds", "1")]
    [InlineData("play", "--stage", "1", "--autopilot")]
    public void With_jit_both_commands_end_with_the_methods_the_main_thread_compiled(params string[] line)
    {
        // The spread puts the case's own arguments first and adds the quiet switch to both
        // commands.
        using var cli = HostProcess.Start(new HostProcess.Options { Environment = new Dictionary<string, string> { ["ROBOBOUNCE_TIMELINE"] = "jit" } }, [.. line, "--quiet-log"]);
        Assert.Equal(0, cli.WaitForExit(Patience));
        Assert.Contains(cli.Lines, l => l.Contains("timeline: JIT on the main thread ", StringComparison.Ordinal));
        Assert.Contains(cli.Lines, l => l.Contains("timeline: jit at ", StringComparison.Ordinal));
    }
}
