namespace Engine.Vendors;

public enum RewardedShowOutcome
{
    RewardThenClose,
    CloseWithoutReward,

    /// <summary>The close comes before the reward, as some networks really send them.</summary>
    CloseThenReward,
    FailToShow,
    NoClose,
}
