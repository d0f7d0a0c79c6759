using Engine;

namespace TorvaneGames.Utility;

/// <summary>
/// A scene component registered as the one instance of its type: found in the scene or made on demand, and by
/// default kept alive across scene loads with its whole root. The registration lives in the running engine, so
/// every host starts without one.
/// </summary>
public class SceneBehaviourSingleton<T> : Behaviour
    where T : SceneBehaviourSingleton<T>
{
    [SerializeField] protected bool _isPersistant = true;

    private static T? Registered
    {
        get => EngineContext.Current.Singletons.Get<SceneBehaviourSingleton<T>>() as T;
        set => EngineContext.Current.Singletons.Set<SceneBehaviourSingleton<T>>(value);
    }

    public static T Instance
    {
        get
        {
            var current = Registered;
            if (current != null) return current;
            current = SceneSingletons.FindOrMake<T>(out _);
            Registered = current;
            return current;
        }
    }

    /// <summary>True while a registered instance exists and has not been destroyed.</summary>
    public static bool HasInstance => Registered != null;

    public static new bool IsDestroyed => !HasInstance;

    protected override void Awake() => SceneSingletons.Claim((T)this, _isPersistant, Registered, static self => Registered = self);
}
