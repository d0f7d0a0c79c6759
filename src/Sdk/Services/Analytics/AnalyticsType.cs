namespace TorvaneGames.Analytics;

/// <summary>The analytics services the hub can start.</summary>
public enum AnalyticsType
{
    Facebook = 0,
    GameAnalytics = 1,
    Adjust = 2,
    Firebase = 3,
}
