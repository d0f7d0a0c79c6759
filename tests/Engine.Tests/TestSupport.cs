/*
 * Runs the engine headless for tests and gathers what they assert on: TestHost starts the host and
 * steps its frames while Log collects messages, and Recorder writes lifecycle callbacks into a
 * list the test supplies.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests;

/// <summary>A headless host with a log the test can read.</summary>
internal sealed class TestHost : IDisposable
{
    public TestHost(Action<EngineContext>? setup = null, string? firstScene = null, string? persistent = null)
    {
        // Made before the host, because Start takes the sink in its options and the test reads the
        // same list afterwards.
        Log = new ListLogSink();
        Host = HeadlessHost.Start(new HeadlessOptions
        {
            Setup = setup,
            FirstScene = firstScene,
            LogSink = Log,
            LogIgnoresSwitch = true,
            PersistentDataPath = persistent,
        });
    }

    public HeadlessHost Host { get; }
    public ListLogSink Log { get; }
    public EngineContext Engine => Host.Engine;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}

/// <summary>Records its callbacks into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string>? Journal;
    public string Tag = "";

    /// <summary>
    /// With Journal left null the callback goes unrecorded; Tag "a" turns Awake into "a.Awake".
    /// </summary>
    private void Note(string what) => Journal?.Add(Tag + "." + what);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
