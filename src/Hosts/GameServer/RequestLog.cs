using System.Globalization;
using HostKit;
using Microsoft.AspNetCore.Http;

namespace GameServer;

/// <summary>
/// Around every request: one log line once its reply has gone (method, path as sent, outcome, time taken), and
/// the server's own faults turned into a 500, a malformed request into a 400: never a crash.
/// </summary>
public static class RequestLog
{
    private const string OutcomeKey = "gameserver.outcome";

    /// <summary>Names the request's outcome in its log line when no status tells it (a reset, a close).</summary>
    public static void SetOutcome(HttpContext ctx, string outcome)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ctx.Items[OutcomeKey] = outcome;
    }

    internal static Func<HttpContext, RequestDelegate, Task> Middleware(GameServerOptions options, CancellationToken stopping) => async (ctx, next) =>
    {
        var started = options.Clock.GetTimestamp();
        var outcome = "-";
        ctx.Response.OnStarting(EndIfBodyLeft, ctx);
        try
        {
            await next(ctx);
            outcome = ctx.Items[OutcomeKey] as string ?? Status(ctx);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException && (ctx.RequestAborted.IsCancellationRequested || stopping.IsCancellationRequested))
        {
            outcome = stopping.IsCancellationRequested ? "ended by the server stopping" : "aborted by the client";
        }
        catch (BadHttpRequestException e)
        {
            // The client's mistake: a body that came too slowly, one past the read limit, a malformed one (shorter
            // than its length, a broken chunk).
            var reply = e.StatusCode switch
            {
                StatusCodes.Status408RequestTimeout => Envelope.Fail(408, GameServerHost.SlowBody),
                StatusCodes.Status413PayloadTooLarge => Envelope.Fail(413, RequestBody.OverLimit(options.MaxBodyBytes)),
                _ => Envelope.Fail(400, "malformed request: " + e.Message),
            };
            if (!ctx.Response.HasStarted) outcome = await TryReplyAsync(ctx, reply, reply.Status.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e)
        {
            // Our own fault, never the client's: the only road to a 500.
            options.Log?.Invoke($"error: {LogText.Escape(ctx.Request.Method)} {LoggedPath(ctx)}: {e.GetType().Name}: {LogText.Escape(e.Message)}");
            if (!ctx.Response.HasStarted) outcome = await TryReplyAsync(ctx, Envelope.Fail(500, "internal server error"), "500");
        }
        var ms = options.Clock.GetElapsedTime(started).TotalMilliseconds;
        options.Log?.Invoke($"{LogText.Escape(ctx.Request.Method)} {LoggedPath(ctx)} {outcome} {ms.ToString("F1", CultureInfo.InvariantCulture)} ms");
    };

    // A reply whose request's body was not read to its end (refused, cut, or never asked for) ends the connection:
    // the web server reads the rest away and may then refuse it, and what it says of it is of this request only.
    private static Task EndIfBodyLeft(object state)
    {
        var ctx = (HttpContext)state;
        if (!RequestBody.ReadToItsEnd(ctx))
        {
            ctx.Response.Headers.Connection = "close";
            ConnectionGate.EndsAfter(ctx);
        }
        return Task.CompletedTask;
    }

    // The path as it came over the wire, encoded again: a decoded line break or escape byte never reaches the log.
    private static string LoggedPath(HttpContext ctx) => LogText.Escape(ctx.Request.Path.ToUriComponent());

    private static string Status(HttpContext ctx) => ctx.Response.StatusCode.ToString(CultureInfo.InvariantCulture);

    // The reply to a failed request; a client already gone (it cut its body short, then left) still gets its log line.
    private static async Task<string> TryReplyAsync(HttpContext ctx, Envelope reply, string outcome)
    {
        try
        {
            await reply.ExecuteAsync(ctx);
            return outcome;
        }
        catch (Exception e) when (e is IOException or OperationCanceledException)
        {
            return "aborted by the client";
        }
    }
}
