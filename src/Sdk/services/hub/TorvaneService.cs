using Engine;
using TorvaneGames.Advertisements;
using TorvaneGames.Analytics;
using TorvaneGames.Game;
using TorvaneGames.Utility;

namespace TorvaneGames;

/// <summary>
/// The service hub: what the game hands in to start (analytics services, ad placements) and the once-only
/// start-up of the services. One hub per engine.
/// </summary>
public sealed class TorvaneService : Singleton<TorvaneService>
{
    private bool _isInit;
    private AnalyticsType[]? _analyticsTypes;
    private Dictionary<string, PlacementDesc>? _placements;
    private Task? _initTask;

    public bool IsInit() => _isInit;

    /// <summary>The game-services adapter: leaderboards and sign-in.</summary>
    public IGameAdapter Game { get; set; } = new LocalGameAdapter();

    /// <summary>The analytics services to start; must be set before <see cref="InitializeAsync"/>.</summary>
    public void SetupAnalytics(AnalyticsType[] types) => _analyticsTypes = types;

    /// <summary>The ad placements to register; must be set before <see cref="InitializeAsync"/>.</summary>
    public void SetupMediation(Dictionary<string, PlacementDesc> pages) => _placements = pages;

    internal AnalyticsType[]? AnalyticsTypes => _analyticsTypes;

    internal Dictionary<string, PlacementDesc>? Placements => _placements;

    /// <summary>The ad manager; made by <see cref="InitializeAsync"/> when placements were handed in.</summary>
    public MediationManager? Mediation { get; private set; }

    /// <summary>
    /// Starts the services once; a second call only logs that the hub is already initialised, and a call while
    /// the first is still running gets the first one's task.
    /// </summary>
    public Task InitializeAsync()
    {
        if (_isInit)
        {
            Debug.Log("[TorvaneService] already initialized");
            return Task.CompletedTask;
        }
        return _initTask ??= StartAsync();
    }

    private async Task StartAsync()
    {
        if (_placements != null)
        {
            try
            {
                Mediation = new MediationManager();
                await Mediation.InitializeAsync(_placements);
            }
            catch (Exception e)
            {
                // A service that fails to start leaves the hub initialised all the same.
                Debug.LogWarning("[TorvaneService] mediation did not start: " + e.Message);
            }
        }
        _isInit = true;
    }
}
