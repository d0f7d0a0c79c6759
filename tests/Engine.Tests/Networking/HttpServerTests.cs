/*
 * Sends requests over real sockets to a loopback web server that the tests of the class share, and
 * checks what arrives and how failures are reported. Send starts a request on the host and hands
 * it to Await, which runs frames until the operation is done; tests that look at a request in
 * flight call Http.Send themselves. Two clocks are in play: the engine time that RunFor advances
 * and the real time that the network takes.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Networking;

namespace Engine.Tests.Networking;

/// <summary>
/// The real transport against a loopback web server. Frames wait for real completions with a bounded
/// <see cref="TestHost.RunUntil(Func{bool}, float, TimeSpan)"/>; time-outs are reached by stepping engine time.
/// </summary>
public class HttpServerTests(LoopbackWebServer server) : IClassFixture<LoopbackWebServer>
{
    private static readonly TimeSpan RealLimit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Gives up after 60 s of engine time or RealLimit of real time. Response is read after the
    /// wait has succeeded, so a request that hangs fails with a message rather than at a null.
    /// </summary>
    private static HttpResponse Await(TestHost host, HttpOperation op)
    {
        Assert.True(host.RunUntil(() => op.isDone, 60f, RealLimit), "the request did not end");
        return op.Response!;
    }

    private static HttpResponse Send(TestHost host, HttpRequest request)
    {
        HttpOperation op = null!;
        host.Run(() => op = Http.Send(request));
        return Await(host, op);
    }

    [Fact]
    public void Headers_reach_the_server_in_the_order_set_with_the_content_type_and_the_body_as_given()
    {
        using var host = new TestHost();
        var post = HttpRequest.PostText(server.BaseUrl + "/echo", "{\"count\":2}");
        post.SetRequestHeader("Content-Type", "application/json");
        post.SetRequestHeader("x-zeta", "1");
        post.SetRequestHeader("x-alpha", "2");
        post.SetRequestHeader("x-mid", "3");
        // The JSON has 11 characters, five of which (two braces, two quotes and a colon) become
        // three each, so the length sent is 11 + 5 * 2 = 21.
        Assert.Equal(
            "POST\nContent-Type: application/json\nContent-Length: 21\nx-zeta: 1\nx-alpha: 2\nx-mid: 3\nbody: %7b%22count%22%3a2%7d",
            Send(host, post).Text);

        var empty = HttpRequest.PostText(server.BaseUrl + "/echo", "");
        empty.SetRequestHeader("Content-Type", "application/json");
        Assert.Equal("POST\nContent-Type: application/json\nContent-Length: 0\nbody: ", Send(host, empty).Text);

        var get = HttpRequest.Get(server.BaseUrl + "/echo");
        get.SetRequestHeader("Content-Type", "application/json");
        Assert.Equal("GET\nContent-Type: application/json\nContent-Length: 0\nbody: ", Send(host, get).Text);

        // A PUT takes the bytes as they are, 11 of them, and has octet-stream as its content type
        // when none is set.
        var put = HttpRequest.Put(server.BaseUrl + "/echo", Encoding.UTF8.GetBytes("{\"a\":\"b c\"}"));
        Assert.Equal("PUT\nContent-Type: application/octet-stream\nContent-Length: 11\nbody: {\"a\":\"b c\"}", Send(host, put).Text);
    }

    [Theory]
    [InlineData(200, HttpResult.Success)]
    [InlineData(399, HttpResult.Success)]
    [InlineData(400, HttpResult.HttpError)]
    [InlineData(404, HttpResult.HttpError)]
    [InlineData(500, HttpResult.HttpError)]
    public void An_error_status_is_an_http_error_with_its_body(int status, HttpResult result)
    {
        using var host = new TestHost();
        var res = Send(host, HttpRequest.Get(server.BaseUrl + "/status/" + status));
        Assert.Equal((result, status, "page " + status), (res.Result, res.StatusCode, res.Text));
    }

    /// <summary>
    /// The limit of 1024 bytes is broken by both 4096 byte replies. A chunked reply carries no
    /// Content-Length, so its size shows only while it is read.
    /// </summary>
    [Theory]
    [InlineData("/truncated", HttpErrors.ConnectionLost)]
    [InlineData("/big/4096", HttpErrors.TooLarge)]
    [InlineData("/chunked/4096", HttpErrors.TooLarge)]
    [InlineData("/redirect?to=http://example.invalid/x", HttpErrors.NotAllowed)]
    public void A_broken_oversized_or_insecure_reply_is_a_transport_failure(string path, string error)
    {
        using var host = new TestHost();
        var request = HttpRequest.Get(server.BaseUrl + path);
        request.MaxResponseBytes = 1024;
        var res = Send(host, request);
        Assert.Equal((HttpResult.TransportError, error), (res.Result, res.Error));
    }

    [Fact]
    public void A_refused_connection_is_a_transport_failure()
    {
        // Binding to port 0 picks a free port; once the listener has stopped, nothing is expected
        // to accept connections there.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var host = new TestHost();
        var res = Send(host, HttpRequest.Get($"http://127.0.0.1:{port}/x"));
        Assert.Equal((HttpResult.TransportError, HttpErrors.CannotConnect), (res.Result, res.Error));
    }

    [Fact]
    public void A_hung_server_is_ended_by_the_time_out_on_engine_time()
    {
        using var host = new TestHost();
        HttpOperation op = null!;
        host.Run(() => op = Http.Send(HttpRequest.Get(server.BaseUrl + "/hang")));
        // The default time-out is 30 s: 29.9 s is short of it and 30.1 s is past it.
        host.RunFor(29.9f);
        Assert.False(op.isDone);
        host.RunFor(0.2f);
        Assert.Equal((HttpResult.TransportError, HttpErrors.Timeout), (op.Response!.Result, op.Response.Error));
    }

    [Fact]
    public void A_hang_ends_by_the_real_time_net_while_engine_time_stands_still()
    {
        using var host = new TestHost();
        var request = HttpRequest.Get(server.BaseUrl + "/hang");
        request.Timeout = TimeSpan.FromSeconds(0.3);
        var res = Send(host, request);
        Assert.Equal(HttpErrors.Timeout, res.Error);
        // The engine clock is still below the 0.3 s time-out, so real time must have ended the
        // request.
        Assert.True(host.Host.SimulatedSeconds < 0.3);
    }

    [Fact]
    public void A_slow_server_is_waited_for_within_the_time_out()
    {
        using var host = new TestHost();
        var id = Guid.NewGuid().ToString("N");
        HttpOperation op = null!;
        host.Run(() => op = Http.Send(HttpRequest.Get(server.BaseUrl + "/gate/" + id)));
        host.RunFor(20f);
        Assert.False(op.isDone);
        server.Release(id);
        // The tuple is evaluated from left to right, so Await has finished before op.Response is
        // read.
        Assert.Equal((HttpResult.Success, "released " + id), (Await(host, op).Result, op.Response!.Text));
    }

    [Fact]
    public void Texture_and_file_downloads_over_the_wire()
    {
        using var host = new TestHost();
        // Reached through a redirect on the same loopback server.
        var tex = Send(host, HttpRequest.GetTexture(server.BaseUrl + "/redirect?to=/png")).Texture!;
        Assert.Equal(new[] { new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 255) }, tex.GetPixels32());

        // The test doesn't create the sub folder, so the download has to make it.
        var path = Path.Combine(host.Engine.Folders.TemporaryCachePath, "sub", "icon.png");
        var saved = Send(host, HttpRequest.GetFile(server.BaseUrl + "/png", path));
        Assert.True(saved.IsSuccess);
        Assert.Equal(LoopbackWebServer.Png, File.ReadAllBytes(path));
        // The 404 page is aimed at the same path: the earlier PNG must survive, and the folder
        // must hold that one file with no partial download beside it.
        var missing = Send(host, HttpRequest.GetFile(server.BaseUrl + "/status/404", path));
        Assert.True(missing.IsHttpError);
        Assert.Equal(LoopbackWebServer.Png, File.ReadAllBytes(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));
    }
}
