using System.Buffers.Text;
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using Autopilot;
using BenchKit;
using HostKit;
using Microsoft.Extensions.Logging;
using Web;

namespace Web.Benchmarks;

/// <summary>
/// How many games one web host keeps at 60 frames per second. For each count of games in turn, a child process
/// opens that many plain WebSocket clients that play as a page does (a stage the host's games enter by the test
/// road, then steering left and right in short taps, saying each of their own 60 frames a second that they began
/// one); once every game is
/// in play the host here measures, over a span, the share of ticks whose frame went out within 5 ms and its own
/// processor time per game. The clients run in their own process so that their work is not the host's.
/// </summary>
internal static class Capacity
{
    /// <summary>What the capacity line asks for: the counts of games in turn and the span measured at each.</summary>
    internal sealed class Settings
    {
        public int[] Steps { get; set; } = [100, 250, 500, 750, 1000];

        public int Seconds { get; set; } = 15;
    }

    public static OptionTable<Settings> Options { get; } = new OptionTable<Settings>()
        .Value("--games", "N,N,...", Counts, "the counts of games, in turn (default 100,250,500,750,1000)", (o, v) => o.Steps = v)
        .Value("--seconds", "S", BenchmarkLine.Count, "seconds measured at each count (default 15)", (o, v) => o.Seconds = v);

    private static int[] Counts(string name, string value)
    {
        try
        {
            return value.Split(',').Select(n => BenchmarkLine.Count(name, n)).ToArray();
        }
        catch (FormatException)
        {
            throw new FormatException($"option '{name}' needs counts of games, whole numbers 1 or more between commas, not '{value}'");
        }
    }

    public static async Task<int> RunAsync(Settings settings)
    {
        var (steps, seconds) = (settings.Steps, settings.Seconds);
        var home = Path.Combine(Path.GetTempPath(), "robobounce-web-capacity-" + Guid.NewGuid().ToString("N"));
        var stages = new StageRoad.Requests();
        var options = new WebHostOptions
        {
            Urls = "http://127.0.0.1:0",
            HomePath = home,
            MaxGames = steps.Max(),
            AfterFrame = (game, engine) => stages.AfterFrame(game.PlayerId, engine),
        };
        await using var server = WebServer.Create(options, logging: b => b.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning));
        await server.StartAsync();
        var socket = server.Addresses.First().Replace("http://", "ws://", StringComparison.Ordinal) + "/ws";
        Console.WriteLine(FormattableString.Invariant($"capacity of one web host on {Environment.ProcessorCount} cores ({seconds} s measured per step, all games in play)"));
        Console.WriteLine("   games  on time (goal 99 %)  99 % sent within  not sent  CPU per game  in game loops  memory per game  frames seen by clients  collections, paused  clients used");
        var baseline = MemoryNow();
        var failed = false;
        foreach (var games in steps)
        {
            for (var i = 0; i < games; i++) stages.Ask(Player("cap" + games, i), StageOf(i));
            using var clients = StartClients(socket, games, "cap" + games);
            var started = Stopwatch.GetTimestamp();
            string? ready;
            try
            {
                ready = await clients.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(5));
            }
            catch (TimeoutException)
            {
                ready = "not in play after 5 minutes";
            }
            if (ready != "ready")
            {
                Console.WriteLine(FormattableString.Invariant($"  {games,6}  the clients did not get into play: {ready ?? "(ended)"}"));
                if (!clients.HasExited) clients.Kill(entireProcessTree: true);
                failed = true;
                break;
            }
            var startSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
            // The last games to start are still compiling and filling their pools.
            await Task.Delay(TimeSpan.FromSeconds(3));
            var received0 = await CountAsync(clients);
            var cpu0 = CpuNow();
            var clientsCpu0 = clients.TotalProcessorTime;
            var gc0 = (Count: GC.CollectionCount(0), Pause: GC.GetTotalPauseDuration());
            server.Hub.Timing.Take();
            var span = Stopwatch.StartNew();
            await Task.Delay(TimeSpan.FromSeconds(seconds));
            var timing = server.Hub.Timing.Take();
            var cpu1 = CpuNow();
            var clientsCpu = (clients.TotalProcessorTime - clientsCpu0).TotalSeconds;
            var wall = span.Elapsed.TotalSeconds;
            var collections = (GC.CollectionCount(0) - gc0.Count) / wall;
            var paused = (GC.GetTotalPauseDuration() - gc0.Pause).TotalSeconds / wall;
            var received = (await CountAsync(clients) - received0) / wall / games;
            var memory = (MemoryNow() - baseline) / games;
            await clients.StandardInput.WriteLineAsync("stop");
            await clients.WaitForExitAsync();
            // Closed pages save and end their games; the next step starts with none.
            while (server.Hub.Count > 0) await Task.Delay(100);
            var perGame = (cpu1.Total - cpu0.Total).TotalSeconds / wall / games;
            var inLoops = (cpu1.GameLoops - cpu0.GameLoops).TotalSeconds / Math.Max(1e-9, (cpu1.Total - cpu0.Total).TotalSeconds);
            Console.WriteLine(FormattableString.Invariant(
                $"  {games,6}  {timing.OnTimeShare * 100,8:F2} % {(timing.OnTimeShare >= 0.99 ? "ok" : "MISSED"),-7}  {timing.SentWithinMs(0.99),8} ms  {(double)timing.NotSent / Math.Max(1, timing.Ticks) * 100,7:F2} %  {perGame * 100,8:F2} % of a core  {inLoops * 100,6:F0} %  {memory / 1048576.0,10:F1} MB  {received,8:F1} per s  {collections,5:F1} per s {paused * 100,5:F2} %  {clientsCpu / wall,5:F1} cores  (all in play after {startSeconds:F0} s)"));
            if (timing.OnTimeShare < 0.99) break;
        }
        await server.StopAsync();
        try
        {
            Directory.Delete(home, recursive: true);
        }
        catch (IOException)
        {
        }
        return failed ? 1 : 0;
    }

    private static string Player(string prefix, int i) => FormattableString.Invariant($"{prefix}-{i:D5}");

    /// <summary>The later stages have the longest time limits, so the first games are still in play when the last start.</summary>
    private static int StageOf(int i) => 61 + i % 30;

    private static Process StartClients(string socket, int games, string prefix)
    {
        // The same program, in its clients mode.
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(Capacity).Assembly.Location);
        foreach (var a in new[] { "clients", socket, games.ToString(CultureInfo.InvariantCulture), prefix }) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    private static async Task<long> CountAsync(Process clients)
    {
        await clients.StandardInput.WriteLineAsync("count");
        await clients.StandardInput.FlushAsync();
        return long.Parse((await clients.StandardOutput.ReadLineAsync())!, CultureInfo.InvariantCulture);
    }

    /// <summary>This process's processor time, and the share of it spent on the games' own threads.</summary>
    private static (TimeSpan Total, TimeSpan GameLoops) CpuNow()
    {
        var total = Process.GetCurrentProcess().TotalProcessorTime;
        long ticks = 0;
        // Linux: each thread's user and system clock ticks (fields 14 and 15 of its stat line), by its name.
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith("game ", StringComparison.Ordinal)) continue;
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks += long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            }
            catch (IOException)
            {
                // The thread ended meanwhile.
            }
        }
        return (total, TimeSpan.FromSeconds(ticks / 100.0));
    }

    private static long MemoryNow()
    {
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }

    /// <summary>
    /// The child's side: opens the clients, says "ready" once every one is in play, answers "count" with the frames
    /// received so far, and on "stop" closes them all and ends.
    /// </summary>
    public static async Task<int> RunClientsAsync(string[] args)
    {
        var socket = args[0];
        var games = int.Parse(args[1], CultureInfo.InvariantCulture);
        var prefix = args[2];
        var playing = 0;
        var allPlaying = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var stop = new CancellationTokenSource();
        var clients = new List<PlainClient>();
        var runs = new List<Task>();
        for (var i = 0; i < games; i++)
        {
            var client = new PlainClient(new Uri($"{socket}?player={Player(prefix, i)}"), i, () =>
            {
                if (Interlocked.Increment(ref playing) == games) allPlaying.TrySetResult();
            });
            clients.Add(client);
            runs.Add(client.RunAsync(stop.Token));
        }
        var firstFault = Task.WhenAny(runs).Unwrap();
        if (await Task.WhenAny(allPlaying.Task, firstFault) != allPlaying.Task)
        {
            Console.WriteLine(firstFault.Exception?.GetBaseException().Message ?? "a client ended");
            return 1;
        }
        Console.WriteLine("ready");
        // The console reads block: on a thread of their own, so that no client waits behind them.
        while (await Task.Factory.StartNew(Console.ReadLine, TaskCreationOptions.LongRunning) is { } line && line != "stop")
        {
            if (line == "count") Console.WriteLine(clients.Sum(c => Interlocked.Read(ref c.Frames)).ToString(CultureInfo.InvariantCulture));
        }
        await stop.CancelAsync();
        await Task.WhenAll(runs.Select(async r =>
        {
            try
            {
                await r;
            }
            catch (Exception e) when (e is OperationCanceledException or WebSocketException)
            {
            }
        }));
        foreach (var client in clients) client.Dispose();
        return 0;
    }

    /// <summary>A page without a browser: reads every message, says when it begins a frame, plays by script.</summary>
    private sealed class PlainClient(Uri address, int phase, Action playing) : IDisposable
    {
        private readonly ClientWebSocket _ws = new();

        public void Dispose() => _ws.Dispose();
        private volatile int _frame;
        private volatile bool _playing;
        private volatile bool _tip;
        private long _seq;
        public long Frames;

        public async Task RunAsync(CancellationToken stop)
        {
            await _ws.ConnectAsync(address, stop);
            var reading = ReadAsync();
            try
            {
                using var tick = new PeriodicTimer(TimeSpan.FromSeconds(1.0 / 60));
                var ticks = 0;
                var tipClosed = false;
                while (await tick.WaitForNextTickAsync(stop))
                {
                    ticks++;
                    var frame = _frame;
                    await SendAsync(FormattableString.Invariant($"{{\"t\":\"seen\",\"f\":{frame}}}"));
                    // The host's game enters its stage once its title is up.
                    if (!_playing) continue;
                    if (_tip && !tipClosed)
                    {
                        tipClosed = true;
                        await KeyAsync("Escape", true);
                        await KeyAsync("Escape", false);
                    }
                    // A short tap every second, left and right in turn (the robot stays on its blocks), each game at its own moment.
                    var t = (ticks + phase) % 60;
                    if (t == 0) await KeyAsync((ticks + phase) / 60 % 2 == 0 ? "ArrowLeft" : "ArrowRight", true);
                    else if (t == 3) await KeyAsync((ticks + phase) / 60 % 2 == 0 ? "ArrowLeft" : "ArrowRight", false);
                }
            }
            finally
            {
                if (_ws.State == WebSocketState.Open)
                {
                    try
                    {
                        await _ws.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None);
                    }
                    catch (WebSocketException)
                    {
                    }
                }
                await reading;
            }
        }

        private Task KeyAsync(string key, bool down)
            => SendAsync(FormattableString.Invariant($"{{\"t\":\"key\",\"k\":\"{key}\",\"d\":{(down ? "true" : "false")}}}"));

        private async Task SendAsync(string json)
        {
            var n = ++_seq;
            await _ws.SendAsync(Encoding.UTF8.GetBytes(FormattableString.Invariant($"{json[..^1]},\"n\":{n}}}")), WebSocketMessageType.Text, true, CancellationToken.None);
        }

        private async Task ReadAsync()
        {
            var buffer = new byte[1 << 20];
            try
            {
                while (true)
                {
                    var length = 0;
                    ValueWebSocketReceiveResult r;
                    do
                    {
                        if (length == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
                        r = await _ws.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                        if (r.MessageType == WebSocketMessageType.Close) return;
                        length += r.Count;
                    } while (!r.EndOfMessage);
                    var m = buffer.AsSpan(0, length);
                    // A frame begins {"t":"f","f":N: its number is all a page needs to say it began drawing.
                    if (!m.StartsWith("{\"t\":\"f\",\"f\":"u8) || !Utf8Parser.TryParse(m[13..], out int frame, out _)) continue;
                    _frame = frame;
                    Interlocked.Increment(ref Frames);
                    // The first run's tutorial waits for the back key.
                    if (!_tip && m.IndexOf("\"Text_Tip\""u8) >= 0) _tip = true;
                    if (!_playing && m.IndexOf("\"Text_PlayScore\""u8) >= 0)
                    {
                        _playing = true;
                        playing();
                    }
                }
            }
            catch (WebSocketException)
            {
            }
        }
    }
}
