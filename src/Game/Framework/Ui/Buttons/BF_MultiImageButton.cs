using Engine;

namespace Game.Framework.Ui;

/// <summary>A button whose colour tint reaches every graphic under its target graphic, not the target alone.</summary>
public class BF_MultiImageButton : Button
{
    public Graphic[]? m_graphics;

    /// <summary>The target graphic's object and its active descendants, taken once for the button's life.</summary>
    public Graphic[] Graphics
    {
        get
        {
            if (m_graphics == null || m_graphics.Length == 0)
            {
                var target = targetGraphic;
                m_graphics = target == null ? [] : target.GetComponentsInChildren<Graphic>();
            }
            return m_graphics;
        }
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        var c = colors;
        var tint = state switch
        {
            SelectionState.Highlighted => c.highlightedColor,
            SelectionState.Pressed => c.pressedColor,
            SelectionState.Disabled => c.disabledColor,
            _ => c.normalColor,
        };
        if (!gameObject.activeInHierarchy) return;
        if (transition == Transition.ColorTint) ColorTween(tint * c.colorMultiplier, instant);
    }

    private void ColorTween(Color targetColor, bool instant)
    {
        if (targetGraphic == null) return;
        var duration = instant ? 0f : colors.fadeDuration;
        foreach (var g in Graphics)
            if (g != null) g.CrossFadeColor(targetColor, duration, true, true);
    }
}
