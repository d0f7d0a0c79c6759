/*
 * Negative settings for Screen.sleepTimeout; DeviceFacts starts at -1, matching NeverSleep.
 */
namespace Engine;

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
