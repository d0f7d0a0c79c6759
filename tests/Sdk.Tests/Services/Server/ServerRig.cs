using Engine;
using Engine.Hosting;
using GameServer;
using TorvaneGames;

namespace Sdk.Tests.Services.Server;

/// <summary>
/// The real game server on a free loopback port (faults and request record on) and a headless engine whose
/// game server it is. <see cref="Settle"/> runs frames that wait for replies in flight, so a reply lands at the
/// same simulated moment on every run; <see cref="HeadlessHost.RunFor"/> runs frames that do not wait.
/// </summary>
public sealed class ServerRig : IDisposable
{
    public const string App = "com.studio.robobounce";

    private readonly string _folder;
    private readonly TestHost _host;

    public ServerRig(string appVersion = "1.0.0", string app = App, TimeProvider? deviceClock = null, TimeProvider? serverClock = null)
    {
        _folder = Directory.CreateTempSubdirectory("server-rig-").FullName;
        Server = TestControls.StartServer(_folder, serverClock);
        Device = new DeviceFacts { AppIdentifier = app, AppVersion = appVersion };
        CachePath = Path.Combine(_folder, "cache");
        _host = new TestHost(engine => ServerSettings.For(engine).BaseUrl = Server.BaseUrl, persistent: _folder, cache: CachePath,
            device: Device, clock: deviceClock);
    }

    public GameServerHost Server { get; }

    /// <summary>The engine's temporary-cache folder, inside the rig's own folder.</summary>
    public string CachePath { get; }

    /// <summary>The rig's own folder (the persistent data; the cache folder sits inside it).</summary>
    public string Folder => _folder;
    public HeadlessHost Host => _host.Host;
    public DeviceFacts Device { get; }
    public ListLogSink Log => _host.Log;

    public FaultInjector Faults => Server.Faults;

    /// <summary>Simulated seconds of frames, each waiting (in real time) for the replies in flight.</summary>
    public void Settle(float seconds = 1f) => Host.RunUntil(static () => false, seconds, TimeSpan.FromSeconds(20));

    /// <summary>Frames until the condition holds, waiting for replies in flight.</summary>
    public bool Until(Func<bool> condition, float maxSeconds = 10f) => Host.RunUntil(condition, maxSeconds, TimeSpan.FromSeconds(20));

    public T Run<T>(Func<T> func) => _host.Run(func);

    public void Run(Action action) => _host.Run(action);

    public IEnumerable<string> Lines(LogType type) => _host.Lines(type);

    public IEnumerable<string> AllLines => Log.Entries.Select(e => e.Message);

    /// <summary>A connector on a new object, with its editor values set before it starts.</summary>
    public ServerConnector AddConnector(Action<ServerConnector>? configure = null) => Run(() =>
    {
        var go = new GameObject("ServerConnector");
        go.SetActive(false);
        var connector = go.AddComponent<ServerConnector>();
        configure?.Invoke(connector);
        go.SetActive(true);
        return connector;
    });

    public void Dispose()
    {
        _host.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>A device or server clock that stands still unless the test moves it, in UTC unless given a time zone.</summary>
public sealed class StillClock(DateTimeOffset now, TimeZoneInfo? zone = null) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone => zone ?? TimeZoneInfo.Utc;
}

/// <summary>A plain object that runs the routines a test starts.</summary>
public sealed class RoutineOwner : Behaviour
{
    public static Coroutine Start(ServerRig rig, System.Collections.IEnumerator routine) =>
        rig.Run(() => new GameObject("routines").AddComponent<RoutineOwner>().StartCoroutine(routine));
}
