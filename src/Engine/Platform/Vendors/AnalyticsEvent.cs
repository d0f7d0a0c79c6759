/*
 * A null Value keeps an event without a number distinct from zero.
 */
namespace Engine.Vendors;

public sealed record AnalyticsEvent(string Id, float? Value, int Frame);
