/*
 * Runs the game server inside the test process over real HTTP and checks its scripted faults, its
 * record of requests, its log lines and its refusals to start. A fault test starts a TestServer,
 * arms a fault for one route on `Host.Faults`, sends requests and compares status and body, often
 * with one more request to show that the route has recovered. The start-up tests pass bad options,
 * addresses, data files or report stores to `GameServerProgram.RunAsync` or
 * `GameServerHost.StartAsync`, and check the exit code or the exception's message. A test that
 * needs files works in a temporary folder of its own and deletes it in a `finally`, so no state
 * passes from one test to another.
 */
using System.Text;
using HostKit;
using Microsoft.Extensions.DependencyInjection;
using TestKit;

namespace GameServer.Tests;

public class FaultAndRecordTests
{
    /// <summary>
    /// Each row gives a fault's name and the exact status and body a client must then see. The
    /// expected text is spelled out here rather than taken from the `Fault` factories, so a change
    /// in what a factory sends shows up as a failure. A new row also needs an arm in `FaultNamed`.
    /// </summary>
    public static TheoryData<string, int, string> BodyFaults => new()
    {
        { "status 500 with settings", 500, "{\"data\":\"{}\",\"error\":\"\"}" },
        { "status 404 with html", 404, "<html>gone</html>" },
        { "empty", 200, "" },
        { "not json", 200, "<html><body>not the API</body></html>" },
        { "data null", 200, "{\"data\":null,\"error\":\"\"}" },
        { "error set", 200, "{\"data\":[\"1.0.0\"],\"error\":\"x\"}" },
        { "wrong type", 200, "{\"data\":12345,\"error\":\"\"}" },
    };

    /// <summary>
    /// Turns a row's name into its fault, so that the theory data can stay plain strings and
    /// numbers. "wrong type" has no arm of its own and lands in the default; a misspelt name lands
    /// there too and then fails on the body `{"data":12345,"error":""}` instead of throwing here.
    /// </summary>
    private static Fault FaultNamed(string name) => name switch
    {
        "status 500 with settings" => Fault.WithStatus(500, "{\"data\":\"{}\",\"error\":\"\"}"),
        "status 404 with html" => Fault.WithStatus(404, "<html>gone</html>"),
        "empty" => Fault.Empty(),
        "not json" => Fault.NotJson(),
        "data null" => Fault.DataNull(),
        "error set" => Fault.Error("x"),
        _ => Fault.WrongType(),
    };

    [Theory]
    [MemberData(nameof(BodyFaults))]
    public async Task A_scripted_reply_fault_changes_one_reply_of_its_route(string fault, int status, string body)
    {
        await using var server = await TestServer.StartAsync();
        // Armed before the first request, which uses it up.
        server.Host.Faults.Once(Routes.VersionCheck, FaultNamed(fault));

        var faulty = await server.SendAsync(TestServer.Env(HttpMethod.Post, Routes.VersionCheck));
        var next = await server.SendAsync(TestServer.Env(HttpMethod.Post, Routes.VersionCheck));

        Assert.Equal((status, body), faulty);
        // The second request, sent just like the first, gets the route's own answer: the fault was
        // spent on one reply and left nothing behind.
        Assert.Equal((200, "{\"data\":[\"1.0.0\"],\"error\":\"\"}"), next);
    }

    [Fact]
    public async Task A_sticky_fault_stays_until_cleared_and_leaves_other_routes_alone()
    {
        await using var server = await TestServer.StartAsync();
        // The route is asked twice because one 503 could not tell a fault that stays from one that
        // is used up. The version check that follows shows that the fault is tied to its route.
        server.Host.Faults.Always(Routes.RemoteConfig, Fault.WithStatus(503, "busy"));

        Assert.Equal((503, "busy"), await server.SendAsync(TestServer.Env(HttpMethod.Post, Routes.RemoteConfig)));
        Assert.Equal((503, "busy"), await server.SendAsync(TestServer.Env(HttpMethod.Post, Routes.RemoteConfig)));
        Assert.Equal(200, (await server.SendAsync(TestServer.Env(HttpMethod.Post, Routes.VersionCheck))).Status);
        server.Host.Faults.Clear();
        // A 200 after the clearing also proves that the 503s came from the fault and not from the
        // route itself.
        Assert.Equal(200, (await server.SendAsync(TestServer.Env(HttpMethod.Post, Routes.RemoteConfig))).Status);
    }

    [Theory]
    [InlineData("reset")]
    [InlineData("close")]
    public async Task A_dropped_connection_is_a_transport_failure_for_the_client(string how)
    {
        await using var server = await TestServer.StartAsync();
        // Either way no HTTP status reaches the client, so the test expects an exception and not a
        // reply.
        server.Host.Faults.Once(Routes.ServerTime, how == "reset" ? Fault.ResetConnection() : Fault.CloseWithoutReply());

        await Assert.ThrowsAnyAsync<HttpRequestException>(() => server.Http.SendAsync(TestServer.Plain(Routes.ServerTime)));
        // The same route answers again, so the drop cost one connection and not the server.
        Assert.Equal(200, (await server.SendAsync(TestServer.Plain(Routes.ServerTime))).Status);
    }

    [Fact]
    public async Task A_hung_route_answers_nothing_until_the_client_gives_up()
    {
        await using var server = await TestServer.StartAsync();
        server.Host.Faults.Once(Routes.RemoteConfig, Fault.HangUntilCancelled());
        // Asked for before the request is sent; asked for afterwards, the arrival could already
        // have passed and the wait would not end.
        var arrived = server.NextRequestTo(Routes.RemoteConfig);
        using var giveUp = new CancellationTokenSource();

        var pending = server.Http.SendAsync(TestServer.Env(HttpMethod.Post, Routes.RemoteConfig), giveUp.Token);
        // Until the request has arrived, `pending` would be incomplete just because it is still on
        // its way, and the next assertion would prove nothing about the hang.
        await arrived;
        Assert.False(pending.IsCompleted);
        await giveUp.CancelAsync();

        // The client reports its cancellation as `TaskCanceledException`, a subclass, hence
        // `ThrowsAnyAsync` and not the exact-type assertion.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => pending);
    }

    [Fact]
    public async Task A_delayed_reply_still_carries_the_routes_answer()
    {
        await using var server = await TestServer.StartAsync();
        // The test measures no time, so a short delay is enough: what counts is that waiting
        // leaves the status and body as they were.
        server.Host.Faults.Once(Routes.VersionCheck, Fault.Delayed(TimeSpan.FromMilliseconds(20)));

        Assert.Equal((200, "{\"data\":[\"1.0.0\"],\"error\":\"\"}"), await server.SendAsync(TestServer.Env(HttpMethod.Post, Routes.VersionCheck)));
    }

    [Fact]
    public async Task An_oversized_reply_has_exactly_the_size_asked_for()
    {
        await using var server = await TestServer.StartAsync();
        // 17 * 1,048,576 + 3 = 17,825,795 bytes. The odd remainder catches a reply rounded to
        // whole blocks, which a round size would let through.
        const long size = 17L * 1024 * 1024 + 3;
        server.Host.Faults.Once(Routes.Campaign, Fault.Oversize(size));

        // `ResponseHeadersRead` returns once the headers are in, so the body is counted as it
        // streams instead of being held in memory whole.
        using var reply = await server.Http.SendAsync(TestServer.Env(HttpMethod.Post, Routes.Campaign, "%7b%22count%22%3a2%7d"), HttpCompletionOption.ResponseHeadersRead);
        await using var stream = await reply.Content.ReadAsStreamAsync();
        long total = 0;
        var buffer = new byte[81920];
        // A read may bring fewer bytes than the buffer holds, so the total adds what each one
        // returned; 0 marks the end of the body.
        int n;
        while ((n = await stream.ReadAsync(buffer)) > 0) total += n;

        Assert.Equal(size, total);
    }

    [Fact]
    public async Task Each_request_is_recorded_with_its_headers_in_order_and_its_raw_body()
    {
        await using var server = await TestServer.StartAsync();

        await server.SendAsync(TestServer.Env(HttpMethod.Post, Routes.Campaign, "%7b%22count%22%3a2%7d", env: "s"));
        // Built by hand, as this request needs a query string; it also gives the record a second
        // route to keep apart from the first.
        await server.SendAsync(new HttpRequestMessage(HttpMethod.Get, "/CP/Gateway?st=1&bundleID=com.a.b"));

        // `Assert.Single` hands back the one match and fails if the gateway request was filed
        // under this route as well.
        var campaign = Assert.Single(server.Host.Requests.To(Routes.Campaign));
        Assert.Equal("POST", campaign.Method);
        // The record keeps the bytes as they were sent: still percent-encoded, not decoded to
        // `{"count":2}`.
        Assert.Equal("%7b%22count%22%3a2%7d"u8.ToArray(), campaign.Body);
        // The filter drops what the HTTP client adds by itself, such as `Host`; the rest must
        // match in order as well as in content.
        Assert.Equal(["cp-stt", "cp-bid", "cp-pfm", "cp-ver", "cp-env", "cp-mkt"], campaign.HeaderNames.Where(n => n.StartsWith("cp-", StringComparison.Ordinal)));
        // Sent as `cp-env` and looked up in capitals: the lookup ignores case, while `HeaderNames`
        // keeps the spelling.
        Assert.Equal("s", campaign.Header("CP-ENV"));
        Assert.Equal("application/json", campaign.Header("Content-Type"));
        // The recorded query keeps its leading question mark.
        Assert.Equal("?st=1&bundleID=com.a.b", server.Host.Requests.To(Routes.Gateway)[0].Query);
    }

    [Fact]
    public async Task The_log_has_one_line_per_request_and_no_header_values()
    {
        await using var server = await TestServer.StartAsync();
        var request = TestServer.Env(HttpMethod.Post, Routes.VersionCheck);
        // Adding to a header that is already there appends a second value, so the usual version is
        // removed first. The planted words "secret" and "token" can reach the log only if header
        // values are written to it.
        request.Headers.Remove("cp-ver");
        request.Headers.TryAddWithoutValidation("cp-ver", "secret-looking-value");
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer token-123");

        await server.SendAsync(request);
        // An app the server has no data for, so that the log also shows a request that ends in
        // 404.
        await server.SendAsync(TestServer.Env(HttpMethod.Post, Routes.RemoteConfig, app: "com.nobody.here"));
        // A request's line is written once its reply has gone, so the client can be ahead of it.
        await server.LinesWritten(2);

        // `Assert.Collection` demands exactly these two lines in this order, and the anchors `^`
        // and `$` leave no room in a line for anything but method, path, status and time.
        Assert.Collection(server.Log,
            l => Assert.Matches(@"^POST /api/v2/app/versioncheck 200 \d+\.\d ms$", l),
            l => Assert.Matches(@"^POST /api/app/remote_config 404 \d+\.\d ms$", l));
        Assert.DoesNotContain(server.Log, l => l.Contains("secret", StringComparison.Ordinal) || l.Contains("token", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Values_from_the_client_are_escaped_in_the_log_and_requests_the_web_server_refuses_are_logged_too()
    {
        await using var server = await TestServer.StartAsync();

        // A decoded line break would forge a second line; an escape byte would reach the terminal.
        await server.SendAsync(new HttpRequestMessage(HttpMethod.Get, "/a%0AGET%20/forged%20200%201.0%20ms%1B[31m%E2%80%AE"));
        // Waiting for each line before the next request fixes the order of the log, on which the
        // assertions below depend.
        await server.LinesWritten(1);
        // A path of 100,001 characters overruns the web server's limit for a request line. It is
        // refused before there is a method or path to log, which is why its line starts with two
        // dashes.
        await server.SendAsync(new HttpRequestMessage(HttpMethod.Get, "/" + new string('a', 100_000)));
        await server.LinesWritten(1);
        // `%00` decodes to a NUL character, which the web server refuses with 400 before any route
        // sees it.
        await server.SendAsync(new HttpRequestMessage(HttpMethod.Get, "/x%00y"));
        await server.LinesWritten(1);

        // The path is logged percent-encoded: `%0A` stays three visible characters, and the `[`
        // that was sent bare comes out as `%5B`. For the 400 only the start of the line is
        // checked, so the web server's reason may be worded in any way.
        Assert.Collection(server.Log,
            l => Assert.Matches(@"^GET /a%0AGET%20/forged%20200%201.0%20ms%1B%5B31m%E2%80%AE 404 \d+\.\d ms$", l),
            l => Assert.Equal("- - 414 refused by the web server: Request line too long.", l),
            l => Assert.StartsWith("- - 400 refused by the web server: ", l));
        // `char.IsControl` covers line breaks and the escape byte but not U+202E, a format
        // character that reverses the reading direction; the `%E2%80%AE` in the first pattern
        // covers that one.
        Assert.All(server.Log, l => Assert.DoesNotContain(l, c => char.IsControl(c)));
    }

    [Theory]
    [InlineData("a\nb", @"a\u000Ab")]
    [InlineData("\u001B[31m", @"\u001B[31m")]
    [InlineData("x\u202Ey\\", @"x\u202Ey\\")]
    [InlineData("plain /path é", "plain /path é")]
    public void A_logged_value_keeps_to_one_line_and_shows_no_terminal_escapes(string value, string logged)
        => Assert.Equal(logged, LogText.Escape(value));

    [Fact]
    public async Task Without_test_controls_there_are_no_faults_and_no_record()
    {
        var folder = Directory.CreateTempSubdirectory("gameserver-plain-").FullName;
        try
        {
            // Started with options alone, without the additions that a second argument can bring.
            // Port 0 lets the system pick a free port, so test runs do not collide.
            await using var server = await GameServerHost.StartAsync(new GameServerOptions
            {
                Url = "http://127.0.0.1:0",
                ReportsPath = Path.Combine(folder, "r.json"),
            });
            // Reading either property throws, so code that relies on test controls fails at once
            // instead of working with an empty set of faults or requests.
            Assert.Throws<InvalidOperationException>(() => server.Faults);
            Assert.Throws<InvalidOperationException>(() => server.Requests);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData(new[] { "--help" }, 0, "Usage:")]
    [InlineData(new[] { "--port", "1" }, 2, "unknown option '--port'")]
    [InlineData(new[] { "--urls" }, 2, "needs a value")]
    [InlineData(new[] { "--urls", "ftp://x" }, 2, "needs an http address")]
    [InlineData(new[] { "--urls", "https://127.0.0.1:0" }, 2, "needs an http address")]
    [InlineData(new[] { "--urls", "http://example.com:5080" }, 2, "not the host name 'example.com'")]
    [InlineData(new[] { "--urls", "http://127.0.0.1:0;http://game.test:0" }, 2, "not the host name 'game.test'")]
    [InlineData(new[] { "--urls", "http://127.0.0.1:0/base" }, 2, "without a path")]
    [InlineData(new[] { "--urls", "http://127.0.0.1:0", "--urls", "http://127.0.0.1:1" }, 2, "option '--urls' is given more than once")]
    [InlineData(new[] { "--urls", "http://127.0.0.1:80a" }, 2, "needs a port from 0 to 65535")]
    [InlineData(new[] { "--urls", "http://203.0.113.77:5080" }, 1, "cannot listen on http://203.0.113.77:5080: it is not an address of this machine")]
    [InlineData(new[] { "--urls", "http://127.0.0.1:0", "--data", "/nonexistent/folder" }, 1, "does not exist")]
    [InlineData(new[] { "--max-reports-mb" }, 2, "option '--max-reports-mb' needs a value")]
    [InlineData(new[] { "--max-reports-mb", "0" }, 2, "needs a whole number of megabytes, 1 or more, not '0'")]
    [InlineData(new[] { "--max-reports-mb", "lots" }, 2, "not 'lots'")]
    public async Task The_program_explains_wrong_options_and_a_missing_data_folder(string[] args, int code, string text)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        // No stop token is passed, so each row must make the program return by itself; options
        // accepted by mistake would leave it running.
        Assert.Equal(code, await GameServerProgram.RunAsync(args, output, errors));
        // Both writers are searched together, so this test does not settle which of them carries
        // the text.
        Assert.Contains(text, output.ToString() + errors);
    }

    /// <summary>
    /// `ListenAddress.Problem` returns null for an address that can be used. Port 0 and a list
    /// parted by semicolons count as usable, and `localhost` is accepted although it is a name.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080")]
    [InlineData("http://localhost:0")]
    [InlineData("http://[::1]:5080")]
    [InlineData("http://192.168.1.20:5080")]
    [InlineData("http://*:5080")]
    [InlineData("http://0.0.0.0:5080")]
    [InlineData("http://[::]:5080")]
    [InlineData("http://127.0.0.1:5080;http://[::]:5080")]
    public void Loopback_explicit_and_every_interface_addresses_are_taken(string url) => Assert.Null(ListenAddress.Problem(url));

    /// <summary>
    /// `GameServerHost.StartAsync` checks the address itself, so a caller that bypasses the command
    /// line gets the same refusal as an `ArgumentException`. `127.1` and `+` mean an address to
    /// some other software; here both are treated as host names.
    /// </summary>
    [Theory]
    [InlineData("http://example.com:5080")]
    [InlineData("http://127.1:5080")]
    [InlineData("http://+:5080")]
    public async Task A_host_started_in_process_refuses_a_host_name_too(string url)
    {
        var e = await Assert.ThrowsAsync<ArgumentException>(() => GameServerHost.StartAsync(new GameServerOptions { Url = url }));
        Assert.Contains("not the host name", e.Message);
    }

    [Fact]
    public async Task An_address_already_taken_is_said_plainly()
    {
        // This server stays up until the test ends, so the port in its `BaseUrl` is certainly in
        // use when the program asks for it.
        await using var taken = await TestServer.StartAsync();
        var errors = new StringWriter();

        Assert.Equal(1, await GameServerProgram.RunAsync(["--urls", taken.Host.BaseUrl], new StringWriter(), errors));
        Assert.Contains("cannot listen on " + taken.Host.BaseUrl, errors.ToString());
    }

    [Fact]
    public async Task A_damaged_data_file_stops_the_start_with_its_name()
    {
        var folder = TestServer.DataCopy();
        try
        {
            // The assertion below asks only for the file's name in the message, not for the reason
            // it was rejected.
            await File.WriteAllTextAsync(Path.Combine(folder, "versions.json"), "{\"com.a.b\":{\"x\":[]}}", Encoding.UTF8);

            var e = await Assert.ThrowsAsync<InvalidDataException>(() => GameServerHost.StartAsync(new GameServerOptions { Url = "http://127.0.0.1:0", DataPath = folder }));
            Assert.Contains("versions.json", e.Message);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData("versions.json")]
    [InlineData("notices.json")]
    public async Task A_data_file_that_is_a_directory_is_named_as_such(string file)
    {
        var folder = TestServer.DataCopy();
        try
        {
            // The file has to go first: a directory cannot be created under a name that a file
            // holds.
            File.Delete(Path.Combine(folder, file));
            Directory.CreateDirectory(Path.Combine(folder, file));

            var e = await Assert.ThrowsAsync<InvalidDataException>(() => GameServerHost.StartAsync(new GameServerOptions { Url = "http://127.0.0.1:0", DataPath = folder }));
            Assert.Equal($"data file '{file}' is a directory, not a file", e.Message);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// `Task.Run` moves the start to another thread. If opening the file blocked before the first
    /// `await` inside `StartAsync`, the call would not return and the time limit of `WaitAsync`
    /// would never begin to count.
    /// </summary>
    [Theory]
    [InlineData("versions.json", "a FIFO")]
    [InlineData("campaign.json", "a link to '/dev/zero', a character device")]
    public async Task A_data_file_that_is_no_regular_file_stops_the_start_unread_with_its_name(string file, string kind)
    {
        var folder = TestServer.DataCopy();
        try
        {
            var path = Path.Combine(folder, file);
            File.Delete(path);
            // `kind` does two jobs: its beginning chooses what to create, and the whole of it is
            // the wording expected in the message. `mkfifo` reports success as 0.
            if (kind.StartsWith("a FIFO", StringComparison.Ordinal)) Assert.Equal(0, Mono.Unix.Native.Syscall.mkfifo(path, Mono.Unix.Native.FilePermissions.DEFFILEMODE));
            else File.CreateSymbolicLink(path, "/dev/zero");

            // Read, a FIFO would hold the start up for good and a device would never end: the wait bounds that.
            var e = await Assert.ThrowsAsync<InvalidDataException>(() => Task.Run(() => GameServerHost.StartAsync(new GameServerOptions { Url = "http://127.0.0.1:0", DataPath = folder })).WaitAsync(TimeSpan.FromSeconds(60)));
            Assert.Equal($"data file '{file}' is {kind}, not a regular file", e.Message);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData("a directory", "it is a directory")]
    [InlineData("in a folder that is a file", "its folder '")]
    public async Task A_report_store_it_cannot_write_stops_the_start_with_its_name(string what, string why)
    {
        var folder = Directory.CreateTempSubdirectory("gameserver-store-").FullName;
        try
        {
            var path = Path.Combine(folder, "match-reports.db");
            switch (what)
            {
                case "a directory":
                    Directory.CreateDirectory(path);
                    break;
                default:
                    // An ordinary file named `plain` stands where the store's path needs a folder,
                    // so the store cannot be created beneath it.
                    File.WriteAllText(Path.Combine(folder, "plain"), "");
                    path = Path.Combine(folder, "plain", "match-reports.db");
                    break;
            }

            var e = await Assert.ThrowsAsync<InvalidDataException>(() => GameServerHost.StartAsync(new GameServerOptions { Url = "http://127.0.0.1:0", ReportsPath = path }));
            // The start of the message is the same in both cases and names the full path; only the
            // cause after it differs.
            Assert.StartsWith($"the match-report store '{path}' cannot be written: ", e.Message);
            Assert.Contains(why, e.Message);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task The_report_store_is_closed_even_when_the_servers_stop_throws()
    {
        var folder = Directory.CreateTempSubdirectory("gameserver-stop-").FullName;
        try
        {
            var store = Path.Combine(folder, "match-reports.db");
            // The service starts normally and throws when the host stops it, so the failure comes
            // in the middle of `DisposeAsync`.
            var server = await GameServerHost.StartAsync(
                new GameServerOptions { Url = "http://127.0.0.1:0", ReportsPath = store },
                new GameServerAdditions { Services = services => services.AddHostedService<StopThatThrows>() });
            // A report is written first so that the store has used its write-ahead log; otherwise
            // a missing `-wal` file would prove little.
            Assert.True(await server.Reports.AddAsync("begin", "com.a.b", "p", "{}"));

            // The failure must still reach the caller: closing the store may not swallow it.
            // `AsTask` is there because the assertion takes a `Task`, not a `ValueTask`.
            await Assert.ThrowsAnyAsync<InvalidOperationException>(() => server.DisposeAsync().AsTask());

            // Closed, the store has folded its write-ahead log back into the file.
            Assert.False(File.Exists(store + "-wal"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private sealed class StopThatThrows : Microsoft.Extensions.Hosting.IHostedService
    {
        public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => throw new InvalidOperationException("a service that fails to stop");
    }

    [Fact]
    public async Task The_program_refuses_to_start_on_a_report_store_it_cannot_write()
    {
        var folder = TestServer.DataCopy();
        try
        {
            var store = Path.Combine(folder, "match-reports.db");
            // With `--data` and no other setting, the store belongs in the data folder under this
            // name, so a directory placed there blocks it.
            Directory.CreateDirectory(store);
            var output = new StringWriter();
            var errors = new StringWriter();

            // Were it to listen, it would run until Ctrl+C: the wait only keeps a failure from hanging the run.
            var code = await GameServerProgram.RunAsync(["--urls", "http://127.0.0.1:0", "--data", folder], output, errors).WaitAsync(TimeSpan.FromSeconds(30));

            Assert.Equal(1, code);
            Assert.Equal($"gameserver: the match-report store '{store}' cannot be written: it is a directory", errors.ToString().Trim());
            // The address is never announced, so the store is checked before the program says that
            // it is listening.
            Assert.DoesNotContain("listening", output.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
