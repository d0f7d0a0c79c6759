using HostKit;

namespace GameServer;

/// <summary>How one game server is started.</summary>
public sealed class GameServerOptions
{
    /// <summary>The folder beside the program that holds the shipped data.</summary>
    public static string DefaultDataPath => Path.Combine(AppContext.BaseDirectory, "GameServerData");

    /// <summary>Where it listens; port 0 takes a free port (read it back from <see cref="GameServerHost.BaseUrl"/>).</summary>
    public string Url { get; set; } = "http://127.0.0.1:5080";

    /// <summary>The data folder: versions, campaign list, remote settings, icons; match reports are written here.</summary>
    public string DataPath { get; set; } = DefaultDataPath;

    /// <summary>The match-report database (SQLite); by default "match-reports.db" in the data folder.</summary>
    public string? ReportsPath { get; set; }

    /// <summary>
    /// The most the match-report database and its write-ahead log may hold together; past it a report is refused
    /// (507).
    /// </summary>
    public long MaxReportStoreBytes { get; set; } = 1024L * 1024 * 1024;

    /// <summary>The match reports one client address may send a minute (after a burst of as many); more are answered 429.</summary>
    public int ReportsPerMinute { get; set; } = 60;

    /// <summary>The largest request body accepted; a larger one is answered 413.</summary>
    public int MaxBodyBytes { get; set; } = 64 * 1024;

    /// <summary>
    /// The most connections served at once (fewer when the process may open too few files). When all are taken, the
    /// one idle longest (before its first request or between two) is closed to make room; if every one has a request
    /// under way, the new one is closed unanswered.
    /// </summary>
    public int MaxConnections { get; set; } = ConnectionLimits.DefaultMaxConnections;

    /// <summary>
    /// The most connections its share of the process's files allows, given by the program or by the host that runs
    /// it in its own process; when null it fits <see cref="MaxConnections"/> within the whole process as it starts.
    /// </summary>
    public int? ConnectionsShare { get; set; }

    /// <summary>
    /// The most connections one client address may hold at once (127.0.0.1 and ::1 are not held to it); one more from
    /// it is closed unanswered. Carriers put many phones behind one address, so it is far above one player's need.
    /// </summary>
    public int MaxConnectionsPerAddress { get; set; } = ConnectionLimits.DefaultMaxConnectionsPerAddress;

    /// <summary>The time a new connection has to send its first request; one that has not is closed.</summary>
    public TimeSpan FirstRequestTime { get; set; } = ConnectionLimits.DefaultFirstRequestTime;

    /// <summary>The server's clock (its time endpoint, the report stamps and the request times); the machine's by default.</summary>
#pragma warning disable RS0030 // The one place the server takes the machine's clock: everything else reads this one.
    public TimeProvider Clock { get; set; } = TimeProvider.System;
#pragma warning restore RS0030

    /// <summary>One line per request (method, path, status, time taken). Null writes nothing.</summary>
    public Action<string>? Log { get; set; }
}
