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
    /// The most per client address of a gate given <paramref name="most"/> connections where <paramref name="asked"/>
    /// were asked: cut in the same proportion, so that a few addresses cannot take every connection a small file
    /// limit leaves, and a newcomer is not pushed out by a flood of theirs before its first request.
    /// </summary>
    public static int PerAddress(int perAddress, int most, int asked) =>
        most >= asked ? perAddress : (int)Math.Clamp((long)perAddress * most / asked, 1, perAddress);

    /// <summary>
    /// The time a connection is kept open between requests (the web server's keep-alive): long enough for a page's
    /// or a game's next request, short enough that kept-alive connections do not pile up.
    /// </summary>
    public static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(10);
}
