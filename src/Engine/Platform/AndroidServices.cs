namespace Engine;

/// <summary>
/// The Android services the game reaches through the platform bridge. Off Android every service is absent
/// (null) and <see cref="Available"/> is false; callers do nothing in that case.
/// </summary>
public sealed class AndroidServices
{
    public static AndroidServices Absent { get; } = new();

    public bool Available { get; init; }
    public IVibrator? Vibrator { get; init; }
    public IWifiInfo? Wifi { get; init; }
    public ITelephony? Telephony { get; init; }
    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>The platform build version (API level); 0 off Android.</summary>
    public int SdkVersion { get; init; }

    /// <summary>The default locale text (for example "ko_KR"); empty off Android.</summary>
    public string DefaultLocale { get; init; } = "";
}
