using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.RegularExpressions;
using HostKit;

namespace Reliability.Tests;

/// <summary>
/// Floods of idle connections to both servers of the web host's process (its own port and its game server's), more
/// than the process may open files, each opened again when closed: the process never runs out of files, so the game
/// open meanwhile saves when its page hides and at the stop, and a new client is served. A limit too low to serve
/// is refused at the start.
/// </summary>
public sealed class ConnectionFloodTests : IDisposable
{
    private static readonly TimeSpan Patience = HostProcess.Patience;

    private readonly string _home = Directory.CreateTempSubdirectory("flood-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Theory]
    [InlineData(1024)]
    [InlineData(2048)]
    public async Task Idle_connections_to_both_servers_past_the_file_limit_leave_the_process_its_files_for_the_open_game_and_a_new_client(int files)
    {
        const string player = "player-flood-01";
        using var web = StartUnder(files, "robobounce-web", "--urls", "http://127.0.0.1:0", "--home", _home);
        var served = Regex.Match(web.LineWith("RoboBounce is served at "), @"at (http://127\.0\.0\.1:(\d+))$");
        var gameServerPort = Number(Regex.Match(web.LineWith("Game server: "), @"^Game server: http://127\.0\.0\.1:(\d+) ").Groups[1].Value);
        var fitted = web.LineWith("connections: at most ");
        var port = Number(served.Groups[2].Value);
        // More flood than the test process may hold itself would fail here, not in the host.
        Assert.True(FileLimit.Current() is not { } own || own > 2 * files + 500, $"the tests may open {FileLimit.Current()} files, too few for this flood");

        using var page = new ClientWebSocket();
        await page.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/ws?player={player}"), CancellationToken.None);
        var title = new TaskCompletionSource();
        var reading = Drain(page, title);
        web.LineWith("Game started for player " + player);
        // Its hide saves a game that is up: its title screen.
        await title.Task.WaitAsync(Patience);

        // The game server's port alone is flooded past the limit; the web port past its share by half, from
        // addresses each under the 300 one address may hold.
        using var flood = new Flood();
        var onServer = flood.Start(gameServerPort, files, firstAddress: 2, addresses: 7);
        var onWeb = flood.Start(port, Number(Regex.Match(fitted, @"^connections: at most (\d+) ").Groups[1].Value) * 3 / 2, firstAddress: 20, addresses: 3);
        var peak = OpenFilesPeak(web.Id, flood.Ended);
        // Each gate is full and closes flood connections to make room.
        Assert.True(await flood.UntilAsync(() => onServer.Closed >= 100 && onWeb.Closed >= 100), $"the flood did not fill both gates: {onServer.Closed} and {onWeb.Closed} closed");

        // A hidden game saves what it has, and the reminders it plans while away.
        var notifications = Path.Combine(_home, "players", player, "notifications.json");
        Assert.False(Scheduled(notifications), "reminders were planned before the page hid");
        await page.SendAsync(Encoding.UTF8.GetBytes("{\"t\":\"visible\",\"v\":false,\"n\":1}"), WebSocketMessageType.Text, true, CancellationToken.None);
        Assert.True(await flood.UntilAsync(() => Scheduled(notifications)), "the hidden page's game did not save");
        using (var client = new HttpClient { BaseAddress = new Uri(served.Groups[1].Value), Timeout = Patience })
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(new Uri("/", UriKind.Relative))).StatusCode);
        Assert.Equal(WebSocketState.Open, page.State);
        await flood.EndAsync();
        var most = await peak;

        web.Signal(HostProcess.SIGTERM);
        Assert.Equal(0, web.WaitForExit(Patience));
        // A process out of files lists one short of its limit: room is left for what a save or a new thread opens.
        Assert.True(most < files - 64, $"the process reached {most} of its {files} files");
        Assert.Contains(web.Lines, l => l.Contains($"Game of player {player} saved and ended", StringComparison.Ordinal));
        Assert.DoesNotContain(web.Lines.Concat(web.Errors), l => l.Contains("could not be saved", StringComparison.Ordinal) || l.Contains("Too many open files", StringComparison.Ordinal));
        Assert.Matches($@"^connections: at most \d+ at once, not 3000, and \d+ for its game server, not 3000: the process may open {files} files and held \d+ as it started; ", fitted);
        await reading.WaitAsync(Patience);
    }

    /// <summary>
    /// A server fitted to fewer connections than it was asked for holds each client address to as small a part of
    /// them: a flood from three addresses no longer fills it, so a newcomer whose request comes a moment after its
    /// connection (a slow link) is not pushed out before it by the flood's next connections.
    /// </summary>
    [Theory]
    [InlineData("gameserver", "game server listening at ", "/api/info/servertime")]
    [InlineData("robobounce-web", "RoboBounce is served at ", "/")]
    public async Task A_flood_from_a_few_addresses_does_not_push_a_newcomer_out_of_a_server_fitted_to_a_small_file_limit(string program, string served, string path)
    {
        var args = ArgumentsOf(program);
        using var server = StartUnder(1024, program, args);
        var port = Number(Regex.Match(server.LineWith(served), @"at http://127\.0\.0\.1:(\d+)").Groups[1].Value);
        var most = Number(Regex.Match(server.LineWith("connections: at most "), @"^connections: at most (\d+) ").Groups[1].Value);
        var flood = new List<Socket>();
        var closed = new Counts();
        using var time = new CancellationTokenSource(Patience);
        try
        {
            // More than the server holds, from three addresses each under the 300 one address may hold.
            await OpenAsync(flood, port, most + 100, closed);
            Assert.True(await Until(() => closed.Closed >= 100, time.Token), $"the flood did not fill the server: {closed.Closed} closed");
            using var newcomer = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await newcomer.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port));
            await OpenAsync(flood, port, most, closed);
            Assert.True(await Until(() => closed.Closed >= 100 + most, time.Token), $"the second flood was not met: {closed.Closed} closed");
            Assert.Equal("HTTP/1.1 200 OK", await AskAsync(newcomer, path));
        }
        finally
        {
            foreach (var socket in flood) socket.Dispose();
        }
        server.Signal(HostProcess.SIGTERM);
        Assert.Equal(0, server.WaitForExit(Patience));

        static async Task OpenAsync(List<Socket> into, int port, int count, Counts closed)
        {
            for (var i = 0; i < count; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                into.Add(socket);
                socket.Bind(new IPEndPoint(IPAddress.Parse($"127.0.0.{30 + i % 3}"), 0));
                try
                {
                    await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port));
                }
                catch (SocketException)
                {
                    Interlocked.Increment(ref closed.Closed);
                    continue;
                }
                // Nothing comes: it ends once the server closed it.
                _ = socket.ReceiveAsync(new byte[1]).ContinueWith(_ => Interlocked.Increment(ref closed.Closed), TaskScheduler.Default);
            }
        }

        static async Task<string> AskAsync(Socket socket, string path)
        {
            try
            {
                await socket.SendAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\ncp-bid: com.studio.robobounce\r\ncp-pfm: 2\r\ncp-ver: 1.0.0\r\nConnection: close\r\n\r\n"));
                var answer = new byte[256];
                var read = await socket.ReceiveAsync(answer).WaitAsync(Patience);
                return read == 0 ? "closed unanswered" : Encoding.ASCII.GetString(answer, 0, read).Split("\r\n")[0];
            }
            catch (SocketException e)
            {
                return "closed unanswered (" + e.SocketErrorCode + ")";
            }
        }
    }

    /// <summary>Polls the condition until it holds or the time is up.</summary>
    private static async Task<bool> Until(Func<bool> condition, CancellationToken end)
    {
        using var tick = new PeriodicTimer(TimeSpan.FromMilliseconds(50));
        while (!condition())
        {
            try
            {
                await tick.WaitForNextTickAsync(end);
            }
            catch (OperationCanceledException)
            {
                return condition();
            }
        }
        return true;
    }

    /// <summary>A program's line for a test: on any free port, with a data or home folder of the test's own.</summary>
    private string[] ArgumentsOf(string program) => program == "gameserver"
        ? ["--urls", "http://127.0.0.1:0", "--data", ShippedData.CopyTo(Path.Combine(_home, "data"), media: false)]
        : ["--urls", "http://127.0.0.1:0", "--home", _home];

    /// <summary>Too low a limit to serve at all: refused at the start in one line that says the limit it needs, and served at that one.</summary>
    [Theory]
    [InlineData("robobounce-web", 400, "RoboBounce is served at ")]
    [InlineData("gameserver", 200, "game server listening at ")]
    public void A_limit_too_low_to_serve_is_refused_with_exit_code_2_and_the_limit_it_needs(string program, int files, string served)
    {
        var args = ArgumentsOf(program);
        int needs;
        using (var refused = StartUnder(files, program, args))
        {
            Assert.Equal(2, refused.WaitForExit(Patience));
            var line = Assert.Single(refused.Errors);
            var said = Regex.Match(line, $@"^{program}: the process may open {files} files, too few to serve: it needs at least (\d+) \(ulimit -n (\d+)\)$");
            Assert.True(said.Success, line);
            Assert.Equal(said.Groups[1].Value, said.Groups[2].Value);
            needs = Number(said.Groups[1].Value);
            Assert.Empty(refused.Lines);
        }
        // A few more than it said: the runtime's own files at the start differ by a file or two from run to run.
        using var host = StartUnder(needs + 8, program, args);
        host.LineWith(served);
        host.Signal(HostProcess.SIGTERM);
        Assert.Equal(0, host.WaitForExit(Patience));
    }

    private static bool Scheduled(string notifications)
    {
        try
        {
            return File.ReadAllText(notifications).Contains("Scheduled", StringComparison.Ordinal);
        }
        catch (FileNotFoundException)
        {
            return false;
        }
    }

    private static HostProcess StartUnder(int files, string program, params string[] args)
        => HostProcess.Start(new HostProcess.Options { Program = program, Under = ["bash", "-c", $"ulimit -n {files} && exec \"$@\"", "bash"] }, args);

    private static int Number(string digits) => int.Parse(digits, CultureInfo.InvariantCulture);

    /// <summary>The most files the process held at once, counted in /proc until the flood has ended.</summary>
    private static Task<int> OpenFilesPeak(int pid, CancellationToken ended) => Task.Run(async () =>
    {
        var most = 0;
        using var tick = new PeriodicTimer(TimeSpan.FromMilliseconds(20));
        try
        {
            while (await tick.WaitForNextTickAsync(ended)) most = Math.Max(most, Directory.GetFileSystemEntries($"/proc/{pid}/fd").Length);
        }
        catch (OperationCanceledException)
        {
        }
        return most;
    });

    /// <summary>Reads a page's messages (answering the close, as a browser does) until the socket ends; the title is up once a frame shows its start button.</summary>
    private static async Task Drain(ClientWebSocket page, TaskCompletionSource title)
    {
        var buffer = new byte[1 << 16];
        var message = new MemoryStream();
        try
        {
            while (await page.ReceiveAsync(buffer, CancellationToken.None) is { MessageType: not WebSocketMessageType.Close } received)
            {
                message.Write(buffer, 0, received.Count);
                if (!received.EndOfMessage) continue;
                if (Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length).Contains("\"btnStart\"", StringComparison.Ordinal)) title.TrySetResult();
                message.SetLength(0);
            }
        }
        catch (WebSocketException)
        {
        }
    }

    /// <summary>Connections that send nothing, each opened again once the server closed it, until the flood ends (at the latest at the tests' patience).</summary>
    private sealed class Flood : IDisposable
    {
        private readonly CancellationTokenSource _end = new(Patience);
        private readonly List<Task> _holders = [];

        public CancellationToken Ended => _end.Token;

        /// <summary>So many connections to the port, shared among 127.0.0.first and the addresses after it.</summary>
        public Counts Start(int port, int count, int firstAddress, int addresses)
        {
            var counts = new Counts();
            for (var i = 0; i < count; i++)
            {
                var from = IPAddress.Parse($"127.0.0.{firstAddress + i % addresses}");
                _holders.Add(Task.Run(() => HoldAsync(from, port, counts)));
            }
            return counts;
        }

        /// <summary>Polls the condition until it holds or the flood's time is up.</summary>
        public Task<bool> UntilAsync(Func<bool> condition) => Until(condition, _end.Token);

        public async Task EndAsync()
        {
            await _end.CancelAsync();
            await Task.WhenAll(_holders);
        }

        public void Dispose()
        {
            _end.Cancel();
            Task.WaitAll([.. _holders], Patience);
            _end.Dispose();
        }

        private async Task HoldAsync(IPAddress from, int port, Counts counts)
        {
            var buffer = new byte[1];
            while (!_end.IsCancellationRequested)
            {
                using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    socket.Bind(new IPEndPoint(from, 0));
                    await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), _end.Token);
                    // Nothing comes: it ends once the server closed it.
                    await socket.ReceiveAsync(buffer, _end.Token);
                    Interlocked.Increment(ref counts.Closed);
                }
                catch (SocketException)
                {
                    Interlocked.Increment(ref counts.Closed);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }
    }

    private sealed class Counts
    {
        public int Closed;
    }
}
