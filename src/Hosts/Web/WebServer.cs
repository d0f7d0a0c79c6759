using System.Net;
using Engine;
using GameServer;
using HostKit;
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

/// <summary>The web host: the page's files, its texts at /texts, and /ws where each page plays its own game.</summary>
public sealed class WebServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly FolderLock _home;
    private readonly WebHostOptions _options;
    private readonly ILogger _serverLog;
    private GameServerHost? _gameServer;

    private const string LogCategory = "RoboBounce.Web";

    private WebServer(WebApplication app, GameHub hub, FolderLock home, WebHostOptions options, ILogger serverLog)
    {
        _app = app;
        Hub = hub;
        _home = home;
        _options = options;
        _serverLog = serverLog;
    }

    public GameHub Hub { get; }

    /// <summary>The game server the games use, once started; null when they have none.</summary>
    public string? GameServerUrl => Hub.ServerUrl;

    /// <summary>The game server this host started for its games, if it did.</summary>
    public GameServerHost? OwnGameServer => _gameServer;

    /// <summary>The addresses it listens on, once started.</summary>
    public IReadOnlyCollection<string> Addresses
        => _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToArray() ?? [];

    /// <summary>The sentence saying its connections and games were fitted within the files the process may open; null when they were not.</summary>
    public string? ConnectionsFitted { get; private init; }

    /// <summary>The share of the process's files of the game server it starts: its most connections at once.</summary>
    private int ServerConnections { get; init; }

    /// <summary>Where it was asked to listen.</summary>
    public string Listen { get; private init; } = "";

    /// <summary>The address a page on another device types (LAN mode, once started), or null.</summary>
    public string? LanAddress
    {
        get
        {
            if (!_options.Lan) return null;
            var port = Addresses.Select(ListenAddress.Port).FirstOrDefault(p => p != null) ?? WebHostOptions.DefaultLanPort;
            return ListenAddress.MachineAddresses() is [var first, ..] ? $"https://{first}:{port}" : $"https://<this computer's address>:{port}";
        }
    }

    /// <summary>
    /// Makes the server and takes its home folder (the players' saves) for this process; throws
    /// <see cref="FolderInUseException"/> when another process holds it, and <see cref="TooFewFilesException"/> when
    /// the process may open too few files to serve.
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
        // Counted first, before the web server's own files: the connections and games of both servers share the rest.
        var ownServer = options.ServerUrl == null && !options.NoServer;
        var files = FileBudget.OfThisProcess().Share(options.MaxConnections, ownServer ? ConnectionLimits.DefaultMaxConnections : 0, options.MaxGames, WebHostOptions.FilesPerGame);
        if (files.Refusal is { } tooFew) throw new TooFewFilesException(tooFew);
        // A game past its share of files would fail its saves: the hub turns the page away as when all are played.
        options.MaxGames = files.Games;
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
        // A host name would make the web server listen on every interface unasked.
        if (options.UrlsProblem() is { } problem) throw new ArgumentException("option '--urls' " + problem, nameof(options));
        // Its lines go to the host's log, there once the server is built.
        ILogger? gateLog = null;
        var gate = new ConnectionGate(
            new ConnectionLimits(options.MaxConnections, options.MaxConnectionsPerAddress, options.FirstRequestTime).FittedTo(files.Connections),
            options.Clock, line => gateLog?.LogWarning("{Line}", line));
        gate.Guard(builder.WebHost);
        string listen;
        if (options.Lan)
        {
            var port = options.Urls != null && ListenAddress.Port(options.Urls.Split(';', StringSplitOptions.TrimEntries)[0]) is { } given ? given : WebHostOptions.DefaultLanPort;
            var cert = LanCertificate.LoadOrCreate(options.HomePath, ListenAddress.MachineAddresses());
            builder.WebHost.ConfigureKestrel(k => k.ListenAnyIP(port, l => l.UseHttps(cert)));
            listen = $"https://[::]:{port}";
        }
        else
        {
            builder.WebHost.UseUrls(ListenAddress.ForServer(options.Urls ?? WebHostOptions.DefaultUrl));
            listen = options.Urls ?? WebHostOptions.DefaultUrl;
        }
        builder.Services.AddSingleton<IHostLifetime, NoSignalLifetime>();
        builder.Services.AddSingleton(services => new GameHub(options, services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory)));
        builder.Services.AddHostedService<SaveOnStop>();
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = 64 * 1024);
        var app = builder.Build();
        app.Use(ConnectionGate.RequestArrived);
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory);
        gateLog = log;
        if (home.TakenOver is { } stale) log.LogWarning("Took over the home folder's stale lock {Lock}: {Why}", home.Path, stale);
        foreach (var removed in home.RemovedWrites) log.LogWarning("Removed {File}, which a host killed mid-write left unfinished", removed);
        var hub = app.Services.GetRequiredService<GameHub>();
        var texts = PageTexts.Load(options.DataPath ?? Path.Combine(AppContext.BaseDirectory, "Data"), m => log.LogWarning("{Message}", m));
        // HEAD as well, as the static files answer it.
        app.MapMethods("/clip/{player}/{id:int}", [HttpMethods.Get, HttpMethods.Head], (string player, int id) => ClipOf(hub, player, id));
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(20) });
        app.UseDefaultFiles();
        app.UseStaticFiles(new StaticFileOptions
        {
            // The page and its modules change with the host: always ask.
            OnPrepareResponse = c => c.Context.Response.Headers.CacheControl = "no-cache",
        });
        app.Map("/ws", context => GameSocket.HandleAsync(context, hub, log));
        // The page's own texts in the language its game will speak (?lang= the browser's language).
        app.Map("/texts", context =>
        {
            var json = texts.Json(Engine.DeviceFacts.LanguageOfTag(context.Request.Query["lang"]));
            context.Response.ContentType = "application/json; charset=utf-8";
            context.Response.Headers.CacheControl = "no-cache";
            // Told, not counted, so that HEAD has it too.
            context.Response.ContentLength = json.Length;
            return context.Response.Body.WriteAsync(json).AsTask();
        });
        var serverLog = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("RoboBounce.GameServer");
        return new WebServer(app, hub, home, options, serverLog) { Listen = listen, ConnectionsFitted = files.Said, ServerConnections = files.ServerConnections };
    }

    /// <summary>
    /// Starts the game server for the games (unless told to use another or none), then serves the page.
    /// Throws <see cref="InvalidDataException"/> when the game server's data folder cannot be read.
    /// </summary>
    public async Task StartAsync(CancellationToken token = default)
    {
        if (_options.ServerUrl != null) Hub.ServerUrl = _options.ServerUrl;
        else if (!_options.NoServer)
        {
            _gameServer = await GameServerHost.StartAsync(new GameServerOptions
            {
                Url = "http://127.0.0.1:0",
                DataPath = _options.ServerDataPath ?? GameServerOptions.DefaultDataPath,
                Log = line => _serverLog.LogInformation("{Line}", line),
                ConnectionsShare = ServerConnections,
            }).ConfigureAwait(false);
            Hub.ServerUrl = _gameServer.BaseUrl;
        }
        try
        {
            await _app.StartAsync(token).ConfigureAwait(false);
        }
        catch
        {
            await StopGameServerAsync().ConfigureAwait(false);
            throw;
        }
    }

    private async Task StopGameServerAsync()
    {
        if (_gameServer == null) return;
        var server = _gameServer;
        _gameServer = null;
        await server.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>The clip a game's video player plays, for the page to play in step; only files the game itself named.</summary>
    private static IResult ClipOf(GameHub hub, string player, int id)
    {
        var path = hub.Find(player)?.ClipPath(id);
        return path != null && File.Exists(path) ? Results.File(path, "video/mp4", enableRangeProcessing: true) : Results.NotFound();
    }

    public Task WaitForShutdownAsync(CancellationToken token = default) => _app.WaitForShutdownAsync(token);

    public Task StopAsync() => _app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        await StopGameServerAsync().ConfigureAwait(false);
        _home.Dispose();
    }
}
