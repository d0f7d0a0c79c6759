/*
 * Gives static access to the running engine's device facts, folders, application settings and log.
 * Apart from the constants isPlaying and isEditor, members go through EngineContext.Current at the
 * time of the call and nothing is cached here, so answers follow whichever engine is current.
 */
namespace Engine;

/// <summary>Application facts and services of the current engine.</summary>
public static class Application
{
    private static EngineContext E => EngineContext.Current;

    public static bool isPlaying => true;
    public static bool isEditor => false;
    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    public static RuntimePlatform platform => E.Device.Platform;
    public static string identifier => E.Device.AppIdentifier;
    public static string version => E.Device.AppVersion;
    public static string productName => E.Device.ProductName;
    public static string companyName => E.Device.CompanyName;
    public static string engineVersion => E.Device.EngineVersion;
    public static SystemLanguage systemLanguage => E.Device.SystemLanguage;
    public static NetworkReachability internetReachability => E.Device.InternetReachability;
    public static string dataPath => E.Folders.DataPath;
    public static string streamingAssetsPath => E.Folders.StreamingAssetsPath;
    /// <summary>
    /// A missing persistent folder reads as an empty string, so callers should test for empty, not
    /// null.
    /// </summary>
    public static string persistentDataPath => E.Folders.PersistentDataPath ?? "";
    public static string temporaryCachePath => E.Folders.TemporaryCachePath;
    public static bool isFocused => E.Application.isFocused;

    public static int targetFrameRate
    {
        get => E.Application.targetFrameRate;
        set => E.Application.targetFrameRate = value;
    }

    public static bool runInBackground
    {
        get => E.Application.runInBackground;
        set => E.Application.runInBackground = value;
    }

    public static void Quit() => E.Application.Quit();

    public static void Quit(int exitCode) => E.Application.Quit();

    public static void OpenURL(string url) => E.Application.OpenUrl(url);

    /// <summary>Asks for the advertising identifier. Off a phone it answers at once with "not available".</summary>
    public static bool RequestAdvertisingIdentifierAsync(AdvertisingIdentifierCallback delegateMethod)
    {
        // Rejects a null callback before the device's provider is reached.
        ArgumentNullException.ThrowIfNull(delegateMethod);
        E.Device.AdvertisingIdProvider(delegateMethod);
        // True means only that the request was handed over; the identifier or error text arrives
        // through the callback. An exception from the provider passes to the caller instead.
        return true;
    }

    /// <summary>
    /// Handlers are attached to the log of the engine current at that moment, so remove one while
    /// the same engine is current or it stays on the earlier log.
    /// </summary>
    public static event Action<string, string, LogType> logMessageReceived
    {
        add => E.Log.MessageReceived += value;
        remove => E.Log.MessageReceived -= value;
    }

    /// <summary>The older single-handler form of <see cref="logMessageReceived"/>; null removes it.</summary>
    public static void RegisterLogCallback(Action<string, string, LogType>? handler) => E.Log.LegacyCallback = handler;
}
