/*
 * Reads and writes the current engine's DeviceFacts on each access, caching nothing, so a change
 * of engine or device facts shows at once.
 */
namespace Engine;

/// <summary>The screen: size and density never zero, safe area the full screen unless the device says otherwise.</summary>
public static class Screen
{
    private static DeviceFacts D => EngineContext.Current.Device;

    public static int width => Math.Max(1, D.ScreenWidth);
    public static int height => Math.Max(1, D.ScreenHeight);
    /// <summary>
    /// Zero, negative and NaN densities all fail the comparison and give 420, so callers can divide
    /// by the result.
    /// </summary>
    public static float dpi => D.ScreenDpi > 0 ? D.ScreenDpi : 420f;
    public static Rect safeArea => D.SafeArea ?? new Rect(0, 0, width, height);
    public static ScreenOrientation orientation
    {
        get => D.Orientation;
        set => D.Orientation = value;
    }

    public static int sleepTimeout
    {
        get => D.SleepTimeout;
        set => D.SleepTimeout = value;
    }

    public static bool fullScreen
    {
        get => true;
        set { }
    }

    public static void SetResolution(int w, int h, bool full)
    {
        // Stores at least 1, so a request for 0 by -5 becomes 1 by 1.
        D.ScreenWidth = Math.Max(1, w);
        D.ScreenHeight = Math.Max(1, h);
    }
}
