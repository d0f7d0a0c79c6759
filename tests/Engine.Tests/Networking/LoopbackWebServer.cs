/*
 * Serves canned HTTP behaviour to client tests from inside the test process. InitializeAsync maps
 * the routes, starts Kestrel and only then learns the port for BaseUrl, so the address is usable
 * once it has completed. Requests to /gate and /hang stay open on tasks: Release completes a gate,
 * and the shared stop token ends whatever is still waiting when DisposeAsync runs.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Engine.Tests.Networking;

/// <summary>
/// A real web server on 127.0.0.1 with an ephemeral port: echoes requests, answers any status, holds a reply
/// until the test releases it, hangs, truncates or oversizes a body, redirects.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "DisposeAsync, which the test framework calls, disposes it.")]
public sealed class LoopbackWebServer : IAsyncLifetime
{
    private readonly CancellationTokenSource _stopping = new();
    /// <summary>
    /// The first to name an id creates its gate, be it Release or the request, so releasing early
    /// is not lost. A released gate stays open for later requests with that id.
    /// </summary>
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _gates = new();
    private WebApplication? _app;

    public string BaseUrl { get; private set; } = "";

    /// <summary>A PNG of 2 x 1 pixels, red then blue.</summary>
    public static byte[] Png { get; } = ImageCodec.EncodePng(2, 1, [new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 255)]);

    /// <summary>Lets the held reply of /gate/{id} go.</summary>
    public void Release(string id) => Gate(id).TrySetResult();

    /// <summary>
    /// Asynchronous continuations keep the waiting handler from running inside the test's call to
    /// Release.
    /// </summary>
    private TaskCompletionSource Gate(string id) => _gates.GetOrAdd(id, static _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so several servers can run side by side.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        app.Map("/echo", async ctx =>
        {
            using var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            var lines = new List<string> { ctx.Request.Method };
            foreach (var h in ctx.Request.Headers)
                if (h.Key.StartsWith("x-", StringComparison.OrdinalIgnoreCase) || h.Key is "Content-Type" or "Content-Length")
                    lines.Add(h.Key + ": " + h.Value);
            lines.Add("body: " + body);
            await ctx.Response.WriteAsync(string.Join("\n", lines));
        });
        app.Map("/status/{code:int}", async (HttpContext ctx, int code) =>
        {
            ctx.Response.StatusCode = code;
            await ctx.Response.WriteAsync("page " + code);
        });
        app.Map("/gate/{id}", async (HttpContext ctx, string id) =>
        {
            await Gate(id).Task.WaitAsync(_stopping.Token);
            await ctx.Response.WriteAsync("released " + id);
        });
        app.Map("/hang", async ctx =>
        {
            // Ends when the client gives up or the server stops, whichever comes first. Completing
            // the task instead of cancelling it lets the handler return without an exception.
            using var both = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, _stopping.Token);
            var never = new TaskCompletionSource();
            using var reg = both.Token.Register(() => never.TrySetResult());
            await never.Task;
        });
        app.Map("/truncated", async ctx =>
        {
            ctx.Response.ContentLength = 100;
            await ctx.Response.Body.WriteAsync(new byte[10]);
            // The flush sends the headers and 10 of the promised 100 bytes before the abort, so
            // the client fails in mid-body rather than before any response.
            await ctx.Response.Body.FlushAsync();
            ctx.Abort();
        });
        app.Map("/big/{n:int}", async (HttpContext ctx, int n) =>
        {
            ctx.Response.ContentLength = n;
            await ctx.Response.Body.WriteAsync(new byte[n]);
        });
        app.Map("/chunked/{n:int}", async (HttpContext ctx, int n) =>
        {
            // No length is declared, so the client can't know the size beforehand. For n = 1200
            // the writes are 512, 512 and 176 bytes; for 0 there are none.
            for (var sent = 0; sent < n; sent += 512)
            {
                await ctx.Response.Body.WriteAsync(new byte[System.Math.Min(512, n - sent)]);
                await ctx.Response.Body.FlushAsync();
            }
        });
        app.Map("/png", async ctx =>
        {
            ctx.Response.ContentType = "image/png";
            await ctx.Response.Body.WriteAsync(Png);
        });
        app.Map("/redirect", (HttpContext ctx) =>
        {
            var to = ctx.Request.Query["to"].ToString();
            ctx.Response.Redirect(to);
        });
        await app.StartAsync();
        _app = app;
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        BaseUrl = addresses.Addresses.First().TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        // Cancelling comes first because StopAsync gives running requests time to finish, and held
        // ones would use it up.
        _stopping.Cancel();
        if (_app != null)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }
        _stopping.Dispose();
    }
}
