namespace Engine;

/// <summary>
/// Device and application facts from one settable provider. The desktop default reports the desktop platform,
/// a reachable network and no Android services.
/// </summary>
public sealed class DeviceFacts
{
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.LinuxPlayer;
    public string AppIdentifier { get; set; } = "com.studio.robobounce";
    public string AppVersion { get; set; } = "1.0.0";
    public string ProductName { get; set; } = "RoboBounce";
    public string CompanyName { get; set; } = "Studio";
    public string EngineVersion { get; set; } = "1.0.0";
    public SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public string DeviceModel { get; set; } = "Desktop";
    public string DeviceName { get; set; } = "desktop";
    public string DeviceUniqueIdentifier { get; set; } = "";
    public string OperatingSystem { get; set; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public int SystemMemorySize { get; set; } = 8192;
    public int GraphicsMemorySize { get; set; } = 1024;
    public string GraphicsDeviceName { get; set; } = "Headless";
    public string ProcessorType { get; set; } = System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString();
    public int ProcessorCount { get; set; } = Environment.ProcessorCount;
    public int GraphicsShaderLevel { get; set; } = 50;
    public bool SupportsShadows { get; set; } = true;
    public bool SupportsVibration { get; set; }
    public bool SupportsAccelerometer { get; set; }
    public bool SupportsGyroscope { get; set; }

    /// <summary>The screen takes touches (a phone, a touch page); a desktop steers with keys.</summary>
    public bool TouchSupported { get; set; }
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public float ScreenDpi { get; set; } = 420f;
    public Rect? SafeArea { get; set; }
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;
    public int SleepTimeout { get; set; } = -1;

    /// <summary>Seconds the platform says the device clock is off by (the tamper-resistant clock adds them).</summary>
    public double PlatformTimeOffsetSeconds { get; set; }

    /// <summary>Answers an advertising-identifier request; it must call back exactly once.</summary>
    public Action<AdvertisingIdentifierCallback> AdvertisingIdProvider { get; set; } = static cb => cb("", false, "not available");

    public AndroidServices Android { get; set; } = AndroidServices.Absent;

    /// <summary>The desktop defaults, with a device id that is stable per machine and user.</summary>
    public static DeviceFacts Desktop()
    {
        var facts = new DeviceFacts();
        facts.DeviceUniqueIdentifier = StableMachineId();
        facts.SystemLanguage = LanguageOf(System.Globalization.CultureInfo.CurrentUICulture);
        return facts;
    }

    public static string StableMachineId()
    {
        var seed = Environment.MachineName + "/" + Environment.UserName;
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(seed));
        return Convert.ToHexString(hash, 0, 20).ToLowerInvariant();
    }

    public static SystemLanguage LanguageOf(System.Globalization.CultureInfo culture) => LanguageOfTag(culture.Name);

    /// <summary>
    /// The language of a language tag ("ko-KR", "zh-Hans-CN", "es"), as a browser or the system names it; English
    /// for an empty tag, one that is no tag, and languages the game does not tell apart.
    /// </summary>
    public static SystemLanguage LanguageOfTag(string? tag)
    {
        if (string.IsNullOrEmpty(tag) || tag.Length > 64) return SystemLanguage.English;
        var parts = tag.Split('-', '_');
        foreach (var p in parts)
            if (p.Length is 0 or > 8 || !p.All(char.IsAsciiLetterOrDigit)) return SystemLanguage.English;
        var language = parts[0].ToLowerInvariant();
        if (language == "zh")
        {
            foreach (var p in parts.AsSpan(1))
            {
                if (p.Equals("Hans", StringComparison.OrdinalIgnoreCase) || p.Equals("CN", StringComparison.OrdinalIgnoreCase) || p.Equals("SG", StringComparison.OrdinalIgnoreCase))
                    return SystemLanguage.ChineseSimplified;
                if (p.Equals("Hant", StringComparison.OrdinalIgnoreCase) || p.Equals("TW", StringComparison.OrdinalIgnoreCase) || p.Equals("HK", StringComparison.OrdinalIgnoreCase)
                    || p.Equals("MO", StringComparison.OrdinalIgnoreCase))
                    return SystemLanguage.ChineseTraditional;
            }
            return SystemLanguage.Chinese;
        }
        return language switch
        {
            "ko" => SystemLanguage.Korean,
            "ja" => SystemLanguage.Japanese,
            "es" => SystemLanguage.Spanish,
            "pt" => SystemLanguage.Portuguese,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "it" => SystemLanguage.Italian,
            "ru" => SystemLanguage.Russian,
            _ => SystemLanguage.English,
        };
    }
}
