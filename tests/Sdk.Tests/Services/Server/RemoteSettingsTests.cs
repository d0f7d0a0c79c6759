/*
 * Exercises the fetch of the remote settings against a test server, in its task form and its
 * routine form. Server-side failures end the task normally with null, whereas text that cannot be
 * parsed faults it; the routine form reports that case as a null callback instead. A fault is
 * armed with Faults.Once before the request and affects one reply, after which the server answers
 * from its data again.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using GameServer;
using TorvaneGames;
using TorvaneGames.Server;

namespace Sdk.Tests.Services.Server;

public class RemoteSettingsTests
{
    /// <summary>
    /// Starts the fetch inside the engine and steps frames until it has ended. The task is returned
    /// without being awaited, so callers can tell a null result from a fault.
    /// </summary>
    private static Task<RemoteConfig.BaseJsonData?> Request(ServerRig rig)
    {
        var task = rig.Run(RemoteConfig.RequestAsync<RemoteConfig.BaseJsonData>);
        rig.Until(() => task.IsCompleted);
        return task;
    }

    /// <summary>
    /// A missing interval stays 0 and a missing head-to-head flag stays true. Unknown members are
    /// skipped without an error.
    /// </summary>
    [Theory]
    [InlineData("{\"ad_interstitial_cooltime\":3,\"show_more_game_head_to_head\":false}", 3, false)]
    [InlineData("{\"ad_interstitial_cooltime\":3}", 3, true)]
    [InlineData("{\"show_more_game_head_to_head\":false,\"unknown\":[1]}", 0, false)]
    public void The_settings_text_becomes_the_record_and_missing_members_keep_their_defaults(string settings, int interval, bool headToHead)
    {
        using var rig = new ServerRig();
        rig.Server.Data.SetRemoteConfig(ServerRig.App, JsonNode.Parse(settings)!.AsObject());

        var record = Request(rig).Done();

        Assert.NotNull(record);
        Assert.Equal((interval, headToHead), (record.ad_interstitial_cooltime, record.show_more_game_head_to_head));
    }

    /// <summary>
    /// The columns are a label, the fault, the log type and the start of the expected log line; an
    /// empty start means that no line is checked. The settings are JSON text inside a JSON string,
    /// hence the double escaping. The status 500 row carries readable settings to show that the
    /// status alone rules them out.
    /// </summary>
    public static TheoryData<string, Fault, LogType, string> NoSettings => new()
    {
        { "an error text next to valid data", Fault.Error("config offline"), LogType.Warning, "config offline" },
        { "status 500 with valid settings", Fault.WithStatus(500, "{\"data\":\"{\\\"ad_interstitial_cooltime\\\":5}\",\"error\":\"\"}"), LogType.Log, "HTTP/1.1 500" },
        { "an empty data text", Fault.WithStatus(200, "{\"data\":\"\",\"error\":\"\"}"), LogType.Log, "" },
        { "an empty reply", Fault.Empty(), LogType.Warning, "RemoteConfig: the server sent an empty reply" },
        { "data null", Fault.DataNull(), LogType.Log, "" },
        { "a reset connection", Fault.ResetConnection(), LogType.Log, "Connection lost" },
    };

    [Theory]
    [MemberData(nameof(NoSettings))]
    public void Replies_without_usable_settings_give_none(string variant, Fault fault, LogType type, string logged)
    {
        using var rig = new ServerRig();
        rig.Faults.Once(Routes.RemoteConfig, fault);

        var task = Request(rig);

        // These replies must not fault the task; the caller just gets null. The label serves as
        // the failure message.
        Assert.True(task.IsCompletedSuccessfully, variant);
        Assert.Null(task.Done());
        if (logged.Length > 0) Assert.Contains(rig.Lines(type), l => l.StartsWith(logged, StringComparison.Ordinal));
    }

    /// <summary>
    /// Three places can break the parsing: the inner settings text, the whole body, and a data
    /// member that is a number instead of a string.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":\"{oops\",\"error\":\"\"}")]
    [InlineData("<html>not the API</html>")]
    [InlineData("{\"data\":12,\"error\":\"\"}")]
    public void A_reply_or_settings_text_that_is_not_json_fails_the_task(string body)
    {
        using var rig = new ServerRig();
        rig.Faults.Once(Routes.RemoteConfig, Fault.WithStatus(200, body));

        var task = Request(rig);

        Assert.True(task.IsFaulted);
        // A task wraps its exception in an AggregateException, so the base exception is checked.
        // Types derived from JsonException are accepted too.
        Assert.IsAssignableFrom<JsonException>(task.Exception!.GetBaseException());
    }

    [Fact]
    public void The_request_is_an_empty_sandbox_post_whatever_the_connector_is_set_to()
    {
        using var rig = new ServerRig();
        var connector = rig.AddConnector(c => c.isSandbox = false);

        Request(rig);
        // Waiting for the connector's state ensures that its version check has reached the server
        // before both requests are compared.
        rig.Until(() => connector.VersionState != VersionState.None);

        var sent = Assert.Single(rig.Server.Requests.To(Routes.RemoteConfig));
        Assert.Equal(("POST", 0, "s"), (sent.Method, sent.Body.Length, sent.Header("cp-env")));
        Assert.Equal("p", rig.Server.Requests.To(Routes.VersionCheck)[0].Header("cp-env"));
    }

    [Fact]
    public void A_hung_server_ends_by_the_time_out_in_engine_time()
    {
        using var rig = new ServerRig();
        rig.Faults.Once(Routes.RemoteConfig, Fault.HangUntilCancelled());
        // The task is started directly because the Request helper would keep stepping until it
        // ended. Still running after 29 seconds and finished after 30.5, it puts the limit between
        // those two.
        var task = rig.Run(RemoteConfig.RequestAsync<RemoteConfig.BaseJsonData>);

        rig.Host.RunFor(29f);
        Assert.False(task.IsCompleted);
        rig.Host.RunFor(1.5f);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Null(task.Done());
        Assert.Contains("Request timeout", rig.AllLines);
    }

    [Fact]
    public void The_routine_form_calls_back_also_when_the_reply_cannot_be_read()
    {
        using var rig = new ServerRig();
        rig.Faults.Once(Routes.RemoteConfig, Fault.NotJson());
        var calls = new List<RemoteConfig.BaseJsonData?>();
        RoutineOwner.Start(rig, RemoteConfig.Request<RemoteConfig.BaseJsonData>(calls.Add));

        rig.Settle(1f);
        // The fault was used up by the first request, so this one gets the normal settings. It
        // shows that an unreadable reply does not spoil later calls.
        RoutineOwner.Start(rig, RemoteConfig.Request<RemoteConfig.BaseJsonData>(calls.Add));
        rig.Settle(1f);

        Assert.Equal(2, calls.Count);
        Assert.Null(calls[0]);
        Assert.Equal(2, calls[1]!.ad_interstitial_cooltime);
    }
}
