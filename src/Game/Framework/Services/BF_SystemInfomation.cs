using Engine;
using TorvaneGames.Utility;

namespace Game.Framework.Services;

/// <summary>Device and application facts.</summary>
public static class BF_SystemInfomation
{
    /// <summary>The device's unique identifier in upper case, its last 12 characters (all of it when shorter).</summary>
    public static string USER_ID
    {
        get
        {
            var id = SystemInfo.deviceUniqueIdentifier.ToUpperInvariant();
            return id.Length <= 12 ? id : id.Substring(id.Length - 12);
        }
    }

    public static string UDID => SystemInfo.deviceUniqueIdentifier;

    /// <summary>A random installation identifier kept in the plain preference "UUID", made on first use.</summary>
    public static string GetUUID()
    {
        var stored = PlayerPrefs.GetString("UUID", "");
        if (!string.IsNullOrEmpty(stored)) return stored;
        var made = Guid.NewGuid().ToString("N");
        PlayerPrefs.SetString("UUID", made);
        PlayerPrefs.Save();
        return made;
    }

    // The device facts both the framework and the SDK read: one reader, the SDK's.
    public static SystemLanguage Language => SystemInformation.Language;
    public static RuntimePlatform Platform => SystemInformation.Platform;
    public static string OSName => SystemInformation.OSName;
    public static int GraphicsMemorySize => SystemInformation.GraphicsMemorySize;
    public static int SystemMemorySize => SystemInformation.SystemMemorySize;
    public static string ProcessorType => SystemInformation.ProcessorType;
    public static int ShaderLevel => SystemInformation.ShaderLevel;
    public static bool FlagShadow => SystemInformation.FlagShadow;
    public static string TessalVersion => SystemInformation.TessalVersion;

    /// <summary>The device model with every space replaced by "_".</summary>
    public static string DeviceModel => SystemInformation.DeviceModel;

    public static bool IsCountry(SystemLanguage _Language) => SystemInformation.IsCountry(_Language);

    public static bool IsMobileDevice => SystemInformation.IsMobileDevice();
    public static bool IsAndroid => SystemInformation.IsAndroid();
    public static bool IsIPhone => SystemInformation.IsIPhone();
}
