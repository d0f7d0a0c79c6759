using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using CsCheck;
using GameServer;
using Xunit.Abstractions;

namespace Reliability.Tests;

/// <summary>
/// Random request bodies through the real game server on loopback: match reports and campaign requests made of
/// random tokens, nested past the reader's depth, holding half a surrogate pair, or spliced with bytes that may be
/// no UTF-8. Every body is answered 200 or 400 with the envelope's error, never 500, and the server logs no error;
/// nesting too deep and text that is not valid are refused as such.
/// A few thousand cases here; ROBOBOUNCE_FUZZ_CASES=100000 by hand.
/// </summary>
public sealed class RequestBodyFuzzTests : IDisposable
{
    private static readonly long Cases = long.TryParse(Environment.GetEnvironmentVariable("ROBOBOUNCE_FUZZ_CASES"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 3000;

    private const string Report =
        """{"matchID":1,"player":{"skillzID":2,"country":"kr","displayName":"P"},"tournament":{"type":"t","isCash":false,"entryPoint":0,"entryCash":0},"score":1,"playTime":2}""";

    private readonly string _folder = Directory.CreateTempSubdirectory("request-fuzz-").FullName;
    private readonly ConcurrentQueue<string> _log = new();
    private readonly ITestOutputHelper _output;
    private readonly GameServerHost _server;
    private readonly HttpClient _http;

    public RequestBodyFuzzTests(ITestOutputHelper output)
    {
        _output = output;
        _server = GameServerHost.StartAsync(new GameServerOptions
        {
            Url = "http://127.0.0.1:0",
            ReportsPath = Path.Combine(_folder, "match-reports.db"),
            // One client sends every case.
            ReportsPerMinute = 60_000_000,
            Log = _log.Enqueue,
        }).GetAwaiter().GetResult();
        _http = new HttpClient { BaseAddress = new Uri(_server.BaseUrl) };
    }

    public void Dispose()
    {
        _http.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A body and the reason it must be refused for, if it must.</summary>
    public sealed record Body(string Route, byte[] Bytes, string? Refusal)
    {
        // Printable ASCII as it is, every other byte as \xNN; long bodies cut.
        public override string ToString() =>
            $"{Route} [{Refusal}] " + string.Concat(Bytes.Take(300).Select(b => b is >= 0x20 and < 0x7F ? ((char)b).ToString() : $"\\x{b:X2}"));
    }

    private static readonly Gen<string> Route = Gen.OneOf(Routes.MatchBegin, Routes.MatchEnd, Routes.Campaign);

    private static readonly Gen<string> Token = Gen.OneOf(
        Gen.OneOf("{", "}", "[", "]", ",", ":", "\"matchID\"", "\"player\"", "\"count\"", "0", "-1", "1e400",
            "18446744073709551616", "null", "true", "\"\"", "\"\\ud800\"", "\"\\udfff\"", "\"\\ud83d\\ude00\"", "\"\\u0000\"", "\"é\""),
        Gen.String[0, 6].Select(s => System.Text.Json.JsonSerializer.Serialize(s)));

    // Random tokens, alone or as the value of one more member of a sound report.
    private static readonly Gen<Body> Tokens = Gen.Select(Route, Token.Array[0, 30], Gen.Bool, (route, tokens, inside) =>
    {
        var text = string.Concat(tokens);
        return new Body(route, Encoding.UTF8.GetBytes(inside ? Report[..^1] + ",\"x\":" + text + "}" : text), null);
    });

    // A sound report with one more member nested this deep (the report itself is the first level), maybe left open.
    private static readonly Gen<Body> Deep = Gen.Select(Route, Gen.Int[1, 3000], Gen.Bool, Gen.Bool, (route, depth, arrays, closed) =>
    {
        var text = new StringBuilder(Report[..^1]).Append(",\"x\":");
        for (var i = 1; i < depth; i++) text.Append(arrays ? "[" : "{\"a\":");
        text.Append('1');
        if (closed)
        {
            for (var i = 1; i < depth; i++) text.Append(arrays ? ']' : '}');
            text.Append('}');
        }
        // Left open or not, the level past the limit is reached before the end.
        return new Body(route, Encoding.UTF8.GetBytes(text.ToString()), depth > 64 ? "nested too deeply" : null);
    });

    // A sound report whose name is half a surrogate pair.
    private static readonly Gen<Body> Half = Gen.Select(Route, Gen.Int[0xD800, 0xDFFF], (route, unit) =>
        new Body(route, Encoding.UTF8.GetBytes(Report.Replace("\"P\"", $"\"\\u{unit:x4}\"", StringComparison.Ordinal)), "not valid text"));

    // A sound report with bytes spliced in, which may or may not make UTF-8.
    private static readonly Gen<Body> Spliced = Gen.Select(Route, Gen.Int[0, Report.Length], Gen.Byte[0x80, 0xFF].Array[1, 4], (route, at, bytes) =>
    {
        var text = Encoding.UTF8.GetBytes(Report);
        byte[] body = [.. text[..at], .. bytes, .. text[at..]];
        return new Body(route, body, Utf8.IsValid(body) ? null : "not valid text");
    });

    private static readonly Gen<Body> Bodies = Gen.OneOf(Tokens, Deep, Half, Spliced, Gen.Select(Route, Gen.Byte.Array[0, 64], (route, bytes) => new Body(route, bytes, null)));

    private async Task Check(Body body)
    {
        var campaign = body.Route == Routes.Campaign;
        using var request = new HttpRequestMessage(campaign ? HttpMethod.Post : HttpMethod.Put, body.Route) { Content = new ByteArrayContent(body.Bytes) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        foreach (var (name, value) in new[] { ("cp-stt", "1"), ("cp-bid", "com.studio.robobounce"), ("cp-pfm", "2"), ("cp-ver", "1.0.0"), ("cp-env", "p"), ("cp-mkt", "gp") })
            request.Headers.TryAddWithoutValidation(name, value);

        // A server error's line is written before its reply: what is logged from here on is this case's.
        _log.Clear();
        using var reply = await _http.SendAsync(request);
        var status = (int)reply.StatusCode;
        var envelope = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!.AsObject();
        var error = envelope["error"]!.GetValue<string>();

        Assert.True(status is 200 or 400, $"{status} {error}");
        Assert.Equal(status == 200, error.Length == 0);
        if (body.Refusal != null) Assert.Equal((400, true), (status, error.Contains(body.Refusal, StringComparison.Ordinal)));
        Assert.DoesNotContain(_log, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Every_request_body_is_answered_200_or_400_and_a_body_the_reader_cannot_take_says_why()
        => await Bodies.SampleAsync(Check, writeLine: _output.WriteLine, iter: Cases, threads: 1);
}
