using Engine;
using Engine.Hosting;

namespace TestKit;

/// <summary>
/// The engine's headless host as tests drive it: a log the test can read even after the game switches the log
/// off and, when asked, a temporary data folder whose "Resources" files the test writes (removed with the host).
/// The other options go to the host as given.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly string? _ownedData;
    private readonly TimeProvider? _clock;
    private readonly bool _writable;

    /// <param name="dataFolder">Start over a data folder with "Resources": a fresh temporary one unless <paramref name="data"/> names one.</param>
    /// <param name="writeFiles">Writes the data folder's files before the engine starts (given the folder); implies <paramref name="dataFolder"/>.</param>
    public TestHost(Action<EngineContext>? setup = null, string? firstScene = null, string? persistent = null, string? data = null,
        bool dataFolder = false, Action<string>? writeFiles = null, float frameStep = 0.02f, DeviceFacts? device = null,
        TimeProvider? clock = null, Engine.Vendors.StandInProfile? standIns = null, string? cache = null,
        Engine.Networking.IHttpTransport? http = null, Func<EngineContext, Engine.Vendors.VendorServices>? vendors = null)
    {
        if (dataFolder || writeFiles != null)
        {
            data ??= _ownedData = Directory.CreateTempSubdirectory("test-data-").FullName;
            Directory.CreateDirectory(Path.Combine(data, "Resources"));
            writeFiles?.Invoke(data);
        }
        _writable = data != null;
        _clock = clock;
        Log = new ListLogSink();
        try
        {
            Host = HeadlessHost.Start(new HeadlessOptions
            {
                Setup = setup,
                FirstScene = firstScene,
                DataPath = data,
                PersistentDataPath = persistent,
                TemporaryCachePath = cache,
                FrameStep = frameStep,
                Device = device,
                Clock = clock,
                StandIns = standIns,
                HttpTransport = http,
                Vendors = vendors,
                LogSink = Log,
                LogIgnoresSwitch = true,
            });
        }
        catch
        {
            DeleteOwnedData();
            throw;
        }
    }

    /// <summary>The SDK's tests: frames of 1/16 s.</summary>
    public static TestHost Sdk(DeviceFacts? device = null, Action<EngineContext>? setup = null, string? persistent = null)
        => new(setup, persistent: persistent, frameStep: 0.0625f, device: device);

    /// <summary>
    /// The game's tests: a data folder of their own (text resources written by the test), a fixed clock
    /// (14 March 2024, 20:00 unless told) and device facts with a device id, which the test may change.
    /// </summary>
    public static TestHost Game(Action<EngineContext>? setup = null, DeviceFacts? device = null, DateTime? now = null, string? firstScene = null,
        string? persistent = null, string? data = null)
        => new(setup, firstScene, persistent, data, dataFolder: true,
            device: device ?? new DeviceFacts { DeviceUniqueIdentifier = "test-device-0123456789abcdef" },
            clock: new FixedClock(now ?? new DateTime(2024, 3, 14, 20, 0, 0)));

    public HeadlessHost Host { get; }
    public ListLogSink Log { get; }
    public EngineContext Engine => Host.Engine;
    public DeviceFacts Device => Host.Engine.Device;

    /// <summary>The data folder the host reads: the one given or made for it, else the one beside the program.</summary>
    public string DataPath => Engine.Folders.DataPath;

    /// <summary>The fixed clock the host was given, which the test moves.</summary>
    public FixedClock Clock => _clock as FixedClock ?? throw new InvalidOperationException("This host was started without a fixed clock.");

    /// <summary>Writes a file under the data folder's "Resources" (path with its extension, e.g. "TableData/tbl_pool.txt").</summary>
    public void WriteResource(string path, string text)
    {
        if (!_writable) throw new InvalidOperationException("This host reads the data folder beside the program.");
        WriteResource(DataPath, path, text);
    }

    /// <summary>Writes a file under a data folder's "Resources", for <c>writeFiles</c>.</summary>
    public static void WriteResource(string data, string path, string text)
    {
        var file = Path.Combine(data, "Resources", path.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunFor(float seconds) => Host.RunFor(seconds);

    /// <summary>Frames until the condition holds; false when it did not within the simulated seconds.</summary>
    public bool RunUntil(Func<bool> condition, float seconds) => Host.RunUntil(condition, seconds);

    /// <summary>The same, each frame waiting (in real time, within the limit) for the network replies in flight.</summary>
    public bool RunUntil(Func<bool> condition, float seconds, TimeSpan realTimeLimit) => Host.RunUntil(condition, seconds, realTimeLimit);

    public void Run(Action action) => Host.Run(action);

    /// <summary>A key pressed as a player presses it: down for a frame, then up for a frame.</summary>
    public void PressKey(KeyCode key)
    {
        var input = Engine.Input();
        input.Press(key);
        Step();
        input.Release(key);
        Step();
    }

    public T Run<T>(Func<T> func)
    {
        var result = default(T)!;
        Host.Run(() => result = func());
        return result;
    }

    public IEnumerable<string> Lines(LogType type) => Log.Entries.Where(e => e.Type == type).Select(e => e.Message);

    public void Dispose()
    {
        Host.Dispose();
        DeleteOwnedData();
    }

    private void DeleteOwnedData()
    {
        if (_ownedData == null) return;
        try
        {
            Directory.Delete(_ownedData, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
