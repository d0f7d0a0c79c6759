namespace HostKit;

/// <summary>
/// What a host's <see cref="ConnectionGate"/> holds it to: the most connections at once, the most per client address,
/// the time a new one has for its first request, and the files the host keeps for its own use beside them.
/// </summary>
public sealed record ConnectionLimits(int MaxConnections, int MaxConnectionsPerAddress, TimeSpan FirstRequestTime, int OwnFiles)
{
    public const int DefaultMaxConnections = 3000;
    public const int DefaultMaxConnectionsPerAddress = 300;
    public static readonly TimeSpan DefaultFirstRequestTime = TimeSpan.FromSeconds(10);

    /// <summary>The files a host's runtime holds open by itself (its assemblies, pipes, the log): some 200, measured.</summary>
    public const int RuntimeFiles = 256;

    /// <summary>
    /// The time a connection is kept open between requests (the web server's keep-alive): long enough for a page's
    /// or a game's next request, short enough that kept-alive connections do not pile up.
    /// </summary>
    public static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(10);
}
