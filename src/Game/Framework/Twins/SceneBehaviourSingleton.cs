using Engine;
using TorvaneGames.Utility;

namespace Harrowby;

/// <summary>
/// The twin scene-component singleton base. Unlike the framework's, an object its lookup has to create is kept
/// alive across scene loads whatever <see cref="_isPersistant"/> says.
/// </summary>
public abstract class SceneBehaviourSingleton<T> : Behaviour
    where T : SceneBehaviourSingleton<T>
{
    public bool _isPersistant = true;

    protected static T? _instance
    {
        get
        {
            var c = EngineContext.Current.Singletons.Get<Holder>()?.Value;
            return c == null ? null : c;
        }
        set => EngineContext.Current.Singletons.GetOrCreate(static () => new Holder()).Value = value;
    }

    public static T Instance
    {
        get
        {
            var found = _instance;
            if (found != null) return found;
            found = SceneSingletons.FindOrMake<T>(out var made);
            if (made) Object.DontDestroyOnLoad(found.gameObject);
            _instance = found;
            return found;
        }
    }

    public static bool HasInstance => !IsDestroyed;

    public static new bool IsDestroyed => _instance == null;

    protected override void Awake() => SceneSingletons.Claim((T)this, _isPersistant, _instance, static self => _instance = self);

    // Kept apart from the framework's registration of the same type, so the two bases never share an instance.
    private sealed class Holder
    {
        public T? Value;
    }
}
