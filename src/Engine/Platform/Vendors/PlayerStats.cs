/*
 * Null days means no figure, distinct from 0 days.
 */
namespace Engine.Vendors;

public sealed record PlayerStats(int? DaysSinceLastPlayed);
