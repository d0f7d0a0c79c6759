using Engine;

namespace Content.Templates;

/// <summary>Small helpers for building UI hierarchies the way an editor lays them out.</summary>
internal static class UiParts
{
    /// <summary>A UI object under <paramref name="parent"/>; full-stretch unless a size is given.</summary>
    public static RectTransform Rect(string name, Transform? parent, Vector2? size = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        if (parent != null) rt.SetParent(parent, false);
        if (size is { } s)
        {
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = s;
        }
        else
        {
            rt.anchorMin = Vector2.zero;
            rt.anchorMax = Vector2.one;
            rt.sizeDelta = Vector2.zero;
        }
        return rt;
    }

    public static T Add<T>(string name, Transform? parent, Vector2? size = null)
        where T : Component
        => Rect(name, parent, size).gameObject.AddComponent<T>();
}
