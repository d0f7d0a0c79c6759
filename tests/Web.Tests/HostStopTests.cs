using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Testing;

namespace Web.Tests;

/// <summary>A host that stops saves every game and goes, whatever its pages do.</summary>
public sealed class HostStopTests
{
    [Theory]
    [InlineData(true)] // it reads its frames and the close, and says nothing
    [InlineData(false)] // it reads nothing at all
    public async Task A_stop_saves_every_game_and_ends_though_a_page_never_answers_the_close(bool reads)
    {
        const string player = "player-no-answer";
        var logs = new FakeLogCollector();
        var host = await WebTestHost.StartAsync(logging: b => b.AddProvider(new FakeLoggerProvider(logs)));
        try
        {
            using var page = await SilentPage.OpenAsync(host.Socket, player, reads);
            Assert.True(await ProtocolTests.Until(() => host.Server.Hub.Find(player) is { FramesRun: > 30 }), "the game did not run");

            // Far more than the stop needs, and well under the web server's own limit for connections that stay open.
            await host.Server.StopAsync().WaitAsync(TimeSpan.FromSeconds(20));

            var lines = logs.GetSnapshot().Select(r => r.Message).ToArray();
            Assert.Contains($"Game of player {player} saved and ended", lines);
            Assert.Contains($"The page of player {player} did not answer the close; its connection is dropped", lines);
            Assert.True(File.Exists(Path.Combine(host.Server.Hub.SavePathOf(player), "prefs.json")));
        }
        finally
        {
            await host.DisposeAsync();
        }
    }

    /// <summary>A game whose thread is held in a frame until the test lets it go: it does not save when asked.</summary>
    private sealed class StuckGame : IDisposable
    {
        public const string Player = "player-stuck-001";
        private readonly ManualResetEventSlim _release = new();
        private volatile bool _held;

        public void Hold() => _held = true;

        public void AfterFrame(GameSession game, Engine.Hosting.HeadlessHost engine)
        {
            if (_held && game.PlayerId == Player) _release.Wait();
        }

        /// <summary>Lets the game go on; it is not held again.</summary>
        public void Dispose()
        {
            _held = false;
            _release.Set();
        }
    }

    [Fact]
    public async Task A_stop_waits_once_for_a_game_that_does_not_save_and_counts_it_once()
    {
        var logs = new FakeLogCollector();
        using var stuck = new StuckGame();
        var host = await WebTestHost.StartAsync(logging: b => b.AddProvider(new FakeLoggerProvider(logs)), afterFrame: stuck.AfterFrame,
            stopLimit: TimeSpan.FromSeconds(1));
        await using (var page = await host.OpenAsync(StuckGame.Player))
        {
            Assert.True(await page.UntilAsync(s => s.Frame > 0));
            stuck.Hold();
        }
        var game = host.Server.Hub.Find(StuckGame.Player)!;
        await host.Server.StopAsync().WaitAsync(GamePage.Patience);
        // Disposing stops the web server again.
        await host.DisposeAsync();
        // Let go, the game saves after all: into a home of its own making, removed with it.
        stuck.Dispose();
        await game.Ended.WaitAsync(GamePage.Patience);
        if (Directory.Exists(host.Home)) Directory.Delete(host.Home, recursive: true);
        var line = Assert.Single(logs.GetSnapshot(), r => r.Message.Contains("had not saved", StringComparison.Ordinal)).Message;
        Assert.Equal($"The game of player {StuckGame.Player} had not saved when the host stopped; what it played since its last save is not stored", line);
        Assert.Equal(1, host.Server.Hub.UnsavedGames);
    }

    [Fact]
    public async Task A_host_that_is_stopping_starts_no_game_for_a_new_page_and_tells_it_why()
    {
        using var stuck = new StuckGame();
        var host = await WebTestHost.StartAsync(afterFrame: stuck.AfterFrame);
        try
        {
            await using var playing = await host.OpenAsync(StuckGame.Player);
            Assert.True(await playing.UntilAsync(s => s.Frame > 0));
            stuck.Hold();
            var stop = host.Server.StopAsync();
            Assert.True(await ProtocolTests.Until(() => host.Server.Hub.Stopping), "the stop did not begin");

            await using var late = await host.OpenAsync("player-late-0001");
            Assert.True(await late.ClosedAsync());
            Assert.Equal((PageNotice.Stopping.Term, WebSocketCloseStatus.EndpointUnavailable), (late.ErrorTerm, late.CloseStatus));
            Assert.Null(host.Server.Hub.Find("player-late-0001"));
            stuck.Dispose();
            await stop.WaitAsync(GamePage.Patience);
        }
        finally
        {
            await host.DisposeAsync();
        }
    }

    /// <summary>A WebSocket client of its own that never sends a frame, so it never answers the server's close either.</summary>
    private sealed class SilentPage : IDisposable
    {
        private readonly TcpClient _tcp;

        private SilentPage(TcpClient tcp) => _tcp = tcp;

        public static async Task<SilentPage> OpenAsync(Uri socket, string player, bool reads)
        {
            var tcp = new TcpClient();
            await tcp.ConnectAsync(socket.Host, socket.Port);
            var stream = tcp.GetStream();
            var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
            await stream.WriteAsync(Encoding.ASCII.GetBytes(
                $"GET {socket.AbsolutePath}?player={player} HTTP/1.1\r\nHost: {socket.Authority}\r\nUpgrade: websocket\r\n" +
                $"Connection: Upgrade\r\nSec-WebSocket-Key: {key}\r\nSec-WebSocket-Version: 13\r\n\r\n"));
            // The answer's head, byte by byte, so nothing after it is read unless the page reads.
            var head = new StringBuilder();
            var one = new byte[1];
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) == 1) head.Append((char)one[0]);
            Assert.StartsWith("HTTP/1.1 101", head.ToString());
            if (reads) _ = DrainAsync(stream);
            return new SilentPage(tcp);
        }

        private static async Task DrainAsync(NetworkStream stream)
        {
            var buffer = new byte[1 << 16];
            try
            {
                while (await stream.ReadAsync(buffer) > 0)
                {
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
            }
        }

        public void Dispose() => _tcp.Dispose();
    }
}
