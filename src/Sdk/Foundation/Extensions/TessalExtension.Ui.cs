using Engine;

namespace TorvaneGames.Utility;

public static partial class TessalExtension
{
    public static void ChangeColorToHex(this Graphic graphic, string hexCode) => graphic.color = hexCode.HexadecimalToColor();

    public static void SetAlpha(this Image image, float alpha) => image.color = WithAlpha(image.color, alpha);

    public static void SetAlpha(this Text text, float alpha) => text.color = WithAlpha(text.color, alpha);

    public static void SetAlpha(this SpriteRenderer renderer, float alpha) => renderer.color = WithAlpha(renderer.color, alpha);

    private static Color WithAlpha(Color c, float alpha) => new(c.r, c.g, c.b, alpha);

    public static void Hide(this CanvasGroup group)
    {
        group.alpha = 0f;
        group.blocksRaycasts = false;
    }

    public static void Show(this CanvasGroup group)
    {
        group.alpha = 1f;
        group.blocksRaycasts = true;
    }

    /// <summary>The outermost canvas on the rectangle or above it; null when there is none.</summary>
    public static Canvas? GetCanvas(this RectTransform rect)
    {
        var canvases = rect.GetComponentsInParent<Canvas>();
        return canvases.Length == 0 ? null : canvases[^1];
    }

    public static Vector2 GetCanvasSize(this RectTransform rect)
    {
        var canvas = rect.GetCanvas();
        if (canvas == null) return Vector2.zero;
        var canvasRect = canvas.rectTransform;
        return canvasRect == null ? Vector2.zero : canvasRect.sizeDelta;
    }

    /// <summary>The anchored position under the canvas that lies over <paramref name="worldPosition"/> as the camera sees it.</summary>
    public static Vector2 WorldToCanvasPosition(this Canvas canvas, Vector3 worldPosition, Camera camera)
    {
        var viewport = camera.WorldToViewportPoint(worldPosition);
        var rect = canvas.rectTransform!;
        var size = rect.sizeDelta;
        var pivot = rect.pivot;
        return new Vector2(viewport.x * size.x - size.x * pivot.x, viewport.y * size.y - size.y * pivot.y);
    }

    /// <summary>Adds a listener to the trigger's entry of that event type, making the entry when there is none.</summary>
    public static void AddTrigger(this EventTrigger trigger, EventTriggerType eventType, Action<BaseEventData> listener)
    {
        var entries = trigger.triggers;
        EventTrigger.Entry? entry = null;
        foreach (var e in entries)
        {
            if (e.eventID != eventType) continue;
            entry = e;
            break;
        }
        if (entry == null)
        {
            entry = new EventTrigger.Entry { eventID = eventType, callback = new EventTrigger.TriggerEvent() };
            entries.Add(entry);
        }
        entry.callback.AddListener(listener);
    }

    /// <summary>True when the topmost UI under the screen point is <paramref name="target"/>.</summary>
    public static bool IsTGUIHit(this GameObject target, Vector3 screenPosition)
    {
        using var results = RaycastAll(screenPosition);
        var list = results.GetList();
        return list.Count > 0 && list[0].gameObject == target;
    }

    /// <summary>True when <paramref name="target"/> is anywhere under the screen point, also beneath other UI.</summary>
    public static bool IsTGUIHitForThrough(this GameObject target, Vector3 screenPosition)
    {
        using var results = RaycastAll(screenPosition);
        foreach (var r in results.GetList())
            if (r.gameObject == target) return true;
        return false;
    }

    /// <summary>The cast results in a pooled list; the caller's using returns it, also when the cast throws.</summary>
    private static SmartListPool<RaycastResult> RaycastAll(Vector3 screenPosition)
    {
        var results = ListPool<RaycastResult>.GetSmart();
        var system = EventSystem.current;
        if (system == null) return results;
        try
        {
            var pointer = new PointerEventData(system) { position = new Vector2(screenPosition.x, screenPosition.y) };
            system.RaycastAll(pointer, results.GetList());
        }
        catch
        {
            results.Dispose();
            throw;
        }
        return results;
    }
}
