/*
 * Forwards analytics calls straight to the engine's vendor SDK, or to one passed in, without
 * checking that InitializeAsync has run.
 */
using Engine;
using Engine.Vendors;
using TorvaneGames.Logging;

namespace TorvaneGames.Analytics;

/// <summary>The adapter of the one analytics service this build starts: named design events.</summary>
[AnalyticsName(AnalyticsType.GameAnalytics)]
public sealed class GameAnalyticsAdapter : IAnalyticsAdapter
{
    private readonly IAnalyticsSdk _sdk;

    public GameAnalyticsAdapter()
        : this(EngineContext.Current.Vendors.Analytics)
    {
    }

    public GameAnalyticsAdapter(IAnalyticsSdk sdk) => _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));

    public Task InitializeAsync()
    {
        // Read when the adapter starts, not when it is constructed, so a host must set Current
        // before InitializeAsync.
        var keys = AnalyticsKeys.Current;
        _sdk.Initialize(keys.GameKey, keys.SecretKey);
        Log.Verbose(nameof(GameAnalyticsAdapter), "Initialization complete");
        return Task.CompletedTask;
    }

    public void LogEvent(string eventName) => _sdk.SendDesignEvent(eventName);

    public void LogEvent(string eventName, int value) => _sdk.SendDesignEvent(eventName, value);

    /// <summary>
    /// Sent as an ordinary design event: level 7 becomes "level" with value 7.
    /// </summary>
    public void Level(int level) => _sdk.SendDesignEvent("level", level);
}
