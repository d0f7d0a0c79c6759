using Engine;

namespace TorvaneGames.Utility;

/// <summary>Facts about the device and the platform, read at the time of each call.</summary>
public static class SystemInformation
{
    public static SystemLanguage Language => Application.systemLanguage;

    public static RuntimePlatform Platform => Application.platform;

    public static string OSName => SystemInfo.operatingSystem;

    public static int GraphicsMemorySize => SystemInfo.graphicsMemorySize;

    public static int SystemMemorySize => SystemInfo.systemMemorySize;

    public static string ProcessorType => SystemInfo.processorType;

    public static int ShaderLevel => SystemInfo.graphicsShaderLevel;

    public static bool FlagShadow => SystemInfo.supportsShadows;

    public static string TessalVersion => Application.engineVersion;

    /// <summary>The model with every blank replaced by an underscore.</summary>
    public static string DeviceModel => SystemInfo.deviceModel.Replace(" ", "_", StringComparison.Ordinal);

    /// <summary>Whether the system language is <paramref name="language"/>.</summary>
    public static bool IsCountry(SystemLanguage language) => Language == language;

    public static bool IsMobileDevice() => IsAndroid() || IsIPhone();

    public static bool IsAndroid() => Platform == RuntimePlatform.Android;

    public static bool IsIPhone() => Platform == RuntimePlatform.IPhonePlayer;
}
