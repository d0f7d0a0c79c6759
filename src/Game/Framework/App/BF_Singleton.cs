using System.Runtime.CompilerServices;
using Engine;

namespace Game.Framework.App;

/// <summary>
/// Base of the plain-object managers: the single instance is made with the parameterless constructor on first
/// use. It lives in the running engine's registry, so every engine (every host, every test) has its own.
/// </summary>
public abstract class BF_Singleton<T>
    where T : class, new()
{
    // Read many times a frame: inlined where T is known, the registry read needs no generic lookups; the first
    // use, which makes the instance, stays out of line.
    public static T Instance
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => EngineContext.Current.Singletons.Get<T>() ?? Create();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static T Create() => EngineContext.Current.Singletons.GetOrCreate(static () => new T());
}
