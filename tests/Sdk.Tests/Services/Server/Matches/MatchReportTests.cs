/*
 * Checks the begin and end reports of a match, from the request the server receives to the way a
 * bad answer comes back to the caller. Match supplies the description, and Await starts a report
 * and drives the rig until its task has ended. Faults are set before the report they are meant for
 * and apply to one request. An error text or a lost connection is only logged and the task
 * succeeds, whereas a reply that can't be parsed fails the task.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using GameServer;
using TorvaneGames.Server.Skillz.Analytics;
// Here Analytics names the tests' namespace Sdk.Tests.Services.Analytics; this is the SDK's class.
using MatchAnalytics = TorvaneGames.Server.Skillz.Analytics.Analytics;

namespace Sdk.Tests.Services.Server.Matches;

public class MatchReportTests
{
    /// <summary>
    /// Compared as exact text, so member order and the absence of spaces count. The zeros and the
    /// false belong to fields that Match leaves at their defaults.
    /// </summary>
    private const string BeginJson =
        "{\"matchID\":1,\"player\":{\"skillzID\":2,\"country\":\"kr\",\"displayName\":\"P\"},\"tournament\":{\"type\":\"t\",\"isCash\":false,\"entryPoint\":0,\"entryCash\":0}}";

    /// <summary>
    /// The sandbox flag does not appear in the body; it travels in the cp-env header, as s when
    /// true and p when false.
    /// </summary>
    private static SkillzMatchDesc Match(bool sandbox = false) => new()
    {
        matchId = 1,
        playerId = 2,
        playerCountry = "kr",
        playerDisplayName = "P",
        matchType = "t",
        isSandbox = sandbox,
    };

    /// <summary>
    /// The task is handed back as it ended, faulted or not, and is not awaited here, so a test can
    /// look at its exception without it being thrown.
    /// </summary>
    private static Task Await(ServerRig rig, Func<Task> report)
    {
        var task = rig.Run(report);
        rig.Until(() => task.IsCompleted);
        return task;
    }

    [Fact]
    public async Task Begin_and_end_are_put_as_raw_compact_json_and_kept_by_the_server()
    {
        using var rig = new ServerRig();

        Assert.True(Await(rig, () => MatchAnalytics.BeginMatchAsync(Match(sandbox: true))).IsCompletedSuccessfully);
        Assert.True(Await(rig, () => MatchAnalytics.EndMatchAsync(Match(), 10, 90)).IsCompletedSuccessfully);

        var begin = Assert.Single(rig.Server.Requests.To(Routes.MatchBegin));
        var end = Assert.Single(rig.Server.Requests.To(Routes.MatchEnd));
        Assert.Equal(("PUT", BeginJson, "s"), (begin.Method, begin.BodyText, begin.Header("cp-env")));
        // The end report is the begin report plus two members: the range drops the closing brace,
        // then score and playTime are added.
        Assert.Equal((BeginJson[..^1] + ",\"score\":10,\"playTime\":90}", "p"), (end.BodyText, end.Header("cp-env")));
        var stored = await rig.Server.Reports.ReadAllAsync();
        Assert.Equal(["begin", "end"], stored.Select(r => r!["event"]!.GetValue<string>()));
    }

    [Fact]
    public void Large_ids_and_a_fractional_fee_keep_their_values()
    {
        using var rig = new ServerRig();
        var match = Match();
        // 18446744073709551615 is far above 2^53, the limit up to which a double holds every whole
        // number, so a detour through double would change it.
        match.matchId = ulong.MaxValue;
        match.matchEntryCash = 0.1f;
        match.matchIsCash = true;

        Await(rig, () => MatchAnalytics.BeginMatchAsync(match));

        var body = JsonNode.Parse(Assert.Single(rig.Server.Requests.To(Routes.MatchBegin)).BodyText)!;
        Assert.Equal(ulong.MaxValue, body["matchID"]!.GetValue<ulong>());
        // Read back as a float, the type that was sent; 0.1 has no exact binary form, and its
        // float and double values differ.
        Assert.Equal(0.1f, body["tournament"]!["entryCash"]!.GetValue<float>());
        Assert.True(body["tournament"]!["isCash"]!.GetValue<bool>());
    }

    [Fact]
    public void An_error_text_is_one_warning_and_the_report_completes()
    {
        using var rig = new ServerRig();
        rig.Faults.Once(Routes.MatchEnd, Fault.Error("match 1 is unknown"));

        var task = Await(rig, () => MatchAnalytics.EndMatchAsync(Match(), 1, 2));

        Assert.True(task.IsCompletedSuccessfully);
        // The whole list of warnings is compared, so the text must be logged once and nothing else
        // with it.
        Assert.Equal(["match 1 is unknown"], rig.Lines(LogType.Warning));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("empty")]
    public void A_reply_that_cannot_be_read_fails_the_report(string variant)
    {
        using var rig = new ServerRig();
        rig.Faults.Once(Routes.MatchBegin, variant == "empty" ? Fault.Empty() : Fault.NotJson());

        var task = Await(rig, () => MatchAnalytics.BeginMatchAsync(Match()));

        // Task.Exception wraps the failure in an AggregateException, so the base exception is what
        // gets checked. Types derived from JsonException are accepted too.
        Assert.IsAssignableFrom<JsonException>(task.Exception!.GetBaseException());
    }

    [Fact]
    public void A_status_of_400_is_read_as_a_reply_and_a_dropped_connection_is_logged()
    {
        using var rig = new ServerRig();
        // Drops the first request only; the second report below reaches the server.
        rig.Faults.Once(Routes.MatchBegin, Fault.ResetConnection());

        Assert.True(Await(rig, () => MatchAnalytics.BeginMatchAsync(Match())).IsCompletedSuccessfully);
        var badMatch = Match();
        // The server refuses a null name, and its error text must end up as a warning while the
        // task still succeeds.
        badMatch.playerDisplayName = null!;
        Assert.True(Await(rig, () => MatchAnalytics.BeginMatchAsync(badMatch)).IsCompletedSuccessfully);

        Assert.Contains("Connection lost", rig.AllLines);
        // The list holds the server's text alone, so the lost connection above is logged at some
        // other level than warning.
        Assert.Equal(["member player.displayName must be a text"], rig.Lines(LogType.Warning));
    }

    [Fact]
    public void The_routine_forms_send_the_same_requests()
    {
        using var rig = new ServerRig();
        // Both routines are started before either is driven on. They go to different routes, so
        // the checks don't depend on which arrives first.
        RoutineOwner.Start(rig, MatchAnalytics.BeginMatchRoutine(Match(sandbox: true)));
        RoutineOwner.Start(rig, MatchAnalytics.EndMatchRoutine(Match(sandbox: true), 5, 6));

        rig.Settle(1f);

        Assert.Equal(BeginJson, Assert.Single(rig.Server.Requests.To(Routes.MatchBegin)).BodyText);
        Assert.EndsWith(",\"score\":5,\"playTime\":6}", Assert.Single(rig.Server.Requests.To(Routes.MatchEnd)).BodyText);
    }
}
