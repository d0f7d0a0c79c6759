/*
 * Builds small UI scenes in pixels for tests and records the pointer events that a widget
 * receives. Image and Button are layers over Rect, each adding a component to the object it made,
 * so the placement rules in Rect hold for them too. PointerProbe goes on a widget and lists its
 * events in the order of arrival.
 */
using Engine;

namespace Engine.Tests.Ui;

/// <summary>Small UI scenes: a screen-overlay canvas (world units = screen pixels) and widgets placed in pixels.</summary>
internal static class UiFixture
{
    /// <summary>
    /// Inside AddComponent the name means the type and not this method. Each call makes another
    /// event system.
    /// </summary>
    public static EventSystem EventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>
    /// No render mode is set, so the pixel layout rests on the default of Canvas.
    /// </summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new GameObject(name, typeof(RectTransform)).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rectangle at (x, y) from its parent's bottom-left corner, w × h in size.</summary>
    public static RectTransform Rect(string name, Component parent, float x, float y, float w, float h)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rt.SetParent(parent.transform, false);
        // With both anchors and the pivot at zero, sizeDelta is the size itself and
        // anchoredPosition is the lower left corner: 10, 20, 30, 40 covers x from 10 to 40 and y
        // from 20 to 60.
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

/// <summary>Counts the pointer and drag events that reach its object.</summary>
internal sealed class PointerProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Nothing here empties the list, so a test that wants the later events alone has to clear it.
    /// </summary>
    public readonly List<string> Events = new();

    public void OnPointerEnter(PointerEventData eventData) => Events.Add("enter");

    public void OnPointerExit(PointerEventData eventData) => Events.Add("exit");

    public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

    public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

    public void OnPointerClick(PointerEventData eventData) => Events.Add("click");

    public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin-drag");

    public void OnDrag(PointerEventData eventData) => Events.Add("drag");

    public void OnEndDrag(PointerEventData eventData) => Events.Add("end-drag");
}
