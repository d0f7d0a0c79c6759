using Engine;

namespace TorvaneGames.Utility;

/// <summary>Named copies and new objects at a parent's origin.</summary>
public static class Shortcuts
{
    /// <summary>A copy named <paramref name="name"/>, or exactly like its source when that is null.</summary>
    public static GameObject Instantiate(GameObject source, Transform? parent, string? name = null)
    {
        var copy = Object.Instantiate(source);
        copy.name = name ?? source.name;
        var t = copy.transform;
        t.SetParent(parent, true);
        t.localPosition = Vector3.zero;
        t.localScale = Vector3.one;
        return copy;
    }

    public static GameObject NewSceneObject(Transform? parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent);
        go.transform.localPosition = Vector3.zero;
        return go;
    }
}
