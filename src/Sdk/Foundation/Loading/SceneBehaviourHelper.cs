using Engine;

namespace TorvaneGames.Utility;

/// <summary>Attaches objects under a parent while keeping their local placement.</summary>
public static class SceneBehaviourHelper
{
    /// <summary>Moves the object under the parent (the scene root when there is none) and keeps its local values.</summary>
    public static GameObject AddChild(GameObject? parent, GameObject obj)
    {
        var t = obj.transform;
        var position = t.localPosition;
        var rotation = t.localRotation;
        var scale = t.localScale;
        t.SetParent(parent != null ? parent.transform : null);
        t.localPosition = position;
        t.localRotation = rotation;
        t.localScale = scale;
        return obj;
    }

    public static GameObject CreateChild(GameObject? parent, GameObject template) => AddChild(parent, Object.Instantiate(template));

    /// <summary>A copy of the template at the path; copying fails when the path holds no object template.</summary>
    public static GameObject CreateChildFromResources(GameObject? parent, string path)
        => CreateChild(parent, (Resources.Load(path) as GameObject)!);
}
