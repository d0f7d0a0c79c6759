namespace Engine;

public enum RuntimePlatform
{
    OSXPlayer = 1,
    WindowsPlayer = 2,
    IPhonePlayer = 8,
    Android = 11,
    LinuxPlayer = 13,
    WebGLPlayer = 17,
}

public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

public enum SystemLanguage
{
    Afrikaans = 0,
    Arabic = 1,
    Basque = 2,
    Belarusian = 3,
    Bulgarian = 4,
    Catalan = 5,
    Chinese = 6,
    Czech = 7,
    Danish = 8,
    Dutch = 9,
    English = 10,
    Estonian = 11,
    Faroese = 12,
    Finnish = 13,
    French = 14,
    German = 15,
    Greek = 16,
    Hebrew = 17,
    Icelandic = 19,
    Indonesian = 20,
    Italian = 21,
    Japanese = 22,
    Korean = 23,
    Latvian = 24,
    Lithuanian = 25,
    Norwegian = 26,
    Polish = 27,
    Portuguese = 28,
    Romanian = 29,
    Russian = 30,
    SerboCroatian = 31,
    Slovak = 32,
    Slovenian = 33,
    Spanish = 34,
    Swedish = 35,
    Thai = 36,
    Turkish = 37,
    Ukrainian = 38,
    Vietnamese = 39,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    Hindi = 42,
    Unknown = 43,
    Hungarian = 18,
}

/// <summary>Called back once with the advertising identifier (empty when there is none) and an error text.</summary>
public delegate void AdvertisingIdentifierCallback(string advertisingId, bool trackingEnabled, string errorMsg);

/// <summary>The application's state in one engine: quit requests, focus, pause and the log event.</summary>
public sealed class ApplicationState
{
    private readonly EngineContext _engine;
    private bool _quitRequested;
    private bool _quitHandled;

    internal ApplicationState(EngineContext engine) => _engine = engine;

    public int targetFrameRate { get; set; } = -1;
    public bool isFocused { get; private set; } = true;
    public bool isPaused { get; private set; }
    public bool runInBackground { get; set; }
    public bool QuitRequested => _quitRequested;

    /// <summary>True once quit has been handled (callbacks raised and the store saved); the host then stops.</summary>
    public bool HasQuit => _quitHandled;

    /// <summary>Where <see cref="Application.OpenURL"/> goes; hosts and tests set it. Null records only.</summary>
    public Action<string>? UrlOpener { get; set; }

    public List<string> OpenedUrls { get; } = new();

    internal void SetFocusState(bool focused) => isFocused = focused;

    internal void SetPauseState(bool paused) => isPaused = paused;

    public void Quit() => _quitRequested = true;

    internal void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        UrlOpener?.Invoke(url);
    }

    internal void ProcessQuit()
    {
        if (!_quitRequested || _quitHandled) return;
        _quitHandled = true;
        var list = _engine.Lifecycle.AllList;
        list.BeginWalk();
        try
        {
            for (var i = 0; i < list.SlotCount; i++)
            {
                var b = list.At(i);
                if (b is null) continue;
                try
                {
                    b.CallOnApplicationQuit();
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
        SavePrefsQuietly();
    }

    internal void SavePrefsQuietly()
    {
        try
        {
            _engine.Prefs.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Write(LogType.Error, "Preference store could not be saved: " + e.Message);
        }
    }
}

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
        ArgumentNullException.ThrowIfNull(delegateMethod);
        E.Device.AdvertisingIdProvider(delegateMethod);
        return true;
    }

    public static event Action<string, string, LogType> logMessageReceived
    {
        add => E.Log.MessageReceived += value;
        remove => E.Log.MessageReceived -= value;
    }

    /// <summary>The older single-handler form of <see cref="logMessageReceived"/>; null removes it.</summary>
    public static void RegisterLogCallback(Action<string, string, LogType>? handler) => E.Log.LegacyCallback = handler;
}
