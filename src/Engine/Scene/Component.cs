namespace Engine;

/// <summary>
/// A part of a game object. Fields that make up a component's saved state (public fields and fields marked
/// <see cref="SerializeField"/>) are copied by Instantiate, with references inside the copied hierarchy
/// re-pointed to the copy; everything else starts fresh in the copy.
/// </summary>
public class Component : Object
{
    internal GameObject _gameObject = null!;

    public GameObject gameObject => _gameObject;

    public Transform transform => _gameObject._transform;

    /// <summary>
    /// A pose of this component's chain changed: colliders and renderers drop what they kept of it. A virtual call
    /// rather than type tests on every component of the chain: the tests cost stage play about 13 % in the game
    /// benchmark's report.
    /// </summary>
    internal virtual void ForgetKeptPose() { }

    internal override string NameCore
    {
        get => _gameObject == null ? base.NameCore : _gameObject.name;
        set
        {
            if (_gameObject is null) base.NameCore = value;
            else _gameObject.name = value;
        }
    }

    public string tag
    {
        get => _gameObject.tag;
        set => _gameObject.tag = value;
    }

    public bool CompareTag(string t) => _gameObject.CompareTag(t);

    public T? GetComponent<T>()
        where T : class
        => _gameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => _gameObject.GetComponent(type);

    public bool TryGetComponent<T>(out T? component)
        where T : class
        => _gameObject.TryGetComponent(out component);

    public T[] GetComponents<T>()
        where T : class
        => _gameObject.GetComponents<T>();

    public void GetComponents<T>(List<T> results)
        where T : class
        => _gameObject.GetComponents(results);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
        => _gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
        => _gameObject.GetComponentsInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class
        => _gameObject.GetComponentsInChildren(includeInactive, results);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
        => _gameObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false)
        where T : class
        => _gameObject.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => _gameObject.SendMessage(methodName, value, options);

    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
        => _gameObject.BroadcastMessage(methodName, value, options);

    /// <summary>Called by the engine when the component is removed or its object destroyed.</summary>
    internal virtual void OnEngineDestroy()
    {
    }

    /// <summary>Called on a fresh copy after Instantiate copied the saved fields.</summary>
    internal virtual void OnCloned(Component original)
    {
    }
}
