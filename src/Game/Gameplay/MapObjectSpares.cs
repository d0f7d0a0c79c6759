using Engine;

namespace Game.Gameplay;

/// <summary>
/// The map and line objects of maps that left the endless stream, kept inactive under a holder and handed out
/// again under their new name, so a streamed map makes no new objects. Only bare objects are kept (a transform
/// and nothing under it); anything else left on a map goes with it as before. Maps and lines are kept apart, so
/// each keeps the room for children its role needs.
/// </summary>
internal sealed class MapObjectSpares
{
    private readonly Stack<GameObject> _maps = new();
    private readonly Stack<GameObject> _lines = new();
    private readonly Transform _holder;
    private readonly List<Component> _components = new();

    public MapObjectSpares(Transform holder) => _holder = holder;

    public int MapCount => _maps.Count;
    public int LineCount => _lines.Count;

    public GameObject TakeMap(string name, Transform parent, Vector3 position) => Take(_maps, name, parent, position);

    public GameObject TakeLine(string name, Transform parent, Vector3 position) => Take(_lines, name, parent, position);

    /// <summary>Makes spares up to the counts, each with room for its children (while loading, not in play).</summary>
    public void Reserve(int maps, int linesPerMap, int lines, int blocksPerLine)
    {
        Make(_maps, maps, linesPerMap, "Map");
        Make(_lines, lines, blocksPerLine, "Line");
    }

    /// <summary>Keeps the map's bare lines and, once it is bare itself, the map object; destroys what is left.</summary>
    public void Give(GameObject map)
    {
        if (!map.activeSelf && ReferenceEquals(map.transform.parent, _holder)) return;
        var t = map.transform;
        for (var i = t.childCount - 1; i >= 0; i--)
        {
            var line = t.GetChild(i).gameObject;
            if (IsBare(line)) Keep(_lines, line);
        }
        if (IsBare(map)) Keep(_maps, map);
        else Object.Destroy(map);
    }

    private static GameObject Take(Stack<GameObject> spares, string name, Transform parent, Vector3 position)
    {
        while (spares.Count > 0)
        {
            var go = spares.Pop();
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

    private void Make(Stack<GameObject> spares, int count, int children, string name)
    {
        _holder.EnsureChildCapacity(_holder.childCount + Math.Max(0, count - spares.Count));
        while (spares.Count < count)
        {
            var go = new GameObject(name);
            go.SetActive(false);
            go.transform.SetParent(_holder, false);
            go.transform.EnsureChildCapacity(children);
            spares.Push(go);
        }
        foreach (var go in spares) go.transform.EnsureChildCapacity(children);
    }

    private bool IsBare(GameObject go)
    {
        if (go.transform.childCount != 0) return false;
        go.GetComponents(_components);
        var bare = _components.Count == 1;
        _components.Clear();
        return bare;
    }

    private void Keep(Stack<GameObject> spares, GameObject go)
    {
        go.SetActive(false);
        go.transform.SetParent(_holder, false);
        spares.Push(go);
    }
}
