using System.Net;
using System.Net.Sockets;
using TestKit;

namespace Reliability.Tests;

/// <summary>
/// The built hosts with their output gone, as a shell leaves it: a closed descriptor, a full disk, a pipe whose
/// reader left. A server keeps
/// serving and says once, on the other output, that its log goes nowhere; a run says it and does not exit with 0.
/// </summary>
public sealed class HostOutputTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("host-output-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("robobounce-web", ">&-", "it is closed")]
    [InlineData("robobounce-web", ">/dev/full", "no space left on device")]
    [InlineData("gameserver", ">&-", "it is closed")]
    [InlineData("gameserver", ">/dev/full", "no space left on device")]
    [InlineData("robobounce-web", ReaderLeft, "broken pipe")]
    [InlineData("gameserver", ReaderLeft, "broken pipe")]
    public async Task A_server_whose_standard_output_is_gone_says_so_keeps_serving_and_stops_with_code_0(string program, string redirection, string why)
    {
        // Its first line, which names the port it took, is what is lost: the port is chosen here.
        var port = FreePort();
        var address = $"http://127.0.0.1:{port}";
        string[] line = program == "gameserver" ? ["--urls", address] : ["--urls", address, "--home", Path.Combine(_dir, "home"), "--no-server"];
        using var host = HostProcess.Start(Output(program, redirection), line);

        Assert.Equal($"{program}: the standard output cannot be written ({why}); its log goes nowhere from here, and it keeps serving",
            host.ErrorWith("the standard output"));
        using var client = new HttpClient { Timeout = HostProcess.Patience };
        var path = program == "gameserver" ? GameServer.Routes.Notices + "?os=aos&id=1" : "/";
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(address + path)).StatusCode);

        host.Signal(HostProcess.SIGTERM);
        Assert.Equal(0, host.WaitForExit(HostProcess.Patience));
        Assert.Single(host.Errors);
    }

    [Theory]
    [InlineData(">&-", "robobounce: the standard output cannot be written (it is closed); the rest of what it prints is lost, and it exits with code 1 instead of 0")]
    [InlineData(">/dev/full", "robobounce: the standard output cannot be written (no space left on device); the rest of what it prints is lost, and it exits with code 1 instead of 0")]
    [InlineData(ReaderLeft, "robobounce: the standard output cannot be written (broken pipe); the rest of what it prints is lost, and it exits with code 1 instead of 0")]
    [InlineData(">&- 2>&-", null)]
    public void A_run_whose_standard_output_is_gone_says_so_and_exits_with_code_1(string redirection, string? said)
    {
        using var cli = HostProcess.Start(Output("robobounce", redirection), "run", "--seconds", "1");
        Assert.Equal(1, cli.WaitForExit(HostProcess.Patience));
        string[] errors = said == null ? [] : [said];
        Assert.Equal(errors, cli.Errors);
    }

    [Theory]
    [InlineData("robobounce", "run --seconds 1 --sceonds 2")]
    [InlineData("robobounce-web", "--urls http://127.0.0.1:0 --urls http://127.0.0.1:0")]
    [InlineData("gameserver", "--max-reports-mb none")]
    public void A_refused_line_with_the_error_output_closed_still_exits_with_code_2(string program, string line)
    {
        using var host = HostProcess.Start(Output(program, "2>&-"), line.Split(' '));
        Assert.Equal(2, host.WaitForExit(HostProcess.Patience));
        Assert.Empty(host.Lines);
    }

    // A pipe whose reader left before the host started, where a redirection would stand.
    private const string ReaderLeft = "| reader gone";

    private static HostProcess.Options Output(string program, string redirection) => redirection == ReaderLeft
        ? new HostProcess.Options { Program = program, Under = HostProcess.ReaderGone }
        : new HostProcess.Options { Program = program, Redirection = redirection };

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
