/*
 * Row of a ScorePage, carrying its rank with the score.
 */
namespace Engine.Vendors;

public sealed record ScoreEntry(string PlayerId, string PlayerName, long Score, int Rank);
