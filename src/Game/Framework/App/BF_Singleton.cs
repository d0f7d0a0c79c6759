using Engine;

namespace Game.Framework.App;

/// <summary>
/// Base of the plain-object managers: the single instance is made with the parameterless constructor on first
/// use. It lives in the running engine's registry, so every engine (every host, every test) has its own.
/// </summary>
public abstract class BF_Singleton<T>
    where T : class, new()
{
    public static T Instance => EngineContext.Current.Singletons.Get<T>() ?? Create();

    /// <summary>The instance if one was made already: <see cref="Instance"/> without making one.</summary>
    public static T? Existing => EngineContext.Current.Singletons.Get<T>();

    private static T Create() => EngineContext.Current.Singletons.GetOrCreate(static () => new T());
}
