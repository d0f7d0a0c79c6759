using Engine;

namespace TorvaneGames.Utility;

/// <summary>Inactive copies of one template waiting under a default parent; the pool grows without limit.</summary>
public class SimplePrefabPool
{
    private readonly GameObject _prefabObject;
    private readonly Transform _defaultTransform;
    private readonly List<GameObject> _instances;
    private readonly Stack<GameObject> _stack;
    private readonly HashSet<GameObject> _idle = new(ReferenceEqualityComparer.Instance);

    public SimplePrefabPool(Transform defaultTransform, GameObject prefab, int capacity)
    {
        _defaultTransform = defaultTransform;
        _prefabObject = prefab;
        _instances = new List<GameObject>(capacity);
        _stack = new Stack<GameObject>(capacity);
        prefab.SetActive(false);
        for (var i = 0; i < capacity; i++) SpawnNew(defaultTransform);
    }

    /// <summary>When set, each spawned copy is named "Item n", n being the number of copies out.</summary>
    public bool IsSmartName { get; set; }

    public GameObject Spawn(Transform parent)
    {
        if (_stack.Count == 0) SpawnNew(parent);
        var go = _stack.Pop();
        _idle.Remove(go);
        if (IsSmartName) go.name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Item {0}", _instances.Count - _stack.Count);
        go.SetActive(true);
        var t = go.transform;
        t.SetParent(parent);
        t.localPosition = Vector3.zero;
        t.localRotation = Quaternion.identity;
        t.localScale = Vector3.one;
        t.SetAsLastSibling();
        return go;
    }

    /// <summary>Back to the idle copies; a copy that is idle already is left alone.</summary>
    public void Despawn(GameObject go)
    {
        if (_idle.Contains(go)) return;
        go.SetActive(false);
        go.transform.SetParent(_defaultTransform);
        _stack.Push(go);
        _idle.Add(go);
    }

    public void ForceDespawnAll()
    {
        _stack.Clear();
        _idle.Clear();
        foreach (var go in _instances)
            if (go != null) Despawn(go);
    }

    public void SpawnNew(Transform parent)
    {
        var go = Object.Instantiate(_prefabObject, parent);
        _instances.Add(go);
        _stack.Push(go);
        _idle.Add(go);
    }
}
