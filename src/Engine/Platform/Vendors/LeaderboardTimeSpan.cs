/*
 * Period for IGameServices.LoadScores; Daily is zero, so AllTime must be explicit.
 */
namespace Engine.Vendors;

public enum LeaderboardTimeSpan
{
    Daily,
    Weekly,
    AllTime,
}
