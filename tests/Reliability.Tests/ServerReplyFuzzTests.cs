/*
 * Builds random reply texts from JSON fragments and uses them in two tests. One passes each text
 * straight to ServerJson.Read for the types in Records; the other pairs it with a status, scripts
 * it into the transport and runs two client coroutines in a test host. That host is built once and
 * kept for all cases of the test, so each case clears its log first, and the cases run on one
 * thread.
 */
using System.Globalization;
using System.Text.Json;
using CsCheck;
using Engine;
using Engine.Networking;
using TorvaneGames;
using TorvaneGames.Server;
using Xunit.Abstractions;

namespace Reliability.Tests;

/// <summary>
/// Random server replies: the envelope and every record read by the shared reader, which may refuse a reply
/// only as JSON it cannot read; and whole replies (status and body) through the start-up's remote settings and
/// the server-time client, which answer every reply without an exception and with one log line at most.
/// A few thousand cases here; ROBOBOUNCE_FUZZ_CASES=100000 by hand.
/// </summary>
public sealed class ServerReplyFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// NumberStyles.None accepts digits only: a sign, a space, zero, an overflow or an unset
    /// variable all give 3000.
    /// </summary>
    private static readonly long Cases = long.TryParse(Environment.GetEnvironmentVariable("ROBOBOUNCE_FUZZ_CASES"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 3000;

    private readonly ScriptedHttpTransport _transport = new();
    private TestHost? _host;

    public void Dispose() => _host?.Dispose();

    private static readonly Gen<string> Token = Gen.OneOf(
        Gen.OneOf("{", "}", "[", "]", ",", ":", "\"data\"", "\"error\"", "\"ts\"", "\"campaignList\"", "\"bundleID\"",
            "0", "-1", "1e308", "1e400", "18446744073709551616", "1734567890123.5", "null", "true", "false", "\"\"", "\"x\"",
            "\"1734567890123\"", "\"99999999999999999999999\"", "\"{\\\"ad_interstitial_cooltime\\\":7}\"", "\"[1,2]\"", "\"\\ud800\""),
        Gen.String[0, 8].Select(s => JsonSerializer.Serialize(s)));

    /// <summary>
    /// Tokens are joined without separators, so both sound and broken JSON come out: for the member
    /// ts, the single token -1 gives {"ts":-1}, while no token gives {"ts":}.
    /// </summary>
    private static readonly Gen<string> Replies = Gen.OneOf(
        Token.Array[0, 40].Select(t => string.Concat(t)),
        Gen.Select(Gen.OneOf("data", "error", "ts", "x"), Token.Array[0, 12], (member, value) => "{\"" + member + "\":" + string.Concat(value) + "}"),
        Gen.Select(Token.Array[0, 8], Token.Array[0, 8], (a, b) => "{\"data\":{\"ts\":" + string.Concat(a) + "},\"error\":" + string.Concat(b) + "}"),
        Gen.String[0, 60]);

    private static readonly Type[] Records =
    [
        typeof(RemoteConfig.ResponseBody), typeof(RemoteConfig.BaseJsonData), typeof(ResponseVersions), typeof(ResponseCampaignList),
        typeof(ServerTimeResponseBody), typeof(ServerTimeData), typeof(TorvaneGames.Server.Skillz.Analytics.MatchBeginResponseBody), typeof(TorvaneGames.Server.Skillz.Analytics.MatchEndResponseBody), typeof(CampaignData),
    ];

    /// <summary>
    /// The record type is known only at run time, hence the reflection. Invoke wraps what the
    /// reader throws, so the filter looks at the inner exception; anything but a JsonException
    /// escapes and fails the case.
    /// </summary>
    private static void ReadEvery(string text)
    {
        foreach (var type in Records)
        {
            try
            {
                typeof(ServerJson).GetMethod(nameof(ServerJson.Read))!.MakeGenericMethod(type).Invoke(null, [text]);
            }
            catch (System.Reflection.TargetInvocationException e) when (e.InnerException is JsonException)
            {
                // The reader's one way to refuse.
            }
        }
    }

    [Fact]
    public void The_envelope_and_every_record_are_read_or_refused_as_json_that_cannot_be_read()
        => Replies.Sample(ReadEvery, writeLine: output.WriteLine, iter: Cases, threads: 1);

    /// <summary>
    /// Has no behaviour of its own; it is the component the coroutines are started on.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    private Runner? _runner;

    private TestHost Host
    {
        // Also sets _runner, so it must be read before _runner is used.
        get
        {
            if (_host != null) return _host;
            _host = new TestHost(http: _transport);
            _host.Run(() => _runner = new GameObject("Runner").AddComponent<Runner>());
            return _host;
        }
    }

    private void CheckWholeReply(int status, string body)
    {
        var host = Host;
        host.Log.Clear();
        // Scripted twice because two requests follow.
        _transport.Reply("*", status, body);
        _transport.Reply("*", status, body);
        var done = 0;
        host.Run(() =>
        {
            _runner!.StartCoroutine(Then(RemoteConfig.Request<RemoteConfig.BaseJsonData>(null), () => done++));
            _runner!.StartCoroutine(Then(ServerTime.UpdateFromServerTimeRoutine(), () => done++));
        });
        // Each routine raises done only after finishing, so one that hangs leaves it below 2.
        Assert.True(host.RunUntil(() => done == 2, 5f), "a request did not end");
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Exception or LogType.Assert or LogType.Error);
        Assert.True(host.Log.Entries.Count(e => e.Type == LogType.Warning) <= 2, string.Join(" | ", host.Log.Entries.Select(e => e.Message)));
        // The value is dropped; the call checks that the time can still be read after this reply.
        host.Run(() => _ = ServerTime.Now());
    }

    private static System.Collections.IEnumerator Then(System.Collections.IEnumerator routine, Action after)
    {
        yield return routine;
        after();
    }

    /// <summary>
    /// Three of the ten statuses are 200, so bodies are often read as successes. 3000 cases give
    /// 300 runs here, 100000 give 10000.
    /// </summary>
    [Fact]
    public void Whole_replies_through_the_remote_settings_and_the_server_time_are_answered_without_an_exception()
        => Gen.Select(Gen.OneOf(200, 200, 200, 201, 204, 301, 400, 404, 500, 503), Replies).Sample(
            r => CheckWholeReply(r.Item1, r.Item2), writeLine: output.WriteLine, iter: Math.Max(300, Cases / 10), threads: 1);
}
