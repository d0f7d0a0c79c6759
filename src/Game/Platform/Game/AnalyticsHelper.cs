using TorvaneGames;
using TorvaneGames.Analytics;

namespace BF;

/// <summary>The game's analytics events; each value's name is the event name that is logged.</summary>
public enum AppEventType
{
    App_Launch,
    AD_Reward_Count_Life,
    AD_Reward_Count_Fever,
    AD_Front_Count_Stage_Clear,
    AD_Front_Count_Stage_Fail,
    AD_Reward_Count_Continue_Timesup,
    AD_Reward_Count_Continue_Gameover,
    Click_Rank_Count,
    Play_Start,
    Play_Fail,
    Play_Clear,
    Play_Continue,
    Ads_Timeout,
    Ads_NoFill,
    Ads_NetworkError,
    Ads_InterstitialCancel,
    Ads_RewardedVideoSucceed,
    Ads_InterstitialSucceed,
}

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

/// <summary>The framework's analytics component; it has nothing of its own and nothing creates it.</summary>
public sealed class BF_Analytics : BF_Singleton_SceneBehaviour<BF_Analytics>
{
}
