using Engine;
using Engine.Vendors;
using TorvaneGames.Analytics;

namespace Sdk.Tests.Services.Analytics;

public sealed class AnalyticsManagerTests : IDisposable
{
    private readonly ServiceRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Only_the_supported_service_gets_an_adapter_and_only_listed_services_start()
    {
        var manager = new AnalyticsManager();
        using (new LogLevelScope(TorvaneGames.Logging.Log.LogLevel.Warning))
            _rig.Run(() => manager.AddAnalytics([AnalyticsType.Facebook, AnalyticsType.GameAnalytics, AnalyticsType.Firebase]));
        Assert.IsType<GameAnalyticsAdapter>(Assert.Single(manager.Adapters));
        var unsupported = _rig.Host.Lines(LogType.Warning).Where(l => l.Contains("[AnalyticsManager]", StringComparison.Ordinal)).ToArray();
        // The warnings follow the order of the request, and GameAnalytics, which stands between
        // the two, causes none.
        Assert.Equal(2, unsupported.Length);
        Assert.EndsWith("Facebook is not supported!", unsupported[0], StringComparison.Ordinal);
        Assert.EndsWith("Firebase is not supported!", unsupported[1], StringComparison.Ordinal);
        Assert.Equal(AnalyticsType.GameAnalytics, AnalyticsManager.TypeOf(manager.Adapters[0]));

        // Naming a service that has no adapter is not an error, and the adapter that does exist
        // stays off because it was not listed. Blocking on the result works only while the task
        // needs no further frame to finish.
        _rig.Run(() => manager.InitializeAsync([AnalyticsType.Facebook]).GetAwaiter().GetResult());
        Assert.False(_rig.Analytics.Initialized);
        _rig.Run(() => manager.InitializeAsync([AnalyticsType.GameAnalytics]).GetAwaiter().GetResult());
        Assert.True(_rig.Analytics.Initialized);
        Assert.Null(_rig.Run(() => manager.GetRemoteConfig(AnalyticsType.Firebase)));
    }

    [Fact]
    public void Events_go_out_as_design_events_and_level_as_the_event_level()
    {
        var manager = new AnalyticsManager();
        _rig.Run(() =>
        {
            // A manager without adapters drops the event without an error, so it is missing from
            // the expected list.
            new AnalyticsManager().LogEvent("nobody hears this");
            manager.AddAnalytics([AnalyticsType.GameAnalytics]);
            manager.LogEvent("Ads_NoFill");
            manager.LogEvent("Coins", 7);
            manager.Level(3);
        });
        // The null keeps an event sent without a value apart from one sent with a number; integers
        // arrive as floats.
        Assert.Equal([("Ads_NoFill", (float?)null), ("Coins", 7f), ("level", 3f)], _rig.Analytics.Events.Select(e => (e.Id, e.Value)));
    }

    [Fact]
    public void A_failing_adapter_stops_neither_the_others_nor_the_caller()
    {
        var broken = _rig.Analytics;
        broken.ThrowOnInitialize = true;
        broken.ThrowOnEvent("Play_Start");
        var healthy = new StandInAnalytics(_rig.Host.Engine);
        var manager = new AnalyticsManager();
        _rig.Run(() =>
        {
            // This adapter is bound to the broken service, which is the engine's analytics at this
            // moment. The vendors are then swapped and the same type is added again, so one
            // manager holds two adapters over different services. Adding both before the swap
            // would leave the healthy one unused.
            manager.AddAnalytics([AnalyticsType.GameAnalytics]);
            var e = _rig.Host.Engine;
            e.Vendors = new VendorServices { AdNetwork = _rig.Ads, GameServices = _rig.Games, Analytics = healthy, Notifications = _rig.Notifications, StoreReview = _rig.Review };
            manager.AddAnalytics([AnalyticsType.GameAnalytics]);
            manager.InitializeAsync([AnalyticsType.GameAnalytics]).GetAwaiter().GetResult();
            manager.LogEvent("Play_Start");
            manager.LogEvent("Play_Clear");
        });
        Assert.True(healthy.Initialized);
        Assert.Equal(["Play_Start", "Play_Clear"], healthy.Events.Select(e => e.Id));
        // The broken service throws on "Play_Start" alone. It still receives "Play_Clear", so
        // neither a failed start nor a failed event takes an adapter out of use.
        Assert.Equal(["Play_Clear"], broken.Events.Select(e => e.Id));
        // One warning comes from the failed start and one from "Play_Start".
        Assert.Equal(2, _rig.Warnings.Count(w => w.StartsWith("[AnalyticsManager] GameAnalyticsAdapter", StringComparison.Ordinal)));
    }
}

/// <summary>
/// The analytics keys are a process-wide host setting, read by every analytics start: the test that sets them
/// runs on its own, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AnalyticsKeysCollection
{
    /// <summary>
    /// A constant, because the definition and the test class both name the collection in an
    /// attribute and the two must match.
    /// </summary>
    public const string Name = "analytics keys";
}

[Collection(AnalyticsKeysCollection.Name)]
public sealed class AnalyticsKeyTests : IDisposable
{
    private readonly ServiceRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_game_key_and_secret_reach_the_sdk_and_no_log()
    {
        var sdk = new KeySpy();
        var previous = AnalyticsKeys.Current;
        try
        {
            AnalyticsKeys.Current = new AnalyticsKeys("key-123", "secret-456");
            _rig.Run(() => new GameAnalyticsAdapter(sdk).InitializeAsync().GetAwaiter().GetResult());
        }
        finally
        {
            // Restored even when the start throws, as later tests read the same static value.
            AnalyticsKeys.Current = previous;
        }
        Assert.Equal(("key-123", "secret-456"), sdk.Keys);
        Assert.DoesNotContain(_rig.Host.Log.Entries, e => e.Message.Contains("secret-456") || e.Message.Contains("key-123"));
        // Printing the object yields its type name alone, so logging it by accident shows neither
        // key.
        Assert.Equal(nameof(AnalyticsKeys), AnalyticsKeys.Current.ToString());
    }

    private sealed class KeySpy : IAnalyticsSdk
    {
        /// <summary>
        /// Holds two nulls until Initialize is called, so a start that never reaches the SDK fails
        /// the comparison.
        /// </summary>
        public (string, string) Keys;

        public void Initialize(string gameKey, string secretKey) => Keys = (gameKey, secretKey);

        public void SendDesignEvent(string eventId)
        {
        }

        public void SendDesignEvent(string eventId, float value)
        {
        }
    }
}
