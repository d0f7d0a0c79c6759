namespace Engine.Vendors;

/// <summary>
/// An ad network's SDK as the ad backend calls it. Ad events may arrive on a thread of the SDK's own; the
/// start-up completion too, which is why the SDK offers its main-loop executor.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Whether the app pauses while an ad covers it (only some platforms apply it).</summary>
    void SetPauseAppWhileAdShown(bool pause);

    void ApplyRequestConfiguration(AdRequestConfiguration configuration);

    /// <summary>Starts the SDK; <paramref name="done"/> receives each mediation adapter's readiness.</summary>
    void Initialize(Action<IReadOnlyDictionary<string, AdapterReadiness>> done);

    /// <summary>Runs an action on the app's main loop.</summary>
    void RunOnMainLoop(Action action);

    IBannerAd CreateBanner(string unitId, BannerSize size, BannerPosition position);

    IInterstitialAd CreateInterstitial(string unitId);

    IRewardedAd CreateRewarded(string unitId);

    AdRequest NewRequest();
}
