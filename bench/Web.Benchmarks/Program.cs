using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Autopilot;
using BenchKit;
using HostKit;
using Microsoft.Playwright;
using Web;
using Web.Benchmarks;

// Figures of the browser front end, each printed with its goal: the page's own work per frame (messages, script,
// world and UI) at the 90th percentile, game frames reaching the page per second, the latency from a key press to
// the first drawn frame that shows it, and the bytes per frame; then frames per second the page draws in headless
// Chromium, the medians of the latency's parts, and the server's own share measured by a plain client.
// Run by hand: dotnet run -c Release --project bench/Web.Benchmarks [-- --seconds S --phone --shot FILE.png
//   --trace FILE.json --gpu-status --chromium +--some-switch] (or --chromium -disable-gpu; --help lists them all)
// Other modes: "-- capacity [--games 100,250,...] [--seconds S]" (how many games one host keeps at 60 frames per
// second, see Capacity), "-- frames [--stage N] [--frames N]" (one game's frame cost and the hash of its frames) and
// "-- visits [--visits 2000] [--at-once 20] [--frames 120] [--quiet 30]" (the host's memory after many short visits, see Visits).
// The machine has no GPU: with these switches Chromium composites in software and runs WebGL on SwiftShader, and
// reads each WebGL picture back on the page's thread for its compositor. Dropping --disable-gpu alone changes
// nothing; adding --use-angle=swiftshader --ignore-gpu-blocklist composites on SwiftShader too, which is far slower
// here (a third of the frame rate).
// The capacity run's own child: its clients.
if (args is ["clients", ..]) return await Capacity.RunClientsAsync(args[1..]);
var commandLine = new BenchmarkLine("Web.Benchmarks");
var pageOptions = new OptionTable<PageRun>()
    .Value("--seconds", "S", BenchmarkLine.Count, "seconds of steady play measured (default 15)", (o, v) => o.Seconds = v)
    .Flag("--phone", "a phone-sized page (390x844 at twice the pixels, touch) instead of a desktop one", o => o.Phone = true)
    .Value("--shot", "FILE.png", HostKit.CommandLine.Text, "a screenshot of the page at the end", (o, v) => o.Shot = v)
    .Value("--trace", "FILE.json", HostKit.CommandLine.Text, "a browser trace of the measured span", (o, v) => o.Trace = v)
    .Flag("--gpu-status", "print the browser's GPU features first", o => o.GpuStatus = true)
    .Flag("--heap", "where the page's script allocates over the span (a sampling heap profile)", o => o.Heap = true)
    .Value("--chromium", "SWITCH", HostKit.CommandLine.Text,
        "try a browser switch: +--some-switch adds it, -disable-gpu leaves a default one out", (o, v) => o.Chromium = v)
    .Flag("--help", "show this text", _ => { });
if (BenchmarkLine.AsksForHelp(args))
{
    Console.WriteLine($"""
        Web.Benchmarks: the browser front end's figures, the games one web host keeps, and a web game's frame cost.

        Usage:
          {commandLine.Command} [options]
              stage 1 in headless Chromium: the page's figures, each with its goal
          {commandLine.Command} capacity [options]
              how many games one web host keeps at 60 frames per second
          {commandLine.Command} frames [options]
              what one web game's frame costs the host, and the hash of its frames
          {commandLine.Command} visits [options]
              the web host's memory after many short visits

        Options:
        {pageOptions.Help()}

        Options of capacity:
        {Capacity.Options.Help()}

        Options of frames:
        {FrameCost.Options.Help()}

        Options of visits:
        {Visits.Options.Help()}
        """);
    return 0;
}
if (args is ["capacity", .. var capacityLine])
    return commandLine.Read(Capacity.Options, capacityLine, new Capacity.Settings()) is { } capacity ? await Capacity.RunAsync(capacity) : BenchmarkLine.Refused;
if (args is ["frames", .. var framesLine])
    return commandLine.Read(FrameCost.Options, framesLine, new FrameCost.Settings()) is { } frames ? FrameCost.Run(frames) : BenchmarkLine.Refused;
if (args is ["visits", .. var visitsLine])
    return commandLine.Read(Visits.Options, visitsLine, new Visits.Settings()) is { } visits ? await Visits.RunAsync(visits) : BenchmarkLine.Refused;
if (commandLine.Read(pageOptions, args, new PageRun()) is not { } run) return BenchmarkLine.Refused;
var (seconds, phone, shot, trace) = (run.Seconds, run.Phone, run.Shot, run.Trace);
var chromiumArgs = new List<string> { "--disable-gpu", "--disable-background-networking", "--disable-component-update", "--disable-sync", "--no-first-run" };
if (run.Chromium is { Length: > 0 } tried)
{
    if (tried[0] == '+') chromiumArgs.Add(tried[1..]);
    else chromiumArgs.Remove("-" + tried);
}

var home = Path.Combine(Path.GetTempPath(), "robobounce-web-bench-" + Guid.NewGuid().ToString("N"));
// The measured page enters stage 1 by the test road, taken by its game once the title is up.
const string benchPlayer = "bench-browser-page";
var stages = new StageRoad.Requests();
stages.Ask(benchPlayer, 1);
await using var server = WebServer.Create(new WebHostOptions
{
    Urls = "http://127.0.0.1:0",
    HomePath = home,
    AfterFrame = (game, engine) => stages.AfterFrame(game.PlayerId, engine),
}, logging: _ => { });
await server.StartAsync();
var serverAlone = await ServerAloneAsync(new Uri(server.Addresses.First().Replace("http://", "ws://", StringComparison.Ordinal) + "/ws?player=bench-plain-client"));
using var playwright = await Playwright.CreateAsync();
await using var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
{
    ExecutablePath = "/usr/bin/chromium",
    Headless = true,
    Args = chromiumArgs,
});
var context = await browser.NewContextAsync(phone
    ? new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 390, Height = 844 }, DeviceScaleFactor = 2, IsMobile = true, HasTouch = true }
    : new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 800 } });
await context.AddInitScriptAsync(TestKit.PageProbe.InitScript);
await context.AddInitScriptAsync($"localStorage.setItem('robobounce.player', '{benchPlayer}')");
var page = await context.NewPageAsync();
if (run.GpuStatus)
{
    // The browser's own account of what runs on the GPU and what in software (compositing, WebGL, rasterization).
    await page.GotoAsync("chrome://gpu");
    await page.WaitForFunctionAsync("() => /Compositing/.test(document.body.innerText + (document.querySelector('info-view')?.shadowRoot?.textContent ?? ''))", null, new PageWaitForFunctionOptions { Timeout = 10_000 });
    var text = await page.EvaluateAsync<string>("() => document.querySelector('info-view')?.shadowRoot?.textContent ?? document.body.innerText");
    var from = Math.Max(0, text.IndexOf("Graphics Feature Status", StringComparison.Ordinal));
    var to = text.IndexOf("Version Information", from, StringComparison.Ordinal);
    Console.WriteLine(string.Join(' ', text[from..(to < 0 ? text.Length : to)].Split((char[])null!, StringSplitOptions.RemoveEmptyEntries)).Replace("* ", "\n  ", StringComparison.Ordinal));
}
var wait = new PageWaitForFunctionOptions { Timeout = 60_000, PollingInterval = 50 };
await page.GotoAsync(server.Addresses.First());
await page.WaitForFunctionAsync("() => robo.names().includes('Text_Tip')", null, wait);
await page.Keyboard.PressAsync("Escape");
await page.WaitForFunctionAsync("() => !robo.names().includes('Text_Tip')", null, wait);

// Steady play: reset the page's counters, then steer left and right in short taps for the measured span.
await page.EvaluateAsync("() => { const s = robo.stats; s.frames = 0; s.bytes = 0; s.drawn = 0; s.renders = 0; s.latency.length = 0; s.keyParts.length = 0; s.works = 0; s.started = performance.now(); }");
var session = server.Hub;
var keys = new[] { "ArrowLeft", "ArrowRight" };
var end = TimeProvider.System.GetTimestamp() + (long)(seconds * TimeProvider.System.TimestampFrequency);
var presses = 0;
// A trace of the browser over the measured span, for chrome://tracing or Perfetto (costs some speed itself).
// Where the page's script allocates during play, collected objects included (a sampling heap profile).
var heapProfile = run.Heap;
ICDPSession? heap = null;
if (heapProfile)
{
    heap = await context.NewCDPSessionAsync(page);
    await heap.SendAsync("HeapProfiler.enable");
    await heap.SendAsync("HeapProfiler.startSampling", new Dictionary<string, object>
    {
        ["samplingInterval"] = 4096,
        ["includeObjectsCollectedByMajorGC"] = true,
        ["includeObjectsCollectedByMinorGC"] = true,
    });
}
ICDPSession? tracing = null;
var traceEvents = new List<JsonElement>();
var traceDone = new TaskCompletionSource();
if (trace != null)
{
    tracing = await browser.NewBrowserCDPSessionAsync();
    tracing.Event("Tracing.dataCollected").OnEvent += (_, e) =>
    {
        lock (traceEvents) traceEvents.AddRange(e!.Value.GetProperty("value").EnumerateArray().Select(x => x.Clone()));
    };
    tracing.Event("Tracing.tracingComplete").OnEvent += (_, _) => traceDone.TrySetResult();
    string[] traceCategories = ["devtools.timeline", "disabled-by-default-devtools.timeline", "disabled-by-default-devtools.timeline.frame", "v8", "v8.gc", "blink", "cc", "gpu", "viz", "input", "benchmark", "toplevel", "renderer.scheduler", "latencyInfo", "disabled-by-default-v8.gc"];
    await tracing.SendAsync("Tracing.start", new Dictionary<string, object>
    {
        ["transferMode"] = "ReportEvents",
        ["traceConfig"] = new Dictionary<string, object>
        {
            ["includedCategories"] = traceCategories,
        },
    });
}
while (TimeProvider.System.GetTimestamp() < end)
{
    var key = keys[presses++ % 2];
    await page.Keyboard.DownAsync(key);
    await page.WaitForTimeoutAsync(120);
    await page.Keyboard.UpAsync(key);
    await page.WaitForTimeoutAsync(380);
}
if (tracing != null)
{
    await tracing.SendAsync("Tracing.end");
    await traceDone.Task;
    await File.WriteAllTextAsync(trace!, JsonSerializer.Serialize(new { traceEvents }));
}
var heapLines = new List<string>();
if (heap != null)
{
    var profile = (await heap.SendAsync("HeapProfiler.stopSampling"))!.Value.GetProperty("profile");
    var bySite = new Dictionary<string, double>();
    void Walk(JsonElement node)
    {
        var f = node.GetProperty("callFrame");
        var site = FormattableString.Invariant($"{f.GetProperty("functionName").GetString()} {Path.GetFileName(f.GetProperty("url").GetString())}:{f.GetProperty("lineNumber").GetInt32() + 1}");
        bySite[site] = bySite.GetValueOrDefault(site) + node.GetProperty("selfSize").GetDouble();
        foreach (var child in node.GetProperty("children").EnumerateArray()) Walk(child);
    }
    Walk(profile.GetProperty("head"));
    heapLines.Add(FormattableString.Invariant($"    {bySite.Values.Sum() / 1024 / Math.Max(1, await page.EvaluateAsync<double>("() => robo.stats.drawn")):F1} KB per page frame in all"));
    heapLines.AddRange(bySite.OrderByDescending(p => p.Value).Take(25).Select(p => FormattableString.Invariant($"    {p.Value / 1024:F0} KB  {p.Key}")));
}
var stats = await page.EvaluateAsync<JsonElement>("""
    () => {
      const s = robo.stats, span = (performance.now() - s.started) / 1000, l = [...s.latency].sort((a, b) => a - b);
      const q = p => l.length ? l[Math.min(l.length - 1, Math.floor(p * l.length))] : -1;
      const part = i => { const v = s.keyParts.map(k => k[i]).sort((a, b) => a - b); return v.length ? v[Math.floor(v.length / 2)] : -1; };
      const gl = document.createElement('canvas').getContext('webgl2'), info = gl && gl.getExtension('WEBGL_debug_renderer_info');
      return { span, fps: s.drawn / span, renders: s.renders / span, framesPerSecond: s.frames / span, bytesPerFrame: s.bytes / Math.max(1, s.frames),
               keys: l.length, delivery: part(0), trip: part(1), waitDraw: part(2), draw: part(3), latencyMedian: q(0.5), latencyP90: q(0.9), latencyMax: l.length ? l[l.length - 1] : -1,
               worldMs: s.worldMs, uiMs: s.uiMs, workP90: (w => w.length ? w[Math.floor(0.9 * w.length)] : -1)(Array.from(s.work.subarray(0, Math.min(s.works, s.work.length))).sort((a, b) => a - b)),
               webgl: gl ? gl.getParameter(info ? info.UNMASKED_RENDERER_WEBGL : gl.RENDERER) : 'none' };
    }
    """);
double D(string name) => stats.GetProperty(name).GetDouble();
Console.WriteLine(phone ? "phone-sized page (390x844 @2x, touch)" : "desktop-sized page (1280x800)");
// The figures the page is held to; the lines after them say where the time goes.
void Goal(string what, string value, string goal, bool met) => Console.WriteLine($"  {what,-19} {value,-28} goal {goal,-16} {(met ? "ok" : "MISSED")}");
Goal("page's own work", FormattableString.Invariant($"{D("workP90"):F2} ms per frame at 90%"), "at most 2 ms", D("workP90") <= 2);
Goal("game frames", FormattableString.Invariant($"{D("framesPerSecond"):F1} reach the page per s"), "60", D("framesPerSecond") >= 59.5);
Goal("key to frame", FormattableString.Invariant($"median {D("latencyMedian"):F1} ms"), "at most 33 ms", D("latencyMedian") is >= 0 and <= 33);
Goal("bytes per frame", FormattableString.Invariant($"{D("bytesPerFrame"):F0} B"), "under 2 KB", D("bytesPerFrame") < 2048);
Console.WriteLine("  webgl               " + stats.GetProperty("webgl").GetString());
Console.WriteLine(FormattableString.Invariant($"  page draws          {D("fps"):F1} frames per second over {D("span"):F1} s of play"));
Console.WriteLine(FormattableString.Invariant($"  with a new frame    {D("renders"):F1} per second (the others had nothing new to draw)"));
Console.WriteLine(FormattableString.Invariant($"  game frames shown   {D("framesPerSecond"):F1} per second (the game runs at 60)"));
Console.WriteLine(FormattableString.Invariant($"  key to frame        median {D("latencyMedian"):F1} ms, 90% {D("latencyP90"):F1} ms, max {D("latencyMax"):F1} ms over {D("keys"):F0} presses"));
Console.WriteLine(FormattableString.Invariant($"    median parts      key to page {D("delivery"):F1}, page to frame back {D("trip"):F1}, wait for a draw {D("waitDraw"):F1}, draw {D("draw"):F1} ms"));
Console.WriteLine(FormattableString.Invariant($"    page's own draw   world {D("worldMs"):F1} ms (three.js issuing the commands), UI {D("uiMs"):F1} ms, recent averages"));
Console.WriteLine(FormattableString.Invariant($"  server alone        median {serverAlone.Median:F1} ms, 90% {serverAlone.P90:F1} ms from a key sent to its frame received by a plain client on loopback"));
Console.WriteLine(FormattableString.Invariant($"  bytes per frame     {D("bytesPerFrame"):F0} B received on average"));
if (heapLines.Count > 0)
{
    Console.WriteLine("  allocated by the page's script over the span, by place (sampled):");
    foreach (var line in heapLines) Console.WriteLine(line);
}
if (shot != null) await page.ScreenshotAsync(new PageScreenshotOptions { Path = shot });
await context.CloseAsync();
// The games save as the host stops; only then is their folder done with.
await server.StopAsync();
try
{
    Directory.Delete(home, recursive: true);
}
catch (IOException)
{
}
return 0;

// The game server's share of the latency, without a browser: a plain WebSocket client on loopback sends key
// presses and releases and waits each time for the first frame that has applied it.
static async Task<(double Median, double P90)> ServerAloneAsync(Uri address)
{
    using var ws = new ClientWebSocket();
    await ws.ConnectAsync(address, CancellationToken.None);
    var buffer = new byte[1 << 16];
    async Task<JsonElement> ReceiveAsync()
    {
        var length = 0;
        ValueWebSocketReceiveResult r;
        do
        {
            if (length == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
            r = await ws.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
            length += r.Count;
        } while (!r.EndOfMessage);
        using var doc = JsonDocument.Parse(buffer.AsMemory(0, length));
        return doc.RootElement.Clone();
    }
    // Until the game runs its title.
    while (true)
    {
        var m = await ReceiveAsync();
        if (m.GetProperty("t").GetString() == "f" && m.GetProperty("f").GetInt32() > 120) break;
    }
    var times = new List<double>();
    for (var n = 1; n <= 40; n++)
    {
        var started = TimeProvider.System.GetTimestamp();
        var down = n % 2 == 1 ? "true" : "false";
        var key = Encoding.UTF8.GetBytes(FormattableString.Invariant($"{{\"t\":\"key\",\"k\":\"ArrowLeft\",\"d\":{down},\"n\":{n}}}"));
        await ws.SendAsync(key, WebSocketMessageType.Text, true, CancellationToken.None);
        while (true)
        {
            var m = await ReceiveAsync();
            if (m.GetProperty("t").GetString() == "f" && m.GetProperty("a").GetInt64() >= n) break;
        }
        times.Add(TimeProvider.System.GetElapsedTime(started).TotalMilliseconds);
        // Keys come at a player's pace, not back to back.
        await Task.Delay(100 + n % 7 * 3);
    }
    await ws.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None);
    times.Sort();
    return (times[times.Count / 2], times[times.Count * 9 / 10]);
}

/// <summary>What the page's line asks for.</summary>
internal sealed class PageRun
{
    public int Seconds { get; set; } = 15;

    public bool Phone { get; set; }

    public string? Shot { get; set; }

    public string? Trace { get; set; }

    public bool GpuStatus { get; set; }

    public bool Heap { get; set; }

    public string? Chromium { get; set; }
}
