using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using System.Text.Unicode;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Net.Http.Headers;

namespace GameServer;

/// <summary>
/// The server's endpoints. Each checks what the client sent in its filter (a malformed request gets 400 with the
/// envelope's error, never a crash) before its handler builds the reply.
/// </summary>
internal sealed partial class ServerRoutes
{
    /// <summary>The rate limiter's policy for match reports, per client address.</summary>
    public const string ReportLimit = "match-reports";

    /// <summary>How deeply a body's JSON may nest: the JSON reader's own limit.</summary>
    public const int MaxDepth = 64;

    private static readonly string[] EnvHeaders = ["cp-stt", "cp-bid", "cp-pfm", "cp-ver", "cp-env", "cp-mkt"];
    private static readonly string[] PlainHeaders = ["cp-bid", "cp-pfm", "cp-ver"];

    // A route that answers GET answers HEAD too: the same status and headers, no body.
    private static readonly string[] GetAndHead = [HttpMethods.Get, HttpMethods.Head];

    private readonly GameServerOptions _options;
    private readonly ServerData _data;
    private readonly MatchReportStore _reports;

    // Each route's path as the clients spell it, and whether it is a folder's, the start of its files' paths.
    private readonly List<(string Path, bool Prefix)> _spellings = [];

    private ServerRoutes(GameServerOptions options, ServerData data, MatchReportStore reports)
    {
        _options = options;
        _data = data;
        _reports = reports;
    }

    [GeneratedRegex("^[A-Za-z0-9_]+(\\.[A-Za-z0-9_]+)+\\z")]
    private static partial Regex PackageId();

    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9_.-]*\\z")]
    private static partial Regex FileName();

    /// <summary>
    /// Maps every endpoint into the group, whose filters have already read the body. Each answers one method (a GET
    /// one HEAD too); what routing finds for another method or a path spelled otherwise is answered by
    /// <see cref="RefuseAsync"/>.
    /// </summary>
    public static ServerRoutes Map(RouteGroupBuilder group, GameServerOptions options, ServerData data, MatchReportStore reports)
    {
        var r = new ServerRoutes(options, data, reports);
        r.Api(group.MapPost, Routes.VersionCheck, EnvHeaders, ctx => Task.FromResult<IResult>(r.VersionCheck(ctx)));
        r.Api(group.MapPost, Routes.Campaign, EnvHeaders, ctx => Task.FromResult<IResult>(r.Campaign(ctx)));
        r.Api(group.MapPost, Routes.RemoteConfig, EnvHeaders, ctx => Task.FromResult<IResult>(r.RemoteConfig(ctx)));
        r.Api((path, handler) => group.MapMethods(path, GetAndHead, handler), Routes.ServerTime, PlainHeaders, _ => Task.FromResult<IResult>(r.ServerTime()));
        r.Api(group.MapPut, Routes.MatchBegin, EnvHeaders, ctx => r.MatchAsync(ctx, "begin")).RequireRateLimiting(ReportLimit);
        r.Api(group.MapPut, Routes.MatchEnd, EnvHeaders, ctx => r.MatchAsync(ctx, "end")).RequireRateLimiting(ReportLimit);
        r.Page(group, Routes.Notices, ctx => r.Notices(ctx));
        r.Page(group, Routes.Gateway, Gateway);
        r.Page(group, Routes.IconPrefix + "{**name}", ctx => r.ServeFile(ctx, Routes.IconPrefix, ServerData.IconFolder, ".png", "image/png"));
        r.Page(group, Routes.VideoPrefix + "{**name}", ctx => r.ServeFile(ctx, Routes.VideoPrefix, ServerData.VideoFolder, ".mp4", "video/mp4"));
        return r;
    }

    /// <summary>
    /// The middleware after routing, before any endpoint runs: a path that no route spells as it was sent is 404
    /// whatever its method (routing matches paths ignoring case and a trailing slash; the clients' paths are exact,
    /// as the faults and the log key them), and a method its route does not answer is 405 with the method it does.
    /// </summary>
    public Task RefuseAsync(HttpContext ctx, RequestDelegate next)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(next);
        var sent = ctx.Request.Path.Value ?? "/";
        if (ctx.GetEndpoint() is not { } endpoint || !_spellings.Exists(s => s.Prefix ? sent.StartsWith(s.Path, StringComparison.Ordinal) : sent == s.Path))
            return NoSuchEndpoint(ctx).ExecuteAsync(ctx);
        // Routing's stand-in for a route asked with another method answers no method of its own.
        return endpoint.Metadata.GetMetadata<IHttpMethodMetadata>() == null ? MethodNotAllowedAsync(ctx, endpoint) : next(ctx);
    }

    // The stand-in sets the status and the Allow header; the envelope is the server's.
    private static async Task MethodNotAllowedAsync(HttpContext ctx, Endpoint refusal)
    {
        await refusal.RequestDelegate!(ctx);
        await Envelope.Fail(405, "method not allowed; use " + ctx.Response.Headers.Allow).ExecuteAsync(ctx);
    }

    /// <summary>An API call, mapped by its method: its body size and type and its header set checked before the handler.</summary>
    private RouteHandlerBuilder Api(Func<string, Delegate, RouteHandlerBuilder> map, string path, string[] headers, Func<HttpContext, Task<IResult>> handler)
    {
        _spellings.Add((path, false));
        return map(path, handler).AddEndpointFilter(async (invocation, next) => Check(invocation.HttpContext, headers) ?? await next(invocation));
    }

    /// <summary>A page or a file (GET and HEAD); a pattern that ends in a catch-all serves the files under its folder's path.</summary>
    private void Page(RouteGroupBuilder group, string pattern, Func<HttpContext, IResult> handler)
    {
        var path = pattern.Split('{')[0];
        _spellings.Add((path, path.EndsWith('/')));
        group.MapMethods(pattern, GetAndHead, handler);
    }

    private static Envelope NoSuchEndpoint(HttpContext ctx) => Envelope.Fail(404, "no such endpoint: " + (ctx.Request.Path.Value ?? "/"));

    /// <summary>The checks every API call shares: body size and type, the header set.</summary>
    private Envelope? Check(HttpContext ctx, string[] headers)
    {
        var body = RequestBody.Of(ctx);
        if (body.TooLarge) return Envelope.Fail(413, RequestBody.OverLimit(_options.MaxBodyBytes));
        if (body.Bytes.Length > 0 && !IsJsonType(ctx.Request.ContentType))
            return Envelope.Fail(400, "Content-Type must be application/json");
        foreach (var name in headers)
        {
            var value = ctx.Request.Headers[name].ToString();
            if (value.Length == 0) return Envelope.Fail(400, "missing header " + name);
        }
        if (Array.IndexOf(headers, "cp-env") >= 0 && Header(ctx, "cp-env") is not ("s" or "p"))
            return Envelope.Fail(400, "header cp-env must be \"s\" or \"p\"");
        if (Array.IndexOf(headers, "cp-stt") >= 0 && Header(ctx, "cp-stt") is not ("0" or "1"))
            return Envelope.Fail(400, "header cp-stt must be \"0\" or \"1\"");
        return null;
    }

    private Envelope VersionCheck(HttpContext ctx)
    {
        var app = Header(ctx, "cp-bid");
        var versions = _data.Versions(app, Header(ctx, "cp-env"));
        if (versions == null) return Envelope.Fail(404, "unknown app " + app);
        return new Envelope(200, new JsonArray(versions.Select(v => (JsonNode?)JsonValue.Create(v)).ToArray()), "");
    }

    private Envelope Campaign(HttpContext ctx)
    {
        var body = RequestBody.Of(ctx);
        if (body.Bytes.Length == 0) return Envelope.Fail(400, "missing body {\"count\":n}");
        if (!Utf8.IsValid(body.Bytes)) return Envelope.Fail(400, NotText);
        // Clients send the JSON text percent-encoded.
        var text = Uri.UnescapeDataString(Encoding.UTF8.GetString(body.Bytes));
        if (ParseObject(Encoding.UTF8.GetBytes(text), out var why) is not { } request) return Envelope.Fail(400, why);
        if (!TryInt(request["count"], out var count) || count < 0) return Envelope.Fail(400, "member count must be a whole number of 0 or more");
        return new Envelope(200, _data.Campaign($"{ctx.Request.Scheme}://{ctx.Request.Host}"), "");
    }

    private Envelope RemoteConfig(HttpContext ctx)
    {
        var app = Header(ctx, "cp-bid");
        var text = _data.RemoteConfigText(app);
        return text == null ? Envelope.Fail(404, "no remote settings for " + app) : new Envelope(200, JsonValue.Create(text), "");
    }

    private Envelope ServerTime()
    {
        var ms = _options.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        return new Envelope(200, new JsonObject { ["ts"] = ms.ToString(CultureInfo.InvariantCulture) }, "");
    }

    private async Task<IResult> MatchAsync(HttpContext ctx, string kind)
    {
        var body = RequestBody.Of(ctx).Bytes;
        if (ParseObject(body, out var why) is not { } report) return Envelope.Fail(400, why);
        var problem = MatchProblem(report, kind == "end");
        if (problem != null) return Envelope.Fail(400, problem);
        // Kept as the client sent it: the body has been read through as JSON, so its text is what was checked.
        if (!await _reports.AddAsync(kind, Header(ctx, "cp-bid"), Header(ctx, "cp-env"), Encoding.UTF8.GetString(body)))
            return Envelope.Fail(507, "the match-report store is full; the report was not kept");
        return new Envelope(200, JsonValue.Create(""), "");
    }

    private static string? MatchProblem(JsonObject report, bool end)
    {
        if (!IsKind(report["matchID"], JsonValueKind.Number) || !report["matchID"]!.AsValue().TryGetValue<ulong>(out _))
            return "member matchID must be a whole number of 0 or more";
        if (report["player"] is not JsonObject player) return "member player must be an object";
        if (!IsKind(player["skillzID"], JsonValueKind.Number) || !player["skillzID"]!.AsValue().TryGetValue<ulong>(out _))
            return "member player.skillzID must be a whole number of 0 or more";
        if (!IsKind(player["country"], JsonValueKind.String)) return "member player.country must be a text";
        if (!IsKind(player["displayName"], JsonValueKind.String)) return "member player.displayName must be a text";
        if (report["tournament"] is not JsonObject tournament) return "member tournament must be an object";
        if (!IsKind(tournament["type"], JsonValueKind.String)) return "member tournament.type must be a text";
        if (tournament["isCash"]?.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False)) return "member tournament.isCash must be true or false";
        if (!TryInt(tournament["entryPoint"], out _)) return "member tournament.entryPoint must be a whole number";
        if (!IsKind(tournament["entryCash"], JsonValueKind.Number)) return "member tournament.entryCash must be a number";
        if (end)
        {
            if (!TryInt(report["score"], out _)) return "member score must be a whole number";
            if (!TryInt(report["playTime"], out _)) return "member playTime must be a whole number";
        }
        return null;
    }

    private static RawReply Gateway(HttpContext ctx)
    {
        var id = ctx.Request.Query["bundleID"].ToString();
        if (!PackageId().IsMatch(id))
            return new RawReply(400, "text/plain; charset=utf-8", "bundleID must be a package identifier such as com.studio.game"u8.ToArray());
        var link = WebUtility.HtmlEncode("market://details?id=" + id);
        var page = $"""
            <!DOCTYPE html>
            <html><head><meta charset="utf-8"><title>{WebUtility.HtmlEncode(id)}</title></head>
            <body><p><a href="{link}">Open {WebUtility.HtmlEncode(id)} in the store</a></p></body></html>
            """;
        return new RawReply(200, "text/html; charset=utf-8", Encoding.UTF8.GetBytes(page));
    }

    /// <summary>The partner's notice list: plain JSON, asked for by platform ("os") and app ("id").</summary>
    private RawReply Notices(HttpContext ctx)
    {
        var os = ctx.Request.Query["os"].ToString();
        if (os is not ("aos" or "ios") || ctx.Request.Query["id"].ToString().Length == 0)
            return new RawReply(400, "text/plain; charset=utf-8", "the query needs os=aos|ios and id"u8.ToArray());
        var text = _data.NoticesText($"{ctx.Request.Scheme}://{ctx.Request.Host}");
        return new RawReply(200, "application/json; charset=utf-8", Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// A regular file of the folder with the one extension its route serves, sent from the disk with ranges (206) as
    /// a phone's video player asks for them; anything else there is no file of the route.
    /// </summary>
    private IResult ServeFile(HttpContext ctx, string prefix, string folder, string extension, string type)
    {
        var name = (ctx.Request.Path.Value ?? "/")[prefix.Length..];
        if (!FileName().IsMatch(name) || name.Contains("..", StringComparison.Ordinal) || !name.EndsWith(extension, StringComparison.Ordinal))
            return Envelope.Fail(404, "no such file");
        var root = Path.GetFullPath(Path.Combine(_data.Folder, folder));
        var file = Path.GetFullPath(Path.Combine(root, name));
        if (!file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Engine.RegularFile.NotRegular(file) != null)
            return Envelope.Fail(404, "no such file");
        // The validators of the framework's static files (If-Range, If-None-Match, If-Modified-Since): the time in
        // whole seconds, as a header carries it, and a tag of it and the length.
        var info = new FileInfo(file);
        var modified = DateTimeOffset.FromUnixTimeSeconds(new DateTimeOffset(info.LastWriteTimeUtc).ToUnixTimeSeconds());
        var tag = new EntityTagHeaderValue("\"" + (modified.ToFileTime() ^ info.Length).ToString("x", CultureInfo.InvariantCulture) + "\"");
        return Results.File(file, type, lastModified: modified, entityTag: tag, enableRangeProcessing: true);
    }

    private static string Header(HttpContext ctx, string name) => ctx.Request.Headers[name].ToString();

    private static bool IsJsonType(string? contentType) =>
        contentType != null && contentType.Split(';')[0].Trim().Equals("application/json", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The body (UTF-8) as a JSON object, or null with the client's mistake in <paramref name="why"/>. It is read
    /// through once first, so text that is not UTF-8, a string that is not valid text, a number that is not finite
    /// and nesting past the limit are named, and the object read afterwards holds nothing that fails when its values are read or written.
    /// </summary>
    private static JsonObject? ParseObject(byte[] body, out string why)
    {
        why = "body is not a JSON object";
        if (!Utf8.IsValid(body))
        {
            why = NotText;
            return null;
        }
        // One level more than allowed, so nesting past the limit is told apart from broken JSON.
        var reader = new Utf8JsonReader(body, new JsonReaderOptions { MaxDepth = MaxDepth + 1 });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray && reader.CurrentDepth >= MaxDepth)
                {
                    why = $"body is not a JSON object: nested too deeply (more than {MaxDepth} levels)";
                    return null;
                }
                // An escape may stand for half a surrogate pair, which no text holds.
                if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName && reader.ValueIsEscaped) reader.GetString();
                // A number past a double's range (1e999) is kept as sent but read back as infinity by anyone.
                if (reader.TokenType == JsonTokenType.Number && !(reader.TryGetDouble(out var value) && double.IsFinite(value)))
                {
                    var number = Encoding.UTF8.GetString(reader.ValueSpan.Length > 40 ? reader.ValueSpan[..40] : reader.ValueSpan);
                    why = $"body holds a number too large to be finite: {number}{(reader.ValueSpan.Length > 40 ? "..." : "")}";
                    return null;
                }
            }
        }
        catch (JsonException)
        {
            return null;
        }
        catch (InvalidOperationException)
        {
            why = "body is not valid text: a string holds half a surrogate pair";
            return null;
        }
        try
        {
            return JsonNode.Parse(body, documentOptions: ServerJson.Strict) as JsonObject;
        }
        catch (JsonException)
        {
            // The read-through took it, so the strict parse refused a member name given twice.
            why = "body is not a JSON object: a member name appears twice";
            return null;
        }
    }

    private const string NotText = "body is not valid text (UTF-8)";

    private static bool IsKind(JsonNode? node, JsonValueKind kind) => node != null && node.GetValueKind() == kind;

    private static bool TryInt(JsonNode? node, out int value)
    {
        value = 0;
        return IsKind(node, JsonValueKind.Number) && node!.AsValue().TryGetValue(out value);
    }
}
