using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using BenchKit;
using HostKit;

namespace Web.Benchmarks;

/// <summary>
/// The web host's memory after many short visits: the built host runs in a child process of its own (its own
/// runtime settings, its own memory, the game server it starts for its games), and that many pages, a few at a
/// time, each with a player of its own, open a game, take its frames for a while and go. Once every game has saved
/// and ended, the host's memory (RSS, from /proc) is read at once and again after a quiet spell (--quiet S).
/// </summary>
internal static class Visits
{
    /// <summary>What the visits line asks for.</summary>
    internal sealed class Settings
    {
        public int Visits { get; set; } = 2000;

        public int AtOnce { get; set; } = 20;

        public int Frames { get; set; } = 120;

        public int Quiet { get; set; } = 30;

        public (string Name, string Value)? Env { get; set; }
    }

    public static OptionTable<Settings> Options { get; } = new OptionTable<Settings>()
        .Value("--visits", "N", BenchmarkLine.Count, "pages that open a game and go (default 2000)", (o, v) => o.Visits = v)
        .Value("--at-once", "N", BenchmarkLine.Count, "pages open at once (default 20)", (o, v) => o.AtOnce = v)
        .Value("--frames", "N", BenchmarkLine.Count, "frames each page takes before it goes (default 120)", (o, v) => o.Frames = v)
        .Value("--quiet", "S", BenchmarkLine.Count, "seconds of quiet before the second reading (default 30)", (o, v) => o.Quiet = v)
        // A setting to try without a build, such as DOTNET_GCgen0size=0x1000000.
        .Value("--env", "NAME=VALUE", Setting, "an environment variable for the host", (o, v) => o.Env = v);

    private static (string, string) Setting(string name, string value)
        => value.Split('=', 2) is [{ Length: > 0 } n, var v] ? (n, v) : throw new FormatException($"option '{name}' needs NAME=VALUE, not '{value}'");

    public static async Task<int> RunAsync(Settings settings)
    {
        var (visits, atOnce, frames, quietSeconds) = (settings.Visits, settings.AtOnce, settings.Frames, settings.Quiet);
        var home = Directory.CreateTempSubdirectory("robobounce-web-visits-").FullName;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "robobounce-web.dll"), "--urls", "http://127.0.0.1:0", "--home", home])
            start.ArgumentList.Add(a);
        if (settings.Env is var (name, value)) start.Environment[name] = value;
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
        var atStart = ProcessMemory.Megabytes(host.Id, "VmRSS");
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
        var afterVisits = ProcessMemory.Megabytes(host.Id, "VmRSS");
        var peak = ProcessMemory.Megabytes(host.Id, "VmHWM");
        await Task.Delay(TimeSpan.FromSeconds(quietSeconds));
        var quiet = ProcessMemory.Megabytes(host.Id, "VmRSS");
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
}
