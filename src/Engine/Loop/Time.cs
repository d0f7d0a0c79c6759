/*
 * Gives static access to the clock of the current engine. Every property reads or writes the
 * TimeState of EngineContext.Current and nothing is stored here, so values follow whichever engine
 * is current at the time of the call.
 */
namespace Engine;

/// <summary>Frame timing of the current engine.</summary>
public static class Time
{
    /// <summary>
    /// Looked up anew on each access; code that needs several values from one engine should not
    /// switch engines in between.
    /// </summary>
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

    /// <summary>
    /// Inside a fixed step this gives the fixed clock, whereas timeAsDouble stays on the frame
    /// clock.
    /// </summary>
    public static float time => S.time;
    public static double timeAsDouble => S.timeAsDouble;
    public static float unscaledTime => (float)S.unscaledTimeAsDouble;
    public static double unscaledTimeAsDouble => S.unscaledTimeAsDouble;
    public static float fixedTime => (float)S.fixedTimeAsDouble;
    public static float realtimeSinceStartup => (float)S.realtimeSinceStartupAsDouble;
    public static double realtimeSinceStartupAsDouble => S.realtimeSinceStartupAsDouble;
    /// <summary>
    /// Subtracted as doubles and narrowed afterwards, which keeps short times exact late in a long
    /// run.
    /// </summary>
    public static float timeSinceLevelLoad => (float)(S.timeAsDouble - S.sceneLoadTime);
    public static int frameCount => S.frameCount;
    public static bool inFixedTimeStep => S.inFixedTimeStep;

    /// <summary>
    /// Setting a negative number or NaN throws; 0 stops scaled time.
    /// </summary>
    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = value;
    }
}
