namespace Engine;

/// <summary>Rectangle geometry of UI elements, without allocating.</summary>
public static class UiLayout
{
    /// <summary>The axis-aligned world rectangle that holds the four corners of the element.</summary>
    public static Rect GetWorldRect(RectTransform rt)
    {
        var r = rt.rect;
        var a = rt.TransformPoint(new Vector3(r.xMin, r.yMin, 0f));
        var b = rt.TransformPoint(new Vector3(r.xMin, r.yMax, 0f));
        var c = rt.TransformPoint(new Vector3(r.xMax, r.yMax, 0f));
        var d = rt.TransformPoint(new Vector3(r.xMax, r.yMin, 0f));
        var minX = MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x));
        var maxX = MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x));
        var minY = MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y));
        var maxY = MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y));
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }

    /// <summary>The screen point in the element's own space (screen-space canvases: world = screen pixels).</summary>
    public static Vector2 ScreenToLocal(RectTransform rt, Vector2 screenPoint)
    {
        var p = rt.InverseTransformPoint(new Vector3(screenPoint.x, screenPoint.y, 0f));
        return new Vector2(p.x, p.y);
    }

    public static bool ContainsScreenPoint(RectTransform rt, Vector2 screenPoint)
        => rt.rect.Contains(ScreenToLocal(rt, screenPoint));
}
