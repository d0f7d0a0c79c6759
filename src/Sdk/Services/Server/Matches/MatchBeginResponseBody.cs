/*
 * Receives the reply to a match-begin report; Analytics logs a non-empty error as a warning.
 */
namespace TorvaneGames.Server.Skillz.Analytics;

public sealed class MatchBeginResponseBody
{
    public string? data;
    public string? error;
}
