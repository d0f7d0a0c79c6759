/*
 * Forwards static, read-only lookups to the DeviceFacts of whichever engine is current at the time
 * of the call. Nothing is cached here, so values set on the provider later are seen by the next
 * read.
 */
namespace Engine;

/// <summary>Device facts of the current engine.</summary>
public static class SystemInfo
{
    private static DeviceFacts D => EngineContext.Current.Device;

    /// <summary>
    /// A constant for callers to compare with; deviceUniqueIdentifier passes on the provider's
    /// string and does not substitute this one.
    /// </summary>
    public const string unsupportedIdentifier = "n/a";

    public static string deviceModel => D.DeviceModel;
    public static string deviceName => D.DeviceName;
    public static string deviceUniqueIdentifier => D.DeviceUniqueIdentifier;
    public static string operatingSystem => D.OperatingSystem;
    public static int systemMemorySize => D.SystemMemorySize;
    public static int graphicsMemorySize => D.GraphicsMemorySize;
    public static string graphicsDeviceName => D.GraphicsDeviceName;
    public static string processorType => D.ProcessorType;
    public static int processorCount => D.ProcessorCount;
    public static int graphicsShaderLevel => D.GraphicsShaderLevel;
    public static bool supportsShadows => D.SupportsShadows;
    public static bool supportsVibration => D.SupportsVibration;
    public static bool supportsAccelerometer => D.SupportsAccelerometer;
    public static bool supportsGyroscope => D.SupportsGyroscope;
}
