using System.Collections.Concurrent;
using System.Globalization;
using Engine;
using Engine.Hosting;
using GameServer;
using TorvaneGames;

namespace Cli;

/// <summary>
/// The game server of one run: a running one named by --server, or one started in-process by --with-server
/// (its request lines are printed between frames, on the main thread). Also reports the server connector's
/// results as they come.
/// </summary>
internal sealed class ServerLink : IAsyncDisposable
{
    private readonly GameServerHost? _owned;
    private readonly ConcurrentQueue<string> _serverLines;
    private readonly TextWriter _out;
    private VersionState _version;
    private CampaignConnectFlowState _campaign;
    private string _serverVersion = "";
    private VersionState _reportedVersion;
    private CampaignConnectFlowState _reportedCampaign;
    private readonly Action _watch;

    private ServerLink(string? url, GameServerHost? owned, ConcurrentQueue<string> serverLines, TextWriter output)
    {
        Url = url;
        _owned = owned;
        _serverLines = serverLines;
        _out = output;
        _watch = Watch;
    }

    /// <summary>Null when the game has no server address.</summary>
    public string? Url { get; }

    /// <summary>
    /// The run's server, started when this returns; one it starts throws <see cref="InvalidDataException"/> when it
    /// cannot read its data folder or write its match-report store.
    /// </summary>
    public static ServerLink Open(CliOptions o, TextWriter output)
    {
        var lines = new ConcurrentQueue<string>();
        if (!o.WithServer) return new ServerLink(o.ServerUrl, null, lines, output);
        // Waited for, not awaited: the game runs next on the thread that called, the one its loop is bound to, and
        // an await would go on on another. Started on the pool, so nothing of it waits for the caller's thread.
        var server = Task.Run(() => GameServerHost.StartAsync(new GameServerOptions { Url = "http://127.0.0.1:0", Log = lines.Enqueue })).GetAwaiter().GetResult();
        return new ServerLink(server.BaseUrl, server, lines, output);
    }

    /// <summary>Points the engine's game at the server before the first scene loads.</summary>
    public void Apply(EngineContext engine)
    {
        if (Url != null) ServerSettings.For(engine).BaseUrl = Url;
    }

    public void Announce(HeadlessHost host)
    {
        if (Url == null) _out.WriteLine($"[{Stamp(host)}s] game server: not configured (no --server or --with-server), so every request fails at once");
        else _out.WriteLine($"[{Stamp(host)}s] game server: {Url}{(_owned != null ? $" (started for this run; {_owned.Files})" : "")}");
    }

    /// <summary>After a frame: the server's request lines and any change of the connector's results.</summary>
    public void AfterFrame(HeadlessHost host)
    {
        while (_serverLines.TryDequeue(out var line)) _out.WriteLine($"[{Stamp(host)}s] server: {line}");
        host.Run(_watch);
        if (_version != _reportedVersion)
        {
            _reportedVersion = _version;
            var detail = _serverVersion.Length > 0 ? ", server version " + _serverVersion : Url == null && _version == VersionState.Error ? " (no server configured)" : "";
            _out.WriteLine($"[{Stamp(host)}s] server connector: version check {_version}{detail}");
        }
        if (_campaign != _reportedCampaign && _campaign is CampaignConnectFlowState.FailGetPromotionData or CampaignConnectFlowState.SuccessGetPromotionData)
        {
            _reportedCampaign = _campaign;
            _out.WriteLine($"[{Stamp(host)}s] server connector: campaign {_campaign}");
        }
    }

    /// <summary>Why the title may be covered: the server listed a newer version, so the game asks for an update; else "".</summary>
    public string UpdateNote()
        => _reportedVersion is VersionState.RequireUpdate or VersionState.RequireForceUpdate
            ? $" (the game server lists a newer version, {_serverVersion}, so the game asks for an update)"
            : "";

    private void Watch()
    {
        var connector = ServerConnector.Instance;
        if (connector == null) return;
        _version = connector.VersionState;
        _campaign = connector.CampaignConnectFlowState;
        if (_version != _reportedVersion) _serverVersion = connector.IsNewVersion ? connector.ServerVersion : "";
    }

    public ValueTask DisposeAsync() => _owned?.DisposeAsync() ?? ValueTask.CompletedTask;

    private static string Stamp(HeadlessHost host) => host.SimulatedSeconds.ToString("F2", CultureInfo.InvariantCulture);
}
