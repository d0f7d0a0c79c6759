using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace GameServer;

/// <summary>A running game server: its address, its data, and (for tests) its faults and the requests it saw.</summary>
public sealed class GameServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private GameServerHost(WebApplication app, string baseUrl, ServerData data, MatchReportStore reports, FaultInjector? faults, RequestRecorder? requests)
    {
        _app = app;
        BaseUrl = baseUrl;
        Data = data;
        Reports = reports;
        _faults = faults;
        _requests = requests;
    }

    private readonly FaultInjector? _faults;
    private readonly RequestRecorder? _requests;

    /// <summary>Scheme, host and port, without a trailing slash.</summary>
    public string BaseUrl { get; }

    public ServerData Data { get; }

    public MatchReportStore Reports { get; }

    public FaultInjector Faults => _faults ?? throw new InvalidOperationException("test controls are off for this server");

    public RequestRecorder Requests => _requests ?? throw new InvalidOperationException("test controls are off for this server");

    /// <summary>
    /// Starts a server. Throws <see cref="InvalidDataException"/> when the data folder cannot be read and
    /// <see cref="ArgumentException"/> for an address it may not listen on (<see cref="ListenAddress"/>).
    /// </summary>
    public static async Task<GameServerHost> StartAsync(GameServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (ListenAddress.Problem(options.Url, out _) is { } problem) throw new ArgumentException("the address " + problem, nameof(options));
        var data = ServerData.Load(options.DataPath);
        var reports = new MatchReportStore(options.ReportsPath ?? Path.Combine(options.DataPath, "match-reports.json"), options.Clock, options.Log);
        var faults = options.EnableTestControls ? new FaultInjector() : null;
        var requests = options.EnableTestControls ? new RequestRecorder() : null;

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = options.DataPath });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.UseUrls(options.Url);
        builder.WebHost.UseShutdownTimeout(TimeSpan.FromSeconds(2));
        builder.Logging.ClearProviders();
        if (options.Log != null)
        {
            builder.Logging.AddProvider(new RefusedRequestLog(options.Log));
            builder.Logging.AddFilter<RefusedRequestLog>(RefusedRequestLog.Category, LogLevel.Debug);
        }
        var app = builder.Build();
        var handler = new RequestHandler(options, data, reports, faults, requests, app.Lifetime.ApplicationStopping);
        app.Run(handler.HandleAsync);
        await app.StartAsync();
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var url = addresses?.FirstOrDefault() ?? options.Url;
        return new GameServerHost(app, url.TrimEnd('/'), data, reports, faults, requests);
    }

    /// <summary>Runs until the token is cancelled (the program's Ctrl+C).</summary>
    public Task WaitForShutdownAsync(CancellationToken token) => _app.WaitForShutdownAsync(token);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        Reports.Dispose();
    }
}
