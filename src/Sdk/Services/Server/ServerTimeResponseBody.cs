/*
 * Carries the server-time reply; ServerTime reads data only when error is empty.
 */
namespace TorvaneGames;

/// <summary>The server-time reply.</summary>
public sealed class ServerTimeResponseBody
{
    public ServerTimeData? data;
    public string? error;
}
