using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Autopilot;
using Microsoft.Extensions.Logging;

namespace Web.Tests;

/// <summary>A web host on 127.0.0.1, port 0, with its own folder; disposed with the folder.</summary>
public sealed class WebTestHost : IAsyncDisposable
{
    private readonly bool _ownsHome;

    private WebTestHost(WebServer server, string home, bool ownsHome, StageRoad.Requests stages)
    {
        Server = server;
        Home = home;
        _ownsHome = ownsHome;
        Stages = stages;
    }

    public WebServer Server { get; }

    /// <summary>The stages the tests ask the games to enter, each game from its own frames.</summary>
    public StageRoad.Requests Stages { get; }
    public string Home { get; }
    public Uri Socket => new(Server.Addresses.First().Replace("http://", "ws://") + "/ws");

    public static async Task<WebTestHost> StartAsync(int maxGames = 8, string? home = null, Action<ILoggingBuilder>? logging = null,
        Action<GameSession, Engine.Hosting.HeadlessHost>? afterFrame = null, TimeSpan? stopLimit = null, int maxPlayers = WebHostOptions.DefaultMaxPlayers, TimeProvider? clock = null,
        Action<GameSession>? beforeStart = null, Action? afterHomeRead = null)
    {
        var owns = home == null;
        home ??= Path.Combine(Path.GetTempPath(), "robobounce-web-test-" + Guid.NewGuid().ToString("N"));
        var stages = new StageRoad.Requests();
        var server = WebServer.Create(new WebHostOptions
        {
            Urls = "http://127.0.0.1:0",
            HomePath = home,
            MaxGames = maxGames,
            StopLimit = stopLimit ?? TimeSpan.FromSeconds(20),
            MaxPlayers = maxPlayers,
            Clock = clock ?? TimeProvider.System,
            BeforeStart = beforeStart,
            AfterHomeRead = afterHomeRead,
            AfterFrame = (game, engine) =>
            {
                stages.AfterFrame(game.PlayerId, engine);
                afterFrame?.Invoke(game, engine);
            },
        }, logging: logging ?? (_ => { }));
        await server.StartAsync();
        return new WebTestHost(server, home, owns, stages);
    }

    /// <param name="device">What the page says of its device, as query fields ("lang=ko-KR&amp;w=390&amp;h=844"), and "take=1".</param>
    public async Task<GamePage> OpenAsync(string player, bool read = true, string device = "")
        => await GamePage.OpenAsync(new Uri(Socket + "?player=" + Uri.EscapeDataString(player) + (device.Length > 0 ? "&" + device : "")), read,
            stage => Stages.Ask(player, stage));

    public Uri Http(string path) => new(Server.Addresses.First() + path);

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        if (!_ownsHome) return;
        try
        {
            Directory.Delete(Home, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A page as the tests see it: a socket, the messages it got, the state they add up to.</summary>
public sealed class GamePage : IAsyncDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly ClientWebSocket _socket = new();
    private readonly Channel<string> _messages = Channel.CreateUnbounded<string>();
    private Action<int> _askStage = _ => throw new InvalidOperationException("this page's host takes no stage road");
    private Task _reader = Task.CompletedTask;
    private long _seq;

    public PageState State { get; } = new();
    public JsonObject? Hello { get; private set; }
    public string? Error { get; private set; }
    public string? Notice { get; private set; }

    /// <summary>The page's term for the last error, the words it shows.</summary>
    public string? ErrorTerm { get; private set; }
    public WebSocketCloseStatus? CloseStatus => _socket.CloseStatus;
    public string? CloseReason => _socket.CloseStatusDescription;
    public ClientWebSocket Socket => _socket;

    /// <summary>Connects; a page that does not read yet answers nothing, not even the server's close.</summary>
    /// <param name="askStage">Asks the page's game to enter a stage (the host's road, see <see cref="EnterStageAsync"/>).</param>
    public static async Task<GamePage> OpenAsync(Uri uri, bool read = true, Action<int>? askStage = null)
    {
        var page = new GamePage();
        if (askStage != null) page._askStage = askStage;
        await page._socket.ConnectAsync(uri, CancellationToken.None);
        if (read) page.StartReading();
        return page;
    }

    public void StartReading() => _reader = ReadAsync();

    private async Task ReadAsync()
    {
        var buffer = new byte[1 << 16];
        var text = new MemoryStream();
        try
        {
            while (true)
            {
                var r = await _socket.ReceiveAsync(buffer, CancellationToken.None);
                if (r.MessageType == WebSocketMessageType.Close) break;
                text.Write(buffer, 0, r.Count);
                if (!r.EndOfMessage) continue;
                await _messages.Writer.WriteAsync(Encoding.UTF8.GetString(text.GetBuffer(), 0, (int)text.Length));
                text.SetLength(0);
            }
        }
        catch (WebSocketException)
        {
        }
        _messages.Writer.TryComplete();
    }

    /// <summary>Reads messages, applying frames, until the condition holds; false if the socket closed first.</summary>
    public async Task<bool> UntilAsync(Func<PageState, bool> condition, TimeSpan? patience = null)
    {
        using var cts = new CancellationTokenSource(patience ?? Patience);
        try
        {
            while (!condition(State))
            {
                var m = await _messages.Reader.ReadAsync(cts.Token);
                var node = JsonNode.Parse(m)!.AsObject();
                switch ((string?)node["t"])
                {
                    case "hello":
                        Hello = node;
                        break;
                    case "error":
                        Error = (string?)node["msg"];
                        ErrorTerm = (string?)node["key"];
                        break;
                    case "notice":
                        Notice = (string?)node["msg"];
                        break;
                    default:
                        State.Apply(m);
                        break;
                }
            }
            return true;
        }
        catch (ChannelClosedException)
        {
            return condition(State);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>Waits for the server to close the socket; true if it did.</summary>
    public async Task<bool> ClosedAsync()
    {
        await UntilAsync(_ => false);
        await _reader.WaitAsync(Patience);
        return _socket.CloseStatus != null;
    }

    public Task SendRawAsync(string text) => _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>Sends a message with the next sequence number; returns it.</summary>
    public async Task<long> SendAsync(string json)
    {
        var n = ++_seq;
        await SendRawAsync(json.TrimEnd('}') + $",\"n\":{n}}}");
        return n;
    }

    public Task<long> KeyAsync(string code, bool down) => SendAsync($"{{\"t\":\"key\",\"k\":\"{code}\",\"d\":{(down ? "true" : "false")}}}");

    /// <summary>Enters a stage by the test road once the title is up: the host's game takes it, not the page.</summary>
    public async Task EnterStageAsync(int stage)
    {
        _askStage(stage);
        Assert.True(await UntilAsync(s => s.UiNames().Contains("Text_PlayScore")), "the stage did not start");
    }

    public async ValueTask DisposeAsync()
    {
        if (_socket.State == WebSocketState.Open)
        {
            try
            {
                await _socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None).WaitAsync(Patience);
            }
            catch (Exception e) when (e is WebSocketException or TimeoutException)
            {
            }
        }
        await _reader.WaitAsync(Patience).ConfigureAwait(false);
        _socket.Dispose();
    }
}
