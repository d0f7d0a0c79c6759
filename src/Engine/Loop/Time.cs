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

/// <summary>Frame timing of the current engine.</summary>
public static class Time
{
    private static TimeState S => EngineContext.Current.Time;

    /// <summary>Scaled seconds of this frame; inside a physics step, the fixed step.</summary>
    public static float deltaTime
    {
        get
        {
            var s = S;
            return s.inFixedTimeStep ? s.fixedDeltaTime : s.deltaTime;
        }
    }

    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float smoothDeltaTime => S.smoothDeltaTime;

    public static float fixedDeltaTime
    {
        get => S.fixedDeltaTime;
        set => S.fixedDeltaTime = value;
    }

    public static float fixedUnscaledDeltaTime => S.fixedDeltaTime;

    public static float maximumDeltaTime
    {
        get => S.maximumDeltaTime;
        set => S.maximumDeltaTime = value;
    }

    public static float time => S.time;
    public static double timeAsDouble => S.timeAsDouble;
    public static float unscaledTime => (float)S.unscaledTimeAsDouble;
    public static double unscaledTimeAsDouble => S.unscaledTimeAsDouble;
    public static float fixedTime => (float)S.fixedTimeAsDouble;
    public static float realtimeSinceStartup => (float)S.realtimeSinceStartupAsDouble;
    public static double realtimeSinceStartupAsDouble => S.realtimeSinceStartupAsDouble;
    public static float timeSinceLevelLoad => (float)(S.timeAsDouble - S.sceneLoadTime);
    public static int frameCount => S.frameCount;
    public static bool inFixedTimeStep => S.inFixedTimeStep;

    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = value;
    }
}
