namespace Engine;

/// <summary>
/// Rebuilds layouts that were marked dirty: a change of a layout-relevant setting, a child added, removed,
/// moved or activated, a text or image that changed its preferred size, a controller's rectangle that changed
/// size. The engine rebuilds them after LateUpdate (before the presentation snapshot) and before raycasts;
/// code that reads positions at once calls <see cref="ForceRebuildLayoutImmediate"/> or
/// <see cref="Canvas.ForceUpdateCanvases"/>. Nothing is rebuilt in a frame where nothing changed.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Marks the layout that <paramref name="rect"/> takes part in for the next rebuild.</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        if (rect is null || rect._destroyed) return;
        UiSystem.CurrentOrNull?.Layouts.Mark(rect);
    }

    /// <summary>Lays out <paramref name="layoutRoot"/> and its subtree now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform? layoutRoot)
    {
        if (layoutRoot is null || layoutRoot._destroyed) return;
        UiSystem.Current.Layouts.Rebuild(layoutRoot);
    }
}
