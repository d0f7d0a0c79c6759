/*
 * Drives the connector through its start against a ServerRig: the version check comes first, and
 * its state decides whether the campaign is requested. Tests prepare server data or a one-time
 * fault, add the connector, let engine time pass and then read its states and the recorded
 * requests. The preparation has to come first, because the connector starts its check by itself
 * unless isAutoVersionCheck is off. Other tests cover the manual connect, the filtered app lists,
 * the play-seconds counter and the rule that one connector is active.
 */
using Engine;
using Engine.Hosting;
using GameServer;
using TorvaneGames;

namespace Sdk.Tests.Services.Server;

public class ServerConnectorTests
{
    /// <summary>
    /// The app version is held against the list and its last entry. Being the last entry gives
    /// Equal, an earlier entry RequireUpdate, and an app above the last entry HigherThanServer. In
    /// the row with 1.10.0, comparing as text would put 1.2.9 above it. A listed "1.2" does not
    /// stand for 1.2.0, and parts that are negative, not numeric or too large for a 32-bit integer
    /// give Error.
    /// </summary>
    [Theory]
    [InlineData("1.0.3", "1.0.1,1.0.3", VersionState.Equal, 1)]
    [InlineData("1.0.3", "1.0.1,1.0.2", VersionState.HigherThanServer, 0)]
    [InlineData("1.0.1", "1.0.1,1.0.2", VersionState.RequireUpdate, 1)]
    [InlineData("1.0.0", "1.0.2,1.0.1", VersionState.RequireForceUpdate, 1)]
    [InlineData("1.2.0", "1.2", VersionState.RequireForceUpdate, 1)]
    [InlineData("1.2.9", "1.2.9,1.10.0", VersionState.RequireUpdate, 1)]
    [InlineData("1.0.0", "1.0,1.0.1", VersionState.RequireForceUpdate, 1)]
    [InlineData("1.0.0", "1.0.1,1.0", VersionState.Error, 0)]
    [InlineData("1.0.0", "", VersionState.Error, 0)]
    [InlineData("1.0.0", "1.x", VersionState.Error, 0)]
    [InlineData("1.0.0", "1.0.0,1.-1.0", VersionState.Error, 0)]
    [InlineData("1.0.0", "1.0.0,99999999999.0.0", VersionState.Error, 0)]
    [InlineData("x", "1.0.0", VersionState.Error, 0)]
    public void The_version_rule_decides_the_state_and_whether_the_campaign_is_fetched(string app, string list, VersionState expected, int campaignRequests)
    {
        using var rig = new ServerRig(appVersion: app);
        // Splitting an empty string would yield one empty entry, so an empty list is passed
        // explicitly. The versions are stored under "s", the environment a connector asks for
        // while its sandbox flag is left alone.
        rig.Server.Data.SetVersions(ServerRig.App, "s", list.Length == 0 ? [] : list.Split(','));

        var connector = rig.AddConnector();
        rig.Settle(1f);

        Assert.Equal(expected, connector.VersionState);
        Assert.Equal(campaignRequests, rig.Server.Requests.To(Routes.Campaign).Count);
        Assert.Contains(expected.ToString(), rig.AllLines);
        // Only the two update states count as a new version. HigherThanServer and Error do not.
        Assert.Equal(expected is VersionState.RequireUpdate or VersionState.RequireForceUpdate, connector.IsNewVersion);
    }

    [Fact]
    public void The_server_version_is_the_last_entry_and_the_log_names_both_versions()
    {
        using var rig = new ServerRig(appVersion: "1.0.0");
        // The larger version comes first on purpose: position decides, not size, so 1.0.1 is the
        // server version.
        rig.Server.Data.SetVersions(ServerRig.App, "s", "1.0.2", "1.0.1");

        var connector = rig.AddConnector();
        rig.Settle(1f);

        Assert.Equal("1.0.1", connector.ServerVersion);
        Assert.Contains("Server Ver : 1.0.2 / 1.0.1, This App Ver : 1.0.0", rig.AllLines);
    }

    /// <summary>
    /// The version check uses readable data whatever the status or error text says, so the first
    /// two rows still end in Equal, where the remote settings would be dropped. The third column is
    /// the start of a log line; the Korean one says that there is a problem with the server version
    /// list.
    /// </summary>
    public static TheoryData<string, VersionState, string> ReplyVariants => new()
    {
        { "500 with a valid body", VersionState.Equal, "Equal" },
        { "error next to valid data", VersionState.Equal, "Equal" },
        { "empty", VersionState.Error, "Error" },
        { "not json", VersionState.Error, "ResponseVersions cannot be read" },
        { "data null", VersionState.Error, "서버 버전 리스트에 문제가 있음. " },
        { "wrong type", VersionState.Error, "ResponseVersions cannot be read" },
        { "reset", VersionState.Error, "Connection lost" },
        { "closed", VersionState.Error, "Connection lost" },
        { "oversized", VersionState.Error, "Response too large" },
    };

    /// <summary>
    /// The labels must match those in ReplyVariants, because any label without its own arm falls
    /// through to the oversized reply of 17 * 1024 * 1024 = 17,825,792 bytes.
    /// </summary>
    internal static Fault FaultFor(string variant) => variant switch
    {
        "500 with a valid body" => Fault.WithStatus(500, "{\"data\":[\"1.0.0\"]}"),
        "error next to valid data" => Fault.Error("maintenance"),
        "empty" => Fault.Empty(),
        "not json" => Fault.NotJson(),
        "data null" => Fault.DataNull(),
        "wrong type" => Fault.WrongType(),
        "reset" => Fault.ResetConnection(),
        "closed" => Fault.CloseWithoutReply(),
        _ => Fault.Oversize(17L * 1024 * 1024),
    };

    [Theory]
    [MemberData(nameof(ReplyVariants))]
    public void Each_kind_of_reply_gives_its_version_state(string variant, VersionState expected, string logged)
    {
        using var rig = new ServerRig();
        rig.Faults.Once(Routes.VersionCheck, FaultFor(variant));

        var connector = rig.AddConnector();
        rig.Settle(1f);

        Assert.Equal(expected, connector.VersionState);
        // Only the start of the line is compared, so details after it may vary, and lines of all
        // log types are searched.
        Assert.Contains(rig.AllLines, l => l.StartsWith(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void Offline_the_check_is_an_error_and_nothing_is_sent()
    {
        using var rig = new ServerRig();
        rig.Device.InternetReachability = NetworkReachability.NotReachable;
        // The automatic check is off, so the state can only come from the routine started below.
        // That routine ends in Error without sending a request.
        var connector = rig.AddConnector(c => c.isAutoVersionCheck = false);

        rig.Run(() => connector.StartCoroutine(connector.WaitForCheckVersion()));
        rig.Settle(2f);

        Assert.Equal(VersionState.Error, connector.VersionState);
        Assert.Empty(rig.Server.Requests.All);
    }

    [Fact]
    public void The_start_waits_for_the_network_in_half_second_steps()
    {
        using var rig = new ServerRig();
        rig.Device.InternetReachability = NetworkReachability.NotReachable;
        var connector = rig.AddConnector();
        // Unlike the explicit check, the automatic start reports no error while offline. It stays
        // at None and keeps waiting.
        rig.Settle(3f);
        Assert.Equal(VersionState.None, connector.VersionState);
        Assert.Empty(rig.Server.Requests.All);

        rig.Device.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        // One second covers at least one half-second poll and the replies that follow. Mobile data
        // counts as a network like any other.
        rig.Settle(1f);

        Assert.Equal(VersionState.Equal, connector.VersionState);
        Assert.True(connector.IsUsable);
    }

    [Fact]
    public void After_a_failed_check_the_server_wait_holds_until_a_manual_connect_succeeds_and_fetches_the_campaign()
    {
        using var rig = new ServerRig();
        rig.Faults.Once(Routes.VersionCheck, Fault.ResetConnection());
        var connector = rig.AddConnector();
        var (serverChecked, manualDone) = (false, false);
        // The waiting routine starts before the check fails, so the test can see that the failure
        // does not release it.
        rig.Run(() => connector.StartCoroutine(WaitForCheck()));

        rig.Settle(5f);
        Assert.Equal(VersionState.Error, connector.VersionState);
        // After a failed version check the campaign is not attempted at all, so its state is None
        // rather than a failure.
        Assert.Equal(CampaignConnectFlowState.None, connector.CampaignConnectFlowState);
        Assert.False(serverChecked);

        // The reset applied to the first check only, so this attempt gets a normal reply.
        rig.Run(() => connector.StartCoroutine(Manual()));
        Assert.True(rig.Until(() => manualDone));
        // The waiting routine may notice the new state only on the next frame, so one more step is
        // given before its flag is read.
        rig.Host.Step();
        Assert.True(serverChecked);
        Assert.Equal(VersionState.Equal, connector.VersionState);
        Assert.True(connector.IsUsable);
        // One failed check and one manual check make two, so the connector did not retry by itself
        // during the five seconds.
        Assert.Equal(2, rig.Server.Requests.To(Routes.VersionCheck).Count);
        Assert.Single(rig.Server.Requests.To(Routes.Campaign));

        // The flag is set after the nested routine has ended, which turns the end of a coroutine
        // into something the test can read. The other local routines work the same way.
        System.Collections.IEnumerator WaitForCheck()
        {
            yield return connector.StartCoroutine(connector.WaitForServerCheck());
            serverChecked = true;
        }

        System.Collections.IEnumerator Manual()
        {
            yield return connector.StartCoroutine(connector.WaitForManuallyConnect());
            manualDone = true;
        }
    }

    /// <summary>
    /// Equal leads to a campaign request. An app above the server's version and an empty list both
    /// end the manual connect without one, and the connector is then not usable.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "1.0.0", VersionState.Equal, 1)]
    [InlineData("1.0.1", "1.0.0", VersionState.HigherThanServer, 0)]
    [InlineData("1.0.0", "", VersionState.Error, 0)]
    public void A_manual_connect_checks_the_version_and_fetches_the_campaign_only_for_equal_or_newer(string app, string list, VersionState expected, int campaignRequests)
    {
        using var rig = new ServerRig(appVersion: app);
        rig.Server.Data.SetVersions(ServerRig.App, "s", list.Length == 0 ? [] : list.Split(','));
        var connector = rig.AddConnector(c => c.isAutoVersionCheck = false);
        rig.Settle(1f);
        // With the automatic check off the connector sends nothing by itself, not even the
        // campaign request, so later counts belong to the manual connect.
        Assert.Empty(rig.Server.Requests.All);

        var done = false;
        rig.Run(() => connector.StartCoroutine(Manual()));
        // Until tells whether the condition was met, so a manual connect that never ends fails
        // here and not in the state checks.
        Assert.True(rig.Until(() => done));

        Assert.Equal(expected, connector.VersionState);
        Assert.Equal(campaignRequests, rig.Server.Requests.To(Routes.Campaign).Count);
        Assert.Equal(campaignRequests == 1, connector.IsUsable);

        System.Collections.IEnumerator Manual()
        {
            yield return connector.StartCoroutine(connector.WaitForManuallyConnect());
            done = true;
        }
    }

    /// <summary>
    /// One readable list is enough for success, even an empty one, and neither the status nor the
    /// error text matters. The "404:" prefix is this table's own notation for the status and is not
    /// part of the reply.
    /// </summary>
    public static TheoryData<string, string, CampaignConnectFlowState> CampaignReplies => new()
    {
        { "only an empty store list", "{\"data\":{\"storeApps\":[]},\"error\":\"\"}", CampaignConnectFlowState.SuccessGetPromotionData },
        { "no list at all", "{\"data\":{},\"error\":\"\"}", CampaignConnectFlowState.FailGetPromotionData },
        { "data null", "{\"data\":null,\"error\":\"\"}", CampaignConnectFlowState.FailGetPromotionData },
        { "404 with a valid body", "404:{\"data\":{\"mainApps\":[]}}", CampaignConnectFlowState.SuccessGetPromotionData },
        { "error is not looked at", "{\"data\":{\"mainApps\":[]},\"error\":\"x\"}", CampaignConnectFlowState.SuccessGetPromotionData },
        { "a list of the wrong type", "{\"data\":{\"mainApps\":{}},\"error\":\"\"}", CampaignConnectFlowState.FailGetPromotionData },
        { "not json", "<html>", CampaignConnectFlowState.FailGetPromotionData },
        { "empty", "", CampaignConnectFlowState.FailGetPromotionData },
    };

    [Theory]
    [MemberData(nameof(CampaignReplies))]
    public void Each_campaign_reply_gives_its_fetch_state(string variant, string reply, CampaignConnectFlowState expected)
    {
        using var rig = new ServerRig();
        var status = reply.StartsWith("404:", StringComparison.Ordinal) ? 404 : 200;
        // The prefix has four characters, so the body starts at index 4.
        rig.Faults.Once(Routes.Campaign, Fault.WithStatus(status, status == 404 ? reply[4..] : reply));

        var connector = rig.AddConnector();
        rig.Settle(1f);

        // The comparison is wrapped in Assert.True because that overload takes a message, which
        // names the failing row.
        Assert.True(expected == connector.CampaignConnectFlowState, variant);
        Assert.Equal(expected == CampaignConnectFlowState.SuccessGetPromotionData, connector.IsUsable);
    }

    [Fact]
    public void A_dropped_campaign_request_fails_the_fetch_and_its_wait_ends()
    {
        using var rig = new ServerRig();
        rig.Faults.Once(Routes.Campaign, Fault.ResetConnection());
        var connector = rig.AddConnector();
        var waited = false;
        // This wait has to end on failure as well, unlike WaitForServerCheck, which keeps holding
        // after a failed check.
        rig.Run(() => connector.StartCoroutine(Wait()));

        rig.Settle(1f);

        Assert.Equal(CampaignConnectFlowState.FailGetPromotionData, connector.CampaignConnectFlowState);
        Assert.True(waited);
        // Without campaign data the getter returns null. An empty list means instead that data
        // arrived and no app was left in it.
        Assert.Null(connector.GetMainAppsData());

        System.Collections.IEnumerator Wait()
        {
            yield return connector.StartCoroutine(connector.WaitForGetPromotion());
            waited = true;
        }
    }

    [Fact]
    public void The_list_getters_leave_out_this_app_and_keep_the_received_order()
    {
        using var rig = new ServerRig();
        var connector = rig.AddConnector();
        rig.Settle(1f);

        // These are sequence comparisons, so a changed order fails just like a missing or an extra
        // app.
        Assert.Equal(["com.studio.skyhopper", "com.studio.gemdrop", "com.studio.starfarm", "com.studio.pocketracer", "com.studio.tilecrush", "com.studio.beatpad"],
            connector.GetMainAppsData()!.Select(a => a.bundleID));
        Assert.Equal(["com.studio.orbitdash"], connector.GetSkillzAppsData()!.Select(a => a.bundleID));
        Assert.Equal(["com.studio.skyhopper", "com.studio.gemdrop"], connector.GetVideoAppsData()!.Select(a => a.bundleID));
        Assert.True(connector.CanCallScrollPromotion);
        Assert.Equal(rig.Server.BaseUrl + "/i/skyhopper.png", connector.GetMainAppsData()![0].iconUrl);
    }

    [Fact]
    public void Lists_that_hold_only_this_app_make_no_scroll_promotion()
    {
        using var rig = new ServerRig();
        // The two filled lists name only the running app. After filtering nothing is left to
        // promote, although the fetch itself succeeded.
        rig.Faults.Once(Routes.Campaign, Fault.WithStatus(200,
            "{\"data\":{\"mainApps\":[],\"skillzApps\":[{\"bundleID\":\"com.studio.robobounce\"}],\"storeApps\":[{\"bundleID\":\"com.studio.robobounce\"}]}}"));
        var connector = rig.AddConnector();
        rig.Settle(1f);

        Assert.True(connector.IsUsable);
        Assert.Empty(connector.GetSkillzAppsData()!);
        Assert.Empty(connector.GetMainAppsData()!);
        Assert.False(connector.CanCallScrollPromotion);
    }

    /// <summary>
    /// The counter moves in whole seconds: 3.5 seconds from 0 give 3, and one second from 299.5
    /// gives 300.5. A stored 500 is already past the limit, yet one step is added before counting
    /// stops, hence 501.
    /// </summary>
    [Theory]
    [InlineData(299.5f, 1f, 300.5f, true)]
    [InlineData(500f, 3f, 501f, true)]
    [InlineData(0f, 3.5f, 3f, false)]
    public void The_play_seconds_count_on_from_the_stored_value_and_stop_past_the_limit(float stored, float seconds, float expected, bool canPlay)
    {
        using var rig = new ServerRig();
        // The stored value is written before the connector is added, because the count starts from
        // it.
        rig.Run(() => PlayerPrefs.SetFloat(CampaignDefine.VideoPlayerPrefsKey, stored));
        var connector = rig.AddConnector(c =>
        {
            c.isAutoVersionCheck = false;
            c.isAutoRequestCampaign = false;
        });
        // One frame lets the connector start, so that the time measured next belongs to the
        // counter alone.
        rig.Host.Step(1);

        rig.Host.RunFor(seconds);

        Assert.Equal(expected, connector.CheckPlayedSeconds);
        // The stored value must match the one in memory, so progress is written while counting and
        // not only at the end. Halves and whole numbers are exact in a float, which allows plain
        // equality.
        Assert.Equal(expected, rig.Run(() => PlayerPrefs.GetFloat(CampaignDefine.VideoPlayerPrefsKey)));
        Assert.Equal(canPlay, connector.CanPlayVideoPromotion);
        Assert.Empty(rig.Server.Requests.All);
        Assert.Equal(VersionState.None, connector.VersionState);
    }

    [Fact]
    public void Counting_play_seconds_allocates_nothing_per_frame()
    {
        using var rig = new ServerRig();
        var connector = rig.AddConnector(c => c.isAutoVersionCheck = false);
        // Three seconds of counting go first, so that one-time allocations of the start fall
        // outside the measured frames.
        rig.Host.RunFor(3f);
        var counted = connector.CheckPlayedSeconds;

        // Ten seconds of frames, as RunFor steps them.
        var frames = StepAllocations.Of((int)Math.Ceiling(10f / rig.Host.FrameStep - 1e-6), _ => rig.Host.Step());

        // The count must have grown by ten, which shows that the counter was running during the
        // measured frames.
        Assert.Equal(counted + 10f, connector.CheckPlayedSeconds);
        Assert.Null(frames.Fault);
    }

    [Fact]
    public void The_counter_stands_still_while_the_game_is_paused()
    {
        using var rig = new ServerRig();
        var connector = rig.AddConnector(c => c.isAutoVersionCheck = false);
        rig.Host.Step(1);
        // The time scale drops to zero only after the connector has started. Frames go on for five
        // seconds, but scaled time does not, and the counter follows the latter.
        rig.Run(() => Time.timeScale = 0f);

        rig.Host.RunFor(5f);

        Assert.Equal(0f, connector.CheckPlayedSeconds);
    }

    [Fact]
    public void A_second_connector_stands_down_and_sends_nothing()
    {
        using var rig = new ServerRig();
        var first = rig.AddConnector();
        rig.Settle(1f);
        // The count is taken after the first connector has settled, so any further request must
        // come from the second one.
        var requests = rig.Server.Requests.All.Count;

        var second = rig.AddConnector();
        rig.Settle(1f);

        Assert.Same(first, rig.Run(() => ServerConnector.Instance));
        // The later connector disables itself and leaves Instance on the first. Its state stays
        // None because it never begins a check.
        Assert.False(second.enabled);
        Assert.Equal(requests, rig.Server.Requests.All.Count);
        Assert.Equal(VersionState.None, second.VersionState);
    }

    [Fact]
    public void The_connector_survives_a_scene_load()
    {
        using var rig = new ServerRig();
        rig.Run(() => rig.Host.Engine.Scenes.Register("Other", 1, static () => { }));
        var connector = rig.AddConnector();
        rig.Settle(1f);

        rig.Run(() => global::Engine.SceneManagement.SceneManager.LoadScene("Other"));
        // The two steps give the scene change time to take effect before the instance is looked up
        // again.
        rig.Host.Step(2);

        Assert.Same(connector, rig.Run(() => ServerConnector.Instance));
        // Same object and same state: the connector is carried over to the new scene with its
        // finished check, not created anew.
        Assert.Equal(VersionState.Equal, connector.VersionState);
    }
}
