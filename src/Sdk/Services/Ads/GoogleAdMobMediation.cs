using Engine;
using Engine.Vendors;

namespace TorvaneGames.Advertisements;

/// <summary>
/// The ad network backend: starts the network's SDK, requests banner, interstitial and rewarded ads per unit
/// id, wires the SDK's events to the core's handlers, guards each full-screen load with a time limit, maps
/// error codes to load states and answers state queries from the live ad objects. A rewarded load waits while a
/// rewarded ad is on screen, so that ad keeps its events. The SDK's events arrive on its own thread: the timers
/// and the state they guard are changed under one lock.
/// </summary>
public sealed class GoogleAdMobMediation : AdvertisementMediationBehaviour
{
    public const string Keyword = "robobounce-game";
    private static readonly string[] TestDevices = ["SIMULATOR"];

    private readonly object _gate = new();
    private readonly Dictionary<string, CancellationTokenSource> _placementToLoadTokenDict = new(StringComparer.Ordinal);
    private IAdNetwork? _network;
    private volatile IBannerAd? _bannerView;
    private volatile IInterstitialAd? _interstitialAd;
    private volatile IRewardedAd? _rewardedAd;

    // The rewarded ad on screen, and a rewarded load asked for meanwhile (both under the lock).
    private IRewardedAd? _rewardedOnScreen;
    private PlacementDesc? _heldRewardedLoad;

    private IAdNetwork Network => _network ?? throw new InvalidOperationException("The ad SDK has not been started.");

    protected override void OnInitialize()
    {
        lock (_gate) _placementToLoadTokenDict.Clear();
        _network = EngineContext.Current.Vendors.AdNetwork;
        _network.SetPauseAppWhileAdShown(true);
        _network.ApplyRequestConfiguration(new AdRequestConfiguration(ChildDirectedTreatment.Unspecified, TestDevices));
        _network.Initialize(HandleInitCompleteAction);
    }

    public void HandleInitCompleteAction(IReadOnlyDictionary<string, AdapterReadiness> initStatus)
    {
        Network.RunOnMainLoop(() =>
        {
            LogVerbose("Initialization complete");
            IsReady = true;
            foreach (var (name, state) in initStatus)
                LogVerbose("Adapter: " + name + (state == AdapterReadiness.Ready ? " is initialized." : " not ready."));
        });
    }

    protected override void OnLoad(PlacementDesc placement)
    {
        switch (placement.Format)
        {
            case AdFormat.Interstitial:
                TryLoadTimeout(placement.Id).Forget();
                RequestAndLoadInterstitialAd(placement.Id);
                break;
            case AdFormat.RewardedVideo:
                if (HoldWhileOnScreen(placement)) break;
                TryLoadTimeout(placement.Id).Forget();
                RequestAndLoadRewardedAd(placement.Id);
                break;
        }
    }

    /// <summary>
    /// A new rewarded object would replace the one on screen, whose close and reward would then be dropped and its
    /// show never end: the load waits until that ad has left the screen.
    /// </summary>
    private bool HoldWhileOnScreen(PlacementDesc placement)
    {
        lock (_gate)
        {
            if (_rewardedOnScreen == null) return false;
            _heldRewardedLoad = placement;
        }
        LogVerbose("Rewarded ad on screen; the load of " + placement.Name + " waits for its close.");
        return true;
    }

    /// <summary>The ad on screen has closed or failed to show: a load held back meanwhile starts on the main loop.</summary>
    private void LeftScreen(IRewardedAd ad)
    {
        PlacementDesc? held;
        lock (_gate)
        {
            if (_rewardedOnScreen != ad) return;
            _rewardedOnScreen = null;
            held = _heldRewardedLoad;
            _heldRewardedLoad = null;
        }
        if (held != null) Network.RunOnMainLoop(() => OnLoad(held));
    }

    /// <summary>The placement's load limit. A new load replaces the timer of the one before.</summary>
    public async Task TryLoadTimeout(string placementId)
    {
        var source = new CancellationTokenSource();
        lock (_gate)
        {
            if (_placementToLoadTokenDict.TryGetValue(placementId, out var previous)) Stop(previous);
            _placementToLoadTokenDict[placementId] = source;
        }
        try
        {
            await GameTask.Delay(LoadingTimeoutSeconds, ignoreTimeScale: true, source.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        lock (_gate)
        {
            // Only the timer still stored may act: a load result or a newer load has the last word otherwise.
            if (!_placementToLoadTokenDict.TryGetValue(placementId, out var current) || current != source) return;
            SetLoadState(placementId, PageLoadState.LoadingTimeout);
            RemoveLoadTokenLocked(placementId);
        }
    }

    public void RemoveLoadToken(string placementId)
    {
        lock (_gate) RemoveLoadTokenLocked(placementId);
    }

    private void RemoveLoadTokenLocked(string placementId)
    {
        if (!_placementToLoadTokenDict.Remove(placementId, out var source)) return;
        Stop(source);
    }

    private static void Stop(CancellationTokenSource source)
    {
        try
        {
            source.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
        source.Dispose();
    }

    internal bool HasLoadTimer(string placementId)
    {
        lock (_gate) return _placementToLoadTokenDict.ContainsKey(placementId);
    }

    public void RequestAndLoadInterstitialAd(string placementId)
    {
        LogVerbose("Requesting Interstitial Ad.");
        _interstitialAd?.Destroy();
        var ad = Network.CreateInterstitial(placementId);
        _interstitialAd = ad;
        ad.Loaded += () => Result(() => _interstitialAd == ad, placementId, () => OnInterstitialLoadedEvent(placementId));
        ad.FailedToLoad += e => Result(() => _interstitialAd == ad, placementId, () => OnInterstitialFailedEvent(placementId, GetError(e)));
        ad.Closed += () =>
        {
            if (_interstitialAd == ad) OnInterstitialDismissedEvent(placementId);
        };
        ad.Load(CreateAdRequest());
    }

    public void RequestAndLoadRewardedAd(string placementId)
    {
        LogVerbose("Requesting Rewarded Ad.");
        var ad = Network.CreateRewarded(placementId);
        _rewardedAd = ad;
        ad.Loaded += () => Result(() => _rewardedAd == ad, placementId, () => OnRewardedVideoLoadedEvent(placementId));
        ad.FailedToLoad += e => Result(() => _rewardedAd == ad, placementId, () => OnRewardedVideoFailedEvent(placementId, GetError(e)));
        ad.FailedToShow += e =>
        {
            if (_rewardedAd == ad) OnRewardedVideoFailedToPlayEvent(placementId, GetError(e));
            LeftScreen(ad);
        };
        ad.Closed += () =>
        {
            if (_rewardedAd == ad) OnRewardedVideoClosedEvent(placementId);
            LeftScreen(ad);
        };
        ad.RewardEarned += _ =>
        {
            if (_rewardedAd == ad) OnRewardedVideoReceivedRewardEvent(placementId);
        };
        ad.Load(CreateAdRequest());
    }

    protected override void OnLoadBanner(string placementId)
    {
        LogVerbose("Requesting Banner Ad.");
        _bannerView?.Destroy();
        var banner = Network.CreateBanner(placementId, BannerSize.Standard, BannerPosition.Bottom);
        _bannerView = banner;
        banner.Loaded += () => Result(() => _bannerView == banner, placementId, () => OnBannerLoadedEvent(placementId));
        banner.FailedToLoad += e => Result(() => _bannerView == banner, placementId, () => OnBannerFailedEvent(placementId, GetError(e)));
        banner.Load(CreateAdRequest());
    }

    /// <summary>A load result: the state change and the end of the timer happen together, under the lock.</summary>
    private void Result(Func<bool> isCurrent, string placementId, Action coreHandler)
    {
        lock (_gate)
        {
            // A replaced ad object's late answer must not change the state of the new load.
            if (!isCurrent()) return;
            coreHandler();
            RemoveLoadTokenLocked(placementId);
        }
    }

    protected override void OnDestroyBanner(string placementId)
    {
        _bannerView?.Destroy();
        _bannerView = null;
    }

    protected override void OnShowBanner(string placementId, bool visible)
    {
        var banner = _bannerView;
        if (banner == null) return;
        if (visible) banner.Show();
        else banner.Hide();
    }

    public AdRequest CreateAdRequest() => Network.NewRequest().AddKeyword(Keyword);

    public static PageLoadState? GetError(AdLoadError? error) => error == null ? null : Map(error.Code);

    public static PageLoadState? GetError(AdShowError? error) => error == null ? null : Map(error.Code);

    private static PageLoadState Map(int code) => code switch
    {
        1 or 9 => PageLoadState.NoFill,
        5 => PageLoadState.LoadingTimeout,
        _ => PageLoadState.Error,
    };

    protected override PageLoadState OnGetLoadState(PlacementDesc placement)
    {
        var stored = placement.LoadState;
        if (stored != PageLoadState.Ready) return stored;
        return placement.Format switch
        {
            AdFormat.Banner => _bannerView != null ? PageLoadState.Ready : PageLoadState.Loading,
            AdFormat.Interstitial => _interstitialAd is { } i && i.IsLoaded() ? PageLoadState.Ready : PageLoadState.Loading,
            AdFormat.RewardedVideo => _rewardedAd is { } r && r.IsLoaded() ? PageLoadState.Ready : PageLoadState.Loading,
            _ => PageLoadState.None,
        };
    }

    protected override void ShowInterstitialAd(string placementId)
    {
        if (_interstitialAd is { } ad && ad.IsLoaded()) ad.Show();
        else LogWarning("Interstitial ad is not ready yet");
    }

    protected override void ShowRewardedAd(string placementId)
    {
        if (_rewardedAd is { } ad)
        {
            lock (_gate) _rewardedOnScreen = ad;
            ad.Show();
            return;
        }
        LogWarning("Rewarded ad is not ready yet.");
        // Nothing is shown, so no close will come: the request ends as a failed show.
        OnRewardedVideoFailedToPlayEvent(placementId, null);
    }
}
