using System.Net;
using Engine.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Web;

/// <summary>The web host: the page's files, and /ws where each page plays its own game.</summary>
public sealed class WebServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly FolderLock _home;

    private WebServer(WebApplication app, GameHub hub, FolderLock home)
    {
        _app = app;
        Hub = hub;
        _home = home;
    }

    public GameHub Hub { get; }

    /// <summary>The addresses it listens on, once started.</summary>
    public IReadOnlyCollection<string> Addresses
        => _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToArray() ?? [];

    /// <summary>The address a page on another device types (LAN mode), or null.</summary>
    public string? LanAddress { get; private set; }

    /// <summary>
    /// Makes the server and takes its home folder (the players' saves) for this process; throws
    /// <see cref="FolderInUseException"/> when another process holds it.
    /// </summary>
    public static WebServer Create(WebHostOptions options, Action<ILoggingBuilder>? logging = null)
    {
        var home = FolderLock.Acquire(options.HomePath);
        try
        {
            return Create(options, logging, home);
        }
        catch
        {
            home.Dispose();
            throw;
        }
    }

    private static WebServer Create(WebHostOptions options, Action<ILoggingBuilder>? logging, FolderLock home)
    {
        var webRoot = options.WebRoot ?? Path.Combine(AppContext.BaseDirectory, "wwwroot");
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            WebRootPath = webRoot,
            Args = [],
        });
        builder.Logging.ClearProviders();
        if (logging != null) logging(builder.Logging);
        else
        {
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
            builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
            // A failure to start is told in one line of our own.
            builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);
        }
        string? lan = null;
        if (options.Lan)
        {
            var port = WebHostOptions.DefaultLanPort;
            if (options.Urls != null && Uri.TryCreate(options.Urls.Split(';')[0], UriKind.Absolute, out var u) && !u.IsDefaultPort) port = u.Port;
            var addresses = LanCertificate.LocalAddresses();
            var cert = LanCertificate.LoadOrCreate(options.HomePath, addresses);
            builder.WebHost.ConfigureKestrel(k => k.ListenAnyIP(port, l => l.UseHttps(cert)));
            lan = addresses.Count > 0 ? $"https://{addresses[0]}:{port}" : $"https://<this computer's address>:{port}";
        }
        else
        {
            builder.WebHost.UseUrls(options.Urls ?? WebHostOptions.DefaultUrl);
        }
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = 64 * 1024);
        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("RoboBounce.Web");
        var hub = new GameHub(options, log);
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(20) });
        app.UseDefaultFiles();
        app.UseStaticFiles(new StaticFileOptions
        {
            // The page and its modules change with the host: always ask.
            OnPrepareResponse = c => c.Context.Response.Headers.CacheControl = "no-cache",
        });
        app.Map("/ws", context => GameSocket.HandleAsync(context, hub, log));
        // Every game saves before the host goes.
        app.Lifetime.ApplicationStopping.Register(() => hub.StopAllAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult());
        return new WebServer(app, hub, home) { LanAddress = lan };
    }

    public Task StartAsync(CancellationToken token = default) => _app.StartAsync(token);

    public Task WaitForShutdownAsync(CancellationToken token = default) => _app.WaitForShutdownAsync(token);

    public Task StopAsync() => _app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        _home.Dispose();
    }
}
