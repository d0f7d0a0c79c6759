using Engine;
using TorvaneGames;
using TorvaneGames.Advertisements;

namespace Quillon.Helper;

/// <summary>The game's placements; each value's name is the page name of a row of the ads table.</summary>
public enum AdKey
{
    LowBanner = 0,
    FullScreen = 1,
    RewardedVideo = 2,
}

/// <summary>
/// The game's single entry to ads: the placements from the ads table, the dialogs and loading cover installed
/// in the ad manager, the preload, a rewarded video, an interstitial with its watchdog, and the banner.
/// </summary>
public static class MediationHelper
{
    /// <summary>How long an interstitial may take before its success action runs anyway.</summary>
    public const float InterstitialWatchdogSeconds = 5f;

    public static bool _isPreloaded
    {
        get => State._isPreloaded;
        private set => State._isPreloaded = value;
    }

    /// <summary>The loading cover shown last (a pooled UI object), or none.</summary>
    public static Transform? loadingTransform
    {
        get
        {
            var covers = State.Covers;
            for (var i = covers.Count - 1; i >= 0; i--)
                if (covers[i] != null) return covers[i];
            return null;
        }
        set
        {
            // Someone else returned the cover to the pool: forget every cover we still hold.
            if (value == null) State.Covers.Clear();
            else State.Covers.Add(value);
        }
    }

    public static bool WouldHaveBeenBackgroundModeBecauseOfThis
    {
        get => Manager?.WouldHaveBeenBackgroundModeBecauseOfThis ?? false;
        set
        {
            if (Manager is { } m) m.WouldHaveBeenBackgroundModeBecauseOfThis = value;
        }
    }

    private static HelperState State => EngineContext.Current.Singletons.GetOrCreate(static () => new HelperState());

    private static MediationManager? Manager => TorvaneService.Instance.Mediation;

    /// <summary>Builds the placements from the ads table, hands them to the hub and installs the hooks.</summary>
    public static void SetupService()
    {
        var pages = new Dictionary<string, PlacementDesc>(StringComparer.Ordinal);
        foreach (var row in BF_Table.Instance.m_tblAds.Values)
        {
            var name = row.Name ?? "";
            if (pages.ContainsKey(name))
            {
                // A second row of one name must not stop the services from starting: the first row wins.
                Debug.LogWarning($"[MediationHelper] ads table: a second row named '{name}' is skipped.");
                continue;
            }
            pages.Add(name, CreatePlacementDesc(name, row.Ios ?? "", row.Aos ?? "", row.PageType));
        }
        TorvaneService.Instance.SetupMediation(pages);
        MediationManager.HandlePopupLoadError = PopupLoadErrorAsync;
        MediationManager.HandlePopupNoFill = PopupNoFillAsync;
        MediationManager.HandleBeginLoadingProcess = BeginLoadingProcess;
        MediationManager.HandleEndLoadingProcess = EndLoadingProcess;
    }

    /// <summary>One placement: the Android unit id, the format by the page type's value.</summary>
    public static PlacementDesc CreatePlacementDesc(string name, string ios_id, string aos_id, BF_Enum.AdPageType pageType) => new()
    {
        Name = name,
        Id = aos_id,
        Format = (AdFormat)(int)pageType,
        LoadState = PageLoadState.NotLoading,
    };

    public static void Preload()
    {
        _isPreloaded = true;
        Manager?.Preload();
    }

    /// <summary>
    /// A rewarded video. Offline: the network-error message, whose OK runs <paramref name="failed"/>. Otherwise
    /// <paramref name="succeed"/> runs once the request completes, whatever the video's result. A second
    /// request while one is still loading or playing is ignored: the first one answers. Every request ends,
    /// a failed show too, so the guard never outlives its request.
    /// </summary>
    public static void Show(AdKey pageName, Action? succeed, Action? failed)
    {
        if (!BF_Util.CheckConnectNetwork())
        {
            PopupNetworkError(failed);
            return;
        }
        var state = State;
        if (state.RewardedRequest != null)
        {
            Debug.Log("[MediationHelper] a rewarded video is already on its way; this request is ignored.");
            return;
        }
        if (Manager is not { } manager)
        {
            // The services have not started: the placement is not available, and nothing is granted.
            BF_PopupManager.Instance.OpenBandNotice(BF_Localization.Instance.GetTextPopup("Ads_TimeOut"));
            Run(failed);
            return;
        }
        var request = new object();
        state.RewardedRequest = request;
        manager.Show(pageName.ToString(), result =>
        {
            if (ReferenceEquals(state.RewardedRequest, request)) state.RewardedRequest = null;
            Debug.Log("[MediationHelper] rewarded request completed: " + (result ? "success" : "no reward"));
            if (result) AnalyticsHelper.Log(AppEventType.Ads_RewardedVideoSucceed);
            Run(succeed);
        });
    }

    /// <summary>
    /// An interstitial: <paramref name="succeed"/> or <paramref name="failed"/> by the result, and
    /// <paramref name="succeed"/> too when the watchdog fires first. Either way only one of them runs, once.
    /// </summary>
    public static void ShowInterstitial(AdKey key, Action? succeed, Action? failed)
    {
        var cts = new CancellationTokenSource();
        var done = 0;
        Watchdog(() =>
        {
            if (Interlocked.Exchange(ref done, 1) != 0) return;
            Run(succeed);
            AnalyticsHelper.Log(AppEventType.Ads_InterstitialCancel);
        }, cts.Token);
        if (Manager is not { } manager)
        {
            // Nobody to ask: the request reports nothing and the watchdog lets the game go on.
            Debug.Log("[MediationHelper] no ad manager yet; the interstitial is left to its watchdog.");
            return;
        }
        manager.ShowInterstitial(key.ToString(), Finish);

        void Finish(bool result)
        {
            cts.Cancel();
            if (Interlocked.Exchange(ref done, 1) != 0) return;
            if (result)
            {
                AnalyticsHelper.Log(AppEventType.Ads_InterstitialSucceed);
                Run(succeed);
            }
            else
            {
                Run(failed);
            }
        }
    }

    private static async void Watchdog(Action fire, CancellationToken token)
    {
        try
        {
            await GameTask.Delay(InterstitialWatchdogSeconds, ignoreTimeScale: true, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        fire();
    }

    public static async Task LoadBannerAsync()
    {
        await WaitForPreload();
        if (Manager is { } m) await m.LoadBannerAsync(nameof(AdKey.LowBanner), true);
    }

    public static async Task DestroyBannerAsync()
    {
        await WaitForPreload();
        Manager?.DestroyBanner(nameof(AdKey.LowBanner));
    }

    // As long as it takes: the wait belongs to this engine's helper state and ends with the engine.
    private static Task WaitForPreload()
    {
        var state = State;
        return state._isPreloaded ? Task.CompletedTask : GameTask.WaitUntil(() => state._isPreloaded);
    }

    public static void PopupNetworkError(Action? callback)
        => BF_PopupManager.Instance.Open(ePopupType.ButtonType1, BF_Localization.Instance.GetTextCommon("Network_Error"), callback, true);

    public static Task PopupLoadErrorAsync()
    {
        AnalyticsHelper.Log(AppEventType.Ads_Timeout);
        Debug.Log("[MediationHelper] notice: Ads_TimeOut");
        BF_PopupManager.Instance.OpenBandNotice(BF_Localization.Instance.GetTextPopup("Ads_TimeOut"));
        return Task.CompletedTask;
    }

    public static Task PopupNoFillAsync()
    {
        AnalyticsHelper.Log(AppEventType.Ads_NoFill);
        Debug.Log("[MediationHelper] notice: No_More_Ads_Info");
        BF_PopupManager.Instance.OpenBandNotice(BF_Localization.Instance.GetTextPopup("No_More_Ads_Info"));
        return Task.CompletedTask;
    }

    /// <summary>Input off and the cover on; nested begins are counted, so input returns with the last end.</summary>
    public static void BeginLoadingProcess()
    {
        var state = State;
        if (state.LoadingDepth++ == 0)
        {
            state.BackupEventSystem = EventSystem.current;
            if (state.BackupEventSystem != null) state.BackupEventSystem.enabled = false;
        }
        var cover = BF_PopupManager.Instance.OpenLoading(true);
        if (cover != null) state.Covers.Add(cover);
    }

    public static void EndLoadingProcess()
    {
        var state = State;
        if (state.LoadingDepth == 0) return;
        var covers = state.Covers;
        if (covers.Count > 0)
        {
            var cover = covers[^1];
            covers.RemoveAt(covers.Count - 1);
            if (cover != null) BF_PoolManager.Instance.DeSpawnUi(cover, 0f);
        }
        if (--state.LoadingDepth > 0) return;
        if (state.BackupEventSystem != null) state.BackupEventSystem.enabled = true;
        state.BackupEventSystem = null;
    }

    public static void SetInterstitialAdCoolTime(float time) => Manager?.SetInterstitialAdCoolTime(time);

    private static void Run(Action? action)
    {
        if (action == null) return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private sealed class HelperState
    {
        public bool _isPreloaded;
        public readonly List<Transform> Covers = new();
        public EventSystem? BackupEventSystem;
        public int LoadingDepth;
        public object? RewardedRequest;
    }
}
