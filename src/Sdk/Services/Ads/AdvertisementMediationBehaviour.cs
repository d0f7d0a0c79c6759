using Engine;
using TorvaneGames.Logging;

namespace TorvaneGames.Advertisements;

/// <summary>
/// Stands between the ad manager and one ad network backend: the placement table and each placement's load
/// state, the backend's events turned into transitions, hooks and show completions, the queue that carries
/// completions from the SDK's thread to the main loop, and a reload after each show.
/// </summary>
public abstract class AdvertisementMediationBehaviour : Behaviour
{
    /// <summary>How long start-up waits for the ad SDK before it gives up (the hub must be able to finish).</summary>
    public const float ReadyWaitLimitSeconds = 30f;

    public event Action<string>? HandleLog;

    public Dictionary<string, PlacementDesc> PlacementDict = new(StringComparer.Ordinal);

    // The pending show: its placement and its completion. Taken with an atomic exchange, so it runs once.
    private PendingShow? _onCompleteToShow;
    private volatile bool _isRewarded;
    private readonly List<Action> _eventsQueue = new();
    private volatile bool _eventsQueueEmpty = true;
    private bool _autoNextLoad;
    private float _autoNextLoadDelayTime = 1f;
    public float LoadingTimeoutSeconds = 5f;
    private volatile bool _isReady;

    public bool IsInitialized { get; private set; }

    /// <summary>Set by the backend once the ad SDK has started (on any thread).</summary>
    public bool IsReady
    {
        get => _isReady;
        set => _isReady = value;
    }

    /// <summary>Raised on the thread that delivered the backend's event (the SDK's own, on a phone).</summary>
    public event Action<AdFormat, string>? OnAdLoadSucceed;

    public event Action<AdFormat, string>? OnAdLoadFailed;

    internal bool IsRewardedForTests => _isRewarded;

    internal bool HasPendingShow => Volatile.Read(ref _onCompleteToShow) != null;

    private string Category => "Mediation - " + GetType().Name;

    // ---- backend slots ----

    protected abstract void OnInitialize();
    protected abstract void OnLoad(PlacementDesc placement);
    protected abstract void ShowRewardedAd(string placementId);
    protected abstract void ShowInterstitialAd(string placementId);
    protected abstract void OnLoadBanner(string placementId);
    protected abstract void OnDestroyBanner(string placementId);
    protected abstract void OnShowBanner(string placementId, bool visible);
    protected abstract PageLoadState OnGetLoadState(PlacementDesc placement);

    public virtual bool IsGdprApplicable() => false;

    public virtual Task<bool?> TryShowGdprDialogAsync(bool isForce) => Task.FromResult<bool?>(false);

    // ---- operations ----

    public async Task InitializeAsync(Dictionary<string, PlacementDesc> pageDict, bool autoNextLoad, float autoNextLoadDelayTime)
    {
        PlacementDict = new Dictionary<string, PlacementDesc>(StringComparer.Ordinal);
        foreach (var (name, desc) in pageDict) PlacementDict.Add(name, desc);
        _autoNextLoad = autoNextLoad;
        _autoNextLoadDelayTime = autoNextLoadDelayTime;
        LogVerbose(string.Format(System.Globalization.CultureInfo.InvariantCulture, "AutoNextLoad = {0}, Delay = {1:F1}", autoNextLoad, autoNextLoadDelayTime));
        OnInitialize();
        var waited = 0f;
        while (!IsReady)
        {
            if (waited >= ReadyWaitLimitSeconds)
            {
                LogWarning($"The ad SDK did not start within {ReadyWaitLimitSeconds:F0} s; ads stay off.");
                return;
            }
            await GameTask.NextFrame();
            waited += Time.unscaledDeltaTime;
        }
        IsInitialized = true;
    }

    public void Preload()
    {
        foreach (var (name, desc) in PlacementDict)
            if (desc.Format != AdFormat.Banner) Load(name);
    }

    public void Load(string pageName)
    {
        if (!PlacementDict.TryGetValue(pageName, out var placement))
        {
            LogError(pageName + "가 등록되어 있지 않다.");
            return;
        }
        LogVerbose("Load " + placement);
        SetLoadState(placement.Id, PageLoadState.Loading);
        OnLoad(placement);
    }

    public PageLoadState GetLoadState(string pageName)
    {
        if (!PlacementDict.TryGetValue(pageName, out var placement))
        {
            LogError(pageName + "가 등록되어 있지 않다.");
            return PageLoadState.None;
        }
        return OnGetLoadState(placement);
    }

    public void SetLoadState(string placementId, PageLoadState state)
    {
        foreach (var placement in PlacementDict.Values)
        {
            if (placement.Id != placementId) continue;
            Store(placement, state);
            return;
        }
    }

    public void SetLoadStateByPageName(string pageName, PageLoadState state)
    {
        if (PlacementDict.TryGetValue(pageName, out var placement)) Store(placement, state);
    }

    private void Store(PlacementDesc placement, PageLoadState state)
    {
        LogVerbose($"{placement.Name} change state [{placement.LoadState} -> {state}]");
        placement.LoadState = state;
    }

    public void Show(string pageName, Action<bool>? completed)
    {
        if (!PlacementDict.TryGetValue(pageName, out var placement))
        {
            LogError(pageName + "가 등록되어 있지 않다.");
            completed?.Invoke(false);
            return;
        }
        LogVerbose("Show : " + placement);
        if (placement.Format is not (AdFormat.Interstitial or AdFormat.RewardedVideo))
        {
            // Nothing would ever complete a show of another kind.
            completed?.Invoke(false);
            return;
        }
        _isRewarded = false;
        var pending = new PendingShow(placement.Id, result =>
        {
            completed?.Invoke(result);
            if (_autoNextLoad) LoadNextPlacementDelay(pageName).Forget();
        });
        // A new show replaces one still pending: the old request ends here, as a failure, so its caller is not left waiting.
        var replaced = Interlocked.Exchange(ref _onCompleteToShow, pending);
        if (replaced != null) ExecuteInUpdate(() => replaced.Complete(false));
        if (Application.isEditor)
        {
            LogWarning("In the editor every show counts as watched; no ad is shown.");
            _isRewarded = true;
            Complete(placement.Id, true);
            _isRewarded = false;
            return;
        }
        if (placement.Format == AdFormat.Interstitial) ShowInterstitialAd(placement.Id);
        else ShowRewardedAd(placement.Id);
    }

    private async Task LoadNextPlacementDelay(string pageName)
    {
        LogVerbose(pageName + " LoadNextPlacementDelay");
        await GameTask.Delay(_autoNextLoadDelayTime, ignoreTimeScale: true, destroyCancellationToken);
        if (PlacementDict.TryGetValue(pageName, out var placement)) OnLoad(placement);
    }

    public void LoadBanner(string? pageName)
    {
        if (FindBanner(pageName) is not { } p) return;
        SetLoadState(p.Id, PageLoadState.Loading);
        OnLoadBanner(p.Id);
    }

    public void DestroyBanner(string? pageName)
    {
        if (FindBanner(pageName) is not { } p) return;
        SetLoadState(p.Id, PageLoadState.Closed);
        OnDestroyBanner(p.Id);
    }

    public void ShowBanner(bool visible, string? pageName)
    {
        if (FindBanner(pageName) is { } p) OnShowBanner(p.Id, visible);
    }

    private PlacementDesc? FindBanner(string? pageName)
    {
        if (!string.IsNullOrEmpty(pageName)) return PlacementDict.GetValueOrDefault(pageName);
        foreach (var p in PlacementDict.Values)
            if (p.Format == AdFormat.Banner) return p;
        return null;
    }

    public void SetLoadTimeoutSeconds(float seconds) => LoadingTimeoutSeconds = seconds;

    public void LoadedAdEvent(AdFormat format, string adUnitId) => OnAdLoadSucceed?.Invoke(format, adUnitId);

    public void LoadFailedAdEvent(AdFormat format, string adUnitId) => OnAdLoadFailed?.Invoke(format, adUnitId);

    // ---- the main-loop queue ----

    /// <summary>Queues an action for the main loop; safe from any thread.</summary>
    public void ExecuteInUpdate(Action action)
    {
        lock (_eventsQueue)
        {
            _eventsQueue.Add(action);
            _eventsQueueEmpty = false;
        }
    }

    /// <summary>Queues the invocation of an editor-configured event through the same queue.</summary>
    public void InvokeInUpdate(UiEvent engineEvent) => ExecuteInUpdate(engineEvent.Invoke);

    protected override void Update() => DrainQueue();

    private void DrainQueue()
    {
        if (_eventsQueueEmpty) return;
        List<Action> batch;
        lock (_eventsQueue)
        {
            batch = new List<Action>(_eventsQueue);
            _eventsQueue.Clear();
            _eventsQueueEmpty = true;
        }
        foreach (var action in batch)
        {
            // Only an action bound to a scene object that is gone is dropped; static methods have no target.
            if (action.Target is Object o && o == null) continue;
            try
            {
                action();
            }
            catch (Exception e)
            {
                // One faulty action must not cost the rest of the batch.
                LogError("A queued ad action threw: " + e.Message);
                Debug.LogException(e);
            }
        }
    }

    // ---- transitions (the backend calls these, often on the SDK's thread) ----

    public virtual void OnBannerLoadedEvent(string placementId) => Guard(() =>
    {
        SetLoadState(placementId, PageLoadState.Ready);
        OnAdLoadSucceed?.Invoke(AdFormat.Banner, placementId);
    });

    public virtual void OnBannerFailedEvent(string placementId, PageLoadState? overrideError) => Guard(() =>
    {
        SetLoadState(placementId, overrideError ?? PageLoadState.Error);
        OnAdLoadFailed?.Invoke(AdFormat.Banner, placementId);
    });

    public virtual void OnInterstitialLoadedEvent(string placementId) => Guard(() =>
    {
        SetLoadState(placementId, PageLoadState.Ready);
        OnAdLoadSucceed?.Invoke(AdFormat.Interstitial, placementId);
    });

    public virtual void OnInterstitialFailedEvent(string placementId, PageLoadState? overrideError) => Guard(() =>
    {
        SetLoadState(placementId, overrideError ?? PageLoadState.Error);
        OnAdLoadFailed?.Invoke(AdFormat.Interstitial, placementId);
        Complete(placementId, false);
    });

    public virtual void OnInterstitialDismissedEvent(string placementId) => Guard(() =>
    {
        SetLoadState(placementId, PageLoadState.Closed);
        Complete(placementId, true);
    });

    public virtual void OnInterstitialExpiredEvent(string placementId) => Guard(() =>
    {
        LogWarning(placementId + " Expire");
        SetLoadState(placementId, PageLoadState.NotLoading);
        Complete(placementId, true);
    });

    public virtual void OnRewardedVideoLoadedEvent(string placementId) => Guard(() =>
    {
        SetLoadState(placementId, PageLoadState.Ready);
        OnAdLoadSucceed?.Invoke(AdFormat.RewardedVideo, placementId);
    });

    public void OnRewardedVideoFailedEvent(string placementId, PageLoadState? overrideError) => Guard(() =>
    {
        SetLoadState(placementId, overrideError ?? PageLoadState.Error);
        OnAdLoadFailed?.Invoke(AdFormat.RewardedVideo, placementId);
        Complete(placementId, false);
    });

    /// <summary>The ad could not be shown: no reward, and the request ends as a failure (nothing else would end it).</summary>
    public void OnRewardedVideoFailedToPlayEvent(string placementId, PageLoadState? overrideError) => Guard(() =>
    {
        _isRewarded = false;
        Complete(placementId, false);
    });

    public void OnRewardedVideoReceivedRewardEvent(string placementId) => _isRewarded = true;

    public void OnRewardedVideoClosedEvent(string placementId) => Guard(() =>
    {
        SetLoadState(placementId, PageLoadState.Closed);
        var rewarded = _isRewarded;
        _isRewarded = false;
        Complete(placementId, rewarded);
    });

    public void OnRewardedVideoExpiredEvent(string placementId) => Guard(() =>
    {
        LogWarning(placementId + " Expire");
        SetLoadState(placementId, PageLoadState.NotLoading);
        Complete(placementId, false);
    });

    /// <summary>Queues the pending show's completion once, and only for the placement being shown.</summary>
    private void Complete(string placementId, bool result)
    {
        while (true)
        {
            var pending = Volatile.Read(ref _onCompleteToShow);
            if (pending == null || pending.PlacementId != placementId) return;
            if (Interlocked.CompareExchange(ref _onCompleteToShow, null, pending) != pending) continue;
            ExecuteInUpdate(() => pending.Complete(result));
            return;
        }
    }

    // Handlers run on the SDK's thread, where nobody would catch for them.
    private void Guard(Action body)
    {
        try
        {
            body();
        }
        catch (Exception e)
        {
            LogError("An ad event handler threw: " + e.Message);
        }
    }

    // ---- log ----

    public void LogError(string message)
    {
        HandleLog?.Invoke(message);
        Log.Error(Category, message);
    }

    public void LogWarning(string message)
    {
        HandleLog?.Invoke(message);
        Log.Warning(Category, message);
    }

    public void LogVerbose(string message)
    {
        HandleLog?.Invoke(message);
        Log.Verbose(Category, message);
    }

    private sealed record PendingShow(string PlacementId, Action<bool> Complete);
}
