using Engine.SceneManagement;

namespace Engine;

/// <summary>
/// Base of everything the engine owns. A destroyed object compares equal to null with == and tests false as a
/// bool, as game code's null tests expect; never use ?., ?? or "is null" on engine objects.
/// </summary>
public class Object
{
    private int _instanceId;
    private string _name = "";
    internal bool _destroyed;

    internal bool _destroyPending;

    /// <summary>A copy of every field, for Instantiate of an object that is neither a game object nor a component.</summary>
    internal Object ShallowCopy() => (Object)MemberwiseClone();

    public Object()
    {
        var engine = EngineContext.CurrentOrNull;
        _instanceId = engine?.NextInstanceId() ?? 0;
    }

    public string name
    {
        get => NameCore;
        set => NameCore = value ?? "";
    }

    internal virtual string NameCore
    {
        get => _name;
        set => _name = value;
    }

    public int GetInstanceID() => _instanceId;

    internal void ResetInstanceId(EngineContext engine) => _instanceId = engine.NextInstanceId();

    /// <summary>True once the object has really been destroyed (not merely scheduled).</summary>
    public bool IsDestroyed => _destroyed;

    public static bool IsAlive(Object? o) => o is not null && !o._destroyed;

    public static bool operator ==(Object? x, Object? y)
    {
        var xNull = x is null || x._destroyed;
        var yNull = y is null || y._destroyed;
        if (xNull || yNull) return xNull && yNull;
        return ReferenceEquals(x, y);
    }

    public static bool operator !=(Object? x, Object? y) => !(x == y);

    public static implicit operator bool(Object? o) => o is not null && !o._destroyed;

    public override bool Equals(object? obj)
    {
        if (obj is Object o) return this == o;
        return obj is null && _destroyed;
    }

    public override int GetHashCode() => _instanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    // ---- creation -------------------------------------------------------------------------------------------

    public static Object Instantiate(Object original) => Cloner.Clone(original, null, false, null, null);

    public static Object Instantiate(Object original, Transform? parent) => Cloner.Clone(original, parent, false, null, null);

    public static Object Instantiate(Object original, Transform? parent, bool instantiateInWorldSpace)
        => Cloner.Clone(original, parent, instantiateInWorldSpace, null, null);

    public static Object Instantiate(Object original, Vector3 position, Quaternion rotation)
        => Cloner.Clone(original, null, true, position, rotation);

    public static Object Instantiate(Object original, Vector3 position, Quaternion rotation, Transform? parent)
        => Cloner.Clone(original, parent, true, position, rotation);

    public static T Instantiate<T>(T original)
        where T : Object
        => (T)Cloner.Clone(original, null, false, null, null);

    public static T Instantiate<T>(T original, Transform? parent)
        where T : Object
        => (T)Cloner.Clone(original, parent, false, null, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays)
        where T : Object
        => (T)Cloner.Clone(original, parent, worldPositionStays, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation)
        where T : Object
        => (T)Cloner.Clone(original, null, true, position, rotation);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent)
        where T : Object
        => (T)Cloner.Clone(original, parent, true, position, rotation);

    // ---- destruction ----------------------------------------------------------------------------------------

    /// <summary>Destroys at the end of this frame (or after <paramref name="t"/> seconds of scaled time).</summary>
    public static void Destroy(Object? obj, float t = 0f)
    {
        if (!obj) return;
        var engine = EngineContext.Current;
        if (t > 0f) engine.Lifecycle.DestroyLater(obj!, t);
        else engine.Lifecycle.QueueDestroy(obj!);
    }

    public static void DestroyImmediate(Object? obj)
    {
        if (!obj) return;
        EngineContext.Current.Lifecycle.DestroyNow(obj!);
    }

    public static void DontDestroyOnLoad(Object? target)
    {
        if (!target) return;
        var go = target switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go == null) return;
        EngineContext.Current.Scenes.MakePersistent(go.transform.root.gameObject);
    }

    // ---- global finds ---------------------------------------------------------------------------------------

    /// <summary>The first component of type T on an active object in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var root in EngineContext.Current.Scenes.LoadedRoots())
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var root in EngineContext.Current.Scenes.LoadedRoots())
            root.CollectComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public static Object? FindObjectOfType(Type type, bool includeInactive = false)
    {
        foreach (var root in EngineContext.Current.Scenes.LoadedRoots())
        {
            var found = root.GetComponentInChildren(type, includeInactive);
            if (found != null) return found;
        }
        return null;
    }
}

/// <summary>Marks a non-public field as part of an object's saved state: cloned by Instantiate.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute
{
}

/// <summary>Pairs a component with components it needs; AddComponent adds them first.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponent : Attribute
{
    public RequireComponent(Type requiredComponent) => m_Type0 = requiredComponent;

    public RequireComponent(Type requiredComponent, Type requiredComponent2)
    {
        m_Type0 = requiredComponent;
        m_Type1 = requiredComponent2;
    }

    public Type m_Type0 { get; }
    public Type? m_Type1 { get; }
}

[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DisallowMultipleComponent : Attribute
{
}
