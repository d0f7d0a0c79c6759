/*
 * Models one scene object as a list of components plus the transform that carries its place in the
 * hierarchy. Child links live on the transforms, so tree walks step from a transform's children to
 * their game objects and back. Adding a component applies its type's attribute rules, creates it,
 * attaches it to the list and then reports it to the current engine's lifecycle. Component lookups
 * pass over destroyed entries, while the static finds start from the loaded scene roots and visit
 * active objects. The active-in-hierarchy flag is only read here; SetActive changes the object's
 * own flag and leaves the rest to the lifecycle.
 */
using Engine.SceneManagement;

namespace Engine;

/// <summary>An object in the scene hierarchy: a name, a tag, a layer, an active flag and its components.</summary>
public sealed class GameObject : Object
{
    /// <summary>
    /// Slot 0 holds the transform: the constructors add it first, and ReplaceWithRectTransform
    /// overwrites that slot by index.
    /// </summary>
    internal readonly List<Component> _components = new(4);
    internal Transform _transform;
    /// <summary>
    /// Null marks a template outside every scene; the component searches then ignore
    /// _activeInHierarchy, as IsAsset exempts the object.
    /// </summary>
    internal SceneData? _scene;
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    private string _tag = "Untagged";

    public GameObject()
        : this("New Game Object")
    {
    }

    public GameObject(string name)
        : this(name, null)
    {
    }

    public GameObject(string name, params Type[]? components)
    {
        var engine = EngineContext.Current;
        this.name = name;
        // The kind of transform is settled before anything else exists, so a listed RectTransform
        // needs no later replacement.
        var rect = components != null && Array.IndexOf(components, typeof(RectTransform)) >= 0;
        _transform = rect ? new RectTransform() : new Transform();
        _transform._gameObject = this;
        _components.Add(_transform);
        // Registration comes before the component loop, so the scene manager already has the
        // object when AddComponent reports each component to the lifecycle.
        engine.Scenes.AddNewRoot(this);
        if (components != null)
        {
            // Both transform types are skipped because the object already has the one chosen
            // above. The rest are added in the order given, subject to the rules in AddComponent.
            foreach (var t in components)
                if (t != typeof(RectTransform) && t != typeof(Transform)) AddComponent(t);
        }
    }

    /// <summary>A clone shell: no components beyond the transform, no scene yet.</summary>
    internal GameObject(string name, bool rect, SceneData? scene)
    {
        // Unlike the public constructors, this one neither registers a root nor calls the
        // lifecycle; the caller has to place the object. With a null scene it counts as an asset.
        this.name = name;
        _transform = rect ? new RectTransform() : new Transform();
        _transform._gameObject = this;
        _components.Add(_transform);
        _scene = scene;
    }

    public GameObject gameObject => this;

    public Transform transform => _transform;

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeInHierarchy;

    public string tag
    {
        get => _tag;
        // Null and empty both become "Untagged", so the stored tag is never null or empty.
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    private int _layer;

    public int layer
    {
        get => _layer;
        set
        {
            // The value is stored before the renderers are stirred. Children have their own layer,
            // so only this object's renderers are involved.
            _layer = value;
            StirRenderers();
        }
    }

    internal override string NameCore
    {
        get => base.NameCore;
        set
        {
            base.NameCore = value;
            StirRenderers();
        }
    }

    /// <summary>Something the snapshot reads of this object's renderers changed (its name, layer or mesh filter).</summary>
    internal void StirRenderers()
    {
        var comps = _components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Renderer renderer) renderer.Stir();
    }

    public bool isStatic { get; set; }

    public Scene scene => _scene == null ? default : _scene.Handle;

    /// <summary>True for templates kept outside every scene (object templates of the resource catalogue).</summary>
    public bool IsAsset => _scene == null;

    public bool CompareTag(string t) => string.Equals(_tag, t, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        // Setting the same value again ends here, so the lifecycle and the UI hear only of real
        // changes.
        if (_activeSelf == value) return;
        _activeSelf = value;
        // The flag is already updated when the lifecycle is called. The UI is told last, and is
        // given the parent because that is whose set of children changed; for a root the parent is
        // null.
        EngineContext.Current.Lifecycle.OnActiveChanged(this);
        UiSystem.ChildrenChanged(_transform._parent);
    }

    /// <summary>
    /// Moves the whole subtree, inactive objects included, so that a child never keeps a different
    /// scene from its parent after the call.
    /// </summary>
    internal void SetSceneRecursive(SceneData? scene)
    {
        _scene = scene;
        foreach (var c in _transform._children) c._gameObject.SetSceneRecursive(scene);
    }

    internal int RootSiblingIndex() => EngineContext.Current.Scenes.IndexOfRoot(this);

    internal void SetRootSiblingIndex(int index) => EngineContext.Current.Scenes.MoveRoot(this, index);

    // ---- components -----------------------------------------------------------------------------------------

    public T AddComponent<T>()
        where T : Component
        => (T)AddComponent(typeof(T));

    /// <summary>
    /// Can return a component that already exists: the transform for either transform type, or the
    /// present one when the type allows only one. A caller must not assume that the result is new.
    /// </summary>
    public Component AddComponent(Type componentType)
    {
        if (!typeof(Component).IsAssignableFrom(componentType) || componentType.IsAbstract)
            throw new ArgumentException($"{componentType.Name} is not a component type that can be added.");
        if (componentType == typeof(Transform)) return _transform;
        if (componentType == typeof(RectTransform))
            return _transform as RectTransform ?? ReplaceWithRectTransform();
        var rules = RulesOf(componentType);
        if (rules.Single)
        {
            // GetComponent also matches subclasses, so a live component of a derived type counts
            // as the existing one.
            var existing = GetComponent(componentType);
            if (existing != null) return existing;
        }
        // Requirements go through AddComponent themselves, so theirs are met first. If A requires
        // B and B requires C, adding A yields the list order C, B, A.
        foreach (RequireComponent req in rules.Requires)
        {
            EnsureComponent(req.m_Type0);
            if (req.m_Type1 != null) EnsureComponent(req.m_Type1);
        }
        // A non-public parameterless constructor is accepted; a type without any parameterless
        // constructor makes this throw, after its requirements have already been added.
        var c = (Component)Activator.CreateInstance(componentType, nonPublic: true)!;
        // Attaching comes first so that the component has its owner and is found by GetComponent
        // when the lifecycle hears of it.
        Attach(c);
        EngineContext.Current.Lifecycle.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Fills the rule cache ahead of time, so the first AddComponent of this type skips the
    /// attribute lookup.
    /// </summary>
    internal static void PrepareRules(Type componentType) => RulesOf(componentType);

    /// <summary>
    /// Attributes on base classes count too. Concurrent first calls may each build a rule, but the
    /// dictionary keeps one and returns it to all of them.
    /// </summary>
    private static AddRule RulesOf(Type componentType) => AddRules.GetOrAdd(componentType, static t => new AddRule(
        Attribute.IsDefined(t, typeof(DisallowMultipleComponent), true),
        Attribute.GetCustomAttributes(t, typeof(RequireComponent), true)));

    // A type's attributes never change; read on every call, they were most of the cost of building a screen.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, AddRule> AddRules = new();

    /// <summary>
    /// Requires holds nothing but RequireComponent instances, which is what lets AddComponent cast
    /// each element in its loop.
    /// </summary>
    private sealed record AddRule(bool Single, Attribute[] Requires);

    private void EnsureComponent(Type t)
    {
        // A live component of a subclass meets the requirement. An abstract required type is met
        // only that way, since AddComponent throws for it.
        if (GetComponent(t) == null) AddComponent(t);
    }

    /// <summary>
    /// Swaps the transform in place. The new one takes over the links, the field and slot 0 before
    /// the old one is marked destroyed, so the object is never without a transform. References held
    /// to the old transform do not follow; read the transform property again afterwards.
    /// </summary>
    private RectTransform ReplaceWithRectTransform()
    {
        var old = _transform;
        var rt = new RectTransform();
        rt._gameObject = this;
        rt.CopyLinksFrom(old);
        _transform = rt;
        _components[0] = rt;
        EngineContext.Current.Lifecycle.MarkDestroyed(old);
        return rt;
    }

    /// <summary>Takes a component in (a new one, or a clone's copy) before the lifecycle hears of it.</summary>
    internal void Attach(Component c)
    {
        // The owner and list entry are set before the notifications below, because StirRenderers
        // scans the list and the others may look the component up. A new mesh filter stirs the
        // renderers already present, as they draw from it.
        c._gameObject = this;
        _components.Add(c);
        if (c is Rigidbody) EngineContext.Current.Lifecycle.HierarchyChanged();
        if (c is Collider or Renderer) _transform.KeeperAdded();
        if (c is MeshFilter) StirRenderers();
    }

    internal void RemoveComponent(Component c)
    {
        // Only the list entry goes; the component keeps its reference to this object.
        // Notifications follow the removal, so listeners see the list without it.
        _components.Remove(c);
        if (c is Rigidbody) EngineContext.Current.Lifecycle.HierarchyChanged();
        if (c is MeshFilter) StirRenderers();
    }

    public T? GetComponent<T>()
        where T : class
    {
        // T may be an interface, and a null test on a generic T compares plain references,
        // bypassing the engine's overloaded ==. Destroyed components are therefore filtered by
        // their flag. The earliest added match wins.
        var list = _components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = _components;
        for (var i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i]) && !list[i]._destroyed) return list[i];
        return null;
    }

    public Component? GetComponent(string typeName)
    {
        // Compares the exact class name, without namespace; unlike the Type overload, a base class
        // name does not match a derived component.
        foreach (var c in _components)
            if (!c._destroyed && c.GetType().Name == typeName) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        // Earlier contents are dropped, so a caller can reuse one list across calls without
        // allocating.
        results.Clear();
        foreach (var c in _components)
            if (c is T t && !c._destroyed) results.Add(t);
    }

    public Component[] GetComponents(Type type)
    {
        var list = new List<Component>();
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) list.Add(c);
        return list.ToArray();
    }

    /// <summary>Depth-first, the object itself first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive starting object ends the search at once. Assets are exempt, so templates can
        // be searched even though they are in no scene.
        if (!includeInactive && !_activeInHierarchy && !IsAsset) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = _transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i]._gameObject;
            // Needed for assets, which pass the test at the top of the recursive call whatever
            // their state: an inactive child of a template is pruned here with its whole subtree.
            if (!includeInactive && !go._activeSelf) continue;
            var found = go.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        // Same order and pruning as the generic version, with the type supplied at run time.
        if (!includeInactive && !_activeInHierarchy && !IsAsset) return null;
        var own = GetComponent(type);
        if (own != null) return own;
        foreach (var child in _transform._children)
        {
            if (!includeInactive && !child._gameObject._activeSelf) continue;
            var found = child._gameObject.GetComponentInChildren(type, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class
    {
        results.Clear();
        CollectComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Appends without clearing, which lets FindObjectsOfType gather several roots into one list.
    /// Parents come before their children, and siblings keep their order.
    /// </summary>
    internal void CollectComponentsInChildren<T>(List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsAsset) return;
        foreach (var c in _components)
            if (c is T t && !c._destroyed) results.Add(t);
        foreach (var child in _transform._children)
        {
            if (!includeInactive && !child._gameObject._activeSelf) continue;
            child._gameObject.CollectComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        // The climb starts at this object. Skipping an inactive one still steps to its parent, so
        // an active ancestor above it can supply the result.
        for (var t = _transform; t != null; t = t._parent)
        {
            var go = t._gameObject;
            if (!includeInactive && !go._activeInHierarchy && !go.IsAsset) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        // Results run from this object upwards, nearest first, and in list order within each
        // object.
        for (var t = _transform; t != null; t = t._parent)
        {
            var go = t._gameObject;
            if (!includeInactive && !go._activeInHierarchy && !go.IsAsset) continue;
            foreach (var c in go._components)
                if (c is T x && !c._destroyed) list.Add(x);
        }
        return list.ToArray();
    }

    // ---- messages -------------------------------------------------------------------------------------------

    /// <summary>Calls the named method (no argument or one) on every behaviour of this object.</summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        var received = false;
        // Works on a copy because a called method may add or remove components, which would break
        // enumeration of the live list. The destroyed test in the loop skips those that an earlier
        // receiver destroyed.
        foreach (var c in _components.ToArray())
        {
            if (c is not Behaviour b || c._destroyed) continue;
            if (MethodLookup.TryInvoke(b, methodName, value)) received = true;
        }
        if (!received && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessage {methodName} has no receiver!");
    }

    /// <summary>
    /// Without this overload, an options value passed second would bind to the object parameter and
    /// be sent as the message's argument.
    /// </summary>
    public void SendMessage(string methodName, SendMessageOptions options) => SendMessage(methodName, null, options);

    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        var list = new List<Behaviour>();
        // Receivers are gathered before the first call, so handlers may change the hierarchy. An
        // inactive object in a scene gathers nothing, which is logged as an error when a receiver
        // is required.
        CollectComponentsInChildren(list, false);
        var received = false;
        foreach (var b in list)
            if (MethodLookup.TryInvoke(b, methodName, value)) received = true;
        if (!received && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"BroadcastMessage {methodName} has no receiver!");
    }

    // ---- finds ----------------------------------------------------------------------------------------------

    /// <summary>An active object by name, or by a path of names ("Parent/Child").</summary>
    public static GameObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var rooted = name.StartsWith('/');
        var path = rooted ? name.Substring(1) : name;
        // For "/World/Player" the path becomes "World/Player" and slash is 5: the root must be
        // named "World", and its transform looks up "Player".
        var slash = path.IndexOf('/');
        foreach (var root in EngineContext.Current.Scenes.LoadedRoots())
        {
            if (!root._activeInHierarchy) continue;
            if (slash >= 0)
            {
                if (root.name != path.Substring(0, slash)) continue;
                var t = root._transform.Find(path.Substring(slash + 1));
                // A missing or inactive target does not end the search, because another root may
                // have the same name.
                if (t != null && t._gameObject._activeInHierarchy) return t._gameObject;
                continue;
            }
            var found = FindActiveByName(root, path);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindActiveByName(GameObject go, string name)
    {
        // An inactive object hides its whole subtree. Otherwise the object is tested before its
        // children, so the shallower match on a branch wins.
        if (!go._activeInHierarchy) return null;
        if (go.name == name) return go;
        foreach (var child in go._transform._children)
        {
            var f = FindActiveByName(child._gameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag) => FindGameObjectWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag)
    {
        foreach (var root in EngineContext.Current.Scenes.LoadedRoots())
        {
            var f = FindActiveByTag(root, tag);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// Gives an empty array, not null, when nothing active carries the tag.
    /// </summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var root in EngineContext.Current.Scenes.LoadedRoots()) CollectByTag(root, tag, list);
        return list.ToArray();
    }

    private static GameObject? FindActiveByTag(GameObject go, string tag)
    {
        if (!go._activeInHierarchy) return null;
        if (go.CompareTag(tag)) return go;
        foreach (var child in go._transform._children)
        {
            var f = FindActiveByTag(child._gameObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    private static void CollectByTag(GameObject go, string tag, List<GameObject> list)
    {
        if (!go._activeInHierarchy) return;
        if (go.CompareTag(tag)) list.Add(go);
        foreach (var child in go._transform._children) CollectByTag(child._gameObject, tag, list);
    }

    public static GameObject CreatePrimitive(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        // With no handler set, the result is a bare object named after the primitive type.
        PrimitiveFactory.Populate?.Invoke(go, type);
        return go;
    }
}
