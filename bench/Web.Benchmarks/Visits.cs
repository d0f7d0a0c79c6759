using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;

namespace Web.Benchmarks;

/// <summary>
/// The web host's memory after many short visits: the built host runs in a child process of its own (its own
/// runtime settings, its own memory, the game server it starts for its games), and that many pages, a few at a
/// time, each with a player of its own, open a game, take its frames for a while and go. Once every game has saved
/// and ended, the host's memory (RSS, from /proc) is read at once and again after a quiet spell (--quiet S).
/// </summary>
internal static class Visits
{
    public static async Task<int> RunAsync(string[] args)
    {
        var visits = Option(args, "--visits", 2000);
        var atOnce = Option(args, "--at-once", 20);
        var frames = Option(args, "--frames", 120);
        var quietSeconds = Option(args, "--quiet", 30);
        var home = Directory.CreateTempSubdirectory("robobounce-web-visits-").FullName;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "robobounce-web.dll"), "--urls", "http://127.0.0.1:0", "--home", home])
            start.ArgumentList.Add(a);
        // A setting to try without a build: --env DOTNET_GCgen0size=0x1000000
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--env" && args[i + 1].Split('=', 2) is [var name, var value]) start.Environment[name] = value;
        }
        using var host = Process.Start(start)!;
        var ended = 0;
        var served = new TaskCompletionSource<string>();
        host.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            if (e.Data.StartsWith("RoboBounce is served at ", StringComparison.Ordinal)) served.TrySetResult(e.Data["RoboBounce is served at ".Length..]);
            if (e.Data.Contains("saved and ended", StringComparison.Ordinal)) Interlocked.Increment(ref ended);
        };
        host.BeginOutputReadLine();
        var url = await served.Task.WaitAsync(TimeSpan.FromMinutes(1));
        var socket = url.Replace("http://", "ws://", StringComparison.Ordinal) + "/ws?player=";
        await Task.Delay(TimeSpan.FromSeconds(2));
        var atStart = Rss(host.Id, "VmRSS");
        var watch = Stopwatch.StartNew();
        var next = 0;
        var failed = 0;
        await Task.WhenAll(Enumerable.Range(0, atOnce).Select(async _ =>
        {
            for (int v; (v = Interlocked.Increment(ref next)) <= visits;)
            {
                if (!await VisitAsync(new Uri(socket + "visit-" + v.ToString("D6", CultureInfo.InvariantCulture)), frames)) Interlocked.Increment(ref failed);
            }
        }));
        while (Volatile.Read(ref ended) < visits - failed && watch.Elapsed < TimeSpan.FromHours(1)) await Task.Delay(100);
        var afterVisits = Rss(host.Id, "VmRSS");
        var peak = Rss(host.Id, "VmHWM");
        await Task.Delay(TimeSpan.FromSeconds(quietSeconds));
        var quiet = Rss(host.Id, "VmRSS");
        host.Kill(entireProcessTree: true);
        await host.WaitForExitAsync();
        Directory.Delete(home, recursive: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{visits} visits of {frames} frames, {atOnce} at once, in {watch.Elapsed.TotalSeconds:F0} s ({failed} failed): host RSS {atStart} MB at start, peak {peak} MB, {afterVisits} MB once every game had ended, {quiet} MB {quietSeconds} s later"));
        return failed == 0 ? 0 : 1;
    }

    /// <summary>A page that opens its game, takes that many messages of it and goes; false when the host refused it.</summary>
    private static async Task<bool> VisitAsync(Uri address, int frames)
    {
        using var ws = new ClientWebSocket();
        await ws.ConnectAsync(address, CancellationToken.None);
        var buffer = new byte[1 << 16];
        for (var got = 0; got < frames;)
        {
            var r = await ws.ReceiveAsync(buffer, CancellationToken.None);
            if (r.MessageType == WebSocketMessageType.Close) return false;
            if (r.EndOfMessage) got++;
        }
        await ws.CloseAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None);
        return true;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }

    private static long Rss(int pid, string field)
    {
        var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith(field + ":", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
    }
}
