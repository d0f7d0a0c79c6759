using Engine.Hosting;

namespace Game.Tests.Support;

/// <summary>A fixed device clock: local time in a chosen zone, moved only by the test.</summary>
public sealed class FixedClock : TimeProvider
{
    private readonly TimeZoneInfo _zone;
    private DateTimeOffset _utc;

    public FixedClock(DateTime local, TimeZoneInfo? zone = null)
    {
        _zone = zone ?? TimeZoneInfo.Utc;
        _utc = new DateTimeOffset(local, _zone.GetUtcOffset(local)).ToUniversalTime();
    }

    public override TimeZoneInfo LocalTimeZone => _zone;

    public override DateTimeOffset GetUtcNow() => _utc;

    public void Advance(TimeSpan by) => _utc += by;
}

/// <summary>
/// A headless host for game tests: its own data folder (text resources written by the test), a fixed clock,
/// settable device facts and a log the test can read even after the game switches the log off.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly string _data;

    public GameHost(Action<EngineContext>? setup = null, DeviceFacts? device = null, DateTime? now = null, string? firstScene = null,
        string? persistent = null, string? data = null)
    {
        _data = data ?? Path.Combine(Path.GetTempPath(), "game-tests-" + Guid.NewGuid().ToString("N"));
        OwnsData = data == null;
        Directory.CreateDirectory(Path.Combine(_data, "Resources"));
        Clock = new FixedClock(now ?? new DateTime(2024, 3, 14, 20, 0, 0));
        Device = device ?? new DeviceFacts { DeviceUniqueIdentifier = "test-device-0123456789abcdef" };
        Log = new ListLogSink();
        Host = HeadlessHost.Start(new HeadlessOptions
        {
            DataPath = _data,
            PersistentDataPath = persistent,
            Device = Device,
            Clock = Clock,
            LogSink = Log,
            LogIgnoresSwitch = true,
            Setup = setup,
            FirstScene = firstScene,
        });
    }

    public HeadlessHost Host { get; }
    public EngineContext Engine => Host.Engine;
    public FixedClock Clock { get; }
    public DeviceFacts Device { get; }
    public ListLogSink Log { get; }
    public string DataPath => _data;
    private bool OwnsData { get; }

    /// <summary>Writes a text resource (path without extension, e.g. "TableData/tbl_pool").</summary>
    public void WriteResource(string path, string text)
    {
        var file = Path.Combine(_data, "Resources", path.Replace('/', Path.DirectorySeparatorChar) + ".txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunFor(float seconds) => Host.RunFor(seconds);

    public void Run(Action action) => Host.Run(action);

    public T Run<T>(Func<T> func)
    {
        var result = default(T)!;
        Host.Run(() => result = func());
        return result;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (!OwnsData) return;
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
