using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using BenchKit;
using GameServer;
using GameServer.Benchmarks;
using HostKit;

// The game server under a stream of large match reports: its peak memory (RSS) and the time per report, the first
// 50 against the last 50. The server runs in a child process of its own, so its memory is its own.
// Run by hand: dotnet run -c Release --project bench/GameServer.Benchmarks [-- --reports 1000 --kb 60]
// Other mode: "-- slow-bodies [--connections 10000] [--hold 60] [--after 60] [--rate 50] [--again]" (the program
// under connections that trickle their bodies, see SlowBodies).
if (args is ["serve", var folder])
{
    await using var server = await GameServerHost.StartAsync(new GameServerOptions
    {
        Url = "http://127.0.0.1:0",
        ReportsPath = Path.Combine(folder, "match-reports.db"),
        // One driver sends every report: the per-client limit would measure the limiter instead.
        ReportsPerMinute = int.MaxValue,
    });
    Console.WriteLine(server.BaseUrl);
    await Console.In.ReadLineAsync();
    return 0;
}

var commandLine = new BenchmarkLine("GameServer.Benchmarks");
var options = new OptionTable<ReportStream>()
    .Value("--reports", "N", BenchmarkLine.Count, "match reports to send (default 1000)", (o, v) => o.Reports = v)
    .Value("--kb", "KB", BenchmarkLine.Count, "the size of each, in KB (default 60)", (o, v) => o.Kb = v)
    .Flag("--help", "show this text", _ => { });
if (BenchmarkLine.AsksForHelp(args))
{
    Console.WriteLine($"""
        GameServer.Benchmarks: the game server's memory and time per report under a stream of match reports, and under slow connections.

        Usage:
          {commandLine.Command} [options]
              match reports one after another: the server's peak memory and the time per report
          {commandLine.Command} slow-bodies [options]
              the server under many connections that trickle their bodies

        Options:
        {options.Help()}

        Options of slow-bodies:
        {SlowBodies.Options.Help()}
        """);
    return 0;
}
if (args is ["slow-bodies", .. var slowLine])
    return commandLine.Read(SlowBodies.Options, slowLine, new SlowBodies.Settings()) is { } slow ? await SlowBodies.RunAsync(slow) : BenchmarkLine.Refused;
if (commandLine.Read(options, args, new ReportStream()) is not { } stream) return BenchmarkLine.Refused;
var (reports, kb) = (stream.Reports, stream.Kb);
var home = Directory.CreateTempSubdirectory("gameserver-bench-").FullName;
var serve = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardInput = true, RedirectStandardOutput = true };
// Run as "dotnet X.dll" the child needs the dll named; run from its own launcher it does not.
if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") serve.ArgumentList.Add(typeof(Program).Assembly.Location);
serve.ArgumentList.Add("serve");
serve.ArgumentList.Add(home);
using var child = Process.Start(serve)!;
var baseUrl = await child.StandardOutput.ReadLineAsync() ?? throw new InvalidOperationException("the server did not start");
using var http = new HttpClient { BaseAddress = new Uri(baseUrl) };
var startRss = ProcessMemory.Megabytes(child.Id, "VmRSS");
var times = new double[reports];
var pad = new string('x', kb * 1024 - 200);
for (var i = 0; i < reports; i++)
{
    var body = $$"""{"matchID":{{i}},"player":{"skillzID":2,"country":"kr","displayName":"P"},"tournament":{"type":"t","isCash":false,"entryPoint":0,"entryCash":0},"note":"{{pad}}"}""";
    using var request = new HttpRequestMessage(HttpMethod.Put, Routes.MatchBegin) { Content = new StringContent(body, Encoding.UTF8) };
    request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
    foreach (var (name, value) in new[] { ("cp-stt", "1"), ("cp-bid", "com.studio.robobounce"), ("cp-pfm", "2"), ("cp-ver", "1.0.0"), ("cp-env", "p"), ("cp-mkt", "gp") })
        request.Headers.TryAddWithoutValidation(name, value);
    var started = Stopwatch.GetTimestamp();
    using var reply = await http.SendAsync(request);
    times[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    if (!reply.IsSuccessStatusCode) throw new InvalidOperationException($"report {i}: {(int)reply.StatusCode} {await reply.Content.ReadAsStringAsync()}");
}
var peak = ProcessMemory.Megabytes(child.Id, "VmHWM");
await child.StandardInput.WriteLineAsync();
await child.WaitForExitAsync();
var stored = Directory.GetFiles(home).Sum(f => new FileInfo(f).Length);
Directory.Delete(home, recursive: true);
var window = Math.Min(50, reports);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{reports} reports of {kb} KB: server RSS {startRss} MB at start, peak {peak} MB; median per report {Median(times[..window]):F1} ms (first {window}), {Median(times[^window..]):F1} ms (last {window}); {stored / 1024 / 1024} MB on disk"));
return 0;

static double Median(double[] values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}

/// <summary>What the line asks for: how many reports, of what size.</summary>
internal sealed class ReportStream
{
    public int Reports { get; set; } = 1000;

    public int Kb { get; set; } = 60;
}
