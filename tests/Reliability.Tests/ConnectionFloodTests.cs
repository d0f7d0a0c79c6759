using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text.RegularExpressions;

namespace Reliability.Tests;

/// <summary>
/// A flood of connections that send nothing, more than the web host may open files: it keeps serving, the game
/// open meanwhile keeps playing, and the stop saves it.
/// </summary>
public sealed class ConnectionFloodTests : IDisposable
{
    private static readonly TimeSpan Patience = HostProcess.Patience;

    private readonly string _home = Directory.CreateTempSubdirectory("flood-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Theory]
    [InlineData(512, 600)]
    [InlineData(1024, 1200)]
    public async Task Idle_connections_past_the_file_limit_leave_the_web_host_serving_and_its_open_game_saved_at_the_stop(int files, int flood)
    {
        const string player = "player-flood-01";
        using var web = HostProcess.Start(
            new HostProcess.Options { Program = "robobounce-web", Under = ["bash", "-c", $"ulimit -n {files} && exec \"$@\"", "bash"] },
            "--urls", "http://127.0.0.1:0", "--home", _home);
        var first = web.NextLine(Patience);
        var served = Regex.Match(first ?? "", @"^RoboBounce is served at (http://127\.0\.0\.1:(\d+))$");
        Assert.True(served.Success, first);
        var port = int.Parse(served.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        using var page = new ClientWebSocket();
        await page.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/ws?player={player}"), CancellationToken.None);
        var reading = Drain(page);
        Assert.True(web.ReadUntil("Game started for player " + player, Patience), "the game did not start");

        var idle = new List<Socket>();
        try
        {
            for (var i = 0; i < flood; i++)
            {
                idle.Add(new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp));
                await idle[^1].ConnectAsync(IPAddress.Loopback, port).WaitAsync(Patience);
            }
            // Its connection came after the flood's: it is taken once theirs were.
            using var client = new HttpClient { BaseAddress = new Uri(served.Groups[1].Value), Timeout = Patience };
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(new Uri("/", UriKind.Relative))).StatusCode);
            Assert.Equal(WebSocketState.Open, page.State);
        }
        finally
        {
            foreach (var socket in idle) socket.Dispose();
        }

        web.Signal(HostProcess.SIGTERM);
        Assert.Equal(0, web.WaitForExit(Patience));
        Assert.Contains(web.Lines, l => l.Contains($"Game of player {player} saved and ended", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(_home, "players", player, "prefs.json")), "the game saved nothing");
        Assert.Contains(web.Lines, l => l.Contains("connections: at most ", StringComparison.Ordinal) && l.Contains($"the process may open {files} files", StringComparison.Ordinal));
        await reading.WaitAsync(Patience);
    }

    /// <summary>Reads a page's messages (answering the close, as a browser does) until the socket ends.</summary>
    private static async Task Drain(ClientWebSocket page)
    {
        var buffer = new byte[1 << 16];
        try
        {
            while ((await page.ReceiveAsync(buffer, CancellationToken.None)).MessageType != WebSocketMessageType.Close)
            {
            }
        }
        catch (WebSocketException)
        {
        }
    }
}
