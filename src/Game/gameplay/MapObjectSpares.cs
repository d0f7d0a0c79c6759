using Engine;

namespace Game.Gameplay;

/// <summary>
/// The map and line objects of maps that left the endless stream, kept inactive under a holder and handed out
/// again under their new name, so a streamed map makes no new objects. Only bare objects are kept (a transform
/// and nothing under it); anything else left on a map goes with it as before.
/// </summary>
internal sealed class MapObjectSpares
{
    private readonly Stack<GameObject> _spares = new();
    private readonly Transform _holder;
    private readonly List<Component> _components = new();

    public MapObjectSpares(Transform holder) => _holder = holder;

    public int Count => _spares.Count;

    /// <summary>A spare (or a new object) named, under the parent, at the position, active.</summary>
    public GameObject Take(string name, Transform parent, Vector3 position)
    {
        while (_spares.Count > 0)
        {
            var go = _spares.Pop();
            if (go == null) continue;
            go.name = name;
            var t = go.transform;
            t.SetParent(parent, true);
            t.position = position;
            go.SetActive(true);
            return go;
        }
        return MapBuilding.NewObject(name, parent, position);
    }

    /// <summary>Keeps the map's bare lines and, once it is bare itself, the map object; destroys what is left.</summary>
    public void Give(GameObject map)
    {
        if (IsSpare(map)) return;
        var t = map.transform;
        for (var i = t.childCount - 1; i >= 0; i--)
        {
            var line = t.GetChild(i).gameObject;
            if (IsBare(line)) Keep(line);
        }
        if (IsBare(map)) Keep(map);
        else Object.Destroy(map);
    }

    private bool IsSpare(GameObject go) => !go.activeSelf && ReferenceEquals(go.transform.parent, _holder);

    private bool IsBare(GameObject go)
    {
        if (go.transform.childCount != 0) return false;
        go.GetComponents(_components);
        var bare = _components.Count == 1;
        _components.Clear();
        return bare;
    }

    private void Keep(GameObject go)
    {
        go.SetActive(false);
        go.transform.SetParent(_holder, false);
        _spares.Push(go);
    }
}
