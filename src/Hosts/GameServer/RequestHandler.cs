/*
 * Turns each HTTP request into a reply and a log line. HandleAsync starts the clock and calls
 * AnswerAsync, which reads and records the body, plays a fault if one is taken for the path, and
 * passes the request to RouteAsync. JSON routes hand back a Reply, which a fault may still alter
 * before it is written as an object with data and error; routes that write their own bytes hand
 * back null. The API routes run Check before their own code, so that code can rely on the method,
 * size and headers. Exceptions rise to HandleAsync, which turns them into a 400, a 500 or a logged
 * outcome. The fields are set once, and what belongs to one request travels in arguments.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;

namespace GameServer;

/// <summary>The route paths the server answers.</summary>
public static class Routes
{
    /// <summary>
    /// These paths are matched exactly, so upper and lower case count and a trailing slash makes a
    /// different path.
    /// </summary>
    public const string VersionCheck = "/api/v2/app/versioncheck";
    public const string Campaign = "/api/campaign/current";
    public const string RemoteConfig = "/api/app/remote_config";
    public const string ServerTime = "/api/info/servertime";
    public const string MatchBegin = "/api/skillz/match/begin";
    public const string MatchEnd = "/api/skillz/match/end";
    public const string Gateway = "/CP/Gateway";
    /// <summary>
    /// The closing slash is part of the prefix: what follows it is the bare file name, so /i/a.png
    /// asks for a.png.
    /// </summary>
    public const string IconPrefix = "/i/";
    public const string VideoPrefix = "/v/";
    public const string Notices = "/PendExtNotify/ExtNotify.aspx";
}

/// <summary>
/// Answers every request: checks what the client sent (a malformed request gets 400 with the envelope's error,
/// never a crash), plays a scripted fault when tests asked for one, and writes one log line per request.
/// </summary>
internal sealed partial class RequestHandler
{
    /// <summary>
    /// Check requires each header in the list it is given, and tests the values of cp-env and
    /// cp-stt when the list holds them. The shorter list holds neither, so the server time route
    /// skips both value tests.
    /// </summary>
    private static readonly string[] EnvHeaders = ["cp-stt", "cp-bid", "cp-pfm", "cp-ver", "cp-env", "cp-mkt"];
    private static readonly string[] PlainHeaders = ["cp-bid", "cp-pfm", "cp-ver"];

    // Replies are JSON for programs, never embedded in a page: quotes inside texts stay plain.
    internal static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // A member named twice is refused while parsing: the lazily built object would otherwise throw on first reading.
    internal static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    private readonly GameServerOptions _options;
    private readonly ServerData _data;
    private readonly MatchReportStore _reports;
    /// <summary>
    /// Null means no scripted faults; likewise a null recorder means requests are not kept.
    /// </summary>
    private readonly FaultInjector? _faults;
    private readonly RequestRecorder? _requests;
    /// <summary>
    /// Ends scripted waits when the server stops, and tells HandleAsync whether a cancelled request
    /// is logged as a stop or as a client abort.
    /// </summary>
    private readonly CancellationToken _stopping;

    public RequestHandler(GameServerOptions options, ServerData data, MatchReportStore reports, FaultInjector? faults, RequestRecorder? requests, CancellationToken stopping)
    {
        _options = options;
        _data = data;
        _reports = reports;
        _faults = faults;
        _requests = requests;
        _stopping = stopping;
    }

    /// <summary>
    /// Needs at least two parts joined by single dots: com.studio.game matches, while game and a..b
    /// do not.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_]+(\\.[A-Za-z0-9_]+)+$")]
    private static partial Regex PackageId();

    /// <summary>
    /// The first character must be a letter or digit and no slash or backslash fits, so a name
    /// can't reach into a subfolder. A name such as a..b does match, which is why ServeFile tests
    /// for two dots separately.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9_.-]*$")]
    private static partial Regex FileName();

    /// <summary>
    /// The order of the catch blocks matters. BadHttpRequestException is itself an IOException, so
    /// the first block's filter takes it when the client has gone or the server is stopping, and
    /// otherwise it falls to the 400 block. An IOException with neither cancellation, such as a
    /// failed file read, ends in the 500 block.
    /// </summary>
    public async Task HandleAsync(HttpContext ctx)
    {
        var started = _options.Clock.GetTimestamp();
        var path = ctx.Request.Path.Value ?? "/";
        // Stays "-" in the log when a request fails after its response has started, since no
        // outcome is returned and no other reply can be sent.
        var outcome = "-";
        try
        {
            outcome = await AnswerAsync(ctx, path);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException && (ctx.RequestAborted.IsCancellationRequested || _stopping.IsCancellationRequested))
        {
            // When both tokens are cancelled the server's stop wins.
            outcome = _stopping.IsCancellationRequested ? "ended by the server stopping" : "aborted by the client";
        }
        catch (BadHttpRequestException e)
        {
            // A malformed request (a body shorter than its length, a broken chunk): the client's mistake.
            if (!ctx.Response.HasStarted)
                outcome = await TryReplyAsync(ctx, new Reply(400, null, "malformed request: " + e.Message), "400");
        }
        catch (Exception e)
        {
            // Our own fault, never the client's: the only road to a 500.
            _options.Log?.Invoke($"error: {LogText.Escape(ctx.Request.Method)} {LoggedPath(ctx)}: {e.GetType().Name}: {LogText.Escape(e.Message)}");
            // Once the response has started its status and headers can't be changed, so the error
            // line above is then the record of the failure.
            if (!ctx.Response.HasStarted) outcome = await TryReplyAsync(ctx, new Reply(500, null, "internal server error"), "500");
        }
        var ms = _options.Clock.GetElapsedTime(started).TotalMilliseconds;
        _options.Log?.Invoke($"{LogText.Escape(ctx.Request.Method)} {LoggedPath(ctx)} {outcome} {ms.ToString("F1", CultureInfo.InvariantCulture)} ms");
    }

    // The path as it came over the wire, encoded again: a decoded line break or escape byte never reaches the log.
    private static string LoggedPath(HttpContext ctx) => LogText.Escape(ctx.Request.Path.ToUriComponent());

    // The reply to a failed request; a client already gone (it cut its body short, then left) still gets its log line.
    private static async Task<string> TryReplyAsync(HttpContext ctx, Reply reply, string outcome)
    {
        try
        {
            // The outcome is returned after the write completes, so a 400 or 500 in the log means
            // that the write did not fail.
            await WriteEnvelope(ctx, reply);
            return outcome;
        }
        catch (Exception e) when (e is IOException or OperationCanceledException)
        {
            return "aborted by the client";
        }
    }

    /// <summary>
    /// Returns the text logged as the outcome: the response's status code, or words for a fault
    /// that sends no reply.
    /// </summary>
    private async Task<string> AnswerAsync(HttpContext ctx, string path)
    {
        // The body is read before the fault is taken, so a request that is then reset or left
        // hanging has still been recorded. If the read throws, nothing is recorded and no fault is
        // taken.
        var body = await ReadBodyAsync(ctx);
        // A header sent with several values becomes one pair per value, in order. For a body over
        // the limit, the bytes are what ReadBodyAsync kept.
        _requests?.Add(new RecordedRequest(
            ctx.Request.Method,
            path,
            ctx.Request.QueryString.Value ?? "",
            ctx.Request.Headers.SelectMany(h => h.Value.Select(v => KeyValuePair.Create(h.Key, v ?? ""))).ToArray(),
            body.Bytes));

        var fault = _faults?.Take(path);
        if (fault != null)
        {
            // These kinds act before the route or in its place. DataNull, ErrorText and WrongType
            // match no case here and are applied to the route's reply further down.
            switch (fault.Kind)
            {
                // After the wait the request goes on to its route and gets the normal reply. If
                // the client leaves or the server stops first, the wait throws and HandleAsync
                // logs the cause.
                case FaultKind.Delay:
                {
                    using var wait = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, _stopping);
                    await Task.Delay(fault.Delay, _options.Clock, wait.Token);
                    break;
                }
                case FaultKind.Hang:
                {
                    using var wait = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, _stopping);
                    // This wait ends through the linked token alone. Without the stopping token in
                    // it, a hung request would last for as long as its client stayed connected.
                    await Task.Delay(Timeout.InfiniteTimeSpan, _options.Clock, wait.Token);
                    return "hung";
                }
                case FaultKind.Reset:
                    // A linger time of zero makes closing the socket send a TCP reset instead of
                    // an orderly end, so it has to be set before the abort. Where the connection
                    // offers no socket, the abort alone applies.
                    if (ctx.Features.Get<IConnectionSocketFeature>()?.Socket is { } socket) socket.LingerState = new LingerOption(true, 0);
                    ctx.Abort();
                    return "reset";
                case FaultKind.Close:
                    ctx.Abort();
                    return "closed without a reply";
                case FaultKind.Status:
                    // The scripted text goes out as it stands, without the data and error
                    // envelope.
                    await WriteRaw(ctx, fault.Status, "application/json", Encoding.UTF8.GetBytes(fault.Body));
                    return Status(ctx);
                case FaultKind.EmptyBody:
                    await WriteRaw(ctx, 200, "application/json", []);
                    return Status(ctx);
                case FaultKind.NotJson:
                    await WriteRaw(ctx, 200, "text/html", "<html><body>not the API</body></html>"u8.ToArray());
                    return Status(ctx);
                case FaultKind.Oversized:
                    await WriteOversized(ctx, fault.Bytes);
                    return Status(ctx);
            }
        }

        var reply = await RouteAsync(ctx, path, body);
        // Null means that the route has already written its response, so the faults below don't
        // touch files or the web page.
        if (reply is { } envelope)
        {
            if (fault != null)
            {
                // The status is left as the route set it. A version check answered with 200
                // becomes {"data":null,"error":""} under DataNull, while ErrorText keeps the data
                // beside the error. WrongType puts a number where these routes send an array, an
                // object or a text.
                envelope = fault.Kind switch
                {
                    FaultKind.DataNull => envelope with { Data = null, Error = "" },
                    FaultKind.ErrorText => envelope with { Error = fault.Body },
                    FaultKind.WrongType => envelope with { Data = JsonValue.Create(12345), Error = "" },
                    _ => envelope,
                };
            }
            await WriteEnvelope(ctx, envelope);
        }
        // Read back from the response because routes that write their own reply return no status.
        return Status(ctx);
    }

    /// <summary>The route's reply as an envelope, or null when the route wrote its own reply (files, the web page).</summary>
    private async Task<Reply?> RouteAsync(HttpContext ctx, string path, Body body)
    {
        var method = ctx.Request.Method;
        switch (path)
        {
            case Routes.VersionCheck:
                // Check gives null when the request passes, and only then does the right side of
                // ?? run; otherwise its error is the reply. The other API routes work the same
                // way.
                return Check(ctx, body, "POST", EnvHeaders) ?? VersionCheck(ctx);
            case Routes.Campaign:
                return Check(ctx, body, "POST", EnvHeaders) ?? Campaign(ctx, body);
            case Routes.RemoteConfig:
                return Check(ctx, body, "POST", EnvHeaders) ?? RemoteConfig(ctx);
            case Routes.ServerTime:
                return Check(ctx, body, "GET", PlainHeaders) ?? ServerTime();
            case Routes.MatchBegin:
                return Check(ctx, body, "PUT", EnvHeaders) ?? await MatchAsync(ctx, body, "begin");
            case Routes.MatchEnd:
                return Check(ctx, body, "PUT", EnvHeaders) ?? await MatchAsync(ctx, body, "end");
            case Routes.Notices:
                // This route and the gateway don't go through Check, so they need none of the cp-
                // headers and test the method themselves.
                if (method != "GET") return new Reply(405, null, "method not allowed; use GET");
                await NoticesAsync(ctx);
                return null;
            case Routes.Gateway:
                if (method != "GET") return new Reply(405, null, "method not allowed; use GET");
                await Gateway(ctx);
                return null;
        }
        if (path.StartsWith(Routes.IconPrefix, StringComparison.Ordinal))
            return await ServeFile(ctx, ServerData.IconFolder, path[Routes.IconPrefix.Length..], "image/png");
        if (path.StartsWith(Routes.VideoPrefix, StringComparison.Ordinal))
            return await ServeFile(ctx, ServerData.VideoFolder, path[Routes.VideoPrefix.Length..], "video/mp4");
        return new Reply(404, null, "no such endpoint: " + path);
    }

    /// <summary>The checks every API call shares: method, body size and type, the header set.</summary>
    private Reply? Check(HttpContext ctx, Body body, string method, string[] headers)
    {
        // The tests run in this order and the first failure is the reply, so a wrong method gets
        // 405 whatever else is wrong.
        if (ctx.Request.Method != method) return new Reply(405, null, $"method not allowed; use {method}");
        if (body.TooLarge) return new Reply(400, null, $"request body over {_options.MaxBodyBytes} bytes");
        // An empty body needs no Content-Type, which lets a GET or a bare POST through.
        if (body.Bytes.Length > 0 && !IsJsonType(ctx.Request.ContentType))
            return new Reply(400, null, "Content-Type must be application/json");
        foreach (var name in headers)
        {
            var value = ctx.Request.Headers[name].ToString();
            // A missing header and an empty one both read as empty text, so both are refused here.
            if (value.Length == 0) return new Reply(400, null, "missing header " + name);
        }
        if (Array.IndexOf(headers, "cp-env") >= 0 && Header(ctx, "cp-env") is not ("s" or "p"))
            return new Reply(400, null, "header cp-env must be \"s\" or \"p\"");
        if (Array.IndexOf(headers, "cp-stt") >= 0 && Header(ctx, "cp-stt") is not ("0" or "1"))
            return new Reply(400, null, "header cp-stt must be \"0\" or \"1\"");
        return null;
    }

    private Reply VersionCheck(HttpContext ctx)
    {
        var app = Header(ctx, "cp-bid");
        var versions = _data.Versions(app, Header(ctx, "cp-env"));
        // Null stands for an unknown app; a known app with no versions gets 200 and an empty
        // array.
        if (versions == null) return new Reply(404, null, "unknown app " + app);
        return new Reply(200, new JsonArray(versions.Select(v => (JsonNode?)JsonValue.Create(v)).ToArray()), "");
    }

    private Reply Campaign(HttpContext ctx, Body body)
    {
        if (body.Bytes.Length == 0) return new Reply(400, null, "missing body {\"count\":n}");
        // Clients send the JSON text percent-encoded.
        var text = Uri.UnescapeDataString(Encoding.UTF8.GetString(body.Bytes));
        // The unescaped text %7B%22count%22%3A3%7D reads {"count":3}. Plain JSON without percent
        // signs passes through unchanged.
        if (ParseObject(text, out var why) is not { } request) return new Reply(400, null, why);
        // 0 passes; -1, 2.5, a quoted "3" and a missing member are refused.
        if (!TryInt(request["count"], out var count) || count < 0) return new Reply(400, null, "member count must be a whole number of 0 or more");
        return new Reply(200, _data.Campaign($"{ctx.Request.Scheme}://{ctx.Request.Host}"), "");
    }

    private Reply RemoteConfig(HttpContext ctx)
    {
        var app = Header(ctx, "cp-bid");
        var text = _data.RemoteConfigText(app);
        // The settings go into data as one JSON string, not as a nested object, so a client has to
        // parse that string itself.
        return text == null ? new Reply(404, null, "no remote settings for " + app) : new Reply(200, JsonValue.Create(text), "");
    }

    private Reply ServerTime()
    {
        var ms = _options.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        // Milliseconds since the Unix epoch, sent as a text and not as a number.
        return new Reply(200, new JsonObject { ["ts"] = ms.ToString(CultureInfo.InvariantCulture) }, "");
    }

    private async Task<Reply> MatchAsync(HttpContext ctx, Body body, string kind)
    {
        if (ParseObject(Encoding.UTF8.GetString(body.Bytes), out var why) is not { } report) return new Reply(400, null, why);
        var problem = MatchProblem(report, kind == "end");
        if (problem != null) return new Reply(400, null, problem);
        // Awaited before the reply is made, so a client that gets 200 knows the store's call
        // finished; if it throws, HandleAsync answers instead.
        await _reports.AddAsync(kind, Header(ctx, "cp-bid"), Header(ctx, "cp-env"), report);
        return new Reply(200, JsonValue.Create(""), "");
    }

    /// <summary>
    /// Returns the first problem found, or null for a valid report. The score and play time are
    /// required of end reports alone.
    /// </summary>
    private static string? MatchProblem(JsonObject report, bool end)
    {
        // The kind is tested first because AsValue throws on an object or array. Reading as ulong
        // refuses -1 and 1.5 but takes ids beyond the int range, such as 3000000000.
        if (!IsKind(report["matchID"], JsonValueKind.Number) || !report["matchID"]!.AsValue().TryGetValue<ulong>(out _))
            return "member matchID must be a whole number of 0 or more";
        if (report["player"] is not JsonObject player) return "member player must be an object";
        if (!IsKind(player["skillzID"], JsonValueKind.Number) || !player["skillzID"]!.AsValue().TryGetValue<ulong>(out _))
            return "member player.skillzID must be a whole number of 0 or more";
        if (!IsKind(player["country"], JsonValueKind.String)) return "member player.country must be a text";
        if (!IsKind(player["displayName"], JsonValueKind.String)) return "member player.displayName must be a text";
        if (report["tournament"] is not JsonObject tournament) return "member tournament must be an object";
        if (!IsKind(tournament["type"], JsonValueKind.String)) return "member tournament.type must be a text";
        // A missing member gives null here, which is neither true nor false, so it is refused too.
        if (tournament["isCash"]?.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False)) return "member tournament.isCash must be true or false";
        if (!TryInt(tournament["entryPoint"], out _)) return "member tournament.entryPoint must be a whole number";
        // Tested by kind alone, so fractions such as 2.5 are accepted, unlike entryPoint.
        if (!IsKind(tournament["entryCash"], JsonValueKind.Number)) return "member tournament.entryCash must be a number";
        if (end)
        {
            if (!TryInt(report["score"], out _)) return "member score must be a whole number";
            if (!TryInt(report["playTime"], out _)) return "member playTime must be a whole number";
        }
        return null;
    }

    private static async Task Gateway(HttpContext ctx)
    {
        var id = ctx.Request.Query["bundleID"].ToString();
        // A missing bundleID reads as empty text and fails the pattern. One given twice is joined
        // with a comma and fails as well.
        if (!PackageId().IsMatch(id))
        {
            await WriteRaw(ctx, 400, "text/plain; charset=utf-8", "bundleID must be a package identifier such as com.studio.game"u8.ToArray());
            return;
        }
        var link = WebUtility.HtmlEncode("market://details?id=" + id);
        var page = $"""
            <!DOCTYPE html>
            <html><head><meta charset="utf-8"><title>{WebUtility.HtmlEncode(id)}</title></head>
            <body><p><a href="{link}">Open {WebUtility.HtmlEncode(id)} in the store</a></p></body></html>
            """;
        await WriteRaw(ctx, 200, "text/html; charset=utf-8", Encoding.UTF8.GetBytes(page));
    }

    /// <summary>The partner's notice list: plain JSON, asked for by platform ("os") and app ("id").</summary>
    private async Task NoticesAsync(HttpContext ctx)
    {
        var os = ctx.Request.Query["os"].ToString();
        if (os is not ("aos" or "ios") || ctx.Request.Query["id"].ToString().Length == 0)
        {
            await WriteRaw(ctx, 400, "text/plain; charset=utf-8", "the query needs os=aos|ios and id"u8.ToArray());
            return;
        }
        var text = _data.NoticesText($"{ctx.Request.Scheme}://{ctx.Request.Host}");
        await WriteRaw(ctx, 200, "application/json; charset=utf-8", Encoding.UTF8.GetBytes(text));
    }

    private async Task<Reply?> ServeFile(HttpContext ctx, string folder, string name, string type)
    {
        if (ctx.Request.Method != "GET") return new Reply(405, null, "method not allowed; use GET");
        // An empty name, as from /i/ alone, fails the pattern and gets the same 404 as a file that
        // doesn't exist.
        if (!FileName().IsMatch(name) || name.Contains("..", StringComparison.Ordinal)) return new Reply(404, null, "no such file");
        var root = Path.GetFullPath(Path.Combine(_data.Folder, folder));
        var file = Path.GetFullPath(Path.Combine(root, name));
        // The separator is added so that a sibling folder whose name merely begins like the root
        // doesn't count as inside it: with the root /data/a, the file /data/ab/x is refused.
        if (!file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(file))
            return new Reply(404, null, "no such file");
        // The whole file is read into memory first, which gives WriteRaw its exact length. The
        // content type follows from the path prefix, not from the file's extension.
        await WriteRaw(ctx, 200, type, await File.ReadAllBytesAsync(file, ctx.RequestAborted));
        return null;
    }

    /// <summary>
    /// When TooLarge is set, Bytes is not the whole body: it is empty if the declared length was
    /// over the limit, otherwise what was read before the limit was passed.
    /// </summary>
    private readonly record struct Body(byte[] Bytes, bool TooLarge);

    private readonly record struct Reply(int Status, JsonNode? Data, string Error);

    private async Task<Body> ReadBodyAsync(HttpContext ctx)
    {
        var max = _options.MaxBodyBytes;
        // A chunked body declares no length; the comparison with null is then false and the loop
        // below enforces the limit.
        if (ctx.Request.ContentLength > max) return new Body([], true);
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int n;
        while ((n = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
        {
            // A body of exactly the limit passes. With a limit of 10000, reads of 8192 and 1808
            // bytes are both kept, while 8192 and 1809 return the first 8192 bytes marked as too
            // large.
            if (buffer.Length + n > max) return new Body(buffer.ToArray(), true);
            buffer.Write(chunk, 0, n);
        }
        return new Body(buffer.ToArray(), false);
    }

    private static string Header(HttpContext ctx, string name) => ctx.Request.Headers[name].ToString();

    private static string Status(HttpContext ctx) => ctx.Response.StatusCode.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Parameters after a semicolon are ignored, so "application/json; charset=utf-8" passes.
    /// </summary>
    private static bool IsJsonType(string? contentType) =>
        contentType != null && contentType.Split(';')[0].Trim().Equals("application/json", StringComparison.OrdinalIgnoreCase);

    /// <summary>The body as a JSON object, or null with the client's mistake in <paramref name="why"/>.</summary>
    private static JsonObject? ParseObject(string text, out string why)
    {
        // Set before parsing because valid JSON of another kind, such as [1] or null, also ends in
        // a null result without an exception. The text has meaning only when the result is null.
        why = "body is not a JSON object";
        try
        {
            return JsonNode.Parse(text, documentOptions: Strict) as JsonObject;
        }
        catch (JsonException)
        {
            // The strict parse failed; if the default one, which allows repeated names, succeeds,
            // the repetition was the cause, as in {"a":1,"a":2}.
            if (IsJson(text)) why = "body is not a JSON object: a member name appears twice";
            return null;
        }
    }

    private static bool IsJson(string text)
    {
        try
        {
            using var _ = JsonDocument.Parse(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// A missing member and a JSON null both arrive as a null node, so neither matches.
    /// </summary>
    private static bool IsKind(JsonNode? node, JsonValueKind kind) => node != null && node.GetValueKind() == kind;

    private static bool TryInt(JsonNode? node, out int value)
    {
        // The out value needs setting here because && skips TryGetValue when the node isn't a
        // number. A number that doesn't fit an int, such as 2147483648, gives false.
        value = 0;
        return IsKind(node, JsonValueKind.Number) && node!.AsValue().TryGetValue(out value);
    }

    private static Task WriteEnvelope(HttpContext ctx, Reply reply)
    {
        // A JSON node can have only one parent, so the data is cloned: attaching a node that
        // already belongs to another tree would throw.
        var envelope = new JsonObject { ["data"] = reply.Data?.DeepClone(), ["error"] = reply.Error };
        return WriteRaw(ctx, reply.Status, "application/json; charset=utf-8", Encoding.UTF8.GetBytes(envelope.ToJsonString(Json)));
    }

    private static async Task WriteRaw(HttpContext ctx, int status, string type, byte[] bytes)
    {
        // The first write to the body starts the response, so the status and headers have to be
        // set before it.
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = type;
        ctx.Response.ContentLength = bytes.Length;
        await ctx.Response.Body.WriteAsync(bytes, ctx.RequestAborted);
    }

    private static async Task WriteOversized(HttpContext ctx, long bytes)
    {
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = "application/json";
        ctx.Response.ContentLength = bytes;
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)' ');
        // One block of spaces is sent repeatedly, so memory use stays the same whatever the size.
        // For 150000 bytes the writes are 65536, 65536 and 18928, which matches the declared
        // length.
        for (var left = bytes; left > 0; left -= chunk.Length)
            await ctx.Response.Body.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, left)), ctx.RequestAborted);
    }
}
