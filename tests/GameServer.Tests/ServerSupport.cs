using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using TestKit;

namespace GameServer.Tests;

/// <summary>A game server on a free loopback port with its test controls on, its reports in a temporary folder.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string App = "com.studio.robobounce";

    private readonly string _folder;
    private readonly SemaphoreSlim _lines;

    private TestServer(GameServerHost host, string folder, ConcurrentQueue<string> log, SemaphoreSlim lines)
    {
        Host = host;
        _lines = lines;
        _folder = folder;
        Log = log;
        Http = new HttpClient { BaseAddress = new Uri(host.BaseUrl) };
    }

    public GameServerHost Host { get; }
    public HttpClient Http { get; }
    public ConcurrentQueue<string> Log { get; }
    public string ReportsPath => Host.Reports.Path;

    /// <summary>Starts one; <paramref name="before"/> may put files into its reports folder and change its options first.</summary>
    public static async Task<TestServer> StartAsync(TimeProvider? clock = null, Action<string, GameServerOptions>? before = null)
    {
        var folder = Directory.CreateTempSubdirectory("gameserver-test-").FullName;
        var log = new ConcurrentQueue<string>();
        var lines = new SemaphoreSlim(0);
        var options = new GameServerOptions
        {
            Url = "http://127.0.0.1:0",
            ReportsPath = Path.Combine(folder, "match-reports.db"),
            Clock = clock ?? TimeProvider.System,
            Log = line =>
            {
                log.Enqueue(line);
                lines.Release();
            },
        };
        before?.Invoke(folder, options);
        var host = await GameServerHost.StartAsync(options, TestControls.Additions);
        return new TestServer(host, folder, log, lines);
    }

    /// <summary>A new temporary folder with a copy of the shipped data files (no icons or clips), for a test to start on or spoil.</summary>
    public static string DataCopy() => ShippedData.CopyTo(Directory.CreateTempSubdirectory("gameserver-data-").FullName, media: false);

    /// <summary>The reports the server has stored, in arrival order.</summary>
    public async Task<JsonNode?[]> StoredAsync() => [.. await Host.Reports.ReadAllAsync()];

    /// <summary>A request with the header set with environment, in the order the game sends it.</summary>
    public static HttpRequestMessage Env(HttpMethod method, string path, string? body = null, string env = "p", string app = App)
    {
        var request = new HttpRequestMessage(method, path);
        request.Headers.TryAddWithoutValidation("cp-stt", "1");
        request.Headers.TryAddWithoutValidation("cp-bid", app);
        request.Headers.TryAddWithoutValidation("cp-pfm", "2");
        request.Headers.TryAddWithoutValidation("cp-ver", "1.0.0");
        request.Headers.TryAddWithoutValidation("cp-env", env);
        request.Headers.TryAddWithoutValidation("cp-mkt", "gp");
        request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body ?? ""));
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return request;
    }

    public static HttpRequestMessage Plain(string path)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.TryAddWithoutValidation("cp-bid", App);
        request.Headers.TryAddWithoutValidation("cp-pfm", "2");
        request.Headers.TryAddWithoutValidation("cp-ver", "1.0.0");
        return request;
    }

    public async Task<(int Status, string Body)> SendAsync(HttpRequestMessage request)
    {
        using var response = await Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>The reply as an envelope: its status, its data and its error.</summary>
    public async Task<(int Status, JsonNode? Data, string? Error)> EnvelopeAsync(HttpRequestMessage request)
    {
        var (status, body) = await SendAsync(request);
        var o = JsonNode.Parse(body)!.AsObject();
        return (status, o["data"], o["error"]?.GetValue<string>());
    }

    /// <summary>Waits (at most 10 s) until the server has written this many more log lines.</summary>
    public async Task LinesWritten(int count)
    {
        for (var i = 0; i < count; i++) Assert.True(await _lines.WaitAsync(TimeSpan.FromSeconds(10)), "the server wrote no log line");
    }

    /// <summary>Completes once the server has recorded the next request to the path.</summary>
    public Task<RecordedRequest> NextRequestTo(string path)
    {
        var seen = new TaskCompletionSource<RecordedRequest>(TaskCreationOptions.RunContinuationsAsynchronously);
        Host.Requests.Added += r =>
        {
            if (r.Path == path) seen.TrySetResult(r);
        };
        return seen.Task;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Host.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>A clock that stands still at a chosen moment.</summary>
public sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}

/// <summary>A clock whose timers and timestamps move only when the test moves it on (its time of day is the machine's).</summary>
public sealed class ManualTimers : TimeProvider
{
    private readonly Lock _lock = new();
    private readonly List<Timer> _timers = [];
    private readonly Channel<bool> _created = Channel.CreateUnbounded<bool>();
    private TimeSpan _now;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp()
    {
        lock (_lock) return _now.Ticks;
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new Timer(this, callback, state);
        timer.Change(dueTime, period);
        _created.Writer.TryWrite(true);
        return timer;
    }

    /// <summary>Waits (at most 10 s) until one more timer has been made.</summary>
    public async Task TimerCreatedAsync() => await _created.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(10));

    /// <summary>Moves the clock on, running the callback of every timer that falls due meanwhile (once each).</summary>
    public void Advance(TimeSpan by)
    {
        Timer[] due;
        lock (_lock)
        {
            _now += by;
            due = [.. _timers.Where(t => t.Due <= _now)];
            foreach (var timer in due)
            {
                if (timer.Period == Timeout.InfiniteTimeSpan) _timers.Remove(timer);
                else timer.Due = _now + timer.Period;
            }
        }
        foreach (var timer in due) timer.Fire();
    }

    private sealed class Timer(ManualTimers clock, TimerCallback callback, object? state) : ITimer
    {
        public TimeSpan Due { get; set; }

        public TimeSpan Period { get; private set; }

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock._lock)
            {
                clock._timers.Remove(this);
                Period = period;
                if (dueTime == Timeout.InfiniteTimeSpan) return true;
                Due = clock._now + dueTime;
                clock._timers.Add(this);
            }
            return true;
        }

        public void Dispose()
        {
            lock (clock._lock) clock._timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
