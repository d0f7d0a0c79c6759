using Engine;

namespace TorvaneGames.Game;

internal static class GameAdapterSupport
{
    /// <summary>A caller's callback that throws must not break the SDK answer that carried it.</summary>
    public static void Call<T>(Action<T>? callback, T value)
    {
        if (callback == null) return;
        try
        {
            callback(value);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    public static void Call<T1, T2>(Action<T1, T2>? callback, T1 a, T2 b)
    {
        if (callback == null) return;
        try
        {
            callback(a, b);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
