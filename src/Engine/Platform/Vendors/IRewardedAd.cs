/*
 * RewardEarned may follow Closed, so a close alone does not prove the reward was missed.
 */
namespace Engine.Vendors;

public interface IRewardedAd
{
    event Action? Loaded;
    event Action<AdLoadError?>? FailedToLoad;
    event Action<AdShowError?>? FailedToShow;
    event Action? Closed;
    event Action<AdReward>? RewardEarned;

    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
}
