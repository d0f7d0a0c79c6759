/*
 * Exercises a running game server over HTTP: replies, stored match reports, served media and log
 * lines. A test starts a server of its own, often with a callback that changes the data folder or
 * options before the start, so no state passes from one test to another. Requests are built with
 * the TestServer helpers and sent through EnvelopeAsync, which yields status, data and error, or
 * through the plain HTTP client where headers or bytes matter. Afterwards many tests also read the
 * stored rows or the log, since a right reply alone does not prove what was kept. RawRequestTests
 * writes its requests straight to a socket, because an HTTP client would not send them malformed
 * or cut short.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using TestKit;

namespace GameServer.Tests;

/// <summary>
/// Holds the tests whose requests an ordinary HTTP client can send. Those that need a special limit
/// or file set it in the before callback, because the server must find it there when it starts.
/// </summary>
public class EndpointTests
{
    /// <summary>
    /// The matchID is 18446744073709551615, the largest ulong, so reading it as a long or a double
    /// anywhere on the way to the store would fail or change it. Tests extend this text by cutting
    /// the last brace with [..^1] and appending members and a new brace, so it must go on ending in
    /// the outer object's brace with no space after it.
    /// </summary>
    private const string MatchBody =
        """{"matchID":18446744073709551615,"player":{"skillzID":2,"country":"kr","displayName":"P"},"tournament":{"type":"t","isCash":false,"entryPoint":0,"entryCash":0.5}}""";

    [Fact]
    public async Task The_api_answers_from_the_shipped_data_in_the_envelope()
    {
        // The clock stands still at a known millisecond, which lets the server-time reply further
        // down be compared exactly.
        await using var server = await TestServer.StartAsync(new FixedClock(DateTimeOffset.FromUnixTimeMilliseconds(1700000000123)));

        var versions = await server.EnvelopeAsync(TestServer.Env(HttpMethod.Post, Routes.VersionCheck));
        Assert.Equal((200, "[\"1.0.0\"]", ""), (versions.Status, versions.Data!.ToJsonString(), versions.Error));

        // The body is the percent-encoded form of {"count":2}. Other tests send this route plain
        // JSON, so both forms have to be understood.
        var campaign = await server.EnvelopeAsync(TestServer.Env(HttpMethod.Post, Routes.Campaign, "%7b%22count%22%3a2%7d"));
        Assert.Equal(200, campaign.Status);
        var first = campaign.Data!["mainApps"]![0]!;
        Assert.Equal(server.Host.BaseUrl + "/i/skyhopper.png", first["iconUrl"]!.GetValue<string>());
        // IsType fails on null, so a list that is missing from the reply is caught as well as one
        // of the wrong kind.
        Assert.All(new[] { "videoApps", "mainApps", "skillzApps", "storeApps" }, list => Assert.IsType<JsonArray>(campaign.Data[list]));

        // Remote config arrives as JSON inside a JSON string: data is first read as text and that
        // text is then parsed again. Sending it as a nested object would make GetValue<string>
        // throw.
        var settings = await server.EnvelopeAsync(TestServer.Env(HttpMethod.Post, Routes.RemoteConfig, env: "s"));
        var text = settings.Data!.GetValue<string>();
        Assert.Equal(2, JsonNode.Parse(text)!["ad_interstitial_cooltime"]!.GetValue<int>());

        var time = await server.EnvelopeAsync(TestServer.Plain(Routes.ServerTime));
        // The time must be a JSON string; GetValue<string> throws if it is sent as a number.
        Assert.Equal("1700000000123", time.Data!["ts"]!.GetValue<string>());
    }

    [Fact]
    public async Task Versions_follow_the_app_and_the_environment()
    {
        await using var server = await TestServer.StartAsync();
        // One app gets two versions under s and one under p, so an answer that ignored the
        // environment, or mixed the two lists, would differ from at least one of the expected
        // arrays.
        server.Host.Data.SetVersions("com.a.b", "s", "1.0.1", "1.0.2");
        server.Host.Data.SetVersions("com.a.b", "p", "1.0.1");

        var sandbox = await server.EnvelopeAsync(TestServer.Env(HttpMethod.Post, Routes.VersionCheck, env: "s", app: "com.a.b"));
        var production = await server.EnvelopeAsync(TestServer.Env(HttpMethod.Post, Routes.VersionCheck, env: "p", app: "com.a.b"));
        var unknown = await server.EnvelopeAsync(TestServer.Env(HttpMethod.Post, Routes.VersionCheck, app: "com.nobody.here"));

        Assert.Equal("[\"1.0.1\",\"1.0.2\"]", sandbox.Data!.ToJsonString());
        Assert.Equal("[\"1.0.1\"]", production.Data!.ToJsonString());
        Assert.Equal((404, null), (unknown.Status, unknown.Data));
        // The error has to name the app that was asked for, so that a wrong id can be seen from
        // the reply.
        Assert.Contains("com.nobody.here", unknown.Error);
    }

    [Fact]
    public async Task Match_reports_are_kept_one_row_each_in_arrival_order_and_read_with_a_plain_query()
    {
        await using var server = await TestServer.StartAsync();
        // Dropping the outer brace puts score and playTime at the top level of the report, beside
        // player and tournament, and the appended text closes the object again.
        var end = MatchBody[..^1] + ""","score":10,"playTime":90}""";

        var begin = await server.EnvelopeAsync(TestServer.Env(HttpMethod.Put, Routes.MatchBegin, MatchBody, env: "s"));
        var ended = await server.EnvelopeAsync(TestServer.Env(HttpMethod.Put, Routes.MatchEnd, end));

        Assert.Equal((200, ""), (begin.Status, begin.Error));
        Assert.Equal(200, ended.Status);
        var stored = await server.StoredAsync();
        Assert.Equal(["begin", "end"], stored.Select(r => r!["event"]!.GetValue<string>()));
        // The second request names no environment and is stored as p, the value Env puts in its
        // header by default.
        Assert.Equal(["s", "p"], stored.Select(r => r!["env"]!.GetValue<string>()));
        Assert.Equal(18446744073709551615UL, stored[0]!["report"]!["matchID"]!.GetValue<ulong>());
        Assert.Equal(90, stored[1]!["report"]!["playTime"]!.GetValue<int>());
        // The database with its write-ahead log beside it, and nothing else.
        var db = server.ReportsPath;
        // Sorted by ordinal because GetFiles promises no order: the bare name comes first, then
        // -shm, then -wal. The pattern takes in whatever begins with the database's name, so a
        // leftover journal or copy would fail the comparison.
        Assert.Equal([db, db + "-shm", db + "-wal"], Directory.GetFiles(Path.GetDirectoryName(db)!, Path.GetFileName(db) + "*").Order(StringComparer.Ordinal));

        // What the README shows: another program reads the rows while the server runs.
        await using var reader = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        await reader.OpenAsync();
        await using var query = reader.CreateCommand();
        // json_extract gives SQL NULL where the path is absent. The begin report has no playTime,
        // so its row prints as "-", while the end report prints 90. Ordering by id gives the order
        // of arrival.
        query.CommandText = "SELECT event, app, env, json_extract(report, '$.playTime') FROM reports ORDER BY id";
        await using var rows = await query.ExecuteReaderAsync();
        var read = new List<string>();
        while (await rows.ReadAsync()) read.Add($"{rows.GetString(0)} {rows.GetString(1)} {rows.GetString(2)} {(rows.IsDBNull(3) ? "-" : rows.GetInt64(3))}");
        Assert.Equal(["begin com.studio.robobounce s -", "end com.studio.robobounce p 90"], read);
    }

    [Fact]
    public async Task An_old_json_list_is_taken_in_once_and_kept_renamed()
    {
        // This test starts GameServerHost itself, since it needs two starts over the same folder,
        // and so it also has to create and delete that folder.
        var folder = Directory.CreateTempSubdirectory("gameserver-import-").FullName;
        try
        {
            // The old list lies in the same folder as the database named in the options, which is
            // where the store looks for it.
            var old = Path.Combine(folder, MatchReportStore.OldListFile);
            var list = new JsonArray(
                new JsonObject { ["event"] = "begin", ["received"] = "2024-05-01T10:00:00.0000000+00:00", ["app"] = "com.a.b", ["env"] = "p", ["report"] = JsonNode.Parse(MatchBody) },
                new JsonObject { ["event"] = "end", ["received"] = "2024-05-01T10:01:00.0000000+00:00", ["app"] = "com.a.b", ["env"] = "s", ["report"] = new JsonObject { ["score"] = 7 } });
            // The exact text is held on to, so that the renamed file can be compared with it
            // character for character.
            var text = list.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
            await File.WriteAllTextAsync(old, text);
            // Port 0 lets the system choose a free port, so the two starts cannot clash with
            // another server on the machine.
            var options = new GameServerOptions { Url = "http://127.0.0.1:0", ReportsPath = Path.Combine(folder, "match-reports.db") };

            // The block disposes the first host before the folder is examined and before the
            // second start opens the same database.
            await using (var first = await GameServerHost.StartAsync(options))
            {
                var stored = await first.Reports.ReadAllAsync();
                Assert.Equal(["begin", "end"], stored.Select(r => r!["event"]!.GetValue<string>()));
                // An imported row keeps the received time from the list; stamping it with the time
                // of the import would fail here.
                Assert.Equal("2024-05-01T10:01:00.0000000+00:00", stored[1]!["received"]!.GetValue<string>());
                Assert.Equal(18446744073709551615UL, stored[0]!["report"]!["matchID"]!.GetValue<ulong>());
            }
            // Single both checks that exactly one renamed file exists and returns its path for the
            // next steps.
            var kept = Assert.Single(Directory.GetFiles(folder, MatchReportStore.OldListFile + ".imported-*"));
            Assert.Equal(text, await File.ReadAllTextAsync(kept));
            Assert.False(File.Exists(old));

            // A start that stopped after the import but before the rename: the same list again is only renamed.
            File.Copy(kept, old);
            // Two rows must remain. Importing the same list a second time would give four.
            await using (var again = await GameServerHost.StartAsync(options))
                Assert.Equal(2, (await again.Reports.ReadAllAsync()).Count);
            Assert.False(File.Exists(old));
        }
        finally
        {
            // Runs after a failed assertion too, and deletes the database along with the lists.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task A_damaged_report_file_is_kept_aside_and_a_new_list_begun()
    {
        // The list breaks off after a member name, so it cannot be parsed. It is written in the
        // before callback because the store deals with an old list while the server starts.
        await using var server = await TestServer.StartAsync(before: (folder, _) => File.WriteAllText(Path.Combine(folder, MatchReportStore.OldListFile), "[{\"event\":"));

        var reply = await server.EnvelopeAsync(TestServer.Env(HttpMethod.Put, Routes.MatchBegin, MatchBody));

        Assert.Equal(200, reply.Status);
        // Only the report just sent is stored; nothing is salvaged from the damaged list.
        Assert.Single(await server.StoredAsync());
        // The damaged content must survive unchanged under its new name, so that someone can still
        // recover it by hand.
        var aside = Directory.GetFiles(Path.GetDirectoryName(server.ReportsPath)!, "*.damaged-*");
        Assert.Equal("[{\"event\":", await File.ReadAllTextAsync(Assert.Single(aside)));
        Assert.Contains(server.Log, l => l.StartsWith("match reports: ", StringComparison.Ordinal) && l.Contains("could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_report_whose_write_failed_is_answered_with_an_error_and_never_stored_later()
    {
        // A store limited to a few pages: the large report does not fit, the small one after it does.
        await using var server = await TestServer.StartAsync(before: (_, options) => options.MaxReportStoreBytes = 48 * 1024);
        var end = MatchBody[..^1] + ""","score":10,"playTime":90}""";
        // The note alone is 61,440 bytes, over the store's limit of 49,152. The whole body is
        // about 61,600 bytes, still under 65,536, the size at which a body is refused with 413, so
        // the refusal comes from the store.
        var large = MatchBody[..^1] + ",\"note\":\"" + new string('x', 60 * 1024) + "\"}";

        var failed = await server.EnvelopeAsync(TestServer.Env(HttpMethod.Put, Routes.MatchBegin, large));
        // Sent after the refusal to show that the store still works, and that its next write does
        // not carry the refused report in with it.
        var next = await server.EnvelopeAsync(TestServer.Env(HttpMethod.Put, Routes.MatchEnd, end));

        Assert.Equal((507, "the match-report store is full; the report was not kept"), (failed.Status, failed.Error));
        Assert.Equal(200, next.Status);
        var stored = await server.StoredAsync();
        // Only "end" is present. Had the refused report been held back for another try, "begin"
        // would be here as well.
        Assert.Equal(["end"], stored.Select(r => r!["event"]!.GetValue<string>()));
        Assert.Contains(server.Log, l => l.Contains("is full (its limit is 48 KB", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_write_ahead_log_keeps_to_its_share_of_the_limit_while_another_program_holds_a_read()
    {
        // A limit of 256 KB: the log's share is a quarter of it.
        const long share = 64 * 1024;
        // The limit is four shares, 262,144 bytes. The rate limit is raised to 100,000 a minute
        // because the loop below may send 5,000 reports, and a 429 would end it before the log had
        // filled.
        await using var server = await TestServer.StartAsync(before: (_, options) => (options.MaxReportStoreBytes, options.ReportsPerMinute) = (4 * share, 100_000));
        var log = server.ReportsPath + "-wal";
        // With pooling off, disposing the connection closes the database file instead of keeping
        // it open for reuse.
        await using var reader = new SqliteConnection($"Data Source={server.ReportsPath};Mode=ReadOnly;Pooling=False");
        await reader.OpenAsync();
        // The open transaction stands in for the other program's long read. It lasts until it is
        // disposed, well after the loop.
        var read = reader.BeginTransaction();
        await using (var count = reader.CreateCommand())
        {
            // The query makes the transaction really read, which fixes its snapshot. SQLite cannot
            // start the log over while a reader still depends on it, so each later report makes
            // the log longer.
            count.CommandText = "SELECT count(*) FROM reports";
            await count.ExecuteScalarAsync();
        }

        // The loop goes on while the list is empty or its last reply was 200, so the last entry is
        // the first refusal. The cap of 5,000 ends the test if no refusal comes; the last status
        // is then 200 and the check for 507 fails.
        var replies = new List<(int Status, JsonNode? Data, string? Error)>();
        while (replies.Count < 5000 && replies is [] or [.., (200, _, _)]) replies.Add(await server.EnvelopeAsync(TestServer.Env(HttpMethod.Put, Routes.MatchBegin, MatchBody)));
        // Measured while the read is still open, because the next report after its release may
        // shorten the file.
        var grown = new FileInfo(log).Length;
        // Ending the read frees the log, so the next report can be taken and the log cut back.
        await read.DisposeAsync();
        var after = await server.EnvelopeAsync(TestServer.Env(HttpMethod.Put, Routes.MatchBegin, MatchBody));

        Assert.Equal((507, "the match-report store is full; the report was not kept"), (replies[^1].Status, replies[^1].Error));
        // Past its share by no more than the report that took it there.
        Assert.InRange(grown, 0, share + 2 * 4096);
        Assert.Contains(server.Log, l => l.Contains("its write-ahead log is past its share of the limit (64 KB)", StringComparison.Ordinal));
        Assert.Equal(200, after.Status);
        // The file itself has to become shorter. A log that SQLite merely starts over keeps its
        // length on disk, so this fails unless the store truncates it.
        Assert.InRange(new FileInfo(log).Length, 0, share);
    }

    [Fact]
    public async Task One_address_sending_too_many_reports_gets_429_and_the_other_routes_still_answer()
    {
        // With two reports a minute, the third request is already over the limit and no waiting is
        // needed.
        await using var server = await TestServer.StartAsync(before: (_, options) => options.ReportsPerMinute = 2);

        var replies = new List<int>();
        for (var i = 0; i < 3; i++) replies.Add((await server.EnvelopeAsync(TestServer.Env(HttpMethod.Put, Routes.MatchBegin, MatchBody))).Status);
        // Goes to the other report route, which has had no request yet, and is still refused: both
        // routes draw on one allowance. The body has no score, which would otherwise earn a 400,
        // so the limit is applied before the body is checked.
        using var refused = await server.Http.SendAsync(TestServer.Env(HttpMethod.Put, Routes.MatchEnd, MatchBody));
        var envelope = JsonNode.Parse(await refused.Content.ReadAsStringAsync())!;
        var versions = await server.EnvelopeAsync(TestServer.Env(HttpMethod.Post, Routes.VersionCheck));

        Assert.Equal([200, 200, 429], replies);
        Assert.Equal(429, (int)refused.StatusCode);
        Assert.Null(envelope["data"]);
        Assert.Equal("too many match reports from this address (at most 2 a minute); try again later", envelope["error"]!.GetValue<string>());
        // The comparison is false when the header is missing or holds a date, since Delta is then
        // null. The wait must therefore be given as a positive number of seconds.
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        Assert.Equal(200, versions.Status);
        // The refused reports must leave no rows, so just the first two are stored.
        Assert.Equal(2, (await server.StoredAsync()).Length);
    }

    /// <summary>
    /// An empty dropHeader leaves the headers whole, and error is a fragment to be found in the
    /// reply. Rows cover missing headers, bodies of the wrong shape, member names repeated at the
    /// top or in a nested object, and numbers such as 1e999, which are valid JSON but overflow a
    /// double. The last rows show that paths are matched by exact case and without a trailing
    /// slash, and that such a path gets 404 and not 405, whatever the method.
    /// </summary>
    [Theory]
    [InlineData("POST", Routes.VersionCheck, "cp-bid", "", 400, "missing header cp-bid")]
    [InlineData("POST", Routes.VersionCheck, "cp-env", "", 400, "missing header cp-env")]
    [InlineData("POST", Routes.RemoteConfig, "cp-mkt", "", 400, "missing header cp-mkt")]
    [InlineData("POST", Routes.Campaign, "", "", 400, "missing body")]
    [InlineData("POST", Routes.Campaign, "", "%7bcount", 400, "not a JSON object")]
    [InlineData("POST", Routes.Campaign, "", "{\"count\":\"two\"}", 400, "member count")]
    [InlineData("PUT", Routes.MatchBegin, "", "[1,2]", 400, "not a JSON object")]
    [InlineData("PUT", Routes.MatchBegin, "", "{\"matchID\":-1}", 400, "member matchID")]
    [InlineData("PUT", Routes.MatchBegin, "", "{\"matchID\":1,\"player\":{\"skillzID\":2,\"country\":\"kr\",\"displayName\":\"P\"},\"tournament\":{\"type\":\"t\",\"isCash\":\"no\",\"entryPoint\":0,\"entryCash\":0}}", 400, "tournament.isCash")]
    [InlineData("PUT", Routes.MatchEnd, "", MatchBody, 400, "member score")]
    [InlineData("POST", Routes.Campaign, "", "{\"count\":1,\"count\":2}", 400, "a member name appears twice")]
    [InlineData("PUT", Routes.MatchBegin, "", "{\"matchID\":1,\"player\":{\"skillzID\":2,\"skillzID\":3}}", 400, "a member name appears twice")]
    [InlineData("PUT", Routes.MatchBegin, "", "{\"matchID\":1,\"player\":{\"skillzID\":2,\"country\":\"kr\",\"displayName\":\"P\"},\"tournament\":{\"type\":\"t\",\"isCash\":true,\"entryPoint\":0,\"entryCash\":1e999}}", 400, "body holds a number too large to be finite: 1e999")]
    [InlineData("POST", Routes.Campaign, "", "{\"count\":1,\"x\":[-1E+400]}", 400, "body holds a number too large to be finite: -1E+400")]
    [InlineData("POST", "/api/nothing", "", "", 404, "no such endpoint")]
    [InlineData("POST", "/API/v2/app/versioncheck", "", "", 404, "no such endpoint")]
    [InlineData("GET", "/API/v2/app/versioncheck", "", "", 404, "no such endpoint: /API/v2/app/versioncheck")]
    [InlineData("DELETE", "/Api/Skillz/Match/End", "", "", 404, "no such endpoint")]
    [InlineData("POST", Routes.VersionCheck + "/", "", "", 404, "no such endpoint")]
    [InlineData("GET", Routes.VersionCheck + "/", "", "", 404, "no such endpoint")]
    [InlineData("GET", "/I/gemdrop.png", "", "", 404, "no such endpoint")]
    [InlineData("POST", "/I/gemdrop.png", "", "", 404, "no such endpoint")]
    public async Task A_malformed_request_gets_its_status_and_the_envelopes_error(string method, string path, string dropHeader, string body, int status, string error)
    {
        await using var server = await TestServer.StartAsync();
        var request = TestServer.Env(new HttpMethod(method), path, body);
        // Remove throws on an empty header name, hence the check.
        if (dropHeader.Length > 0) request.Headers.Remove(dropHeader);
        if (method == "GET") request.Content = null;

        var reply = await server.EnvelopeAsync(request);

        Assert.Equal(status, reply.Status);
        Assert.Null(reply.Data);
        Assert.Contains(error, reply.Error);
        // A client's mistake must not be logged as a server error; the later tests of refused
        // requests check the same.
        Assert.DoesNotContain(server.Log, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The last column is both the expected Allow header and the end of the error text, so the
    /// methods must come in the same order in each. Routes that answer GET must list HEAD too.
    /// </summary>
    [Theory]
    [InlineData("GET", Routes.VersionCheck, "POST")]
    [InlineData("POST", Routes.ServerTime, "GET, HEAD")]
    [InlineData("DELETE", Routes.MatchEnd, "PUT")]
    [InlineData("POST", "/v/gemdrop.mp4", "GET, HEAD")]
    [InlineData("PUT", Routes.Gateway, "GET, HEAD")]
    public async Task A_method_a_route_does_not_answer_gets_405_with_the_method_it_does(string method, string path, string allowed)
    {
        await using var server = await TestServer.StartAsync();

        // Sent through the plain client because EnvelopeAsync does not return the Allow header.
        using var reply = await server.Http.SendAsync(TestServer.Env(new HttpMethod(method), path));
        var envelope = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;

        Assert.Equal(405, (int)reply.StatusCode);
        // HttpClient files Allow under the content headers. The comparison respects order, so
        // "GET, HEAD" must arrive as GET and then HEAD.
        Assert.Equal(allowed.Split(", "), reply.Content.Headers.Allow);
        Assert.Equal((null, "method not allowed; use " + allowed), (envelope["data"], envelope["error"]!.GetValue<string>()));
    }

    /// <summary>A match report whose extra member nests arrays so the whole body is this many levels deep.</summary>
    private static string Nested(int depth) => MatchBody[..^1] + ",\"x\":" + new string('[', depth - 1) + new string(']', depth - 1) + "}";

    /// <summary>
    /// GetBytes can only produce valid UTF-8, as it replaces half a surrogate pair with another
    /// character. The lone surrogates below are therefore written as JSON escapes, which are plain
    /// ASCII until a JSON reader decodes them.
    /// </summary>
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Places bytes that no string could yield between two pieces of ordinary text.
    /// </summary>
    private static byte[] WithBytes(string before, byte[] raw, string after) => [.. Utf8(before), .. raw, .. Utf8(after)];

    /// <summary>
    /// The outer object counts as one level: Nested(64) is that object and 63 arrays, the deepest
    /// body taken, and Nested(65) is the first refused. The campaign row reaches 65 with an object
    /// around 64 arrays. The 30,000-level row shows that great depth gets the same plain refusal
    /// and does not exhaust the stack.
    /// </summary>
    public static TheoryData<string, string, byte[], int, string> BodiesTheReaderTakesOrNot => new()
    {
        { "62 levels", Routes.MatchBegin, Utf8(Nested(62)), 200, "" },
        { "63 levels", Routes.MatchBegin, Utf8(Nested(63)), 200, "" },
        { "64 levels", Routes.MatchBegin, Utf8(Nested(64)), 200, "" },
        { "65 levels", Routes.MatchBegin, Utf8(Nested(65)), 400, "body is not a JSON object: nested too deeply (more than 64 levels)" },
        { "30,000 levels", Routes.MatchBegin, Utf8(Nested(30_000)), 400, "nested too deeply" },
        { "65 levels, campaign", Routes.Campaign, Utf8("{\"count\":1,\"x\":" + new string('[', 64) + new string(']', 64) + "}"), 400, "nested too deeply" },
        { "a surrogate pair", Routes.MatchBegin, Utf8(MatchBody.Replace("\"P\"", "\"\\ud83d\\ude00\"", StringComparison.Ordinal)), 200, "" },
        { "a lone high surrogate", Routes.MatchBegin, Utf8(MatchBody.Replace("\"P\"", "\"\\ud800\"", StringComparison.Ordinal)), 400, "body is not valid text: a string holds half a surrogate pair" },
        { "a lone low surrogate as a member name", Routes.MatchBegin, Utf8(MatchBody[..^1] + ",\"\\udc00\":1}"), 400, "not valid text" },
        { "a byte that is no UTF-8", Routes.MatchBegin, WithBytes(MatchBody[..^2] + ",\"note\":\"", [0xFF], "\"}"), 400, "body is not valid text (UTF-8)" },
        { "a surrogate encoded in UTF-8", Routes.MatchBegin, WithBytes(MatchBody[..^2] + ",\"note\":\"", [0xED, 0xA0, 0x80], "\"}"), 400, "not valid text" },
        { "a byte that is no UTF-8, campaign", Routes.Campaign, WithBytes("{\"count\":1,\"n\":\"", [0xC3], "\"}"), 400, "not valid text" },
    };

    [Theory]
    [MemberData(nameof(BodiesTheReaderTakesOrNot))]
    public async Task Every_body_the_reader_cannot_take_is_a_400_that_says_why(string kind, string route, byte[] bytes, int status, string error)
    {
        await using var server = await TestServer.StartAsync();
        var request = TestServer.Env(route == Routes.Campaign ? HttpMethod.Post : HttpMethod.Put, route);
        // Raw bytes replace the text body, so that invalid UTF-8 reaches the server just as the
        // row gives it.
        request.Content = new ByteArrayContent(bytes);
        // ByteArrayContent sets no type of its own, and a body not typed as JSON would be refused
        // for that reason instead of the one under test.
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");

        var reply = await server.EnvelopeAsync(request);

        // The message carries the row's name and the error received, which a plain comparison of
        // two statuses would not show.
        Assert.True(reply.Status == status, $"{kind}: {reply.Status} {reply.Error}");
        Assert.Contains(error, reply.Error);
        Assert.DoesNotContain(server.Log, l => l.StartsWith("error:", StringComparison.Ordinal));
        // What is taken is stored as it was sent.
        if (status == 200 && route == Routes.MatchBegin)
            Assert.Equal(JsonNode.Parse(bytes)!.ToJsonString(), Assert.Single(await server.StoredAsync())!["report"]!.ToJsonString());
    }

    [Fact]
    public async Task An_oversized_body_gets_413_and_a_body_that_is_not_json_typed_400()
    {
        await using var server = await TestServer.StartAsync();
        // 65,537 characters, one byte over the limit, so an off-by-one in the size check would
        // show.
        var big = TestServer.Env(HttpMethod.Post, Routes.Campaign, new string('a', 64 * 1024 + 1));
        var chunked = TestServer.Env(HttpMethod.Post, Routes.Campaign);
        chunked.Content = new StreamContent(new MemoryStream(new byte[200_000]));
        chunked.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        var form = TestServer.Env(HttpMethod.Post, Routes.Campaign);
        // The text is valid JSON for this route, so only its declared type can be the reason for
        // the refusal.
        form.Content = new StringContent("{\"count\":2}", Encoding.UTF8, "application/x-www-form-urlencoded");

        Assert.Equal((413, "request body over 65536 bytes"), Reply(await server.EnvelopeAsync(big)));
        Assert.Equal((413, "request body over 65536 bytes"), Reply(await server.EnvelopeAsync(chunked)));
        Assert.Equal((400, "Content-Type must be application/json"), Reply(await server.EnvelopeAsync(form)));

        // Leaves out the data, so that status and error can be compared as one pair.
        static (int, string?) Reply((int Status, JsonNode? Data, string? Error) reply) => (reply.Status, reply.Error);
    }

    [Fact]
    public async Task Icons_are_served_and_names_outside_the_folder_are_not()
    {
        await using var server = await TestServer.StartAsync();
        var shipped = await File.ReadAllBytesAsync(Path.Combine(GameServerOptions.DefaultDataPath, "icons", "skyhopper.png"));

        using var icon = await server.Http.GetAsync("/i/skyhopper.png");
        Assert.Equal(shipped, await icon.Content.ReadAsByteArrayAsync());
        Assert.Equal("image/png", icon.Content.Headers.ContentType!.MediaType);
        // The slash is written %2f because the client folds a plain ../ out of an address before
        // sending it, and the server would never see the attempt. The list also has a dot file,
        // names that do not exist and a script asked for through the clip route.
        foreach (var path in new[] { "/i/..%2fversions.json", "/i/.hidden", "/i/missing.png", "/v/none.mp4", "/i/%2e%2e%2f%2e%2e%2fversions.json", "/v/make-clips.sh" })
        {
            using var refused = await server.Http.GetAsync(path);
            Assert.Equal(404, (int)refused.StatusCode);
        }
    }

    [Fact]
    public async Task The_clip_route_serves_only_clips_and_the_icon_route_only_images()
    {
        await using var server = await TestServer.StartAsync(before: (folder, options) =>
        {
            // The shipped data is copied first, so the files planted below never reach the shipped
            // folders.
            options.DataPath = ShippedData.CopyTo(Path.Combine(folder, "data"));
            // Files of other kinds that a maker might leave in the served folders.
            File.WriteAllText(Path.Combine(options.DataPath, "videos", "make-clips.sh"), "#!/bin/sh\n");
            // A real image goes among the clips and, next, a real clip among the images. Both
            // files exist, so a 404 for them can only come from the kind of file each route
            // allows.
            File.Copy(Path.Combine(options.DataPath, "icons", "skyhopper.png"), Path.Combine(options.DataPath, "videos", "skyhopper.png"));
            File.Copy(Path.Combine(options.DataPath, "videos", "gemdrop.mp4"), Path.Combine(options.DataPath, "icons", "gemdrop.mp4"));
            File.WriteAllText(Path.Combine(options.DataPath, "icons", "notes.txt"), "x");
        });

        foreach (var (path, type) in new[] { ("/v/skyhopper.mp4", "video/mp4"), ("/i/skyhopper.png", "image/png") })
        {
            using var served = await server.Http.GetAsync(path);
            Assert.Equal((200, type), ((int)served.StatusCode, served.Content.Headers.ContentType!.MediaType));
        }
        foreach (var path in new[] { "/v/make-clips.sh", "/v/skyhopper.png", "/i/gemdrop.mp4", "/i/notes.txt" })
        {
            using var refused = await server.Http.GetAsync(path);
            // The refusal must be the JSON error reply; the file's own type here would mean that
            // the file route had answered.
            Assert.Equal((404, "application/json"), ((int)refused.StatusCode, refused.Content.Headers.ContentType!.MediaType));
        }
    }

    /// <summary>
    /// The clip has bytes 0 to 999. "900-" runs to the end and gives 100 bytes, "-10" means the
    /// last ten, 990 to 999, and "1000-" starts just past the end and gets 416 with no content.
    /// With If-Range, a matching tag keeps the range, while another tag brings the whole clip with
    /// 200.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-99", "", 206, "bytes 0-99/1000", 0, 100)]
    [InlineData("bytes=900-", "", 206, "bytes 900-999/1000", 900, 100)]
    [InlineData("bytes=-10", "", 206, "bytes 990-999/1000", 990, 10)]
    [InlineData("bytes=1000-", "", 416, "bytes */1000", 0, 0)]
    [InlineData("bytes=0-99", "its tag", 206, "bytes 0-99/1000", 0, 100)]
    [InlineData("bytes=0-99", "another tag", 200, null, 0, 1000)]
    [InlineData("", "", 200, null, 0, 1000)]
    public async Task A_clip_is_served_in_the_ranges_asked_for(string range, string ifRange, int status, string? contentRange, int from, int length)
    {
        // Values repeat every 251 bytes, so slices from different offsets differ: byte 900 is 147
        // and byte 990 is 237. A range cut at the wrong place therefore fails the comparison.
        var clip = Enumerable.Range(0, 1000).Select(i => (byte)(i % 251)).ToArray();
        await using var server = await TestServer.StartAsync(before: (folder, options) =>
        {
            options.DataPath = ShippedData.CopyTo(Path.Combine(folder, "data"), media: false);
            // The copy was made without media, so the videos folder is created before the clip is
            // written into it.
            Directory.CreateDirectory(Path.Combine(options.DataPath, "videos"));
            File.WriteAllBytes(Path.Combine(options.DataPath, "videos", "clip.mp4"), clip);
        });
        // The whole clip is fetched first because its ETag is needed for the "its tag" row.
        using var whole = await server.Http.GetAsync("/v/clip.mp4");
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v/clip.mp4");
        if (range.Length > 0) request.Headers.TryAddWithoutValidation("Range", range);
        // The made-up tag is wrapped in quotes, as the ETag syntax requires; without them it would
        // be an invalid header and not a tag that differs.
        if (ifRange.Length > 0) request.Headers.TryAddWithoutValidation("If-Range", ifRange == "its tag" ? whole.Headers.ETag!.ToString() : "\"another\"");

        using var reply = await server.Http.SendAsync(request);

        Assert.Equal(status, (int)reply.StatusCode);
        Assert.Equal("bytes", Assert.Single(whole.Headers.AcceptRanges));
        // Where no Content-Range header is sent the expression is null, which is what the two rows
        // with status 200 expect.
        Assert.Equal(contentRange, reply.Content.Headers.ContentRange?.ToString());
        Assert.Equal(clip.AsSpan(from, length).ToArray(), await reply.Content.ReadAsByteArrayAsync());
        if (status != 416) Assert.Equal("video/mp4", reply.Content.Headers.ContentType!.MediaType);
    }

    /// <summary>
    /// The rows include failures on purpose: a notice query without its id, a missing icon and a
    /// range that starts far beyond the clip. HEAD has to repeat those statuses and headers as
    /// faithfully as the successful ones.
    /// </summary>
    public static TheoryData<string, string> GetRoutes => new()
    {
        { Routes.ServerTime, "" },
        { Routes.Notices + "?os=aos&id=com.pendrel.lakelure", "" },
        { Routes.Notices + "?country=kr", "" },
        { Routes.Gateway + "?st=1&bundleID=" + TestServer.App, "" },
        { "/i/skyhopper.png", "" },
        { "/i/missing.png", "" },
        { "/v/gemdrop.mp4", "" },
        { "/v/gemdrop.mp4", "bytes=0-99" },
        { "/v/gemdrop.mp4", "bytes=99999999-" },
    };

    [Theory]
    [MemberData(nameof(GetRoutes))]
    public async Task HEAD_is_answered_wherever_GET_is_with_its_status_and_headers_and_no_body(string path, string range)
    {
        // A fixed clock keeps the GET and the HEAD from differing only because time passed between
        // them.
        await using var server = await TestServer.StartAsync(clock: new FixedClock(new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero)));

        // Takes a function and not a request, because HttpClient refuses to send the same request
        // message twice.
        var (get, head, body) = await HeadRequest.AskBothAsync(server.Http, method =>
        {
            var request = TestServer.Plain(path);
            request.Method = method;
            if (range.Length > 0) request.Headers.TryAddWithoutValidation("Range", range);
            return request;
        });

        Assert.Equal(get, head);
        Assert.Equal(0, body);
    }

    [Fact]
    public async Task A_clip_the_client_holds_already_is_not_sent_again()
    {
        await using var server = await TestServer.StartAsync();
        using var first = await server.Http.GetAsync("/v/gemdrop.mp4");
        using var again = new HttpRequestMessage(HttpMethod.Get, "/v/gemdrop.mp4");
        // Sends back the tag from the first reply, which tells the server that this client already
        // holds that version of the clip.
        again.Headers.IfNoneMatch.Add(first.Headers.ETag!);

        using var reply = await server.Http.SendAsync(again);

        Assert.Equal(304, (int)reply.StatusCode);
        Assert.Empty(await reply.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Every_campaign_icon_and_video_is_served_by_the_server_itself()
    {
        await using var server = await TestServer.StartAsync();
        var campaign = await server.EnvelopeAsync(TestServer.Env(HttpMethod.Post, Routes.Campaign, "%7b%22count%22%3a2%7d"));
        // Joins the four lists, so an app in whichever list has its addresses checked.
        var apps = new[] { "videoApps", "mainApps", "skillzApps", "storeApps" }.SelectMany(l => campaign.Data![l]!.AsArray()).ToArray();
        // Empty addresses are passed over, since an app may lack one, and repeated ones are
        // fetched once.
        var addresses = apps.SelectMany(a => new[] { a!["iconUrl"]!.GetValue<string>(), a["videoUrl"]!.GetValue<string>() }).Where(u => u.Length > 0).Distinct().ToArray();
        // Guards the loop below: if no app had a clip, the loop would pass without having tried a
        // single video.
        Assert.Contains(addresses, u => u.Contains("/v/", StringComparison.Ordinal));
        foreach (var url in addresses)
        {
            Assert.StartsWith(server.Host.BaseUrl + "/", url);
            // Cuts the base address off, leaving the path for the client to request.
            using var reply = await server.Http.GetAsync(url[server.Host.BaseUrl.Length..]);
            Assert.True(reply.IsSuccessStatusCode, url);
            Assert.NotEmpty(await reply.Content.ReadAsByteArrayAsync());
        }
    }

    [Fact]
    public async Task The_notice_list_points_at_the_servers_own_images_and_needs_its_query()
    {
        await using var server = await TestServer.StartAsync();

        using var reply = await server.Http.GetAsync(Routes.Notices + "?os=aos&id=com.pendrel.lakelure&country=kr&screen=col");
        var list = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
        Assert.Equal(2, list["notilistcnt"]!.GetValue<int>());
        var url = list["notilist"]![0]!["url"]!.GetValue<string>();
        // The notice's address has no extension; .png is added here to reach the image.
        using var image = await server.Http.GetAsync(url[server.Host.BaseUrl.Length..] + ".png");
        Assert.Equal("image/png", image.Content.Headers.ContentType!.MediaType);

        // The query has a country but neither os nor id, and is refused.
        using var bad = await server.Http.GetAsync(Routes.Notices + "?country=kr");
        Assert.Equal(400, (int)bad.StatusCode);
    }

    /// <summary>
    /// The row ending in a newline matters if the check is a regular expression: in .NET a closing
    /// $ also matches before a final newline and would let that id through.
    /// </summary>
    [Theory]
    [InlineData("com.studio.skyhopper", 200)]
    [InlineData("com.x\"><script>", 400)]
    [InlineData("com.studio.skyhopper\n", 400)]
    [InlineData("../etc", 400)]
    [InlineData("", 400)]
    public async Task The_redirection_page_takes_only_a_package_id(string id, int status)
    {
        await using var server = await TestServer.StartAsync();

        // Escaping carries quotes, the newline and slashes to the server as part of the id,
        // instead of breaking the address.
        var (code, page) = await server.SendAsync(new HttpRequestMessage(HttpMethod.Get, "/CP/Gateway?st=1&bundleID=" + Uri.EscapeDataString(id)));

        Assert.Equal(status, code);
        if (status == 200) Assert.Contains("href=\"market://details?id=com.studio.skyhopper\"", page);
        // Checked for refused ids as well, because an error page that repeated the id unescaped
        // would be just as harmful as a link that did.
        Assert.DoesNotContain("<script>", page);
    }
}

/// <summary>
/// Sends hand-written HTTP/1.1 text, so lengths and chunk sizes can contradict the body. The caller
/// supplies the whole request, including the blank line that ends its headers.
/// </summary>
public class RawRequestTests
{
    /// <summary>Writes raw bytes to the server and reads what comes back until it closes or stops sending.</summary>
    private static async Task<string> Raw(TestServer server, string request, bool closeSending)
    {
        var uri = new Uri(server.Host.BaseUrl);
        using var client = new System.Net.Sockets.TcpClient();
        await client.ConnectAsync(uri.Host, uri.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(request));
        // Closes only the sending half: the server sees the body end early while a reply could
        // still be read.
        if (closeSending) client.Client.Shutdown(System.Net.Sockets.SocketShutdown.Send);
        using var reader = new StreamReader(stream);
        try
        {
            // Returns only once the server closes the connection, so a request that leaves it open
            // would make the test wait. Callers ask for Connection: close or rely on the server
            // closing after it refuses a body.
            return await reader.ReadToEndAsync();
        }
        catch (IOException)
        {
            // The server may reset a connection whose client stopped half-way.
            return "";
        }
    }

    /// <summary>
    /// Ends with a line break but no blank line, so callers can add further headers straight after
    /// it.
    /// </summary>
    private const string EnvHeaders =
        "cp-stt: 1\r\ncp-bid: com.studio.robobounce\r\ncp-pfm: 2\r\ncp-ver: 1.0.0\r\ncp-env: p\r\ncp-mkt: gp\r\nContent-Type: application/json\r\n";

    [Fact]
    public async Task A_body_cut_short_is_the_clients_doing_not_a_500()
    {
        await using var server = await TestServer.StartAsync();

        // The request promises 100 bytes and delivers 11 before the sending side is closed.
        var reply = await Raw(server,
            "POST /api/campaign/current HTTP/1.1\r\nHost: x\r\n" + EnvHeaders + "Content-Length: 100\r\n\r\n%7b%22count", closeSending: true);

        // The client stopped sending: no reply can reach it, and the server took it as the client's doing.
        await server.LinesWritten(1);
        Assert.DoesNotContain("500", reply);
        // The reply may be empty because the connection was reset, so the log is the firmer
        // evidence: the request must be recorded there, and not as a 500.
        Assert.Contains(server.Log, l => l.StartsWith("POST /api/campaign/current", StringComparison.Ordinal) && !l.Contains(" 500 ", StringComparison.Ordinal));
        Assert.DoesNotContain(server.Log, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Chunk sizes are hexadecimal. "zz" is no number, 80000000 is one more than the largest int,
    /// 100000000 is 2 to the power 32, and the 17-digit size is one more than a ulong can hold. The
    /// GET rows show that a broken body is refused even on routes that need none.
    /// </summary>
    [Theory]
    [InlineData("zz", "PUT", Routes.MatchBegin)]
    [InlineData("80000000", "PUT", Routes.MatchBegin)]
    [InlineData("100000000", "PUT", Routes.MatchEnd)]
    [InlineData("100000000", "POST", Routes.Campaign)]
    [InlineData("ffffffffffffffff", "GET", Routes.ServerTime)]
    [InlineData("10000000000000000", "GET", "/v/gemdrop.mp4")]
    public async Task A_broken_chunked_body_gets_400_not_500_on_every_route(string chunkSize, string method, string path)
    {
        await using var server = await TestServer.StartAsync();

        // The doubled braces stand for a literal {} in the interpolated string. Connection: close
        // makes the server hang up after its reply, which Raw waits for.
        var reply = await Raw(server,
            $"{method} {path} HTTP/1.1\r\nHost: x\r\n" + EnvHeaders + $"Transfer-Encoding: chunked\r\nConnection: close\r\n\r\n{chunkSize}\r\n{{}}\r\n0\r\n\r\n", closeSending: false);

        Assert.StartsWith("HTTP/1.1 400", reply);
        Assert.Contains("\"error\":\"malformed request: ", reply);
        // The log line can be written after the client has its reply, so the test waits for it
        // before looking for errors.
        await server.LinesWritten(1);
        Assert.DoesNotContain(server.Log, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first row is refused on its declared length alone, as no body byte follows. The second
    /// declares 1,000 bytes, sends 11 and then stays silent, so this row takes longer than the five
    /// seconds of grace.
    /// </summary>
    [Theory]
    [InlineData("Content-Length: 2000000\r\n\r\n", 413, "request body over 65536 bytes")]
    [InlineData("Content-Length: 1000\r\n\r\n%7b%22count", 408, "request body came too slowly (under 4096 bytes a second once its first 5 seconds had passed)")]
    public async Task A_body_refused_while_it_is_read_gets_its_status_and_one_log_line(string rest, int status, string error)
    {
        await using var server = await TestServer.StartAsync();

        // The slow body stops after its first bytes: the web server cuts it once its grace has passed.
        var reply = await Raw(server, "POST /api/campaign/current HTTP/1.1\r\nHost: x\r\n" + EnvHeaders + rest, closeSending: false);

        Assert.StartsWith($"HTTP/1.1 {status} ", reply);
        // The envelope must be the very end of the reply, so nothing may be written after the
        // error.
        Assert.EndsWith($"{{\"data\":null,\"error\":\"{error}\"}}", reply);
        await server.LinesWritten(1);
        // Single proves that the refusal was logged once, with no second line for the failed read.
        // The pattern wants the method, path and status, then a time with one decimal, such as
        // 12.3 ms.
        Assert.Matches($@"^POST /api/campaign/current {status} \d+\.\d ms$", Assert.Single(server.Log));
    }
}
