namespace Engine;

/// <summary>
/// A debug overlay of frame rate, memory use and device information. Headless nothing is drawn: the counters
/// keep their flags and anchors as data and the measured values (frames per second of unscaled time, measured
/// twice a second; managed memory in megabytes).
/// </summary>
public sealed class FrameRateOverlay : Behaviour
{
    public const float MeasureInterval = 0.5f;

    public OverlayCounter fpsCounter = new();
    public OverlayCounter memoryCounter = new();
    public OverlayCounter deviceInfoCounter = new();

    private float _elapsed;
    private int _frames;

    /// <summary>The last measured frames per second.</summary>
    public float framesPerSecond { get; private set; }

    /// <summary>Managed memory in use at the last measure, megabytes.</summary>
    public float memoryMegabytes { get; private set; }

    protected override void Update()
    {
        _frames++;
        _elapsed += EngineContext.Current.Time.unscaledDeltaTime;
        if (_elapsed + TimeState.Tolerance < MeasureInterval) return;
        framesPerSecond = _elapsed > 0f ? _frames / _elapsed : 0f;
        if (memoryCounter.enabled) memoryMegabytes = GC.GetTotalMemory(false) / (1024f * 1024f);
        _frames = 0;
        _elapsed = 0f;
    }
}
