/*
 * Checks how the TorvaneService hub starts its analytics, ads and game services, how it settles on
 * a device identifier, and how sign-in passes through it. The usual path is Prepare, which
 * configures the hub, then InitializeAsync inside rig.Run, then a few rig steps that carry the
 * start to its end before anything is asserted. Each test builds its own ServiceRig first, since
 * the hub comes from a static Instance and the rig decides how the advertising identifier is
 * answered.
 */
using Engine;
using Engine.Vendors;
using TorvaneGames;
using TorvaneGames.Advertisements;
using TorvaneGames.Analytics;
using TorvaneGames.Game;
using TorvaneGames.Utility;

namespace Sdk.Tests.Services.Hub;

public sealed class TorvaneServiceTests
{
    private static Dictionary<string, PlacementDesc> Pages() => new()
    {
        ["RewardedVideo"] = new() { Name = "RewardedVideo", Id = "rew", Format = AdFormat.RewardedVideo },
    };

    /// <summary>
    /// Leaves the hub configured but not started: Game is still null after it. Call it before
    /// InitializeAsync, which is where the services are created.
    /// </summary>
    private static TorvaneService Prepare(ServiceRig rig) => rig.Run(() =>
    {
        var hub = TorvaneService.Instance;
        hub.SetupAnalytics([AnalyticsType.GameAnalytics]);
        hub.SetupMediation(Pages());
        return hub;
    });

    [Fact]
    public void The_start_up_creates_and_starts_every_service_and_keeps_the_device_identifier()
    {
        using var rig = new ServiceRig();
        // Stored before the start and different from the device id, so the test can tell
        // CurrentUID, which follows the stored value, from DefaultUID, which follows the device.
        rig.Run(() => EncryptedPlayerPrefs.SetString(LoginHelper.KeyUID, "stored-uid"));
        var hub = Prepare(rig);
        Assert.Null(hub.Game);
        rig.Run(() => hub.InitializeAsync().Forget());
        rig.Step(3);

        Assert.True(hub.IsInit());
        Assert.IsType<GooglePlayGameAdapter>(hub.Game);
        Assert.Equal(ServiceRig.DeviceId, hub.DefaultUID);
        Assert.Equal("stored-uid", rig.Run(() => hub.CurrentUID));
        Assert.True(rig.Analytics.Initialized);
        Assert.True(rig.Games.Activated);
        Assert.Contains("Initialize", rig.Ads.Calls);
        Assert.NotNull(hub.Mediation?.Backend);
    }

    [Fact]
    public void A_second_start_while_the_first_waits_shares_it_and_a_later_one_runs_nothing()
    {
        var requests = 0;
        // The rig's callback is kept instead of answered, which holds the start at the identifier
        // wait until the test calls it.
        AdvertisingIdentifierCallback? pending = null;
        using var rig = new ServiceRig(advertisingId: cb =>
        {
            requests++;
            pending = cb;
        });
        var hub = Prepare(rig);
        // Both calls are made in one Run with no step or answer between them, so the second is
        // sure to find the first still waiting. It must get the very same task, not a second
        // start.
        var (first, second) = rig.Run(() => (hub.InitializeAsync(), hub.InitializeAsync()));
        Assert.Same(first, second);
        rig.Run(() => pending!("ad-id", true, ""));
        rig.Step(3);
        Assert.True(first.IsCompletedSuccessfully && hub.IsInit());

        // After the start has finished, a call returns a completed task; the further steps would
        // expose a second identifier request or ad initialisation, and both counts stay at 1.
        Assert.True(rig.Run(() => hub.InitializeAsync()).IsCompleted);
        rig.Step(3);
        Assert.Equal(1, requests);
        Assert.Equal(1, rig.Ads.Calls.Count(c => c == "Initialize"));
        Assert.Equal("ad-id", hub.DefaultUID);
    }

    [Fact]
    public void A_device_identifier_that_never_comes_is_waited_for_five_seconds_then_the_device_id_is_used()
    {
        using var rig = new ServiceRig(advertisingId: _ => { });
        var hub = Prepare(rig);
        rig.Run(() => hub.InitializeAsync().Forget());
        // Checks just before and just after the limit: with a wait of 5 seconds that is at 4.9 and
        // at 5.1. The margin keeps summed frame times from deciding the result.
        rig.Host.RunFor(TorvaneService.IdentifierWaitSeconds - 0.1f);
        Assert.False(hub.IsInit());
        rig.Host.RunFor(0.2f);
        Assert.True(hub.IsInit());
        Assert.Equal(ServiceRig.DeviceId, hub.DefaultUID);
    }

    [Fact]
    public void Sign_in_goes_through_the_adapter_with_the_device_identifier()
    {
        using var rig = new ServiceRig();
        var hub = Prepare(rig);
        rig.Run(() => hub.InitializeAsync().Forget());
        rig.Step(3);

        // The scripted refusal is used up by one sign-in, which is why the second LoginAsync below
        // is accepted without further scripting.
        rig.Games.ScriptSignIn(SignInAnswer.Fail);
        // Nullable, so a login that has not finished stays null and fails Assert.False instead of
        // passing for a refusal.
        bool? refused = null;
        rig.Run(async () => refused = await hub.LoginAsync());
        rig.Step(2);
        Assert.False(refused);
        rig.Run(() => Assert.Equal(LoginState.None, LoginHelper.State));

        bool? accepted = null;
        rig.Run(async () => accepted = await hub.LoginAsync());
        rig.Step(2);
        Assert.True(accepted);
        rig.Run(() =>
        {
            Assert.Equal((LoginState.PlatformAuth, ServiceRig.DeviceId), (LoginHelper.State, LoginHelper.UID));
            // Removes the uid only; the sign-in state stays PlatformAuth.
            hub.DeleteUID();
            Assert.Equal((LoginState.PlatformAuth, ""), (LoginHelper.State, hub.CurrentUID));
        });
    }

    [Theory]
    [InlineData("analytics")]
    [InlineData("ads")]
    public void A_service_whose_start_throws_is_logged_by_the_hub_and_the_others_and_the_hub_still_start(string failing)
    {
        using var rig = new ServiceRig();
        // The fault has to be in place before the hub starts. The analytics case replaces the
        // whole vendor set but passes on the rig's own ads and games objects, so the assertions
        // below still observe what the hub used.
        if (failing == "ads") rig.Ads.ThrowOnInitialize = true;
        // A build without an analytics SDK: making the adapter throws inside the hub's analytics step.
        else rig.Host.Engine.Vendors = new VendorServices { AdNetwork = rig.Ads, GameServices = rig.Games, Analytics = null!, Notifications = rig.Notifications, StoreReview = rig.Review };
        var hub = Prepare(rig);

        rig.Run(() => hub.InitializeAsync().Forget());
        rig.Step(3);

        Assert.True(hub.IsInit());
        Assert.True(rig.Games.Activated);
        Assert.Equal(failing != "analytics", rig.Analytics.Initialized);
        Assert.Equal(failing != "ads", hub.Mediation!.Backend!.IsInitialized);
        // Exactly one hub warning in total, and the next line requires it to name the failing
        // service; together they rule out a complaint about a healthy one.
        Assert.Single(rig.Warnings, w => w.StartsWith("[TorvaneService] ", StringComparison.Ordinal));
        Assert.Contains(rig.Warnings, w => w.StartsWith($"[TorvaneService] {failing} did not start: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_placements_the_ad_manager_still_starts_and_a_show_finds_its_page_unregistered()
    {
        using var rig = new ServiceRig();
        // Prepare is skipped on purpose, so the hub starts with neither analytics types nor
        // placements set.
        var hub = rig.Run(() => TorvaneService.Instance);
        rig.Run(() => hub.InitializeAsync().Forget());
        rig.Step(3);

        Assert.True(hub.IsInit());
        Assert.True(hub.Mediation!.Backend!.IsInitialized);
        Assert.Empty(hub.Mediation.Backend.PlacementDict);
        var results = new List<bool>();
        // An unknown page must answer false through the callback; without an answer the caller
        // would wait for ever.
        rig.Run(() => hub.Mediation.Show("RewardedVideo", results.Add));
        rig.Step(2);
        Assert.Equal([false], results);
    }
}

public sealed class TorvaneServiceLogTests
{
    [Fact]
    public void A_start_after_the_hub_has_started_only_says_so()
    {
        using var rig = new ServiceRig();
        // The expected line carries the [V] mark, so the level is set to Verbose for this test;
        // the scope is disposed before the rig, as using declarations end in reverse order.
        using var level = new LogLevelScope(TorvaneGames.Logging.Log.LogLevel.Verbose);
        var hub = rig.Run(() => TorvaneService.Instance);
        rig.Run(() => hub.InitializeAsync().Forget());
        rig.Step(3);
        var configured = rig.Games.Config;
        rig.Run(() => hub.InitializeAsync().Forget());
        rig.Step(3);
        Assert.Contains(rig.Host.Lines(LogType.Log), l => l == "[V] [TorvaneService] 이미 초기화 되어 있다");
        // Compares references: a repeated start that activated the platform with an equal but new
        // configuration would pass Assert.Equal and fails here.
        Assert.Same(configured, rig.Games.Config);
    }
}
