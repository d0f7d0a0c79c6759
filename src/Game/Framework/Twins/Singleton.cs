using Engine;

namespace Harrowby;

/// <summary>The twin plain singleton base: one instance per engine, made on first use.</summary>
public abstract class Singleton<T>
    where T : class, new()
{
    public static T Instance => EngineContext.Current.Singletons.GetOrCreate(static () => new T());
}
