/*
 * Runs the command-line host inside the test process through CliProgram.ExecuteAsync and checks
 * the text it prints under the network, server and clock options. RunAsync collects that text in a
 * StringWriter and insists on exit code 0, so the tests of good runs look at printed lines alone.
 * The refused combination of options calls ExecuteAsync itself, to see code 2 and the error text.
 * Times in square brackets are read from the lines, which lets a test tie an event to the second
 * its option named.
 */
using Cli;

namespace Cli.Tests;

public class CliNetworkTests
{
    private static async Task<string> RunAsync(params string[] args)
    {
        var output = new StringWriter();
        // The error writer is dropped here, so a run that fails shows up as a wrong exit code
        // without its message.
        Assert.Equal(0, await CliProgram.ExecuteAsync(args, output, new StringWriter()));
        return output.ToString();
    }

    [Fact]
    public async Task The_cli_boots_the_entry_scene_and_changes_to_the_title()
    {
        var text = await RunAsync("run", "--seconds", "1", "--quiet-log");
        Assert.Contains("scene: Entry", text);
        Assert.Contains("scene: Title", text);
        // Both lines are known to be present by now. Without the checks above, a lost Entry line
        // would give -1 and pass this comparison.
        Assert.True(text.IndexOf("scene: Entry", StringComparison.Ordinal) < text.IndexOf("scene: Title", StringComparison.Ordinal));
        Assert.Contains("platform services: started", text);
    }

    [Fact]
    public async Task Offline_the_title_comes_but_the_platform_services_wait_for_the_network()
    {
        var offline = await RunAsync("run", "--seconds", "3", "--offline", "--quiet-log");
        Assert.Contains("network: unreachable", offline);
        Assert.Contains("scene: Title", offline);
        Assert.DoesNotContain("platform services: started", offline);

        var later = await RunAsync("run", "--seconds", "3", "--offline", "--online-at", "2", "--quiet-log");
        Assert.Contains("[2.00s] network: reachable", later);
        // The services start once the network is back, the (absent) server has answered the remote settings
        // and the ad SDK has answered its start, a few frames later.
        var started = System.Text.RegularExpressions.Regex.Match(later, @"\[(\d+\.\d+)s\] platform services: started");
        Assert.True(started.Success, later);
        // The network returns at 2, so a start printed at 2.00 fails, as does one later than 2.2.
        // The invariant culture reads the dot as the decimal point on a machine with any locale.
        Assert.InRange(double.Parse(started.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 2.02, 2.2);
    }

    [Theory]
    [InlineData("run", "--seconds", "3")]
    [InlineData("play", "--stage", "1", "--autopilot", "--progress", "0")]
    public async Task Both_commands_set_the_host_up_alike_with_the_network_coming_back_and_the_servers_lines(params string[] command)
    {
        var text = await RunAsync([.. command, "--quiet-log", "--offline", "--online-at", "1", "--with-server"]);
        Assert.Contains("[0.00s] network: unreachable", text);
        Assert.Contains("[1.00s] network: reachable", text);
        Assert.Matches(@"server: POST /api/app/remote_config 200 \d+\.\d ms", text);
        Assert.Contains("server connector: version check Equal", text);
        Assert.Contains("platform services: started", text);
    }

    [Theory]
    [InlineData("2026-03-10T12:00", 30, @"scheduled 30, from #1 '.+' at 2026-03-10 18:00 to #30 '.+' at 2026-04-08 18:00")]
    // Once the day's 18:00 is past, its notification is not sent.
    [InlineData("2026-03-10T18:30", 29, @"scheduled 29, from #2 '.+' at 2026-03-11 18:00 to #30 '.+' at 2026-04-08 18:00")]
    public async Task Each_scheduling_of_the_daily_notifications_is_one_line_unless_verbose_asks_for_all(string clock, int count, string line)
    {
        static string[] Scheduled(string text) => text.Split('\n').Where(l => l.Contains("[notifications] scheduled", StringComparison.Ordinal)).ToArray();

        // The app loses focus, then quits: two schedulings.
        var folded = Scheduled(await RunAsync("run", "--seconds", "1", "--clock", clock));
        Assert.Equal(2, folded.Length);
        Assert.All(folded, l => Assert.Matches(line, l));
        // Verbose prints a line per notification: two schedulings of 30 give 60 lines, and two of
        // 29 give 58.
        Assert.Equal(2 * count, Scheduled(await RunAsync("run", "--seconds", "1", "--clock", clock, "--verbose")).Length);
    }

    [Fact]
    public async Task The_network_comes_back_only_for_an_offline_run()
    {
        var err = new StringWriter();
        // The option is refused before any run, with code 2, and the message must name the option
        // it depends on.
        Assert.Equal(2, await CliProgram.ExecuteAsync(["run", "--online-at", "1"], new StringWriter(), err));
        Assert.Contains("--offline", err.ToString());
    }
}
