using Engine;
using TorvaneGames.Utility;

namespace Game.Framework.App;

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
        get
        {
            var c = EngineContext.Current.Singletons.Get<T>();
            return c == null ? null : c;
        }
        set => EngineContext.Current.Singletons.Set(value);
    }

    public static T Instance
    {
        get
        {
            var registered = _instance;
            return registered != null ? registered : FindOrMake();
        }
    }

    private static T FindOrMake()
    {
        var found = SceneSingletons.FindOrMake<T>(out _);
        _instance = found;
        return found;
    }

    /// <summary>The registered live instance, or null: <see cref="Instance"/> without finding or making one.</summary>
    public static T? Existing => _instance;

    public static bool HasInstance => !IsDestroyed;

    // _instance already reads a destroyed one as empty.
    public static new bool IsDestroyed => _instance == null;

    /// <summary>The creation step: registration, survival across scene loads, or the end of a duplicate.</summary>
    protected override void Awake() => SceneSingletons.Claim((T)this, isPersistant, _instance, static self => _instance = self);

    /// <summary>True when the creation step found another live instance registered (this one is going away).</summary>
    protected bool IsDuplicateInstance => !ReferenceEquals(_instance, this);
}
