/*
 * Lets AnalyticsManager start and feed every analytics service alike.
 */
namespace TorvaneGames.Analytics;

public interface IAnalyticsAdapter
{
    Task InitializeAsync();
    void LogEvent(string eventName);
    void LogEvent(string eventName, int value);
    void Level(int level);
}
