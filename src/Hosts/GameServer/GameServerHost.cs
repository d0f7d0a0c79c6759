using System.Globalization;
using System.Threading.RateLimiting;
using HostKit;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace GameServer;

/// <summary>A running game server: its address, its data and its services.</summary>
public sealed class GameServerHost : IAsyncDisposable
{
    // The least a body must arrive at, on average from its start, once its grace has passed.
    private const int MinBodyBytesPerSecond = 4096;
    private static readonly TimeSpan BodyRateGrace = TimeSpan.FromSeconds(5);

    /// <summary>What a client whose body came too slowly is told (408).</summary>
    internal static readonly string SlowBody = string.Create(CultureInfo.InvariantCulture,
        $"request body came too slowly (under {MinBodyBytesPerSecond} bytes a second once its first {BodyRateGrace.TotalSeconds} seconds had passed)");

    // The longest body the web server reads at all: one over the server's own limit is answered 413 and the rest
    // read away unkept, so the client gets the answer; past this the connection is cut.
    private const int MaxReadBodyBytes = 1024 * 1024;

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

    /// <summary>Where it serves from and writes to, as the first lines of the hosts that start it say.</summary>
    public string Files => $"data: {Path.GetFullPath(Data.Folder)}, match reports: {Path.GetFullPath(Reports.Path)}";

    /// <summary>The server's services, with those its <see cref="GameServerAdditions"/> added.</summary>
    public IServiceProvider Services => _app.Services;

    /// <summary>
    /// Starts a server. Throws <see cref="InvalidDataException"/> when the data folder cannot be read or the
    /// match-report store cannot be written, and <see cref="ArgumentException"/> for an address it may not listen
    /// on (<see cref="ListenAddress"/>).
    /// </summary>
    public static async Task<GameServerHost> StartAsync(GameServerOptions options, GameServerAdditions? additions = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (ListenAddress.Problem(options.Url) is { } problem) throw new ArgumentException("the address " + problem, nameof(options));
        var data = ServerData.Load(options.DataPath);
        // Opened before listening: a store it cannot write stops the start instead of failing every report.
        var reports = MatchReportStore.Open(options.ReportsPath ?? Path.Combine(options.DataPath, "match-reports.db"), options.MaxReportStoreBytes, options.Clock, options.Log);
        try
        {
            return await StartAsync(options, additions, data, reports);
        }
        catch
        {
            reports.Dispose();
            throw;
        }
    }

    private static async Task<GameServerHost> StartAsync(GameServerOptions options, GameServerAdditions? additions, ServerData data, MatchReportStore reports)
    {
        // A relative data folder is the working folder's, as the data were read; the framework's would be the program's.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = Path.GetFullPath(options.DataPath) });
        builder.WebHost.UseKestrelCore();
        var limits = new ConnectionLimits(options.MaxConnections, options.MaxConnectionsPerAddress, options.FirstRequestTime)
            .FittedTo(options.ConnectionsShare ?? ShareFiles(options).Connections);
        var gate = new ConnectionGate(limits, options.Clock, options.Log);
        gate.Guard(builder.WebHost);
        builder.WebHost.ConfigureKestrel(kestrel => SetLimits(kestrel.Limits, options));
        builder.WebHost.UseUrls(ListenAddress.ForServer(options.Url));
        builder.WebHost.UseShutdownTimeout(TimeSpan.FromSeconds(2));
        builder.Logging.ClearProviders();
        if (options.Log != null)
        {
            builder.Logging.AddProvider(new RefusedRequestLog(options.Log, gate));
            builder.Logging.AddFilter<RefusedRequestLog>(RefusedRequestLog.Category, LogLevel.Debug);
        }
        builder.Services.AddRoutingCore();
        AddReportLimit(builder.Services, options.ReportsPerMinute);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<IHostLifetime, NoSignalLifetime>();
        additions?.Services?.Invoke(builder.Services);
        var app = builder.Build();
        app.Use(ConnectionGate.RequestArrived);
        app.Use(RequestLog.Middleware(options, app.Lifetime.ApplicationStopping));
        app.UseRouting();
        var endpoints = app.MapGroup("");
        endpoints.AddEndpointFilter(RequestBody.Reader(options.MaxBodyBytes));
        additions?.Filters?.Invoke(endpoints);
        app.Use(ServerRoutes.Map(endpoints, options, data, reports).RefuseAsync);
        app.UseRateLimiter();
        try
        {
            await app.StartAsync();
        }
        catch
        {
            // An address that is taken or not this machine's: nothing listens, and nothing is left running.
            await app.DisposeAsync();
            throw;
        }
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToArray();
        return new GameServerHost(app, addresses is { Length: > 0 } ? addresses : [options.Url], data, reports);
    }

    /// <summary>Its connections fitted within the files of the process, the whole budget its own (no games, no other gate).</summary>
    public static FileShares ShareFiles(GameServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return FileBudget.OfThisProcess().Share(options.MaxConnections);
    }

    /// <summary>
    /// The match reports one client address may send: a bucket of a minute's reports, refilled as the minute goes
    /// (every second once a second's share is a whole report). A refused one gets 429 with the envelope's error.
    /// </summary>
    private static void AddReportLimit(IServiceCollection services, int perMinute)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(perMinute);
        services.AddRateLimiter(limits =>
        {
            limits.AddPolicy(ServerRoutes.ReportLimit, ctx => RateLimitPartition.GetTokenBucketLimiter(ctx.Connection.RemoteIpAddress?.ToString() ?? "", _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = perMinute,
                TokensPerPeriod = Math.Max(1, perMinute / 60),
                ReplenishmentPeriod = perMinute >= 60 ? TimeSpan.FromSeconds(1) : TimeSpan.FromMinutes(1) / perMinute,
                QueueLimit = 0,
            }));
            limits.OnRejected = (rejected, _) =>
            {
                if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait))
                    rejected.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                var reply = Envelope.Fail(429, $"too many match reports from this address (at most {perMinute} a minute); try again later");
                return new ValueTask(reply.ExecuteAsync(rejected.HttpContext));
            };
        });
    }

    /// <summary>
    /// The web server's own limits, which bound what slow clients can hold: the body's size and the least rate a body
    /// must keep up. The connections are counted by the <see cref="ConnectionGate"/>.
    /// </summary>
    private static void SetLimits(KestrelServerLimits limits, GameServerOptions options)
    {
        limits.MaxRequestBodySize = Math.Max(options.MaxBodyBytes, MaxReadBodyBytes);
        limits.MinRequestBodyDataRate = new MinDataRate(bytesPerSecond: MinBodyBytesPerSecond, gracePeriod: BodyRateGrace);
    }

    /// <summary>Runs until the token is cancelled (the program's stop signals).</summary>
    public Task WaitForShutdownAsync(CancellationToken token) => _app.WaitForShutdownAsync(token);

    public async ValueTask DisposeAsync()
    {
        try
        {
            await _app.StopAsync();
        }
        finally
        {
            try
            {
                await _app.DisposeAsync();
            }
            finally
            {
                // Whatever the stop threw: the store's file is closed, its write-ahead log folded back.
                Reports.Dispose();
            }
        }
    }
}
