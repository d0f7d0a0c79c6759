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

    /// <summary>
    /// A popup's blind: the dimmed screen under <paramref name="popup"/>, a button of its own made before the frame
    /// so that it lies behind it (a tap beside the frame reaches it, a tap on the frame does not).
    /// </summary>
    public static Button Blind(RectTransform popup, Color dim)
    {
        var blind = Rect("Blind", popup);
        blind.gameObject.AddComponent<Image>().color = dim;
        return blind.gameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Gives a label its caption's term. A translation may be longer than the caption as built: the label shrinks
    /// it to fit its box, down to <see cref="SmallestFit"/> of its size.
    /// </summary>
    public static Text Term(Text label, string term)
    {
        label.gameObject.AddComponent<TextTerm>().term = term;
        label.resizeTextMaxSize = label.fontSize;
        label.resizeTextMinSize = Math.Max(1, (int)(label.fontSize * SmallestFit));
        label.resizeTextForBestFit = true;
        return label;
    }

    public const float SmallestFit = 0.6f;

    public static T Add<T>(string name, Transform? parent, Vector2? size = null)
        where T : Component
        => Rect(name, parent, size).gameObject.AddComponent<T>();
}
