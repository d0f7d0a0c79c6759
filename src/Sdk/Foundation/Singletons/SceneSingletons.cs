using Engine;

namespace TorvaneGames.Utility;

/// <summary>
/// The steps the scene-singleton bases share (the SDK's, the framework's and its twin). Each base keeps its own
/// registration in the running engine, so two bases never share an instance of a type.
/// </summary>
public static class SceneSingletons
{
    /// <summary>
    /// The first active <typeparamref name="T"/> in the loaded scenes, else a new object named after the type (its
    /// creation step runs at once, inside AddComponent).
    /// </summary>
    public static T FindOrMake<T>(out bool made)
        where T : Behaviour
    {
        var found = Object.FindObjectOfType<T>();
        made = found == null;
        return found != null ? found : new GameObject(typeof(T).Name).AddComponent<T>();
    }

    /// <summary>
    /// The creation step. A non-persistent instance only registers itself. A persistent one that finds another live
    /// instance registered destroys its own object; else it registers and keeps its whole root across scene loads.
    /// </summary>
    public static void Claim<T>(T self, bool persistent, T? registered, Action<T> register)
        where T : Behaviour
    {
        // An instance that the lookup found before its own creation step is already this one: keep it.
        if (persistent && registered != null && !ReferenceEquals(registered, self))
        {
            Object.Destroy(self.gameObject);
            return;
        }
        register(self);
        if (persistent) Object.DontDestroyOnLoad(self.transform.root.gameObject);
    }
}
