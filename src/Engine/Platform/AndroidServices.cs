namespace Engine;

/// <summary>The phone's vibrator.</summary>
public interface IVibrator
{
    bool HasVibrator { get; }
    void Vibrate(long milliseconds);
    void Vibrate(long[] pattern, int repeat);
    void Cancel();
}

/// <summary>Wi-Fi connection facts.</summary>
public interface IWifiInfo
{
    /// <summary>The Wi-Fi MAC address, or null when the platform will not give it.</summary>
    string? GetMacAddress();
}

/// <summary>Telephony facts.</summary>
public interface ITelephony
{
    string? GetNetworkCountryIso();
}

/// <summary>Opens a URL through the phone's activity.</summary>
public interface IUrlOpener
{
    void OpenUrl(string url);
}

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

/// <summary>Handheld facilities of the current engine.</summary>
public static class Handheld
{
    public static void Vibrate()
    {
        var v = EngineContext.Current.Device.Android.Vibrator;
        if (v != null && v.HasVibrator) v.Vibrate(400);
    }
}
