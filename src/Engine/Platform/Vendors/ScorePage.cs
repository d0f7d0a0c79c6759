namespace Engine.Vendors;

/// <summary>One page of a leaderboard; <see cref="NextToken"/> is null on the last page.</summary>
public sealed record ScorePage(bool Success, string LeaderboardId, IReadOnlyList<ScoreEntry> Scores, string? NextToken);
