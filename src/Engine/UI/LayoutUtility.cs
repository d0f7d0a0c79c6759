namespace Engine;

/// <summary>
/// The sizes a rectangle offers to layout: for each axis the largest value among the enabled layout elements of
/// its object with the highest priority that has an opinion (a value of 0 or more). Without any, min and
/// preferred are 0 and flexible is 0; preferred is never below min.
/// </summary>
public static class LayoutUtility
{
    private enum Property
    {
        Min,
        Preferred,
        Flexible,
    }

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, 0, Property.Min);

    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Get(rect, 0, Property.Min), Get(rect, 0, Property.Preferred));

    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, 0, Property.Flexible);

    public static float GetMinHeight(RectTransform rect) => Get(rect, 1, Property.Min);

    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Get(rect, 1, Property.Min), Get(rect, 1, Property.Preferred));

    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, 1, Property.Flexible);

    private static float Get(RectTransform rect, int axis, Property property)
    {
        if (rect is null) return 0f;
        var best = 0f;
        var bestPriority = int.MinValue;
        var comps = rect._gameObject._components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i] is Behaviour { isActiveAndEnabled: false }) continue;
            var v = property switch
            {
                Property.Min => axis == 0 ? e.minWidth : e.minHeight,
                Property.Preferred => axis == 0 ? e.preferredWidth : e.preferredHeight,
                _ => axis == 0 ? e.flexibleWidth : e.flexibleHeight,
            };
            if (!(v >= 0f)) continue;
            var p = e.layoutPriority;
            if (p > bestPriority)
            {
                bestPriority = p;
                best = v;
            }
            else if (p == bestPriority && v > best)
            {
                best = v;
            }
        }
        return best;
    }

    /// <summary>Whether a layout group leaves this child out.</summary>
    internal static bool Ignores(RectTransform rect)
    {
        var comps = rect._gameObject._components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer { ignoreLayout: true } && comps[i] is not Behaviour { isActiveAndEnabled: false }) return true;
        return false;
    }
}
