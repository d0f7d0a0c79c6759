using TorvaneGames;
using TorvaneGames.Analytics;

namespace BF;

/// <summary>The game's entry to analytics: the services to start and one event per call.</summary>
public static class AnalyticsHelper
{
    /// <summary>Hands the hub the one analytics service to start; runs before the hub's start-up.</summary>
    public static void SetupService() => TorvaneService.Instance.SetupAnalytics(new[] { AnalyticsType.GameAnalytics });

    /// <summary>One event named after the value, without parameters, through the hub's analytics manager; before the manager exists the event is dropped.</summary>
    public static void Log(AppEventType eventType)
    {
        var analytics = TorvaneService.Existing(Engine.EngineContext.Current)?.Analytics;
        analytics?.LogEvent(Names[(int)eventType]);
    }

    public static void AppLaunch() => Log(AppEventType.App_Launch);

    public static void FirstLobby()
    {
    }

    public static void Level(int level)
    {
    }

    public static void UnlockedAds()
    {
    }

    // The names once, so a logged event costs no string.
    private static readonly string[] Names = Enum.GetNames<AppEventType>();
}
