using HostKit;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace GameServer;

/// <summary>A running game server: its address, its data and its services.</summary>
public sealed class GameServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private GameServerHost(WebApplication app, IReadOnlyList<string> addresses, ServerData data, MatchReportStore reports)
    {
        _app = app;
        Addresses = addresses;
        BaseUrl = addresses[0].TrimEnd('/');
        Data = data;
        Reports = reports;
    }

    /// <summary>Scheme, host and port, without a trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>Every address it listens on, as the web server bound them.</summary>
    public IReadOnlyList<string> Addresses { get; }

    public ServerData Data { get; }

    public MatchReportStore Reports { get; }

    /// <summary>The server's services, with those its <see cref="GameServerAdditions"/> added.</summary>
    public IServiceProvider Services => _app.Services;

    /// <summary>
    /// Starts a server. Throws <see cref="InvalidDataException"/> when the data folder cannot be read and
    /// <see cref="ArgumentException"/> for an address it may not listen on (<see cref="ListenAddress"/>).
    /// </summary>
    public static async Task<GameServerHost> StartAsync(GameServerOptions options, GameServerAdditions? additions = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (ListenAddress.Problem(options.Url, out _) is { } problem) throw new ArgumentException("the address " + problem, nameof(options));
        var data = ServerData.Load(options.DataPath);
        var reports = new MatchReportStore(options.ReportsPath ?? Path.Combine(options.DataPath, "match-reports.json"), options.Clock, options.Log);

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = options.DataPath });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.UseUrls(ListenAddress.ForServer(options.Url));
        builder.WebHost.UseShutdownTimeout(TimeSpan.FromSeconds(2));
        builder.Logging.ClearProviders();
        if (options.Log != null)
        {
            builder.Logging.AddProvider(new RefusedRequestLog(options.Log));
            builder.Logging.AddFilter<RefusedRequestLog>(RefusedRequestLog.Category, LogLevel.Debug);
        }
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<IHostLifetime, NoSignalLifetime>();
        additions?.Services?.Invoke(builder.Services);
        var app = builder.Build();
        app.Use(RequestLog.Middleware(options, app.Lifetime.ApplicationStopping));
        app.UseRouting();
        var endpoints = app.MapGroup("");
        endpoints.AddEndpointFilter(RequestBody.Reader(options.MaxBodyBytes));
        additions?.Filters?.Invoke(endpoints);
        ServerRoutes.Map(endpoints, options, data, reports);
        await app.StartAsync();
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToArray();
        return new GameServerHost(app, addresses is { Length: > 0 } ? addresses : [options.Url], data, reports);
    }

    /// <summary>Runs until the token is cancelled (the program's stop signals).</summary>
    public Task WaitForShutdownAsync(CancellationToken token) => _app.WaitForShutdownAsync(token);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        Reports.Dispose();
    }
}
