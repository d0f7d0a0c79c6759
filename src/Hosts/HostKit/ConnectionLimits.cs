namespace HostKit;

/// <summary>
/// What a host's <see cref="ConnectionGate"/> holds it to: the most connections at once (within its share of the
/// process's <see cref="FileBudget"/>), the most per client address, and the time a new one has for its first request.
/// </summary>
public sealed record ConnectionLimits(int MaxConnections, int MaxConnectionsPerAddress, TimeSpan FirstRequestTime)
{
    public const int DefaultMaxConnections = 3000;
    public const int DefaultMaxConnectionsPerAddress = 300;
    public static readonly TimeSpan DefaultFirstRequestTime = TimeSpan.FromSeconds(10);

    /// <summary>
    /// These limits within a share of <paramref name="most"/> connections: when that is fewer than asked, the most per
    /// client address is cut in the same proportion, so that a few addresses cannot take every connection a small
    /// file limit leaves, and a newcomer is not pushed out by a flood of theirs before its first request.
    /// </summary>
    public ConnectionLimits FittedTo(int most) => most >= MaxConnections ? this : this with
    {
        MaxConnections = most,
        MaxConnectionsPerAddress = (int)Math.Clamp((long)MaxConnectionsPerAddress * most / MaxConnections, 1, MaxConnectionsPerAddress),
    };

    /// <summary>
    /// The time a connection is kept open between requests (the web server's keep-alive): long enough for a page's
    /// or a game's next request, short enough that kept-alive connections do not pile up.
    /// </summary>
    public static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(10);
}
