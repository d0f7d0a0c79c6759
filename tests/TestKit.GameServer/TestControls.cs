/*
 * Hooks a recorder and a fault injector into a game server through its service registrations and
 * an endpoint filter on its route group. A request that reaches the filter is recorded first, then
 * takes at most one fault for its path. Some faults answer or drop the connection before the
 * handler runs; others wait first or alter the envelope the handler gives back. Tests script a
 * fault before they send the request meant to meet it, and reach the same singletons as the filter
 * through the host's services.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using GameServer;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace TestKit;

/// <summary>
/// The tests' controls of a game server: started with <see cref="Additions"/>, it records every request and
/// plays the faults scripted per route, read back as <c>server.Requests</c> and <c>server.Faults</c>.
/// </summary>
public static class TestControls
{
    public static GameServerAdditions Additions { get; } = new()
    {
        Services = services =>
        {
            services.AddSingleton<FaultInjector>();
            services.AddSingleton<RequestRecorder>();
        },
        Filters = group => group.AddEndpointFilter(RecordThenFault),
    };

    /// <summary>A game server on a free loopback port with these controls on, its match reports in the given folder.</summary>
    public static GameServerHost StartServer(string folder, TimeProvider? clock = null)
        => GameServerHost.StartAsync(new GameServerOptions
        {
            Url = "http://127.0.0.1:0",
            ReportsPath = Path.Combine(folder, "match-reports.db"),
            Clock = clock ?? TimeProvider.System,
        }, Additions).GetAwaiter().GetResult();

    extension(GameServerHost host)
    {
        // GetService gives null when the server was started without these registrations; throwing
        // tells the test so at once.
        public FaultInjector Faults => host.Services.GetService<FaultInjector>() ?? throw new InvalidOperationException("test controls are off for this server");

        public RequestRecorder Requests => host.Services.GetService<RequestRecorder>() ?? throw new InvalidOperationException("test controls are off for this server");
    }

    private static async ValueTask<object?> RecordThenFault(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        var ctx = invocation.HttpContext;
        var path = ctx.Request.Path.Value ?? "/";
        // Recording comes before the fault lookup, so a request that is then reset or left hanging
        // still shows up. A header with several values becomes one entry per value, each under the
        // same name.
        ctx.RequestServices.GetRequiredService<RequestRecorder>().Add(new RecordedRequest(
            ctx.Request.Method,
            path,
            ctx.Request.QueryString.Value ?? "",
            ctx.Request.Headers.SelectMany(h => h.Value.Select(v => KeyValuePair.Create(h.Key, v ?? ""))).ToArray(),
            RequestBody.Of(ctx).Bytes));

        // Taking a one-shot fault uses it up, even if it turns out to change nothing. The path
        // must match the scripted one exactly, case included.
        var fault = ctx.RequestServices.GetRequiredService<FaultInjector>().Take(path);
        if (fault == null) return await next(invocation);
        var clock = ctx.RequestServices.GetRequiredService<GameServerOptions>().Clock;
        var stopping = ctx.RequestServices.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;
        switch (fault.Kind)
        {
            case FaultKind.Delay:
            {
                // Either the client giving up or the server stopping ends the wait early. After a
                // full wait, control goes on to the handler, whose reply passes through unchanged.
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, stopping);
                await Task.Delay(fault.Delay, clock, wait.Token);
                break;
            }
            case FaultKind.Hang:
            {
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, stopping);
                await Task.Delay(Timeout.InfiniteTimeSpan, clock, wait.Token);
                RequestLog.SetOutcome(ctx, "hung");
                return Results.Empty;
            }
            case FaultKind.Reset:
                // Lingering for zero seconds makes the close send a TCP reset instead of an
                // orderly end, so it must be set before the abort. Without a socket feature, only
                // the abort happens.
                if (ctx.Features.Get<IConnectionSocketFeature>()?.Socket is { } socket) socket.LingerState = new LingerOption(true, 0);
                ctx.Abort();
                RequestLog.SetOutcome(ctx, "reset");
                return Results.Empty;
            case FaultKind.Close:
                ctx.Abort();
                RequestLog.SetOutcome(ctx, "closed without a reply");
                return Results.Empty;
            case FaultKind.Status:
                return new RawReply(fault.Status, "application/json", Encoding.UTF8.GetBytes(fault.Body));
            case FaultKind.EmptyBody:
                return new RawReply(200, "application/json", []);
            case FaultKind.NotJson:
                return new RawReply(200, "text/html", "<html><body>not the API</body></html>"u8.ToArray());
            case FaultKind.Oversized:
                return new Oversized(fault.Bytes);
        }

        var result = await next(invocation);
        // The handler has done its work by now, so its side effects stand even when the reply is
        // altered. A result that is not an envelope goes out untouched, whatever the fault.
        if (result is not Envelope envelope) return result;
        return fault.Kind switch
        {
            FaultKind.DataNull => envelope with { Data = null, Error = "" },
            FaultKind.ErrorText => envelope with { Error = fault.Body },
            FaultKind.WrongType => envelope with { Data = JsonValue.Create(12345), Error = "" },
            _ => envelope,
        };
    }

    /// <summary>Status 200 and a body of spaces of the given size, written in chunks.</summary>
    private sealed class Oversized(long bytes) : IResult
    {
        public async Task ExecuteAsync(HttpContext httpContext)
        {
            httpContext.Response.StatusCode = 200;
            httpContext.Response.ContentType = "application/json";
            httpContext.Response.ContentLength = bytes;
            var chunk = new byte[64 * 1024];
            Array.Fill(chunk, (byte)' ');
            // For 100,000 bytes this writes 65,536 and then 34,464; the last step takes left below
            // zero and ends the loop. Zero bytes write nothing.
            for (var left = bytes; left > 0; left -= chunk.Length)
                await httpContext.Response.Body.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, left)), httpContext.RequestAborted);
        }
    }
}
