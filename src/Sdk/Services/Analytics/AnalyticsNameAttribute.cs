namespace TorvaneGames.Analytics;

/// <summary>Tells which analytics service an adapter class serves.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AnalyticsNameAttribute : Attribute
{
    public AnalyticsNameAttribute(AnalyticsType type) => Type = type;

    public AnalyticsType Type { get; }
}
