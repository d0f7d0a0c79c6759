using Engine;

namespace TorvaneGames.UI;

/// <summary>A button that tints every graphic of a composite picture (its target graphic and the siblings beside it) together.</summary>
public class ButtonMultiGraphicTarget : Button
{
    private Graphic[]? m_graphics;

    /// <summary>
    /// Collected on first use: every graphic under the target graphic's parent and that parent's active
    /// descendants, in hierarchy order; never refreshed.
    /// </summary>
    public Graphic[] Graphics
    {
        get
        {
            if (m_graphics == null)
            {
                var target = targetGraphic;
                if (target == null) return Array.Empty<Graphic>();
                // A target at the root has no siblings: it is tinted alone, with its own children.
                var parent = target.transform.parent;
                m_graphics = parent != null ? parent.GetComponentsInChildren<Graphic>() : target.GetComponentsInChildren<Graphic>();
            }
            return m_graphics;
        }
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        var block = colors;
        var tint = state switch
        {
            SelectionState.Normal => block.normalColor,
            SelectionState.Highlighted => block.highlightedColor,
            SelectionState.Pressed => block.pressedColor,
            SelectionState.Selected => block.selectedColor,
            SelectionState.Disabled => block.disabledColor,
            _ => Color.black,
        };
        if (!gameObject.activeInHierarchy) return;
        if (transition != Transition.ColorTint)
        {
            base.DoStateTransition(state, instant);
            return;
        }
        ColorTween(tint * block.colorMultiplier, instant);
    }

    public void ColorTween(Color targetColor, bool instant)
    {
        if (targetGraphic == null) return;
        var duration = instant ? 0f : colors.fadeDuration;
        foreach (var g in Graphics)
            if (g != null) g.CrossFadeColor(targetColor, duration, true, true);
    }
}
