using Engine;

namespace TorvaneGames.Utility;

/// <summary>
/// A plain object made on first use. The instance lives in the running engine's registry, so every host
/// starts without one. Main thread only.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2263", Justification = "Kept under Singleton<T>, the value is a T: no generic overload fits.")]
public class Singleton<T>
    where T : class, new()
{
    /// <summary>The engine's instance if one was made already; never makes one (hosts read it between frames).</summary>
    public static T? Existing(EngineContext engine) => engine.Singletons.Get(typeof(Singleton<T>)) as T;

    public static T Instance
    {
        get
        {
            var registry = EngineContext.Current.Singletons;
            if (registry.Get(typeof(Singleton<T>)) is T existing) return existing;
            var made = new T();
            registry.Set(typeof(Singleton<T>), made);
            return made;
        }
    }
}
