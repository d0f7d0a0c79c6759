namespace Engine.Hosting;

public sealed class HeadlessOptions
{
    /// <summary>The application data folder (packed text resources under "Resources"). Default: "Data" beside the program.</summary>
    public string? DataPath { get; init; }

    /// <summary>Default: "StreamingAssets" inside the data folder.</summary>
    public string? StreamingAssetsPath { get; init; }

    /// <summary>Default: a fresh temporary folder, removed when the host is disposed.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>Default: a fresh temporary folder, removed when the host is disposed.</summary>
    public string? TemporaryCachePath { get; init; }

    /// <summary>Simulated seconds per frame; one physics step per frame at the default.</summary>
    public float FrameStep { get; init; } = 0.02f;

    public int Seed { get; init; } = 1;

    /// <summary>The scene loaded at start; none when null.</summary>
    public string? FirstScene { get; init; }

    /// <summary>Registers scenes, templates and assets in the new engine (the game's content).</summary>
    public Action<EngineContext>? Setup { get; init; }

    public DeviceFacts? Device { get; init; }

    public TimeProvider? Clock { get; init; }

    /// <summary>Where the engine log goes; nothing is printed when null.</summary>
    public ILogSink? LogSink { get; init; }

    /// <summary>Let the sink see log lines even after the game switches the log off (diagnostics, tests).</summary>
    public bool LogIgnoresSwitch { get; init; }

    /// <summary>What carries HTTP requests (a scripted transport in tests); the real client when null.</summary>
    public Networking.IHttpTransport? HttpTransport { get; init; }

    /// <summary>
    /// Real time a frame may wait for replies of the real network before simulated time goes on without them,
    /// once per spell of requests in flight. A quick reply (a refused connection, a loopback server) then always
    /// lands in the frame after its request, so runs repeat exactly; a slow one arrives when it arrives. Zero turns
    /// the wait off.
    /// </summary>
    public TimeSpan NetworkGrace { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The behaviour of the vendor SDK stand-ins (ads fill|nofill|error|hang, sign-in ok|fail|never).</summary>
    public Vendors.StandInProfile? StandIns { get; init; }

    /// <summary>Makes the vendor SDKs in place of the desktop stand-ins.</summary>
    public Func<EngineContext, Vendors.VendorServices>? Vendors { get; init; }

    /// <summary>
    /// Reads the saved game and makes the vendor SDKs (the stand-ins read their files) as the host starts, after
    /// <see cref="Setup"/>: a file there that cannot be opened stops the start with
    /// <see cref="UnusableFileException"/> before anything is changed, rather than leaving the game to run
    /// without it. Off: each is read on first use.
    /// </summary>
    public bool OpenSavedFilesFirst { get; init; }

    /// <summary>Runs after every frame the host steps, between frames (a host's own lines, a change of the device).</summary>
    public Action<HeadlessHost>? AfterFrame { get; init; }
}
