using Engine;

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
            found = Object.FindObjectOfType<T>();
            if (found == null)
            {
                found = new GameObject(typeof(T).Name).AddComponent<T>();
                Object.DontDestroyOnLoad(found.gameObject);
            }
            _instance = found;
            return found;
        }
    }

    public static bool HasInstance => !IsDestroyed;

    public static new bool IsDestroyed => _instance == null;

    protected override void Awake()
    {
        var self = (T)this;
        if (!_isPersistant)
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

    // Kept apart from the framework's registration of the same type, so the two bases never share an instance.
    private sealed class Holder
    {
        public T? Value;
    }
}
