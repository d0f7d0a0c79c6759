using Engine;

namespace Game.Framework.Services;

/// <summary>Framework utilities.</summary>
public static class BF_Util
{
    /// <summary>The engine's random whole number from <paramref name="min"/> up to but excluding <paramref name="max"/>.</summary>
    public static int RandomRange(int min, int max) => Random.Range(min, max);

    /// <summary>The engine's random number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float RandomRange(float min, float max) => Random.Range(min, max);

    /// <summary>
    /// The streaming-assets folder: data path + "/Raw/" on iPhone, a "jar:file://" URL into the package on
    /// Android, the platform's streaming-assets folder elsewhere.
    /// </summary>
    public static string GetPathForStreamingAssets() => Application.platform switch
    {
        RuntimePlatform.IPhonePlayer => Application.dataPath + "/Raw/",
        RuntimePlatform.Android => "jar:file://" + Application.dataPath + "!/assets",
        _ => Application.streamingAssetsPath,
    };

    /// <summary>True unless the internet is unreachable (the argument is not used).</summary>
    public static bool CheckConnectNetwork(bool _isShowPopup = false)
        => Application.internetReachability != NetworkReachability.NotReachable;
}
