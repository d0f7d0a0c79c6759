using Engine;

namespace Game.Framework.Services;

/// <summary>Framework utilities.</summary>
public static class BF_Util
{
    /// <summary>The engine's random whole number from <paramref name="min"/> up to but excluding <paramref name="max"/>.</summary>
    public static int RandomRange(int min, int max) => Random.Range(min, max);

    /// <summary>The engine's random number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float RandomRange(float min, float max) => Random.Range(min, max);

    /// <summary>True unless the internet is unreachable (the argument is not used).</summary>
    public static bool CheckConnectNetwork(bool _isShowPopup = false)
        => Application.internetReachability != NetworkReachability.NotReachable;
}
