using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using BenchKit;
using GameServer;
using HostKit;

namespace GameServer.Benchmarks;

/// <summary>
/// The game server program, as built with its own runtime settings, under many connections that each send most of
/// a large body and then trickle the rest, a byte a second: its memory (RSS) while they hang on and after they have
/// gone, how many of them it took, and whether other clients are answered meanwhile: one on a new connection once
/// a second, and a player on the connection it had before they came, sending a steady stream of requests.
/// </summary>
internal static partial class SlowBodies
{
    private const int Declared = 65_000;
    private const int SentAtOnce = 60_000;

    public static OptionTable<Settings> Options { get; } = new OptionTable<Settings>()
        .Value("--connections", "N", BenchmarkLine.Count, "slow connections to open (default 10000)", (o, v) => o.Connections = v)
        .Value("--hold", "S", BenchmarkLine.Count, "seconds they trickle (default 60)", (o, v) => o.Hold = v)
        .Value("--after", "S", BenchmarkLine.Count, "seconds watched after they are gone (default 60)", (o, v) => o.After = v)
        .Value("--rate", "N", BenchmarkLine.Count, "the player's requests a second (default 50)", (o, v) => o.Rate = v)
        .Flag("--again", "cut connections come back at once", o => o.Again = true);

    public static async Task<int> RunAsync(Settings settings)
    {
        var (connections, hold, after, rate, again) = (settings.Connections, settings.Hold, settings.After, settings.Rate, settings.Again);
        var folder = Directory.CreateTempSubdirectory("gameserver-slow-").FullName;
        foreach (var file in Directory.GetFiles(GameServerOptions.DefaultDataPath, "*.json"))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        var program = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true };
        foreach (var a in new[] { typeof(GameServerHost).Assembly.Location, "--urls", "http://127.0.0.1:0", "--data", folder }) program.ArgumentList.Add(a);
        using var server = Process.Start(program)!;
        try
        {
            var first = await server.StandardOutput.ReadLineAsync() ?? throw new InvalidOperationException("the server did not start");
            // Its request lines are not measured: read them away so its output never blocks it.
            _ = server.StandardOutput.ReadToEndAsync();
            var url = new Uri(Address().Match(first).Value);
            using var player = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 }) { BaseAddress = url, Timeout = TimeSpan.FromSeconds(5) };
            for (var i = 0; i < 20; i++) await AskOnceAsync(url);
            await AskAsync(player, keepConnection: true);
            var before = ProcessMemory.Megabytes(server.Id, "VmRSS");

            var slow = await WhilePlayingAsync(player, rate, OpenAsync(url, connections));
            var opened = slow.Count;
            var (held, newcomer, played) = (0L, new Tally(), new Tally());
            for (var s = 0; s < hold; s++)
            {
                var second = Task.Delay(1000);
                await TrickleAsync(slow);
                if (again)
                {
                    foreach (var c in slow.Where(c => c.Cut)) c.Socket.Dispose();
                    var back = await WhilePlayingAsync(player, rate, OpenAsync(url, slow.Count(c => c.Cut)));
                    opened += back.Count;
                    slow = [.. slow.Where(c => !c.Cut), .. back];
                }
                newcomer.Add(await AskOnceAsync(url));
                for (var i = 0; i < rate; i++) played.Add(await AskAsync(player, keepConnection: true));
                held = Math.Max(held, ProcessMemory.Megabytes(server.Id, "VmRSS"));
                await second;
            }
            var stillOpen = slow.Count(c => !c.Cut);
            foreach (var c in slow) c.Socket.Dispose();

            var (gone, newcomerAfter, playedAfter) = (new List<long>(), new Tally(), new Tally());
            for (var s = 0; s < after; s++)
            {
                var second = Task.Delay(1000);
                newcomerAfter.Add(await AskOnceAsync(url));
                for (var i = 0; i < rate; i++) playedAfter.Add(await AskAsync(player, keepConnection: true));
                gone.Add(ProcessMemory.Megabytes(server.Id, "VmRSS"));
                await second;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
                {connections} connections, each {SentAtOnce} bytes of a {Declared}-byte body, then a byte a second for {hold} s{(again ? ", cut ones coming back" : "")}:
                  server RSS {before} MB before, at most {held} MB while they hang on; after they have gone {Readings(gone)} (peak {ProcessMemory.Megabytes(server.Id, "VmHWM")} MB)
                  connections: {opened} opened, {opened - stillOpen} of them cut by the server (at once past its limit, or too slow), {stillOpen} still open at the end
                  a client on a new connection once a second: {newcomer} answered while they hang on, {newcomerAfter} after
                  a player on its own connection, {rate} requests a second: {played} answered while they hang on, {playedAfter} after
                """));
        }
        finally
        {
            server.Kill();
            await server.WaitForExitAsync();
            Directory.Delete(folder, recursive: true);
        }
        return 0;
    }

    /// <summary>Opens connections, a few hundred at a time, each sending its request's head and the first bytes of its body.</summary>
    private static async Task<List<Slow>> OpenAsync(Uri url, int count)
    {
        var head = Encoding.ASCII.GetBytes($"POST {Routes.Campaign} HTTP/1.1\r\nHost: {url.Authority}\r\n" +
            "cp-stt: 1\r\ncp-bid: com.studio.robobounce\r\ncp-pfm: 2\r\ncp-ver: 1.0.0\r\ncp-env: p\r\ncp-mkt: gp\r\n" +
            $"Content-Type: application/json\r\nContent-Length: {Declared}\r\n\r\n");
        var body = new byte[SentAtOnce];
        Array.Fill(body, (byte)' ');
        var open = new List<Slow>();
        for (var done = 0; done < count; done += 250)
        {
            var batch = await Task.WhenAll(Enumerable.Range(0, Math.Min(250, count - done)).Select(async _ =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                var slow = new Slow(socket);
                try
                {
                    await socket.ConnectAsync(url.Host, url.Port);
                    await socket.SendAsync(head);
                    await socket.SendAsync(body);
                }
                catch (SocketException)
                {
                    slow.Cut = true;
                }
                return slow;
            }));
            open.AddRange(batch);
        }
        return open;
    }

    /// <summary>
    /// Waits for the connections' opening while the player goes on asking at its rate, not counted: opening
    /// thousands takes seconds, and a player in steady use does not pause while others come.
    /// </summary>
    private static async Task<List<Slow>> WhilePlayingAsync(HttpClient player, int rate, Task<List<Slow>> opening)
    {
        while (!opening.IsCompleted)
        {
            var next = Task.Delay(1000 / rate);
            await AskAsync(player, keepConnection: true);
            await Task.WhenAny(next, opening);
        }
        return await opening;
    }

    /// <summary>One more byte on every connection the server has not cut.</summary>
    private static async Task TrickleAsync(List<Slow> open)
    {
        byte[] one = [(byte)' '];
        await Task.WhenAll(open.Where(c => !c.Cut).Select(async c =>
        {
            try
            {
                // A connection the server cut reads as readable: closed, or answered.
                if (c.Socket.Poll(0, SelectMode.SelectRead)) c.Cut = true;
                else await c.Socket.SendAsync(one);
            }
            catch (SocketException)
            {
                c.Cut = true;
            }
        }));
    }

    /// <summary>A version check on a connection of its own.</summary>
    private static async Task<bool> AskOnceAsync(Uri url)
    {
        using var http = new HttpClient { BaseAddress = url, Timeout = TimeSpan.FromSeconds(5) };
        return await AskAsync(http, keepConnection: false);
    }

    /// <summary>A version check: true when it is answered 200 within the client's time-out.</summary>
    private static async Task<bool> AskAsync(HttpClient http, bool keepConnection)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Routes.VersionCheck);
        foreach (var (name, value) in new[] { ("cp-stt", "1"), ("cp-bid", "com.studio.robobounce"), ("cp-pfm", "2"), ("cp-ver", "1.0.0"), ("cp-env", "p"), ("cp-mkt", "gp") })
            request.Headers.TryAddWithoutValidation(name, value);
        request.Headers.ConnectionClose = !keepConnection;
        try
        {
            using var reply = await http.SendAsync(request);
            return reply.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    /// <summary>The readings taken at 10 s, 30 s and the last second after they had gone, each at its own time.</summary>
    private static string Readings(List<long> rss)
    {
        var seconds = new[] { 10, 30, rss.Count }.Where(s => s >= 1 && s <= rss.Count).Distinct().ToArray();
        return seconds.Length == 0 ? "no reading (watched for 0 s)" : string.Join(", ", seconds.Select(s => string.Create(CultureInfo.InvariantCulture, $"{rss[s - 1]} MB at {s} s")));
    }

    [GeneratedRegex(@"http://127\.0\.0\.1:\d+")]
    private static partial Regex Address();

    /// <summary>What the slow-bodies line asks for.</summary>
    internal sealed class Settings
    {
        public int Connections { get; set; } = 10_000;

        public int Hold { get; set; } = 60;

        public int After { get; set; } = 60;

        public int Rate { get; set; } = 50;

        // Cut connections come back, so as many as asked stay at the server all along.
        public bool Again { get; set; }
    }

    private sealed class Slow(Socket socket)
    {
        public Socket Socket { get; } = socket;

        public bool Cut { get; set; }
    }

    /// <summary>How many of the requests were answered.</summary>
    private sealed class Tally
    {
        private int _answered;
        private int _asked;

        public void Add(bool answered)
        {
            _asked++;
            if (answered) _answered++;
        }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{_answered} of {_asked}");
    }
}
