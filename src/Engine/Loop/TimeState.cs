namespace Engine;

/// <summary>The clock of one engine, advanced by its loop.</summary>
public sealed class TimeState
{
    /// <summary>
    /// Waits count as reached within this many seconds: frame steps like 0.02 are not exact in binary, and a
    /// 0.1 s wait should take five such frames, not six.
    /// </summary>
    public const double Tolerance = 1e-6;

    private float _timeScale = 1f;

    public float timeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be a positive number or 0.");
            _timeScale = value;
        }
    }

    public float fixedDeltaTime { get; set; } = 0.02f;
    public float maximumDeltaTime { get; set; } = 1f / 3f;
    public int frameCount { get; internal set; }
    public int fixedStepCount { get; internal set; }
    public double timeAsDouble { get; internal set; }
    public double unscaledTimeAsDouble { get; internal set; }
    public double fixedTimeAsDouble { get; internal set; }
    public double realtimeSinceStartupAsDouble { get; internal set; }
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float smoothDeltaTime { get; internal set; }
    public bool inFixedTimeStep { get; internal set; }
    public double sceneLoadTime { get; internal set; }

    /// <summary>True when the last frame had to drop physics time (more than five steps were due).</summary>
    public bool isRunningSlowly { get; internal set; }

    public float time => (float)(inFixedTimeStep ? fixedTimeAsDouble : timeAsDouble);

    internal void BeginFrame(float frameDelta)
    {
        frameCount++;
        unscaledDeltaTime = frameDelta;
        var clamped = MathF.Min(frameDelta, maximumDeltaTime);
        deltaTime = clamped * _timeScale;
        timeAsDouble += deltaTime;
        unscaledTimeAsDouble += frameDelta;
        realtimeSinceStartupAsDouble += frameDelta;
        smoothDeltaTime = frameCount == 1 ? deltaTime : smoothDeltaTime + (deltaTime - smoothDeltaTime) * 0.2f;
    }

    internal void OnSceneLoaded() => sceneLoadTime = timeAsDouble;
}
