using System.Net.Sockets;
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
