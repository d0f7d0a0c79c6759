using System.Globalization;

namespace Engine.Vendors;

/// <summary>Where the stand-in raises its ad events.</summary>
public enum AdDelivery
{
    /// <summary>On the thread that caused them (the main loop for timed outcomes); for simple unit tests.</summary>
    CallingThread,

    /// <summary>On the stand-in's own worker thread, as the phone SDK does.</summary>
    Worker,
}

public enum AdInitMode
{
    Immediate,
    NextFrame,

    /// <summary>Completes when the test calls <see cref="StandInAdNetwork.CompleteInit"/>.</summary>
    Manual,
    Never,
}

public enum AdLoadKind
{
    Fill,
    Fail,
    FailWithoutError,
    NoAnswer,
}

/// <summary>What one load request gets, after how many seconds of the app's unscaled time.</summary>
public readonly record struct AdLoadOutcome(AdLoadKind Kind, int Code, float Delay)
{
    public static AdLoadOutcome Fill(float delay = 0f) => new(AdLoadKind.Fill, 0, delay);
    public static AdLoadOutcome Fail(int code, float delay = 0f) => new(AdLoadKind.Fail, code, delay);
    public static AdLoadOutcome FailWithoutError(float delay = 0f) => new(AdLoadKind.FailWithoutError, 0, delay);
    public static AdLoadOutcome NoAnswer => new(AdLoadKind.NoAnswer, 0, 0f);
}

public enum RewardedShowOutcome
{
    RewardThenClose,
    CloseWithoutReward,

    /// <summary>The close comes before the reward, as some networks really send them.</summary>
    CloseThenReward,
    FailToShow,
    NoClose,
}

public enum InterstitialShowOutcome
{
    Close,
    FailToShow,
    NoClose,
}

public enum StandInAdKind
{
    Banner,
    Interstitial,
    Rewarded,
}

/// <summary>One event the stand-in raised: its name, the unit id and the managed thread it ran on.</summary>
public readonly record struct AdEventRecord(string Event, string UnitId, int ThreadId);

/// <summary>
/// The ad network stand-in: a scriptable driver for tests and, through <see cref="Desktop"/>, the desktop
/// default. Outcomes are queued per unit id (or taken from the defaults); timed ones count the app's unscaled
/// time, so tests run on simulated time. With worker delivery every ad event is raised on one dedicated thread,
/// and the engine waits for that thread to finish what it was given before each frame, so a run is
/// reproducible frame by frame.
/// </summary>
/// <summary>An ad on screen: what it is and how many seconds it stays.</summary>
public sealed record AdOnScreen(StandInAdKind Kind, string UnitId, float Seconds);

public sealed class StandInAdNetwork : IAdNetwork, IDisposable
{
    /// <summary>The show error code when an ad is shown before it loaded.</summary>
    public const int NotReadyShowCode = 4;

    private readonly EngineContext _engine;
    private readonly object _gate = new();
    private readonly Dictionary<string, Queue<AdLoadOutcome>> _loadScript = new(StringComparer.Ordinal);
    private readonly Queue<RewardedShowOutcome> _rewardedScript = new();
    private readonly Queue<InterstitialShowOutcome> _interstitialScript = new();
    private readonly List<string> _calls = new();
    private readonly List<AdEventRecord> _events = new();
    private readonly List<StandInAd> _created = new();
    private readonly List<AdRequest> _requests = new();
    private readonly AdSdkThread? _worker;
    private Action<IReadOnlyDictionary<string, AdapterReadiness>>? _pendingInit;
    private bool _disposed;
    private bool _drainWarned;
    private AdOnScreen? _onScreen;

    public StandInAdNetwork(EngineContext engine, AdDelivery delivery = AdDelivery.Worker)
    {
        _engine = engine;
        Delivery = delivery;
        if (delivery == AdDelivery.Worker)
        {
            _worker = new AdSdkThread(engine);
            engine.Loop.GetOrAdd(static _ => new DeliveryBarrier()).Add(this);
            engine.Tasks.AddDrain(DrainWorker);
        }
    }

    /// <summary>The desktop default of a profile: fills (or fails, or hangs) after 0.3 s, shows last 0.5 s.</summary>
    public static StandInAdNetwork Desktop(EngineContext engine, AdProfile profile) => new(engine, AdDelivery.Worker)
    {
        InitMode = AdInitMode.NextFrame,
        DefaultLoad = profile switch
        {
            AdProfile.NoFill => AdLoadOutcome.Fail(1, 0.3f),
            AdProfile.Error => AdLoadOutcome.Fail(3, 0.3f),
            AdProfile.Hang => AdLoadOutcome.NoAnswer,
            _ => AdLoadOutcome.Fill(0.3f),
        },
        ShowDuration = 0.5f,
        LogsToEngine = true,
        Profile = profile,
    };

    public AdDelivery Delivery { get; }
    public AdProfile? Profile { get; private init; }
    public AdInitMode InitMode { get; set; } = AdInitMode.Immediate;
    public IReadOnlyDictionary<string, AdapterReadiness> Adapters { get; set; } = new Dictionary<string, AdapterReadiness> { ["stand-in"] = AdapterReadiness.Ready };
    public AdLoadOutcome DefaultLoad { get; set; } = AdLoadOutcome.Fill();
    public RewardedShowOutcome DefaultRewardedShow { get; set; } = RewardedShowOutcome.RewardThenClose;
    public InterstitialShowOutcome DefaultInterstitialShow { get; set; } = InterstitialShowOutcome.Close;

    /// <summary>The ad being shown now, if any: a host draws it over the game until it closes.</summary>
    public AdOnScreen? OnScreen => Volatile.Read(ref _onScreen);

    /// <summary>Seconds of unscaled time an ad stays on screen before its outcome.</summary>
    public float ShowDuration { get; set; }

    public int ShowErrorCode { get; set; } = 3;

    /// <summary>Starting the SDK throws, as a phone SDK does when its set-up is broken.</summary>
    public bool ThrowOnInitialize { get; set; }

    /// <summary>Write one engine log line per call and event (the desktop default does; unit ids only).</summary>
    public bool LogsToEngine { get; set; }

    /// <summary>The worker's managed thread id, or -1 without a worker.</summary>
    public int WorkerThreadId => _worker?.ThreadId ?? -1;

    public bool? PauseAppWhileAdShown { get; private set; }
    public AdRequestConfiguration? Configuration { get; private set; }

    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (_gate) return _calls.ToArray();
        }
    }

    public IReadOnlyList<AdEventRecord> Events
    {
        get
        {
            lock (_gate) return _events.ToArray();
        }
    }

    public IReadOnlyList<AdRequest> Requests
    {
        get
        {
            lock (_gate) return _requests.ToArray();
        }
    }

    /// <summary>Every ad object made, in order; each tells its kind, unit id and whether it was destroyed.</summary>
    public IReadOnlyList<StandInAd> Created
    {
        get
        {
            lock (_gate) return _created.ToArray();
        }
    }

    public StandInAd? Current(string unitId)
    {
        lock (_gate)
        {
            for (var i = _created.Count - 1; i >= 0; i--)
                if (_created[i].UnitId == unitId && !_created[i].Destroyed) return _created[i];
        }
        return null;
    }

    // ---- script ----

    public void ScriptLoads(string unitId, params AdLoadOutcome[] outcomes)
    {
        lock (_gate)
        {
            if (!_loadScript.TryGetValue(unitId, out var q)) _loadScript[unitId] = q = new Queue<AdLoadOutcome>();
            foreach (var o in outcomes) q.Enqueue(o);
        }
    }

    public void ScriptRewardedShows(params RewardedShowOutcome[] outcomes)
    {
        lock (_gate)
            foreach (var o in outcomes) _rewardedScript.Enqueue(o);
    }

    public void ScriptInterstitialShows(params InterstitialShowOutcome[] outcomes)
    {
        lock (_gate)
            foreach (var o in outcomes) _interstitialScript.Enqueue(o);
    }

    /// <summary>Completes a start-up left pending by <see cref="AdInitMode.Manual"/>.</summary>
    public void CompleteInit(IReadOnlyDictionary<string, AdapterReadiness>? adapters = null)
    {
        var done = Interlocked.Exchange(ref _pendingInit, null) ?? throw new InvalidOperationException("No start-up is pending.");
        var map = adapters ?? Adapters;
        Deliver(() => done(map));
    }

    // ---- manual triggers, delivered at once on the delivery thread ----

    public void Fill(string unitId) => Trigger(unitId, a => a.RaiseLoaded());
    public void FailLoad(string unitId, int? code) => Trigger(unitId, a => a.RaiseFailedToLoad(code is { } c ? new AdLoadError(c) : null));
    public void Reward(string unitId) => Trigger(unitId, a => a.RaiseReward());
    public void Close(string unitId) => Trigger(unitId, a => a.RaiseClosed());
    public void FailShow(string unitId, int? code) => Trigger(unitId, a => a.RaiseFailedToShow(code is { } c ? new AdShowError(c) : null));

    /// <summary>The current ad of the unit stops reporting itself loaded (it expired), with no event.</summary>
    public void Unload(string unitId) => Current(unitId)?.SetLoaded(false);

    /// <summary>An ad object that a newer request replaced raises "loaded", as a late answer would.</summary>
    public void FireFromStaleObject(string unitId)
    {
        StandInAd? stale = null;
        lock (_gate)
        {
            var seen = 0;
            for (var i = _created.Count - 1; i >= 0 && stale == null; i--)
                if (_created[i].UnitId == unitId && seen++ == 1) stale = _created[i];
        }
        if (stale == null) throw new InvalidOperationException($"Unit '{unitId}' has no replaced ad object.");
        Deliver(() => stale.RaiseLoaded());
    }

    /// <summary>Blocks until the worker has raised everything it was given; true when it is idle.</summary>
    public bool WaitIdle() => _worker?.WaitIdle(TimeSpan.FromSeconds(10)) ?? true;

    // ---- the SDK ----

    public void SetPauseAppWhileAdShown(bool pause)
    {
        Record($"SetPauseAppWhileAdShown({pause})");
        PauseAppWhileAdShown = pause;
    }

    public void ApplyRequestConfiguration(AdRequestConfiguration configuration)
    {
        Record($"ApplyRequestConfiguration({configuration.ChildDirected}, [{string.Join(",", configuration.TestDeviceIds)}])");
        Configuration = configuration;
    }

    public void Initialize(Action<IReadOnlyDictionary<string, AdapterReadiness>> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Record("Initialize");
        if (ThrowOnInitialize) throw new InvalidOperationException("ad stand-in: start failed");
        var map = Adapters;
        switch (InitMode)
        {
            case AdInitMode.Immediate:
                Deliver(() => done(map));
                break;
            case AdInitMode.NextFrame:
                _engine.Tasks.EnqueueNextFrame(() => Deliver(() => done(map)));
                break;
            default:
                _pendingInit = done;
                break;
        }
    }

    public void RunOnMainLoop(Action action) => GameTask.Post(_engine, action);

    public IBannerAd CreateBanner(string unitId, BannerSize size, BannerPosition position) => Make(new Banner(this, unitId), $"CreateBanner({unitId}, {size}, {position})");

    public IInterstitialAd CreateInterstitial(string unitId) => Make(new Interstitial(this, unitId), $"CreateInterstitial({unitId})");

    public IRewardedAd CreateRewarded(string unitId) => Make(new Rewarded(this, unitId), $"CreateRewarded({unitId})");

    public AdRequest NewRequest() => new();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _worker?.Dispose();
    }

    // ---- inside ----

    private T Make<T>(T ad, string call)
        where T : StandInAd
    {
        Record(call);
        lock (_gate) _created.Add(ad);
        return ad;
    }

    private void Record(string call)
    {
        lock (_gate) _calls.Add(call);
        if (LogsToEngine) _engine.Log.Write(LogType.Log, "[ads] " + call);
    }

    private void Trigger(string unitId, Action<StandInAd> raise)
    {
        var ad = Current(unitId) ?? throw new InvalidOperationException($"Unit '{unitId}' has no ad object.");
        Deliver(() => raise(ad));
    }

    private void Deliver(Action action)
    {
        if (_worker != null) _worker.Post(action);
        else action();
    }

    /// <summary>Runs on the main loop after this many unscaled seconds, then delivers.</summary>
    /// <summary>The ad stays on screen for the show's duration, then leaves it as its outcome is told.</summary>
    private void Shown(StandInAd ad, Action outcome)
    {
        var shown = new AdOnScreen(ad.Kind, ad.UnitId, ShowDuration);
        Volatile.Write(ref _onScreen, shown);
        After(ShowDuration, () =>
        {
            Interlocked.CompareExchange(ref _onScreen, null, shown);
            outcome();
        });
    }

    private void After(float seconds, Action action)
    {
        if (seconds <= 0f)
        {
            Deliver(action);
            return;
        }
        _engine.Tasks.Delay(seconds, unscaled: true, CancellationToken.None)
            .ContinueWith(_ => Deliver(action), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void StartLoad(StandInAd ad, AdRequest request)
    {
        AdLoadOutcome outcome;
        lock (_gate)
        {
            _requests.Add(request);
            outcome = _loadScript.TryGetValue(ad.UnitId, out var q) && q.Count > 0 ? q.Dequeue() : DefaultLoad;
        }
        Record($"Load({ad.Kind}, {ad.UnitId}) -> {outcome.Kind}");
        ad.SetLoaded(false);
        switch (outcome.Kind)
        {
            case AdLoadKind.Fill:
                After(outcome.Delay, ad.RaiseLoaded);
                break;
            case AdLoadKind.Fail:
                After(outcome.Delay, () => ad.RaiseFailedToLoad(new AdLoadError(outcome.Code)));
                break;
            case AdLoadKind.FailWithoutError:
                After(outcome.Delay, () => ad.RaiseFailedToLoad(null));
                break;
        }
    }

    private void ShowRewarded(StandInAd ad)
    {
        if (!ad.IsLoadedNow)
        {
            Record($"Show({ad.Kind}, {ad.UnitId}) before it loaded");
            Deliver(() => ad.RaiseFailedToShow(new AdShowError(NotReadyShowCode, "not ready")));
            return;
        }
        RewardedShowOutcome outcome;
        lock (_gate) outcome = _rewardedScript.Count > 0 ? _rewardedScript.Dequeue() : DefaultRewardedShow;
        Record($"Show({ad.Kind}, {ad.UnitId}) -> {outcome}");
        ad.SetLoaded(false);
        switch (outcome)
        {
            case RewardedShowOutcome.RewardThenClose:
                Shown(ad, () =>
                {
                    ad.RaiseReward();
                    ad.RaiseClosed();
                });
                break;
            case RewardedShowOutcome.CloseThenReward:
                Shown(ad, () =>
                {
                    ad.RaiseClosed();
                    ad.RaiseReward();
                });
                break;
            case RewardedShowOutcome.CloseWithoutReward:
                Shown(ad, ad.RaiseClosed);
                break;
            case RewardedShowOutcome.FailToShow:
                var code = ShowErrorCode;
                Deliver(() => ad.RaiseFailedToShow(new AdShowError(code)));
                break;
        }
    }

    private void ShowInterstitial(StandInAd ad)
    {
        if (!ad.IsLoadedNow)
        {
            Record($"Show({ad.Kind}, {ad.UnitId}) before it loaded");
            Deliver(() => ad.RaiseFailedToShow(new AdShowError(NotReadyShowCode, "not ready")));
            return;
        }
        InterstitialShowOutcome outcome;
        lock (_gate) outcome = _interstitialScript.Count > 0 ? _interstitialScript.Dequeue() : DefaultInterstitialShow;
        Record($"Show({ad.Kind}, {ad.UnitId}) -> {outcome}");
        ad.SetLoaded(false);
        switch (outcome)
        {
            case InterstitialShowOutcome.Close:
                Shown(ad, ad.RaiseClosed);
                break;
            case InterstitialShowOutcome.FailToShow:
                var code = ShowErrorCode;
                Deliver(() => ad.RaiseFailedToShow(new AdShowError(code)));
                break;
        }
    }

    private void Raised(StandInAd ad, string name)
    {
        var record = new AdEventRecord(name, ad.UnitId, Environment.CurrentManagedThreadId);
        lock (_gate) _events.Add(record);
        if (LogsToEngine) _engine.Log.Write(LogType.Log, $"[ads] {ad.Kind} '{ad.UnitId}': {name}");
    }

    private void HandlerFailed(StandInAd ad, string name, Exception e)
        => _engine.Log.Write(LogType.Error, $"[ads] a handler of {ad.Kind} '{ad.UnitId}' {name} threw {e.GetType().Name}: {e.Message}");

    /// <summary>One ad object of the stand-in.</summary>
    public abstract class StandInAd
    {
        private readonly StandInAdNetwork _network;
        private volatile bool _loaded;
        private volatile bool _destroyed;
        private volatile bool _visible = true;

        private protected StandInAd(StandInAdNetwork network, string unitId, StandInAdKind kind)
        {
            _network = network;
            UnitId = unitId;
            Kind = kind;
        }

        public string UnitId { get; }
        public StandInAdKind Kind { get; }
        public bool Destroyed => _destroyed;

        /// <summary>For banners: shown (true) or hidden.</summary>
        public bool Visible => _visible;

        internal bool IsLoadedNow => _loaded && !_destroyed;

        public event Action? Loaded;
        public event Action<AdLoadError?>? FailedToLoad;
        public event Action<AdShowError?>? FailedToShow;
        public event Action? Closed;
        public event Action<AdReward>? RewardEarned;

        private protected StandInAdNetwork Network => _network;

        internal void SetLoaded(bool loaded) => _loaded = loaded;

        private protected void MarkDestroyed()
        {
            _destroyed = true;
            _loaded = false;
        }

        private protected void SetVisible(bool visible) => _visible = visible;

        internal void RaiseLoaded()
        {
            if (_destroyed) return;
            _loaded = true;
            Raise("Loaded", Loaded);
        }

        internal void RaiseFailedToLoad(AdLoadError? error)
        {
            if (_destroyed) return;
            _loaded = false;
            Raise("FailedToLoad" + (error == null ? "" : "(" + error.Code.ToString(CultureInfo.InvariantCulture) + ")"), FailedToLoad, error);
        }

        internal void RaiseFailedToShow(AdShowError? error)
        {
            if (_destroyed) return;
            Raise("FailedToShow" + (error == null ? "" : "(" + error.Code.ToString(CultureInfo.InvariantCulture) + ")"), FailedToShow, error);
        }

        internal void RaiseClosed()
        {
            if (_destroyed) return;
            Raise("Closed", Closed);
        }

        internal void RaiseReward()
        {
            if (_destroyed) return;
            Raise("RewardEarned", RewardEarned, new AdReward("reward", 1));
        }

        private void Raise(string name, Action? handlers)
        {
            _network.Raised(this, name);
            try
            {
                handlers?.Invoke();
            }
            catch (Exception e)
            {
                _network.HandlerFailed(this, name, e);
            }
        }

        private void Raise<TArg>(string name, Action<TArg>? handlers, TArg arg)
        {
            _network.Raised(this, name);
            try
            {
                handlers?.Invoke(arg);
            }
            catch (Exception e)
            {
                _network.HandlerFailed(this, name, e);
            }
        }
    }

    private sealed class Banner(StandInAdNetwork network, string unitId) : StandInAd(network, unitId, StandInAdKind.Banner), IBannerAd
    {
        public void Load(AdRequest request) => Network.StartLoad(this, request);

        public void Show()
        {
            Network.Record($"ShowBanner({UnitId})");
            SetVisible(true);
        }

        public void Hide()
        {
            Network.Record($"HideBanner({UnitId})");
            SetVisible(false);
        }

        public void Destroy()
        {
            Network.Record($"Destroy({Kind}, {UnitId})");
            MarkDestroyed();
        }
    }

    private sealed class Interstitial(StandInAdNetwork network, string unitId) : StandInAd(network, unitId, StandInAdKind.Interstitial), IInterstitialAd
    {
        public void Load(AdRequest request) => Network.StartLoad(this, request);

        public bool IsLoaded() => IsLoadedNow;

        public void Show() => Network.ShowInterstitial(this);

        public void Destroy()
        {
            Network.Record($"Destroy({Kind}, {UnitId})");
            MarkDestroyed();
        }
    }

    private sealed class Rewarded(StandInAdNetwork network, string unitId) : StandInAd(network, unitId, StandInAdKind.Rewarded), IRewardedAd
    {
        public void Load(AdRequest request) => Network.StartLoad(this, request);

        public bool IsLoaded() => IsLoadedNow;

        public void Show() => Network.ShowRewarded(this);
    }

    /// <summary>
    /// Holds the frame back until the worker has raised what earlier frames gave it, and the main loop's posted
    /// work until it has raised what this frame's timers and continuations gave it.
    /// </summary>
    private void DrainWorker()
    {
        if (_disposed || WaitIdle() || _drainWarned) return;
        _drainWarned = true;
        _engine.Log.Write(LogType.Warning, "[ads] the ad worker did not become idle in time; frames go on without waiting.");
    }

    /// <summary>Drains the engine's worker-delivered networks at the start of each frame, in the order they were made.</summary>
    private sealed class DeliveryBarrier : IFrameSystem
    {
        private readonly List<StandInAdNetwork> _networks = new();

        public FrameOrder Order => FrameOrder.Drivers;

        public FramePhases Phases => FramePhases.BeginFrame;

        public void Add(StandInAdNetwork network) => _networks.Add(network);

        public void BeginFrame()
        {
            for (var i = 0; i < _networks.Count; i++) _networks[i].DrainWorker();
        }
    }
}

/// <summary>The stand-in SDK's own thread: runs posted work in order.</summary>
internal sealed class AdSdkThread : IDisposable
{
    private readonly object _gate = new();
    private readonly Queue<Action> _work = new();
    private readonly EngineContext _engine;
    private readonly Thread _thread;
    private bool _busy;
    private bool _stopping;

    public AdSdkThread(EngineContext engine)
    {
        _engine = engine;
        using (ExecutionContext.SuppressFlow())
        {
            _thread = new Thread(RunLoop) { IsBackground = true, Name = "ad-sdk" };
            _thread.Start();
        }
        ThreadId = _thread.ManagedThreadId;
    }

    public int ThreadId { get; }

    public void Post(Action action)
    {
        lock (_gate)
        {
            if (_stopping) return;
            _work.Enqueue(action);
            Monitor.PulseAll(_gate);
        }
    }

    public bool WaitIdle(TimeSpan limit)
    {
        if (Environment.CurrentManagedThreadId == ThreadId) return true;
        lock (_gate)
        {
            while (_work.Count > 0 || _busy)
                if (!Monitor.Wait(_gate, limit)) return false;
        }
        return true;
    }

    private void RunLoop()
    {
        // Log lines written by handlers on this thread reach the engine's log.
        _engine.MakeCurrent();
        while (true)
        {
            Action next;
            lock (_gate)
            {
                while (_work.Count == 0 && !_stopping) Monitor.Wait(_gate);
                if (_work.Count == 0) return;
                next = _work.Dequeue();
                _busy = true;
            }
            try
            {
                next();
            }
            catch (Exception e)
            {
                _engine.Log.Write(LogType.Error, $"[ads] worker action threw {e.GetType().Name}: {e.Message}");
            }
            finally
            {
                lock (_gate)
                {
                    _busy = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            _work.Clear();
            Monitor.PulseAll(_gate);
        }
        if (Environment.CurrentManagedThreadId != ThreadId) _thread.Join(TimeSpan.FromSeconds(5));
    }
}
