namespace Engine.Vendors;

/// <summary>A player's place on a leaderboard: the best score they submitted to it, and the frame it came in.</summary>
public sealed record LeaderboardRow(string PlayerId, string PlayerName, long Score, int Frame);
