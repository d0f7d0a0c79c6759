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
