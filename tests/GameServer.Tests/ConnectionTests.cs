using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using HostKit;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using TestKit;

namespace GameServer.Tests;

/// <summary>The connections a server holds: at most so many, at most so many per address, and none that only waits.</summary>
public sealed class ConnectionTests
{
    private static readonly IPAddress Other = IPAddress.Parse("127.0.0.2");
    private static readonly byte[] TimeRequest = "GET /api/info/servertime HTTP/1.1\r\nHost: x\r\ncp-bid: com.studio.robobounce\r\ncp-pfm: 2\r\ncp-ver: 1.0.0\r\n\r\n"u8.ToArray();

    [Fact]
    public async Task A_connection_past_the_limit_is_closed_unanswered_while_every_one_has_a_request_under_way()
    {
        await using var server = await TestServer.StartAsync(before: (_, options) => options.MaxConnections = 2);
        server.Host.Faults.Always(Routes.ServerTime, Fault.HangUntilCancelled());
        var busy = new List<Socket>();
        try
        {
            for (var i = 0; i < 2; i++)
            {
                var seen = server.NextRequestTo(Routes.ServerTime);
                busy.Add(await ConnectAsync(server, IPAddress.Loopback));
                await busy[^1].SendAsync(TimeRequest);
                await seen.WaitAsync(TimeSpan.FromSeconds(30));
            }
            using var third = await ConnectAsync(server, IPAddress.Loopback);

            Assert.Equal("", await AskAsync(third));
            Assert.All(busy, s => Assert.False(s.Poll(0, SelectMode.SelectRead), "a connection with a request under way was closed"));
            Assert.Contains("connections: all 2 are taken, each by a request under way; new ones are closed unanswered until some end", server.Log);
        }
        finally
        {
            foreach (var socket in busy) socket.Dispose();
        }
    }

    /// <summary>
    /// Every connection taken, each kept alive after its one request, from ten addresses at their share each, and
    /// idle past a steady client's pause: a new client, from this machine or from another address, is answered, and
    /// the one idle longest makes room.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("127.0.0.12")]
    public async Task Connections_kept_alive_between_requests_make_room_for_a_new_client(string from)
    {
        const int addresses = 10, each = 3;
        var clock = new ManualTimers();
        await using var server = await TestServer.StartAsync(clock, (_, options) =>
        {
            options.MaxConnections = addresses * each;
            options.MaxConnectionsPerAddress = each;
        });
        var kept = new List<Socket>();
        try
        {
            for (var i = 0; i < addresses * each; i++)
            {
                kept.Add(await ConnectAsync(server, IPAddress.Parse($"127.0.0.{2 + (i % addresses)}")));
                Assert.Equal("HTTP/1.1 200 OK", await AskAsync(kept[^1]));
            }
            clock.Advance(ConnectionGate.SteadyPause + TimeSpan.FromSeconds(1));
            using var asking = await ConnectAsync(server, IPAddress.Parse(from));

            Assert.Equal("HTTP/1.1 200 OK", await AskAsync(asking));
            await ClosedAsync(kept[0]).WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal("HTTP/1.1 200 OK", await AskAsync(kept[^1]));
        }
        finally
        {
            foreach (var socket in kept) socket.Dispose();
        }
    }

    /// <summary>
    /// Every place taken by connections kept alive, one of them a player asking every 1.5 s, while three newcomers
    /// come each time it asks: only those idle past the steady pause make room, the player's never does.
    /// </summary>
    [Fact]
    public async Task A_client_asking_with_short_pauses_keeps_its_connection_while_newcomers_come_to_a_full_server()
    {
        var clock = new ManualTimers();
        await using var server = await TestServer.StartAsync(clock, (_, options) => options.MaxConnections = 3);
        var pause = ConnectionGate.SteadyPause * 0.75;
        var sockets = new List<Socket>();
        try
        {
            for (var i = 0; i < 2; i++)
            {
                sockets.Add(await ConnectAsync(server, IPAddress.Loopback));
                Assert.Equal("HTTP/1.1 200 OK", await AskAsync(sockets[^1]));
            }
            clock.Advance(pause);
            var player = await ConnectAsync(server, IPAddress.Loopback);
            sockets.Add(player);
            Assert.Equal("HTTP/1.1 200 OK", await AskAsync(player));

            var answered = new List<int>();
            for (var round = 0; round < 3; round++)
            {
                clock.Advance(pause);
                Assert.Equal("HTTP/1.1 200 OK", await AskAsync(player));
                var newcomers = 0;
                for (var i = 0; i < 3; i++)
                {
                    sockets.Add(await ConnectAsync(server, IPAddress.Loopback));
                    if (await AskAsync(sockets[^1]) != "") newcomers++;
                }
                answered.Add(newcomers);
            }

            // The two there before the player, then the two newcomers once idle past the pause, made room.
            Assert.Equal([2, 0, 2], answered);
            Assert.Equal("HTTP/1.1 200 OK", await AskAsync(player));
            Assert.Contains(server.Log, l => l.StartsWith("connections: all 3 are taken, ", StringComparison.Ordinal)
                && l.EndsWith(" by a client that asked less than 2 s ago; new ones are closed unanswered until some end", StringComparison.Ordinal));
        }
        finally
        {
            foreach (var socket in sockets) socket.Dispose();
        }
    }

    /// <summary>
    /// One place kept alive after a request and one still waiting for its first: the one idle longest makes room,
    /// but the kept-alive one only once idle past the steady pause.
    /// </summary>
    [Theory]
    [InlineData(false, 1.5, false)]
    [InlineData(false, 3.0, true)]
    [InlineData(true, 3.0, false)]
    public async Task The_one_idle_longest_makes_room_a_kept_alive_one_only_past_the_steady_pause(bool waitingFirst, double idle, bool keptCloses)
    {
        var clock = new ManualTimers();
        await using var server = await TestServer.StartAsync(clock, (_, options) => options.MaxConnections = 2);
        Socket? kept = null, waiting = null;
        try
        {
            var step = TimeSpan.FromSeconds(0.5);
            for (var i = 0; i < 2; i++)
            {
                // Held once its time for a first request has begun to run.
                if (waitingFirst == (i == 0))
                {
                    waiting = await ConnectAsync(server, IPAddress.Loopback);
                    await clock.TimerCreatedAsync();
                }
                else
                {
                    kept = await ConnectAsync(server, IPAddress.Loopback);
                    await clock.TimerCreatedAsync();
                    Assert.Equal("HTTP/1.1 200 OK", await AskAsync(kept));
                }
                if (i == 0) clock.Advance(step);
            }
            clock.Advance(TimeSpan.FromSeconds(idle) - step);
            using var asking = await ConnectAsync(server, IPAddress.Loopback);

            Assert.Equal("HTTP/1.1 200 OK", await AskAsync(asking));
            await ClosedAsync(keptCloses ? kept! : waiting!).WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal("HTTP/1.1 200 OK", await AskAsync(keptCloses ? waiting! : kept!));
        }
        finally
        {
            kept?.Dispose();
            waiting?.Dispose();
        }
    }

    /// <summary>
    /// A request that comes on a kept-alive connection just as it is chosen to make room, before its socket is
    /// closed: it is not begun (and so not cut half-way), the connection is closed, and the newcomer is answered.
    /// </summary>
    [Fact]
    public async Task A_request_that_comes_on_a_connection_chosen_to_make_room_is_not_begun()
    {
        var clock = new ManualTimers();
        var gate = new ConnectionGate(new ConnectionLimits(1, 1, TimeSpan.FromSeconds(10)), clock, null);
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        gate.Guard(builder.WebHost);
        await using var app = builder.Build();
        var begun = new ConcurrentQueue<string>();
        var gapBegun = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        app.Use(ConnectionGate.RequestArrived);
        app.Run(async ctx =>
        {
            begun.Enqueue(ctx.Request.Path);
            if (ctx.Request.Path == "/gap")
            {
                gapBegun.TrySetResult();
                await Task.Delay(Timeout.Infinite, ctx.RequestAborted);
            }
            ctx.Response.ContentLength = 1;
            await ctx.Response.WriteAsync("t");
        });
        await app.StartAsync();
        var port = new Uri(app.Urls.Single()).Port;
        using var kept = await ConnectAsync(port, IPAddress.Loopback);
        Assert.Equal("HTTP/1.1 200 OK", await AskAsync(kept));
        clock.Advance(ConnectionGate.SteadyPause + TimeSpan.FromSeconds(1));
        gate.RoomMakerChosen = async () =>
        {
            await kept.SendAsync("GET /gap HTTP/1.1\r\nHost: x\r\n\r\n"u8.ToArray());
            // Begun, or refused with its connection closed.
            await Task.WhenAny(gapBegun.Task, ClosedAsync(kept)).WaitAsync(TimeSpan.FromSeconds(30));
        };

        using var newcomer = await ConnectAsync(port, IPAddress.Loopback);

        Assert.Equal("HTTP/1.1 200 OK", await AskAsync(newcomer));
        Assert.Equal(["/api/info/servertime", "/api/info/servertime"], begun);
        await ClosedAsync(kept).WaitAsync(TimeSpan.FromSeconds(30));
    }

    [Fact]
    public async Task Connections_that_send_nothing_make_room_for_a_client_that_asks()
    {
        await using var server = await TestServer.StartAsync(before: (_, options) => options.MaxConnections = 3);
        var idle = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => ConnectAsync(server, IPAddress.Loopback)));
        try
        {
            using var asking = await ConnectAsync(server, IPAddress.Loopback);

            Assert.Equal("HTTP/1.1 200 OK", await AskAsync(asking));
            // One of them made room; the others still wait.
            await Task.WhenAny(idle.Select(ClosedAsync)).WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Single(idle, s => s.Poll(0, SelectMode.SelectRead));
        }
        finally
        {
            foreach (var socket in idle) socket.Dispose();
        }
    }

    [Fact]
    public async Task A_connection_that_sends_no_request_in_its_time_is_closed_and_one_that_did_is_kept()
    {
        var clock = new ManualTimers();
        await using var server = await TestServer.StartAsync(clock);
        using var idle = await ConnectAsync(server, IPAddress.Loopback);
        using var asked = await ConnectAsync(server, IPAddress.Loopback);
        // Both are held once their time has begun to run.
        await clock.TimerCreatedAsync();
        await clock.TimerCreatedAsync();
        Assert.Equal("HTTP/1.1 200 OK", await AskAsync(asked));

        clock.Advance(new GameServerOptions().FirstRequestTime);

        await ClosedAsync(idle).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal("HTTP/1.1 200 OK", await AskAsync(asked));
    }

    [Fact]
    public async Task One_address_holds_no_more_than_its_share_and_loopback_is_not_held_to_it()
    {
        await using var server = await TestServer.StartAsync(before: (_, options) => options.MaxConnectionsPerAddress = 2);
        var held = new List<Socket>();
        try
        {
            // Two from one address and three from loopback, each served and kept.
            foreach (var from in new[] { Other, Other, IPAddress.Loopback, IPAddress.Loopback, IPAddress.Loopback })
            {
                held.Add(await ConnectAsync(server, from));
                Assert.Equal("HTTP/1.1 200 OK", await AskAsync(held[^1]));
            }
            using var third = await ConnectAsync(server, Other);
            using var another = await ConnectAsync(server, IPAddress.Parse("127.0.0.3"));

            Assert.Equal("", await AskAsync(third));
            Assert.Equal("HTTP/1.1 200 OK", await AskAsync(another));
            Assert.Contains("connections: 127.0.0.2 holds 2, the most one address may; more from it are closed unanswered until some end", server.Log);
        }
        finally
        {
            foreach (var socket in held) socket.Dispose();
        }
    }

    /// <summary>Out of descriptors is the process's own limit, named as such; another refusal is said as the system says it.</summary>
    [Theory]
    [InlineData(SocketError.TooManyOpenSockets)]
    [InlineData(SocketError.NoBufferSpaceAvailable)]
    public async Task An_accept_the_system_refuses_is_said_once_and_the_connection_waiting_is_taken_after_a_pause(SocketError refusal)
    {
        var clock = new ManualTimers();
        var log = new ConcurrentQueue<string>();
        var gate = new ConnectionGate(new ConnectionLimits(10, 10, TimeSpan.FromSeconds(10)), clock, log.Enqueue);
        using var listening = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listening.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listening.Listen();
        using var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await client.ConnectAsync(listening.LocalEndPoint!);
        const int refusals = 3;
        var tries = 0;
        // Out of descriptors, as the system says it: the connection stays in the queue.
        await using var listener = new SteadyListener(listening, gate, (socket, token) =>
            ++tries <= refusals ? throw new SocketException((int)refusal) : socket.AcceptAsync(token));

        var accepting = listener.AcceptAsync().AsTask();
        for (var i = 0; i < refusals; i++)
        {
            await clock.TimerCreatedAsync();
            Assert.False(accepting.IsCompleted);
            clock.Advance(SteadyListener.Pause);
        }

        await using var accepted = await accepting.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.NotNull(accepted);
        Assert.Equal(client.LocalEndPoint, accepted.RemoteEndPoint);
        var said = refusal == SocketError.TooManyOpenSockets
            ? $": the process has its {FileLimit.Current()} open files (ulimit -n)"
            : $" ({new SocketException((int)refusal).Message})";
        Assert.Equal([$"connections: the system refused a new one{said}; it waits in the queue while others end"], log);
    }

    /// <summary>
    /// One budget for the process: the limit less what it held as it started, its runtime's 256 and 64 closing per
    /// gate is shared by weight (games 4, the host's connections 3, its game server's 1), each at least its least and
    /// at most what it asks; too low a limit is refused with the one it needs.
    /// </summary>
    [Theory]
    // limit, held, asked (connections, its game server's, games of 8 files), given, the least limit when refused
    [InlineData(null, 99, 3000, 3000, 300, 3000, 3000, 300, null)]
    [InlineData(20_000L, 99, 3000, 3000, 300, 3000, 3000, 300, null)]
    [InlineData(1024L, 99, 3000, 3000, 300, 203, 78, 32, null)]
    [InlineData(2048L, 99, 3000, 3000, 300, 587, 206, 96, null)]
    // The games given all they ask, then the host's connections: the rest is its game server's.
    [InlineData(8192L, 99, 3000, 3000, 300, 3000, 2309, 300, null)]
    [InlineData(1024L, 99, 3000, 0, 300, 265, 0, 42, null)]
    [InlineData(2048L, 30, 3000, 0, 0, 1698, 0, 0, null)]
    [InlineData(2048L, 30, 2, 0, 0, 2, 0, 0, null)]
    [InlineData(523L, 99, 3000, 3000, 300, 16, 16, 1, null)]
    [InlineData(522L, 99, 3000, 3000, 300, 16, 16, 1, 523L)]
    [InlineData(300L, 40, 3000, 0, 0, 16, 0, 0, 376L)]
    public void The_files_are_shared_within_the_limit_and_too_few_are_refused(
        long? limit, int held, int connections, int server, int games, int givenConnections, int givenServer, int givenGames, long? least)
    {
        var shares = new FileBudget(limit, held).Share(connections, server, games, filesPerGame: 8);

        Assert.Equal((givenConnections, givenServer, givenGames), (shares.Connections, shares.ServerConnections, shares.Games));
        if (least != null)
        {
            Assert.Equal($"the process may open {limit} files, too few to serve: it needs at least {least} (ulimit -n {least})", shares.Refusal);
            return;
        }
        Assert.Null(shares.Refusal);
        var closing = (server > 0 ? 2 : 1) * 64;
        Assert.True(held + FileBudget.RuntimeFiles + closing + shares.Connections + shares.ServerConnections + shares.Games * 8 <= (limit ?? long.MaxValue), "shared past the limit");
        var asked = (connections, server, games) == (givenConnections, givenServer, givenGames);
        Assert.Equal(asked, shares.Said == null);
    }

    [Fact]
    public void What_was_fitted_is_said_in_one_line_with_each_share()
    {
        Assert.Equal(
            "connections: at most 203 at once, not 3000, and 78 for its game server, not 3000: the process may open 1024 files and held 99 as it started; " +
            "256 are kept for its runtime, 128 for connections being closed and 256 for 32 games (not 300)",
            new FileBudget(1024, 99).Share(3000, 3000, 300, 8).Said);
        Assert.Equal(
            "connections: at most 1698 at once, not 3000: the process may open 2048 files and held 30 as it started; 256 are kept for its runtime and 64 for connections being closed",
            new FileBudget(2048, 30).Share(3000).Said);
    }

    /// <summary>A connection to the server from a loopback address of this machine's (all of 127/8 is loopback on Linux).</summary>
    private static Task<Socket> ConnectAsync(TestServer server, IPAddress from) => ConnectAsync(new Uri(server.Host.BaseUrl).Port, from);

    private static async Task<Socket> ConnectAsync(int port, IPAddress from)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(from, 0));
        await socket.ConnectAsync(IPAddress.Loopback, port);
        return socket;
    }

    /// <summary>The status line of a time request on the connection, which stays open; "" when it was closed unanswered.</summary>
    private static async Task<string> AskAsync(Socket socket)
    {
        var reply = new List<byte>();
        var buffer = new byte[4096];
        try
        {
            await socket.SendAsync(TimeRequest);
            while (true)
            {
                var n = await socket.ReceiveAsync(buffer).WaitAsync(TimeSpan.FromSeconds(30));
                if (n == 0) break;
                reply.AddRange(buffer.AsSpan(0, n));
                // Read to the end of the body its length gives.
                var text = Encoding.ASCII.GetString([.. reply]);
                var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                if (end >= 0 && ContentLength(text[..end]) is { } length && text.Length >= end + 4 + length) break;
            }
        }
        catch (SocketException)
        {
            // Reset: closed unanswered too.
        }
        var all = Encoding.ASCII.GetString([.. reply]);
        return all.Length == 0 ? "" : all[..all.IndexOf("\r\n", StringComparison.Ordinal)];
    }

    private static long? ContentLength(string head) =>
        head.Split("\r\n").Select(l => l.Split(':', 2)).FirstOrDefault(p => p[0].Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) is { } header ? long.Parse(header[1].Trim(), System.Globalization.CultureInfo.InvariantCulture) : null;

    /// <summary>Completes once the server has closed the connection (a clean close or a reset).</summary>
    private static async Task ClosedAsync(Socket socket)
    {
        try
        {
            while (await socket.ReceiveAsync(new byte[1]) > 0)
            {
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Reset, or given up by the test.
        }
    }
}
