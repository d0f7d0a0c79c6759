/*
 * Records one accepted submission, with the engine's frame count at that moment.
 */
namespace Engine.Vendors;

public sealed record SubmittedScore(long Score, string? LeaderboardId, int Frame);
