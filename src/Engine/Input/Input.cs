namespace Engine;

/// <summary>
/// The current engine's input as this frame sees it (latched at the start of the frame; hosts write it through
/// <see cref="InputState"/>). Axes "Horizontal" and "Vertical" come from the arrow and WASD keys: opposite keys
/// held together cancel out. <see cref="GetAxis"/> follows the raw value at
/// <see cref="InputState.AxisSensitivity"/> units per second of unscaled time and drops to 0 at once when the
/// direction reverses; <see cref="GetAxisRaw"/> is the keys alone (-1, 0 or 1).
/// </summary>
public static class Input
{
    private static InputState S => InputState.Of(EngineContext.Current);

    public static bool GetKey(KeyCode key) => S.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);

    /// <summary>Any key or mouse button held.</summary>
    public static bool anyKey => S.AnyKey;

    /// <summary>Any key or mouse button went down this frame.</summary>
    public static bool anyKeyDown => S.AnyKeyDown;

    public static float GetAxis(string axisName) => S.GetAxis(axisName);

    public static float GetAxisRaw(string axisName) => S.GetAxisRaw(axisName);

    public static int touchCount => S.TouchCount;

    public static Touch GetTouch(int index) => S.GetTouch(index);

    /// <summary>A copy of this frame's touches (allocates; per-frame code should use touchCount and GetTouch).</summary>
    public static Touch[] touches
    {
        get
        {
            var span = S.Touches;
            return span.Length == 0 ? Array.Empty<Touch>() : span.ToArray();
        }
    }

    public static bool touchSupported => EngineContext.Current.Device.TouchSupported;

    /// <summary>The pointer in screen pixels, origin bottom left (z is 0).</summary>
    public static Vector3 mousePosition => S.MousePosition;

    public static Vector2 mouseScrollDelta => S.MouseScrollDelta;

    public static bool GetMouseButton(int button) => S.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    /// <summary>The device's acceleration in g.</summary>
    public static Vector3 acceleration => S.Acceleration;

    public static Gyroscope gyro => S.Gyro;
}
