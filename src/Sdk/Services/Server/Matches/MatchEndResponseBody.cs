/*
 * Receives the reply to a match-end report; Analytics logs a non-empty error as a warning.
 */
namespace TorvaneGames.Server.Skillz.Analytics;

public sealed class MatchEndResponseBody
{
    public string? data;
    public string? error;
}
