using Engine;

namespace Sdk.Tests.Widgets;

/// <summary>Small UI templates: a screen-overlay canvas (one unit is one pixel) with widgets placed in pixels.</summary>
internal static class WidgetFixture
{
    public static Canvas Screen()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        return new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
    }

    /// <summary>A rectangle at (x, y) from its parent's bottom-left corner, w × h in size.</summary>
    public static RectTransform Rect(string name, Component parent, float x, float y, float w, float h)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent.transform, false);
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.zero;
        rt.pivot = Vector2.zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>An image that takes the pointer, carrying a component of type T.</summary>
    public static T Widget<T>(string name, Component parent, float x = 0, float y = 0, float w = 100, float h = 100)
        where T : Component
    {
        var go = Rect(name, parent, x, y, w, h).gameObject;
        go.AddComponent<Image>();
        return go.AddComponent<T>();
    }

    public static Text Label(string name, Component parent)
        => Rect(name, parent, 0, 0, 100, 30).gameObject.AddComponent<Text>();

    public static Vector2 Centre(Component c) => UiTestInput.CenterOf(c.gameObject);
}
