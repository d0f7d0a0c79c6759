/*
 * Selects whose scores IGameServices.LoadScores returns; Public is zero.
 */
namespace Engine.Vendors;

public enum LeaderboardCollection
{
    Public,
    Social,
}
