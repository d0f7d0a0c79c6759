using TestKit;

namespace Reliability.Tests;

/// <summary>The Cli's --clock is a local time of the machine's zone (TZ), here a zone at either end of the world's.</summary>
public sealed class CliClockTests
{
    [Theory]
    [InlineData("Etc/GMT-14", "0001-01-01T12:00")] // 14 hours ahead of UTC: before the calendar starts
    [InlineData("Etc/GMT+12", "9999-12-31T23:59")] // 12 hours behind: after it ends
    public void A_clock_the_calendar_cannot_carry_in_the_machine_s_zone_is_refused_with_code_2(string zone, string clock)
    {
        using var cli = HostProcess.Start(new HostProcess.Options { Environment = new Dictionary<string, string> { ["TZ"] = zone } }, "run", "--clock", clock);
        Assert.Equal(2, cli.WaitForExit(HostProcess.Patience));
        Assert.StartsWith("robobounce: option '--clock' needs a time from 0001-01-02T00:00 to 9999-12-01T23:59:49 for this run", cli.Errors.First(), StringComparison.Ordinal);
    }
}
