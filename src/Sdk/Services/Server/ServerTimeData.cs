namespace TorvaneGames;

public sealed class ServerTimeData
{
    /// <summary>The server's time as decimal milliseconds since 1970-01-01 00:00:00 UTC.</summary>
    public string? ts;
}
