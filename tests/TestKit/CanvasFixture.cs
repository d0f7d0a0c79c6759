using Engine;

namespace TestKit;

/// <summary>Small UI scenes: a screen-overlay canvas (world units = screen pixels) and widgets placed in pixels.</summary>
public static class CanvasFixture
{
    public static EventSystem EventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new GameObject(name, typeof(RectTransform)).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An event system and a canvas over the screen.</summary>
    public static Canvas Screen()
    {
        EventSystem();
        return Canvas();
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

    public static Image Image(string name, Component parent, float x, float y, float w, float h)
        => Rect(name, parent, x, y, w, h).gameObject.AddComponent<Image>();

    public static Button Button(string name, Component parent, float x, float y, float w, float h)
        => Image(name, parent, x, y, w, h).gameObject.AddComponent<Button>();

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

    /// <summary>A colour block whose states are easy to tell apart, switching at once.</summary>
    public static ColorBlock DistinctColors(float fade = 0f) => new()
    {
        normalColor = Color.white,
        highlightedColor = Color.yellow,
        pressedColor = Color.red,
        selectedColor = Color.blue,
        disabledColor = Color.gray,
        colorMultiplier = 1f,
        fadeDuration = fade,
    };
}
