using System.Globalization;
using System.Text.RegularExpressions;
using TestKit;

namespace Reliability.Tests;

/// <summary>A process's first play, which meets every name, screen and text for the first time.</summary>
public sealed partial class FirstPlayAllocationTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(180);

    [Fact]
    public void The_first_play_of_a_new_process_allocates_under_four_kilobytes_in_all()
    {
        // A new process: in the tests' own, other tests have already asked for what this play asks for first.
        using var cli = HostProcess.Start("play", "--stage", "30", "--unlock-all", "--autopilot", "--bench", "--quiet-log");
        Assert.Equal(0, cli.WaitForExit(Patience));
        var line = cli.Lines.Select(l => Figure().Match(l)).FirstOrDefault(m => m.Success);
        Assert.True(line != null, "no allocation figure in:\n" + string.Join("\n", cli.Lines));
        // Bound on the whole play: the frame figure is rounded to a tenth and sits just under two bytes.
        var perFrame = double.Parse(line.Groups[1].Value, CultureInfo.InvariantCulture);
        var frames = int.Parse(line.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.True(perFrame * frames < 4096, line.Value);
    }

    [GeneratedRegex(@"([\d.]+) bytes allocated per frame during play \((\d+) frames\)")]
    private static partial Regex Figure();
}
