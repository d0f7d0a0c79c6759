/*
 * Checks what the program tells its user: the help text, the first line with address and data
 * folder, and the exit code after a stop. Two tests run `GameServerProgram.RunAsync` in this
 * process and read what it writes, one starts a child process because it needs a working folder of
 * its own, and the rest call `ListenAddress.Reach` directly, without opening a socket. `Lines`
 * joins a running program to its test: `WriteLine` puts each line into a channel and `NextAsync`
 * waits for it.
 */
using System.Text.RegularExpressions;
using System.Threading.Channels;
using HostKit;
using TestKit;

namespace GameServer.Tests;

/// <summary>The program as a person meets it: its help, its first line, where it listens.</summary>
public sealed class ProgramTests
{
    [Fact]
    public async Task Help_lists_every_option_in_one_column_and_the_exit_codes()
    {
        var output = new StringWriter();
        Assert.Equal(0, await GameServerProgram.RunAsync(["--help"], output, new StringWriter()));

        var lines = output.ToString().Replace("\r", "").Split('\n');
        var rows = new[] { "--urls URL", "--data DIR", "--help" }.Select(o => Assert.Single(lines, l => l.StartsWith("  " + o + " ", StringComparison.Ordinal))).ToArray();
        // The match runs from the line's start to where the description begins, so one distinct
        // length means one column. `  --help` is 8 characters wide and `  --urls URL` is 12, so
        // the help row needs four more spaces of padding.
        Assert.Single(rows.Select(r => Regex.Match(r, "^  --[a-z-]+( [A-Z]+)? +").Length).Distinct());
        foreach (var exit in new[] { "0", "1", "2" })
            Assert.Contains(lines, l => l.StartsWith("  " + exit + "  ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Port 0 becomes whatever port was bound, hence `\d+`. The pattern for `*` has two branches,
    /// as a machine without a network must pass too.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:0", @"^game server listening at http://127\.0\.0\.1:\d+ \(data: ")]
    [InlineData("http://localhost:0", @"^game server listening at http://127\.0\.0\.1:\d+ \(data: ")]
    [InlineData("http://*:0", @"^game server listening on every network interface, reachable from the network( at http://[\d.]+:\d+(, http://[\d.]+:\d+)*| \(this machine has no network address at the moment\)), and on this machine at http://127\.0\.0\.1:\d+ \(data: ")]
    public async Task The_first_line_says_where_it_listens_and_a_stop_ends_it_with_code_0(string url, string firstLine)
    {
        // A copy of the data, as the program writes its match reports beside them.
        var folder = ShippedData.CopyTo(Directory.CreateTempSubdirectory("gameserver-program-").FullName);
        try
        {
            var output = new Lines();
            using var stop = new CancellationTokenSource();
            // Not awaited here, as it runs until `stop` is cancelled; its first line shows that it
            // is up.
            var run = GameServerProgram.RunAsync(["--urls", url, "--data", folder], output, TextWriter.Null, stop.Token);
            Assert.Matches(firstLine, await output.NextAsync());
            await stop.CancelAsync();
            Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(60)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_relative_data_folder_is_the_working_folders()
    {
        var parent = Directory.CreateTempSubdirectory("gameserver-relative-").FullName;
        try
        {
            var data = ShippedData.CopyTo(Path.Combine(parent, "data"), media: false);
            // The relative `data` must resolve against the child's working folder, which is a
            // setting of the whole process and so cannot be changed safely inside the test run.
            using var program = HostProcess.Start(new HostProcess.Options { Program = "gameserver", WorkingFolder = parent, BoundByFileModes = Environment.IsPrivilegedProcess }, "--urls", "http://127.0.0.1:0", "--data", "data");

            Assert.Matches($@"^game server listening at http://127\.0\.0\.1:\d+ \(data: {Regex.Escape(data)}, match reports: {Regex.Escape(data)}/match-reports\.db\)", program.NextLine(HostProcess.Patience));
            program.Signal(HostProcess.SIGTERM);
            // SIGTERM counts as a normal stop: code 0 and nothing on the error output.
            Assert.Equal((0, ""), (program.WaitForExit(HostProcess.Patience), string.Join('\n', program.Errors)));
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", "at http://127.0.0.1:5080")]
    [InlineData("http://localhost:5080", "at http://localhost:5080")]
    [InlineData("http://127.0.0.1:5080;http://[::1]:5080", "at http://127.0.0.1:5080, http://[::1]:5080")]
    [InlineData("http://192.0.2.7:5080", "at http://192.0.2.7:5080, reachable from the network")]
    public void A_local_or_explicit_address_is_named_as_it_was_bound(string bound, string reach)
    {
        Assert.Equal(reach, ListenAddress.Reach(bound.Split(';')));
    }

    [Theory]
    [InlineData("http://0.0.0.0:5080")]
    [InlineData("http://[::]:5080")]
    public void Every_interface_is_named_with_this_machine_s_addresses(string bound)
    {
        var network = string.Join(", ", ListenAddress.MachineAddresses().Select(a => $"http://{a}:5080"));
        var from = network.Length > 0 ? "at " + network : "(this machine has no network address at the moment)";
        Assert.Equal($"on every network interface, reachable from the network {from}, and on this machine at http://127.0.0.1:5080", ListenAddress.Reach([bound]));
    }

    /// <summary>What the program prints, line by line as it comes.</summary>
    private sealed class Lines : TextWriter
    {
        private readonly Channel<string> _lines = Channel.CreateUnbounded<string>();

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// Only whole lines reach the channel; text passed to `Write` would be lost.
        /// </summary>
        public override void WriteLine(string? value) => _lines.Writer.TryWrite(value ?? "");

        public async Task<string> NextAsync() => await _lines.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(60));
    }
}
