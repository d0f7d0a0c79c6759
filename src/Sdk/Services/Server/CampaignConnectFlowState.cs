namespace TorvaneGames;

/// <summary>State of the campaign fetch.</summary>
public enum CampaignConnectFlowState
{
    None = 0,
    TryGetPromotionData = 1,
    FailGetPromotionData = 2,
    SuccessGetPromotionData = 3,
}
