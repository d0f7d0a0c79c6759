using Engine;
using TorvaneGames.Advertisements;
using TorvaneGames.Analytics;
using TorvaneGames.Game;
using TorvaneGames.Logging;
using TorvaneGames.Utility;

namespace TorvaneGames;

/// <summary>
/// The service hub: the game-services adapter, the analytics fan-out and the ad manager, the device identifier
/// taken at start-up, and the once-only start-up of the services. One hub per engine.
/// </summary>
public sealed class TorvaneService : Singleton<TorvaneService>
{
    private const string Category = "TorvaneService";

    /// <summary>How long the start-up waits for the device identifier (unscaled seconds) before it takes the engine's device id.</summary>
    public const float IdentifierWaitSeconds = 5f;

    private bool _isInit;
    private bool _isCreated;
    private AnalyticsType[]? _analyticsTypes;
    private Dictionary<string, PlacementDesc>? _placements;
    private Task? _initTask;

    /// <summary>The game-services adapter: sign-in and leaderboards. Exists once the start-up has created the services.</summary>
    public IGameAdapter? Game { get; set; }

    /// <summary>The device identifier taken at start-up; becomes the player's UID on sign-in.</summary>
    public string? DefaultUID { get; set; }

    /// <summary>The analytics fan-out; exists once the start-up has created the services.</summary>
    public AnalyticsManager? Analytics;

    /// <summary>The UID held in memory: the stored one, else the device identifier.</summary>
    public string? CurrentUID => LoginHelper.UID;

    public bool IsInit() => _isInit;

    /// <summary>The analytics services to start; must be set before <see cref="InitializeAsync"/>.</summary>
    public void SetupAnalytics(AnalyticsType[] types) => _analyticsTypes = types;

    /// <summary>The ad placements to register; must be set before <see cref="InitializeAsync"/>.</summary>
    public void SetupMediation(Dictionary<string, PlacementDesc> pages) => _placements = pages;

    internal AnalyticsType[]? AnalyticsTypes => _analyticsTypes;

    internal Dictionary<string, PlacementDesc>? Placements => _placements;

    /// <summary>The ad manager; exists once the start-up has created the services.</summary>
    public MediationManager? Mediation { get; private set; }

    /// <summary>
    /// Starts the services once; a second call only logs that the hub is already initialised, and a call while
    /// the first is still running gets the first one's task (a second run would start the platform and the ad
    /// SDK twice).
    /// </summary>
    public Task InitializeAsync()
    {
        if (_isInit)
        {
            Log.Verbose(Category, "이미 초기화 되어 있다");
            return Task.CompletedTask;
        }
        if (_initTask is { IsFaulted: true } or { IsCanceled: true }) _initTask = null;
        return _initTask ??= StartAsync();
    }

    private async Task StartAsync()
    {
        DefaultUID = await GetUIDAsync();
        LoginHelper.LoadUID(DefaultUID);
        CreateService();

        // Each service starts in a guard of its own: one that fails leaves the others and the hub's start-up going.
        await Guarded("analytics", async () =>
        {
            var types = _analyticsTypes ?? Array.Empty<AnalyticsType>();
            Analytics!.AddAnalytics(types);
            await Analytics.InitializeAsync(types);
        });
        await Guarded("game services", () =>
        {
            Game!.Initialize();
            return Task.CompletedTask;
        });
        // Without placements the manager starts with an empty table: every show then finds its page unregistered.
        await Guarded("ads", () => Mediation!.InitializeAsync(_placements ?? new Dictionary<string, PlacementDesc>(StringComparer.Ordinal)));
        _isInit = true;
    }

    private static async Task Guarded(string what, Func<Task> step)
    {
        try
        {
            await step();
        }
        catch (Exception e)
        {
            Debug.LogWarning($"[{Category}] {what} did not start: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Creates the service objects, once.</summary>
    public void CreateService()
    {
        if (_isCreated) return;
        _isCreated = true;
        Game = CreateGameService();
        Analytics = new AnalyticsManager();
        Mediation = new MediationManager();
    }

    public IGameAdapter CreateGameService() => new GooglePlayGameAdapter();

    /// <summary>Platform sign-in with the device identifier; the result is the sign-in's success flag.</summary>
    public Task<bool> LoginAsync()
    {
        var done = new TaskCompletionSource<bool>();
        RequireGame().Login(DefaultUID ?? "", ok => done.TrySetResult(ok));
        return done.Task;
    }

    public void Login(Action<bool>? complete) => RequireGame().Login(DefaultUID ?? "", complete);

    public void Login(Action<bool, string>? complete) => RequireGame().Login(DefaultUID ?? "", complete);

    /// <summary>The stored UID becomes ""; the login state stays.</summary>
    public void DeleteUID() => LoginHelper.DeleteUID();

    /// <summary>
    /// The device identifier. The platform may take its time or never answer; after
    /// <see cref="IdentifierWaitSeconds"/> the engine's device id is used, so the start-up always goes on.
    /// </summary>
    public Task<string> GetUIDAsync()
    {
        var source = new TaskCompletionSource<string>();
        var engine = EngineContext.Current;
        var timeout = new CancellationTokenSource();
        DeviceUniqueIdentifier.GetAndroidIdentifier(uid =>
        {
            if (source.TrySetResult(uid)) timeout.Cancel();
        });
        if (!source.Task.IsCompleted) FallBackAfterWait(engine, source, timeout.Token).Forget();
        return source.Task;
    }

    private static async Task FallBackAfterWait(EngineContext engine, TaskCompletionSource<string> source, CancellationToken token)
    {
        try
        {
            await GameTask.Delay(IdentifierWaitSeconds, ignoreTimeScale: true, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (source.TrySetResult(engine.Device.DeviceUniqueIdentifier))
            Debug.LogWarning($"[{Category}] no device identifier within {IdentifierWaitSeconds:F0} s; using the engine's device id");
    }

    private IGameAdapter RequireGame() => Game ?? throw new InvalidOperationException("The hub has not created its services yet (InitializeAsync first).");
}
