/*
 * Checks the HTTP layer without a network: a ScriptedHttpTransport answers by URL with a reply, a
 * failure or silence, and a TestHost runs the loop on which requests finish. The tests that send
 * script the transport, start requests inside host.Run, step frames or engine time and then read
 * Response. A reply is handed over in a frame and not inside Http.Send, so at least one step lies
 * between sending and reading. Fetcher plays the game code that waits in a coroutine or a task,
 * and the last class measures frames with requests pending.
 */
using System.Collections;
using Engine.Hosting;
using Engine.Networking;

namespace Engine.Tests.Networking;

/// <summary>The HTTP layer over the scripted transport: outcomes, completion on the loop, time-outs, cancellation.</summary>
public class HttpTests
{
    private const string Url = "https://game.test/api";

    private static TestHost Host(ScriptedHttpTransport transport) => new(http: transport);

    /// <summary>
    /// Names match without regard to case. Setting content-type again replaces the value but keeps
    /// the first spelling and place.
    /// </summary>
    [Fact]
    public void Headers_keep_the_order_they_were_first_set_and_refuse_line_breaks()
    {
        var r = HttpRequest.Get(Url);
        r.SetRequestHeader("Content-Type", "application/json");
        r.SetRequestHeader("x-zeta", "1");
        r.SetRequestHeader("x-alpha", "2");
        r.SetRequestHeader("content-type", "text/plain");
        Assert.Equal(new[] { "Content-Type=text/plain", "x-zeta=1", "x-alpha=2" }, r.Headers.Select(h => h.Key + "=" + h.Value));
        Assert.Equal("2", r.GetRequestHeader("X-ALPHA"));
        // A line break in a value or a name would start a new header on the wire, so both are
        // refused.
        Assert.Throws<ArgumentException>(() => r.SetRequestHeader("x-a", "1\r\nx-injected: 2"));
        Assert.Throws<ArgumentException>(() => r.SetRequestHeader("x-a\n", "1"));
    }

    /// <summary>
    /// The text is encoded byte by byte as UTF-8 with lower-case hex: é is the bytes C3 A9 and
    /// becomes %c3%a9. A space becomes %20, not +, while letters, digits and ~()*-._ pass
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":2}", "%7b%22count%22%3a2%7d")]
    [InlineData("", "")]
    [InlineData(" ", "%20")]
    [InlineData("+", "%2b")]
    [InlineData("~()*-._AZaz09", "~()*-._AZaz09")]
    [InlineData("\n\u007f", "%0a%7f")]
    [InlineData("é", "%c3%a9")]
    [InlineData("!\"#$%&'+,/:;<=>?@[\\]^`{|}", "%21%22%23%24%25%26%27%2b%2c%2f%3a%3b%3c%3d%3e%3f%40%5b%5c%5d%5e%60%7b%7c%7d")]
    public void A_text_post_is_sent_percent_encoded(string text, string wire)
    {
        Assert.Equal(wire, HttpRequest.PercentEncode(text));
        Assert.Equal(wire, System.Text.Encoding.UTF8.GetString(HttpRequest.PostText(Url, text).Body!));
    }

    /// <summary>
    /// An HTTP error keeps its status and body and has the status line as its error. A transport
    /// failure has status 0 and an empty body, even for huge, whose scripted reply has status 200.
    /// A URL with no script counts as one that can't be connected to.
    /// </summary>
    [Theory]
    [InlineData("ok", HttpResult.Success, 200, "", "fine")]
    [InlineData("missing", HttpResult.HttpError, 404, "HTTP/1.1 404 Not Found", "<html>no</html>")]
    [InlineData("broken", HttpResult.HttpError, 500, "HTTP/1.1 500 Internal Server Error", "{\"data\":1}")]
    [InlineData("refused", HttpResult.TransportError, 0, HttpErrors.CannotConnect, "")]
    [InlineData("lost", HttpResult.TransportError, 0, HttpErrors.ConnectionLost, "")]
    [InlineData("huge", HttpResult.TransportError, 0, HttpErrors.TooLarge, "")]
    [InlineData("unscripted", HttpResult.TransportError, 0, HttpErrors.CannotConnect, "")]
    public void Success_http_errors_and_transport_failures_are_kept_apart(string path, HttpResult result, int status, string error, string body)
    {
        var t = new ScriptedHttpTransport()
            .Reply(Url + "/ok", 200, "fine")
            .Reply(Url + "/missing", 404, "<html>no</html>")
            .Reply(Url + "/broken", 500, "{\"data\":1}")
            .Fail(Url + "/refused")
            .Fail(Url + "/lost", HttpErrors.ConnectionLost)
            .Reply(Url + "/huge", 200, new byte[2048]);
        using var host = Host(t);
        HttpOperation op = null!;
        host.Run(() =>
        {
            var r = HttpRequest.Get(Url + "/" + path);
            r.MaxResponseBytes = 1024;
            op = Http.Send(r);
        });
        host.Step();
        var res = op.Response!;
        Assert.Equal((result, status, error, body), (res.Result, res.StatusCode, res.Error, res.Text));
        Assert.Equal(result == HttpResult.TransportError, res.IsTransportError);
        Assert.Equal(result == HttpResult.HttpError, res.IsHttpError);
    }

    private sealed class Fetcher : Behaviour
    {
        public HttpOperation? Op;
        public readonly List<string> Seen = new();

        public IEnumerator Fetch(string url)
        {
            // Stored before the first yield, so the test can look at the operation as soon as
            // StartCoroutine returns.
            Op = Http.Send(HttpRequest.Get(url), this);
            yield return Op;
            Seen.Add("routine " + Op.Response!.Text + " @" + Time.frameCount);
        }

        public async Task FetchAsync(string url)
        {
            var res = await Http.Send(HttpRequest.Get(url), this);
            Seen.Add("task " + res.Text + " @" + Time.frameCount);
        }
    }

    [Fact]
    public void A_request_ends_on_the_main_loop_never_inside_the_send_and_wakes_routines_and_awaits()
    {
        // Two replies for one URL are used up in order: the routine sends first and gets a, the
        // task gets b after half a second.
        var t = new ScriptedHttpTransport().Reply(Url, 200, "a").Reply(Url, 200, "b", delaySeconds: 0.5f);
        using var host = Host(t);
        Fetcher f = null!;
        var main = Environment.CurrentManagedThreadId;
        host.Run(() =>
        {
            f = new GameObject("f").AddComponent<Fetcher>();
            f.StartCoroutine(f.Fetch(Url));
            // Not done although the reply has no delay: a caller can rely on having the operation
            // in hand before it ends.
            Assert.False(f.Op!.isDone);
            f.FetchAsync(Url).Forget();
        });
        host.Step();
        Assert.True(f.Op!.isDone);
        // The operation ends in frame 1, and the routine waiting on it goes on in frame 2.
        Assert.Empty(f.Seen);
        host.Step();
        Assert.Equal(new[] { "routine a @2" }, f.Seen);
        // The delayed answer counts unscaled time: a time scale of 0 does not hold it.
        host.Run(() => Time.timeScale = 0f);
        // Two frames, 0.04 s, have passed since the send, so 0.4 s more reaches 0.44 s, short of
        // the 0.5 s delay, and another 0.2 s goes past it.
        Assert.False(host.RunUntil(() => f.Seen.Count == 2, 0.4f));
        Assert.True(host.RunUntil(() => f.Seen.Count == 2, 0.2f));
        Assert.StartsWith("task b", f.Seen[1]);
        Assert.Equal(main, Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void A_hung_request_times_out_on_unscaled_engine_time_as_a_transport_failure()
    {
        var t = new ScriptedHttpTransport().Hang(Url + "*");
        using var host = Host(t);
        HttpOperation byDefault = null!, short_ = null!, bySetting = null!;
        host.Run(() =>
        {
            Time.timeScale = 0f;
            byDefault = Http.Send(HttpRequest.Get(Url + "/a"));
            short_ = Http.Send(new HttpRequest("GET", Url + "/b") { Timeout = TimeSpan.FromSeconds(2) });
            // The service time-out counts for requests sent after it is set: byDefault, already
            // under way, keeps 30 s, while bySetting gets 5 s.
            Http.Service.Timeout = TimeSpan.FromSeconds(5);
            bySetting = Http.Send(HttpRequest.Get(Url + "/c"));
        });
        // The clock is checked at 1.98 s and 2.02 s around the 2 s limit, at 5.02 s after the 5 s
        // one and at 30.12 s after the default.
        host.RunFor(1.98f);
        Assert.False(short_.isDone);
        host.RunFor(0.04f);
        Assert.Equal((HttpResult.TransportError, HttpErrors.Timeout), (short_.Response!.Result, short_.Response.Error));
        host.RunFor(3f);
        Assert.True(bySetting.isDone);
        Assert.False(byDefault.isDone);
        host.RunFor(25.1f);
        Assert.Equal(HttpErrors.Timeout, byDefault.Response!.Error);
        Assert.Equal(0, host.Engine.Http.InFlightCount);
    }

    [Fact]
    public void Destroying_the_owner_aborting_or_cancelling_ends_the_request_as_cancelled()
    {
        var t = new ScriptedHttpTransport().Hang(Url);
        using var host = Host(t);
        using var cts = new CancellationTokenSource();
        Fetcher f = null!;
        HttpOperation byOwner = null!, aborted = null!, byToken = null!, afterDestroy = null!;
        Task<HttpResponse> awaited = null!;
        host.Run(() =>
        {
            f = new GameObject("f").AddComponent<Fetcher>();
            byOwner = Http.Send(HttpRequest.Get(Url), f);
            awaited = byOwner.Task;
            aborted = Http.Send(HttpRequest.Get(Url));
            byToken = Http.Send(HttpRequest.Get(Url), null, cts.Token);
        });
        host.Step();
        host.Run(() =>
        {
            Object.Destroy(f.gameObject);
            aborted.Abort();
        });
        // Cancelled from another thread: handed to the main loop.
        var worker = new Thread(() => cts.Cancel());
        worker.Start();
        worker.Join();
        host.Step(2);
        Assert.All(new[] { byOwner, aborted, byToken }, op => Assert.Equal(HttpResult.Cancelled, op.Response!.Result));
        // A cancelled request also counts as a transport error, so code that tests just
        // IsTransportError sees it; the awaited task ends as cancelled, not with a response.
        Assert.True(byOwner.Response!.IsTransportError);
        Assert.True(awaited.IsCanceled);
        // A request for an owner that is already destroyed ends as cancelled without being sent,
        // which is why the transport has seen three requests and not four.
        host.Run(() => afterDestroy = Http.Send(HttpRequest.Get(Url), f));
        host.Step();
        Assert.Equal(HttpResult.Cancelled, afterDestroy.Response!.Result);
        Assert.Equal(3, t.Requests.Count);
    }

    [Theory]
    [InlineData("https://game.test/x", "")]
    [InlineData("http://127.0.0.1:5000/x", "")]
    [InlineData("http://localhost:5000/x", "")]
    [InlineData("http://[::1]:5000/x", "")]
    [InlineData("http://game.test/x", HttpErrors.NotAllowed)]
    [InlineData("http://10.0.0.1/x", HttpErrors.NotAllowed)]
    [InlineData("ftp://game.test/x", HttpErrors.NotAllowed)]
    [InlineData("file:///etc/passwd", HttpErrors.NotAllowed)]
    [InlineData("game.test/x", HttpErrors.BadUrl)]
    [InlineData("/api/x", HttpErrors.NoServer)] // an empty server address before the path
    public void Only_https_and_loopback_http_are_sent(string url, string error)
    {
        // A reply is scripted for the refused URLs too, so a refusal can't come from a missing
        // script.
        var t = new ScriptedHttpTransport().Reply(url, 200, "ok");
        using var host = Host(t);
        HttpOperation op = null!;
        host.Run(() => op = Http.Send(HttpRequest.Get(url)));
        host.Step();
        var sent = error.Length == 0;
        Assert.Equal(sent, op.Response!.IsSuccess);
        Assert.Equal(sent ? 1 : 0, t.Requests.Count);
        if (!sent) Assert.Equal((HttpResult.TransportError, error), (op.Response.Result, op.Response.Error));
    }

    [Fact]
    public void A_texture_download_decodes_png_and_reports_bad_images_and_error_pages_apart()
    {
        byte[] png = null!;
        using (var maker = new TestHost())
        {
            maker.Run(() =>
            {
                var src = new Texture2D(3, 2);
                src.SetPixel(2, 1, new Color(1f, 0f, 0f, 1f));
                png = src.EncodeToPNG();
            });
        }
        // The 404 reply carries a valid PNG, so a null texture there shows that the status counts
        // before the image does; bad.png has status 200 and fails as a data error.
        var t = new ScriptedHttpTransport()
            .Reply(Url + "/i.png", 200, png)
            .Reply(Url + "/bad.png", 200, "not an image")
            .Reply(Url + "/gone.png", 404, png);
        using var host = Host(t);
        HttpOperation ok = null!, bad = null!, gone = null!;
        host.Run(() =>
        {
            ok = Http.Send(HttpRequest.GetTexture(Url + "/i.png"));
            bad = Http.Send(HttpRequest.GetTexture(Url + "/bad.png"));
            gone = Http.Send(HttpRequest.GetTexture(Url + "/gone.png"));
        });
        host.Step();
        var tex = ok.Response!.Texture!;
        Assert.Equal((3, 2), (tex.width, tex.height));
        // Pixels lie row by row from y = 0, so (2, 1) in a width of 3 is index 1 * 3 + 2 = 5.
        Assert.Equal(new Color32(255, 0, 0, 255), tex.GetPixels32()[1 * 3 + 2]);
        Assert.Equal(HttpResult.DataError, bad.Response!.Result);
        Assert.Null(bad.Response.Texture);
        Assert.Equal((HttpResult.HttpError, (Texture2D?)null), (gone.Response!.Result, gone.Response.Texture));
    }

    [Fact]
    public void A_file_download_replaces_the_file_only_on_success()
    {
        var dir = Path.Combine(Path.GetTempPath(), "http-file-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The host is declared inside the try block, so it is disposed before the finally block
        // deletes the folder.
        try
        {
            var path = Path.Combine(dir, "v.mp4");
            File.WriteAllText(path, "old");
            var t = new ScriptedHttpTransport()
                .Reply(Url + "/v", 404, "<html>error page</html>")
                .Reply(Url + "/v", 200, "new video")
                .Hang(Url + "/hang");
            using var host = Host(t);
            HttpOperation failed = null!, ok = null!, hung = null!;
            host.Run(() => failed = Http.Send(HttpRequest.GetFile(Url + "/v", path)));
            host.Step();
            Assert.Equal((HttpResult.HttpError, "old"), (failed.Response!.Result, File.ReadAllText(path)));
            host.Run(() =>
            {
                ok = Http.Send(HttpRequest.GetFile(Url + "/v", path));
                var slow = HttpRequest.GetFile(Url + "/hang", Path.Combine(dir, "never.mp4"));
                slow.Timeout = TimeSpan.FromSeconds(1);
                hung = Http.Send(slow);
            });
            host.Step();
            Assert.Equal((true, path, "new video"), (ok.Response!.IsSuccess, ok.Response.FilePath, File.ReadAllText(path)));
            host.RunFor(1.1f);
            Assert.True(hung.Response!.IsTransportError);
            // Neither the failed download nor the timed-out one may leave a file, so v.mp4 is the
            // sole entry.
            Assert.Equal(new[] { path }, Directory.GetFiles(dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

public class HttpAllocationTests
{
    [Fact]
    public void Frames_with_requests_in_flight_allocate_nothing()
    {
        // The run takes 1100 frames of 0.02 s, or 22 s, which stays below the 30 s default
        // time-out, so the 20 unanswered requests are still pending at the end.
        var t = new ScriptedHttpTransport().Hang("https://game.test/*");
        using var host = new TestHost(http: t);
        var ops = new List<HttpOperation>();
        host.Run(() =>
        {
            for (var i = 0; i < 20; i++) ops.Add(Http.Send(HttpRequest.Get("https://game.test/" + i)));
        });
        host.Step(100);
        Assert.Null(StepAllocations.Of(1000, _ => host.Step()).Fault);
        Assert.All(ops, op => Assert.False(op.isDone));
    }
}
