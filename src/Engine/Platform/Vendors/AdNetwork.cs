namespace Engine.Vendors;

public enum AdapterReadiness
{
    NotReady,
    Ready,
}

public enum ChildDirectedTreatment
{
    Unspecified,
    ChildDirected,
    NotChildDirected,
}

public enum BannerSize
{
    Standard,
}

public enum BannerPosition
{
    Bottom,
}

public sealed record AdRequestConfiguration(ChildDirectedTreatment ChildDirected, IReadOnlyList<string> TestDeviceIds);

public sealed record AdLoadError(int Code, string Message = "");

public sealed record AdShowError(int Code, string Message = "");

public sealed record AdReward(string Type, double Amount);

/// <summary>One ad request: targeting keywords and nothing else.</summary>
public sealed class AdRequest
{
    private readonly List<string> _keywords = new();

    public IReadOnlyList<string> Keywords => _keywords;

    public AdRequest AddKeyword(string keyword)
    {
        _keywords.Add(keyword);
        return this;
    }
}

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

public interface IBannerAd
{
    event Action? Loaded;
    event Action<AdLoadError?>? FailedToLoad;

    void Load(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}

public interface IInterstitialAd
{
    event Action? Loaded;
    event Action<AdLoadError?>? FailedToLoad;
    event Action? Closed;
    event Action<AdShowError?>? FailedToShow;

    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}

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
