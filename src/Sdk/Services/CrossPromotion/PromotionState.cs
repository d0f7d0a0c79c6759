namespace TorvaneGames;

/// <summary>How far a cross-promotion view has come with its list.</summary>
public enum PromotionState
{
    None = 0,
    RequestPromotionApps = 1,
    ResponsePromotionData = 2,
}
