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

/// <summary>
/// Base of the scene-component managers. <see cref="Instance"/> returns the registered component, else the first
/// active one in the loaded scenes, else a new object named after the class. A persistent instance (the default)
/// survives scene loads and a later copy destroys its own object; a non-persistent one only registers itself.
/// </summary>
public abstract class BF_Singleton_SceneBehaviour<T> : Behaviour
    where T : BF_Singleton_SceneBehaviour<T>
{
    /// <summary>The first instance survives scene loads and later copies destroy themselves.</summary>
    public bool isPersistant = true;

    /// <summary>The registered component of the running engine; a destroyed one reads as empty.</summary>
    protected static T? _instance
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var c = EngineContext.Current.Singletons.Get<T>();
            return c == null ? null : c;
        }
        set => EngineContext.Current.Singletons.Set(value);
    }

    // The registered one is inlined like _instance; finding or making one stays out of line.
    public static T Instance
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var registered = _instance;
            return registered != null ? registered : FindOrMake();
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static T FindOrMake()
    {
        var found = Object.FindObjectOfType<T>();
        if (found == null)
        {
            // Adding the component runs its creation step at once, which registers it.
            found = new GameObject(typeof(T).Name).AddComponent<T>();
        }
        _instance = found;
        return found;
    }

    /// <summary>The registered live instance, or null: <see cref="Instance"/> without finding or making one.</summary>
    public static T? Existing
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _instance;
    }

    public static bool HasInstance => !IsDestroyed;

    // _instance already reads a destroyed one as empty.
    public static new bool IsDestroyed
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _instance == null;
    }

    /// <summary>The creation step: registration, survival across scene loads, or the end of a duplicate.</summary>
    protected override void Awake()
    {
        var self = (T)this;
        if (!isPersistant)
        {
            _instance = self;
            return;
        }
        var current = _instance;
        if (current != null && !ReferenceEquals(current, self))
        {
            Object.Destroy(gameObject);
            return;
        }
        _instance = self;
        Object.DontDestroyOnLoad(transform.root.gameObject);
    }

    /// <summary>True when the creation step found another live instance registered (this one is going away).</summary>
    protected bool IsDuplicateInstance => !ReferenceEquals(_instance, this);
}
