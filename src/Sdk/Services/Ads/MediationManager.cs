/*
 * Turns the game's show requests into calls on one AdMob backend component and reports each
 * outcome through a bool callback. InitializeAsync comes first, since members that reach the
 * backend throw until it exists. Show and ShowInterstitial hand a run-once completion to
 * ShowAsync, which picks its path from the page's load state and may poll in WaitForLoadingAsync.
 * LoadBannerAsync runs apart from that path and may be started before initialisation. Events,
 * dialogs and cover hooks live in one Hooks object per engine, which the static members write and
 * the manager reads.
 */
using System.Globalization;
using Engine;
using TorvaneGames.Logging;

namespace TorvaneGames.Advertisements;

/// <summary>
/// The SDK's ad manager: creates the backend on the persistent object "Mediation", decides per show request
/// whether an ad is shown, waited for, reloaded or replaced by a dialog, keeps the interstitial cool-down and
/// handles the banner. The dialogs and the loading cover are the game's, installed as hooks.
/// </summary>
public sealed class MediationManager
{
    private const string Category = "MediationManager";

    private float _interstitialAdCoolTime = 120f;
    /// <summary>
    /// On the Now clock, in seconds; the cool-down has run out once Now reaches this value plus
    /// _interstitialAdCoolTime.
    /// </summary>
    private float _lastAdCoolTime;
    /// <summary>
    /// The visibility last asked for; LoadBannerAsync reads it again after its waits, so a
    /// ShowBanner call made meanwhile counts.
    /// </summary>
    private bool _isShowBanner;
    private AdvertisementMediationBehaviour? _advertisementMediation;
    private float _loadingTimeoutSeconds = 5f;
    private Task? _initTask;

    // Cancelled when the backend's object "Mediation" is destroyed: the banner waits end with it.
    private CancellationToken _backendGone;
    /// <summary>
    /// Resolved once, at construction, while the static members look up the current engine on each
    /// access: construct the manager under the engine whose hooks it should use.
    /// </summary>
    private readonly Hooks _hooks = HooksOfEngine;

    /// <summary>
    /// Set just before an ad is shown; nothing in this class clears it.
    /// </summary>
    public bool WouldHaveBeenBackgroundModeBecauseOfThis { get; set; }

    /// <summary>The backend, once initialisation has created it.</summary>
    public AdvertisementMediationBehaviour? Backend => _advertisementMediation;

    // The hooks are "one set per process" for the game; here one set per engine, so hosts side by side stay apart.
    private static Hooks HooksOfEngine => EngineContext.Current.Singletons.GetOrCreate(static () => new Hooks());

    public static event Action<AdFormat, string>? OnAdLoadSucceed
    {
        add => HooksOfEngine.LoadSucceed += value;
        remove => HooksOfEngine.LoadSucceed -= value;
    }

    public static event Action<AdFormat, string>? OnAdLoadFailed
    {
        add => HooksOfEngine.LoadFailed += value;
        remove => HooksOfEngine.LoadFailed -= value;
    }

    public static PopupDialogBox? HandlePopupNetworkError
    {
        get => HooksOfEngine.NetworkError;
        set => HooksOfEngine.NetworkError = value;
    }

    public static PopupDialogBox? HandlePopupNoFill
    {
        get => HooksOfEngine.NoFill;
        set => HooksOfEngine.NoFill = value;
    }

    public static PopupDialogBox? HandlePopupLoadError
    {
        get => HooksOfEngine.LoadError;
        set => HooksOfEngine.LoadError = value;
    }

    public static Action? HandleBeginLoadingProcess
    {
        get => HooksOfEngine.BeginLoading;
        set => HooksOfEngine.BeginLoading = value;
    }

    public static Action? HandleEndLoadingProcess
    {
        get => HooksOfEngine.EndLoading;
        set => HooksOfEngine.EndLoading = value;
    }

    public static Action<bool>? HandleLoadBannerCompleted
    {
        get => HooksOfEngine.BannerCompleted;
        set => HooksOfEngine.BannerCompleted = value;
    }

    private static float Now => Time.realtimeSinceStartup;

    private static bool Offline => Application.internetReachability == NetworkReachability.NotReachable;

    /// <summary>
    /// Guards the calls that need the backend: before initialisation they fail with this message
    /// instead of a null reference.
    /// </summary>
    private AdvertisementMediationBehaviour Mediation => _advertisementMediation != null ? _advertisementMediation : throw new InvalidOperationException("The mediation manager is not initialised.");

    /// <summary>Runs once; a second call gets the first call's task.</summary>
    public Task InitializeAsync(Dictionary<string, PlacementDesc> placementDict) => _initTask ??= InitializeOnceAsync(placementDict);

    private async Task InitializeOnceAsync(Dictionary<string, PlacementDesc> placementDict)
    {
        // Backdated by a whole cool-down so the first interstitial need not wait: at Now = 3 this
        // stores -117, and 120 - (3 + 117) leaves 0 seconds.
        _lastAdCoolTime = Now - _interstitialAdCoolTime;
        var host = new GameObject("Mediation");
        Object.DontDestroyOnLoad(host);
        // Everything up to the await below runs inside the first InitializeAsync call, so Backend
        // is set when that call returns, though its task may still be pending.
        _advertisementMediation = host.AddComponent<GoogleAdMobMediation>();
        _backendGone = _advertisementMediation.destroyCancellationToken;
        var hooks = _hooks;
        // Subscribed before the backend starts, so loads that finish during its initialisation are
        // reported too.
        _advertisementMediation.OnAdLoadSucceed += (format, id) => hooks.RaiseSucceed(format, id);
        _advertisementMediation.OnAdLoadFailed += (format, id) => hooks.RaiseFailed(format, id);
        await _advertisementMediation.InitializeAsync(placementDict, autoNextLoad: true, autoNextLoadDelayTime: 1f);
        FacebookAudienceNetworkSetting.SetAdvertiserTrackingEnabled(true);
    }

    public void Preload() => Mediation.Preload();

    /// <summary>Starts a show request; a fault is logged and completes it with false.</summary>
    public void Show(string pageName, Action<bool>? completed)
    {
        var once = Once(completed);
        // Both sides get the same wrapper: if ShowAsync completes the request and then faults, the
        // false from Guarded is swallowed.
        Guarded(ShowAsync(pageName, once), once);
    }

    public async Task ShowAsync(string pageName, Action<bool>? completed)
    {
        // Checked before the load state, so an offline request shows the network dialog whatever
        // the page's state is.
        if (Offline)
        {
            await PopupNetworkErrorAsync();
            completed?.Invoke(false);
            return;
        }
        var state = GetLoadState(pageName);
        Log.Verbose(Category, $"ShowAsync : {pageName} {state}");
        if (state == PageLoadState.None)
        {
            await PopupLoadErrorAsync();
            completed?.Invoke(false);
            return;
        }
        // Closed, NotLoading, NoFill, LoadingTimeout and Error start a new load, but state keeps
        // the value read before it. The switch therefore answers this request from the old state,
        // and the new load serves a later one.
        if (state is not (PageLoadState.Ready or PageLoadState.Loading)) Mediation.Load(pageName);
        if (state == PageLoadState.Loading) state = await WaitForLoadingAsync(pageName);
        switch (state)
        {
            case PageLoadState.LoadingTimeout or PageLoadState.Error:
                await PopupLoadErrorAsync();
                completed?.Invoke(false);
                break;
            case PageLoadState.Ready:
                WouldHaveBeenBackgroundModeBecauseOfThis = true;
                // The task of ShowAsync ends once this call returns; the result arrives through
                // the callback, possibly later.
                Mediation.Show(pageName, result => completed?.Invoke(result));
                break;
            case PageLoadState.NoFill:
                await PopupNoFillAsync();
                // No fill counts as success, unlike an error or a timeout, so the caller goes on
                // as if the ad had been seen.
                completed?.Invoke(true);
                break;
            // Closed and NotLoading end here, without a dialog.
            default:
                Log.Warning(Category, $"광고 보기 실패 : {pageName}은 {state} 상태여서 실패했다.");
                completed?.Invoke(false);
                break;
        }
    }

    public void ShowInterstitial(string pageName, Action<bool>? completed)
    {
        // An interstitial never blocks the game: offline, cooling down or not loaded, it completes
        // with true and no dialog. True therefore does not prove that an ad was shown.
        if (Offline)
        {
            completed?.Invoke(true);
            return;
        }
        // With a cool-down of 120, the last start at 100 and Now at 150, 70 seconds remain and the
        // ad is skipped; at 220 nothing remains and the request goes on.
        var remaining = _interstitialAdCoolTime - (Now - _lastAdCoolTime);
        if (remaining > 0f)
        {
            Log.Verbose(Category, string.Format(CultureInfo.InvariantCulture, "전면광고 쿨타임중이라면 광고를 표시하지 않고 강제성공시킨다. {0:ss\\.ff}", TimeSpan.FromSeconds(remaining)));
            completed?.Invoke(true);
            return;
        }
        // The cool-down restarts before the load state is known, so a request that only triggers a
        // load also uses it up.
        _lastAdCoolTime = Now;
        var state = GetLoadState(pageName);
        if (state is PageLoadState.Ready or PageLoadState.Loading)
        {
            // A page still loading goes through ShowAsync as well, so this request can wait behind
            // the loading cover and end with false.
            var once = Once(completed);
            Guarded(ShowAsync(pageName, once), once);
            return;
        }
        Mediation.Load(pageName);
        Log.Verbose(Category, "전면광고가 로딩되어 있지않으면 광고를 표시하지 않고 강제성공시킨다.");
        completed?.Invoke(true);
    }

    public async Task<PageLoadState> WaitForLoadingAsync(string pageName)
    {
        _hooks.BeginLoading?.Invoke();
        try
        {
            var elapsed = 0f;
            while (GetLoadState(pageName) == PageLoadState.Loading)
            {
                await GameTask.Delay(0.1f, ignoreTimeScale: true);
                // Counts the requested delays, not measured time, so slow frames stretch the real
                // wait. The default of 5 gives about fifty polls.
                elapsed += 0.1f;
                if (elapsed > _loadingTimeoutSeconds)
                {
                    Log.Verbose(Category, pageName + " - 타임아웃");
                    // Stored in the backend, not just returned: the read after the loop yields it,
                    // and the next ShowAsync finds it and starts a new load.
                    Mediation.SetLoadStateByPageName(pageName, PageLoadState.LoadingTimeout);
                    break;
                }
            }
        }
        finally
        {
            // The cover must go and input come back whatever happened in between.
            _hooks.EndLoading?.Invoke();
        }
        return GetLoadState(pageName);
    }

    /// <summary>
    /// Loads the banner once the network is up and the backend has started, waiting as long as that takes; the
    /// waits end (the task is cancelled) when the backend's object is destroyed.
    /// </summary>
    public async Task LoadBannerAsync(string pageName, bool show)
    {
        // Stored before the waits so that a later ShowBanner call can overrule it. Each pass of
        // the first loop reads _backendGone anew, because until initialisation it is a token that
        // cannot be cancelled.
        _isShowBanner = show;
        while (Offline || !IsBackendInitialized) await GameTask.Delay(0.5f, ignoreTimeScale: true, _backendGone);
        Mediation.LoadBanner(pageName);
        while (GetLoadState(pageName) == PageLoadState.Loading) await GameTask.Delay(0.1f, ignoreTimeScale: true, _backendGone);
        var ready = GetLoadState(pageName) == PageLoadState.Ready;
        _hooks.BannerCompleted?.Invoke(ready);
        // Uses the field, not the show argument, to honour the latest wish; only hiding needs a
        // call here.
        if (ready && !_isShowBanner) Mediation.ShowBanner(false, pageName);
    }

    private bool IsBackendInitialized => _advertisementMediation != null && _advertisementMediation.IsInitialized;

    public void DestroyBanner(string pageName) => Mediation.DestroyBanner(pageName);

    public void ShowBanner(string pageName, bool visible)
    {
        _isShowBanner = visible;
        Mediation.ShowBanner(visible, pageName);
    }

    public void SetInterstitialAdCoolTime(float time)
    {
        _interstitialAdCoolTime = time;
        // Backdated like at initialisation: a new duration also ends the running cool-down, so the
        // next interstitial is allowed at once.
        _lastAdCoolTime = Now - time;
    }

    public void SetLoadTimeoutSeconds(float seconds) => _loadingTimeoutSeconds = seconds;

    public PageLoadState GetLoadState(string pageName) => Mediation.GetLoadState(pageName);

    public bool IsGdprApplicable() => Mediation.IsGdprApplicable();

    public Task<bool?> TryShowGdprDialogAsync(bool isForce) => Mediation.TryShowGdprDialogAsync(isForce);

    /// <summary>
    /// Without an installed dialog the task is already complete, so the show request carries on
    /// immediately.
    /// </summary>
    public Task PopupNetworkErrorAsync() => _hooks.NetworkError?.Invoke() ?? Task.CompletedTask;

    public Task PopupNoFillAsync() => _hooks.NoFill?.Invoke() ?? Task.CompletedTask;

    public Task PopupLoadErrorAsync() => _hooks.LoadError?.Invoke() ?? Task.CompletedTask;

    /// <summary>A completion that runs at most once, so a fault after it ran cannot run it again.</summary>
    private static Action<bool>? Once(Action<bool>? completed)
    {
        if (completed == null) return null;
        var done = 0;
        return result =>
        {
            // The exchange is atomic, so of two calls racing on different threads just one reaches
            // completed.
            if (Interlocked.Exchange(ref done, 1) == 0) completed(result);
        };
    }

    /// <summary>
    /// Being async void, it has no task for a caller to observe; an exception must be caught here.
    /// One thrown by the completion callback while ShowAsync runs it lands here too, and the
    /// run-once wrapper prevents a second call.
    /// </summary>
    private static async void Guarded(Task show, Action<bool>? completed)
    {
        try
        {
            await show;
        }
        catch (Exception e)
        {
            Log.Error(Category, "A show request failed: " + e.Message);
            Debug.LogException(e);
            completed?.Invoke(false);
        }
    }

    /// <summary>
    /// Shared by the static members and the managers of one engine, so hooks may be installed
    /// before a manager exists.
    /// </summary>
    private sealed class Hooks
    {
        public Action<AdFormat, string>? LoadSucceed;
        public Action<AdFormat, string>? LoadFailed;
        public PopupDialogBox? NetworkError;
        public PopupDialogBox? NoFill;
        public PopupDialogBox? LoadError;
        public Action? BeginLoading;
        public Action? EndLoading;
        public Action<bool>? BannerCompleted;

        /// <summary>
        /// Reads the field at raise time, so handlers added after initialisation are still reached.
        /// </summary>
        public void RaiseSucceed(AdFormat format, string id) => LoadSucceed?.Invoke(format, id);

        public void RaiseFailed(AdFormat format, string id) => LoadFailed?.Invoke(format, id);
    }
}
