using Engine;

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

    public static SystemLanguage Language => Application.systemLanguage;
    public static RuntimePlatform Platform => Application.platform;
    public static string OSName => SystemInfo.operatingSystem;
    public static int GraphicsMemorySize => SystemInfo.graphicsMemorySize;
    public static int SystemMemorySize => SystemInfo.systemMemorySize;
    public static string ProcessorType => SystemInfo.processorType;
    public static int ShaderLevel => SystemInfo.graphicsShaderLevel;
    public static bool FlagShadow => SystemInfo.supportsShadows;
    public static string TessalVersion => Application.engineVersion;

    /// <summary>The device model with every space replaced by "_".</summary>
    public static string DeviceModel => SystemInfo.deviceModel.Replace(' ', '_');

    public static bool IsCountry(SystemLanguage _Language) => Language == _Language;

    public static bool IsMobileDevice => IsAndroid || IsIPhone;
    public static bool IsAndroid => Platform == RuntimePlatform.Android;
    public static bool IsIPhone => Platform == RuntimePlatform.IPhonePlayer;
}
