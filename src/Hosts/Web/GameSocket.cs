using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using HostKit;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using static Web.PageProtocol;

namespace Web;

/// <summary>
/// One page's connection: the hello, then frames out and checked input in. A malformed or oversized message
/// closes this connection with the reason; nothing else is touched.
/// </summary>
internal static class GameSocket
{
    private const WebSocketCloseStatus TryAgainLater = (WebSocketCloseStatus)PageCloseStatus.TryAgainLater;

    /// <summary>
    /// How long the page of a game that has ended gets for its last messages and its answer to the close: a page
    /// that never answers would hold the host's stop until the web server gives up on it.
    /// </summary>
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2);

    public static async Task HandleAsync(HttpContext context, GameHub hub, ILogger log)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await context.Response.WriteAsync("this address takes a WebSocket").ConfigureAwait(false);
            return;
        }
        var query = context.Request.Query;
        var playerId = query[ConnectQuery.Player].ToString();
        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        var aborted = context.RequestAborted;
        if (!GameHub.IsValidPlayerId(playerId))
        {
            await RefuseAsync(socket, WebSocketCloseStatus.PolicyViolation, PageNotice.BadPlayerId, aborted).ConfigureAwait(false);
            return;
        }
        // The page's screen takes touches: the game shows the joystick where it would show keys.
        var device = PageDevice.FromPage(query[ConnectQuery.Language], query[ConnectQuery.TimeZone], query[ConnectQuery.TimeZoneOffset],
            query[ConnectQuery.Width], query[ConnectQuery.Height], touch: query[ConnectQuery.Touch] == ConnectQuery.Yes);
        if (device.Ignored.Length > 0) log.LogInformation("The page of player {Player} sent a {Fields} the game cannot use; it plays with the default", playerId, device.Ignored);
        var pageId = query[ConnectQuery.Page].ToString();
        if (pageId.Length > 0 && !GameHub.IsValidPageId(pageId))
        {
            // Quoted as far as an id could go, not cutting a character in two.
            var shown = pageId.Length <= 64 ? pageId : pageId[..(char.IsHighSurrogate(pageId[63]) ? 63 : 64)] + "...";
            log.LogInformation("The page of player {Player} sent a page id the host cannot use ({Id}); it counts as a page of its own", playerId, LogText.Escape(shown));
            pageId = "";
        }
        var (game, refusal) = await hub.JoinAsync(playerId, device, takeOver: query[ConnectQuery.TakeOver] == ConnectQuery.Yes,
            pageId: pageId.Length > 0 ? pageId : null).ConfigureAwait(false);
        if (game == null)
        {
            await RefuseAsync(socket, RefusalStatus(refusal!), refusal!, aborted).ConfigureAwait(false);
            return;
        }
        using var stopSending = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        Task? sender = null;
        try
        {
            await SendTextAsync(socket, Hello(playerId), aborted).ConfigureAwait(false);
            sender = SendFramesAsync(socket, game, hub.Timing, stopSending.Token);
            var receive = ReceiveInputAsync(socket, game, aborted);
            if (await Task.WhenAny(receive, game.Ended).ConfigureAwait(false) != receive
                && await Task.WhenAny(receive, Task.Delay(CloseWait, CancellationToken.None)).ConfigureAwait(false) != receive)
            {
                log.LogInformation("The page of player {Player} did not answer the close; its connection is dropped", playerId);
                socket.Abort();
            }
            var (status, reason) = await receive.ConfigureAwait(false);
            await stopSending.CancelAsync().ConfigureAwait(false);
            await Quietly(sender).ConfigureAwait(false);
            if (status is { } s && socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                // The reason quotes what the page sent.
                if (s != WebSocketCloseStatus.NormalClosure) log.LogInformation("Closed the page of player {Player}: {Reason}", playerId, LogText.Escape(reason));
                await Quietly(socket.CloseOutputAsync(s, Fit(reason), CancellationToken.None)).ConfigureAwait(false);
            }
        }
        finally
        {
            await stopSending.CancelAsync().ConfigureAwait(false);
            if (sender != null) await Quietly(sender).ConfigureAwait(false);
            hub.Leave(game);
        }
    }

    private static WebSocketCloseStatus RefusalStatus(PageNotice refusal)
    {
        if (refusal == PageNotice.Stopping) return WebSocketCloseStatus.EndpointUnavailable;
        // As a game that could not open its save closes: the page does not try again over it.
        if (refusal == PageNotice.SaveCannotOpen) return WebSocketCloseStatus.InternalServerError;
        // The game open in another page stays there until the person takes it, so the page keeps its offer up; the
        // players' saves that fill the home folder stay.
        if (refusal == PageNotice.OpenElsewhere || refusal.Term is PageNotice.PlayersFullTerm or PageNotice.PlayersFullOneTerm) return WebSocketCloseStatus.NormalClosure;
        // A full host or a game still saving frees up by itself, and the page tries again.
        return TryAgainLater;
    }

    private static byte[] Hello(string playerId)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString(Message.Kind, HelloMessage.Kind);
            w.WriteNumber(HelloMessage.Version, PageProtocol.Version);
            w.WriteString(HelloMessage.Player, playerId);
            w.WriteNumber(HelloMessage.MaxInput, InputMessage.MaxBytes);
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static async Task SendFramesAsync(WebSocket socket, GameSession game, FrameTiming timing, CancellationToken token)
    {
        await foreach (var message in game.Outbox.ReadAllAsync(token).ConfigureAwait(false))
        {
            // Not cancelled midway: a send cut off aborts the socket, and the page would get no closing word.
            await SendTextAsync(socket, message.Bytes, CancellationToken.None).ConfigureAwait(false);
            if (message.Tick != 0) timing.Sent(message.Tick);
        }
        // The game ended by itself (the app quit or failed) or moved to another page: say so and close.
        if (socket.State == WebSocketState.Open)
        {
            var reason = game.EndReason ?? PageNotice.Ended;
            await SendTextAsync(socket, reason.Message(WordsMessage.Closing), token).ConfigureAwait(false);
            var status = game.Failed || game.SaveError != null ? WebSocketCloseStatus.InternalServerError : WebSocketCloseStatus.NormalClosure;
            await socket.CloseOutputAsync(status, Fit(reason.Text), token).ConfigureAwait(false);
        }
    }

    /// <summary>Reads until the page closes or breaks a rule; returns how to close (null: nothing more to say).</summary>
    private static async Task<(WebSocketCloseStatus? Status, string Reason)> ReceiveInputAsync(WebSocket socket, GameSession game, CancellationToken token)
    {
        var buffer = new byte[InputMessage.MaxBytes + 1];
        while (true)
        {
            var length = 0;
            ValueWebSocketReceiveResult r;
            do
            {
                if (length == buffer.Length)
                    return (WebSocketCloseStatus.MessageTooBig, $"an input message is at most {InputMessage.MaxBytes} bytes");
                try
                {
                    r = await socket.ReceiveAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
                }
                catch (Exception e) when (e is WebSocketException or OperationCanceledException)
                {
                    return (null, "");
                }
                if (r.MessageType == WebSocketMessageType.Close) return (WebSocketCloseStatus.NormalClosure, "bye");
                if (r.MessageType != WebSocketMessageType.Text) return (WebSocketCloseStatus.InvalidMessageType, "input messages are JSON text");
                length += r.Count;
            } while (!r.EndOfMessage);
            if (length > InputMessage.MaxBytes)
                return (WebSocketCloseStatus.MessageTooBig, $"an input message is at most {InputMessage.MaxBytes} bytes");
            try
            {
                game.Post(InputMessage.Parse(buffer.AsSpan(0, length), game.ScreenWidth, game.ScreenHeight));
            }
            catch (FormatException e)
            {
                return (WebSocketCloseStatus.PolicyViolation, "bad input: " + e.Message);
            }
        }
    }

    private static async Task RefuseAsync(WebSocket socket, WebSocketCloseStatus status, PageNotice reason, CancellationToken token)
    {
        await Quietly(SendTextAsync(socket, reason.Message(WordsMessage.Closing), token).AsTask()).ConfigureAwait(false);
        await Quietly(socket.CloseOutputAsync(status, Fit(reason.Text), token)).ConfigureAwait(false);
    }

    /// <summary>A close reason is at most 123 bytes.</summary>
    private static string Fit(string reason)
    {
        if (Encoding.UTF8.GetByteCount(reason) <= 123) return reason;
        var cut = reason[..Math.Min(reason.Length, 100)];
        while (Encoding.UTF8.GetByteCount(cut) > 120) cut = cut[..^1];
        return cut + "...";
    }

    private static ValueTask SendTextAsync(WebSocket socket, byte[] data, CancellationToken token)
        => socket.SendAsync(data.AsMemory(), WebSocketMessageType.Text, true, token);

    private static async Task Quietly(Task task)
    {
        try
        {
            await task.ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
        }
    }
}
