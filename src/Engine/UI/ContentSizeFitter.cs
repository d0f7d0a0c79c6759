/*
 * Registers with the layout system while enabled, so that its two SetLayout methods can be called
 * to size the rectangle, one axis each. Both go through Fit, which gets the size from
 * LayoutUtility and applies it. Changing a fit mode marks the rectangle for a rebuild instead of
 * resizing it on the spot.
 */
namespace Engine;

/// <summary>Sizes its own rectangle to the min or preferred size of its layout elements, per axis.</summary>
[DisallowMultipleComponent]
[RequireComponent(typeof(RectTransform))]
public class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    public enum FitMode
    {
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }

    [SerializeField] private FitMode _horizontalFit;
    [SerializeField] private FitMode _verticalFit;

    public FitMode horizontalFit
    {
        get => _horizontalFit;
        set
        {
            if (_horizontalFit == value) return;
            _horizontalFit = value;
            SetDirty();
        }
    }

    public FitMode verticalFit
    {
        get => _verticalFit;
        set
        {
            if (_verticalFit == value) return;
            _verticalFit = value;
            SetDirty();
        }
    }

    private RectTransform rectTransform => (RectTransform)transform;

    protected void SetDirty()
    {
        // A mode changed while the fitter is inactive or disabled is only stored, without marking
        // a rebuild.
        if (isActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnEnable()
    {
        if (transform is RectTransform rt) UiSystem.Current.Layouts.AddController(this, rt);
    }

    /// <summary>
    /// Uses CurrentOrNull, unlike OnEnable, so that disabling does nothing when there is no UI
    /// system.
    /// </summary>
    protected override void OnDisable() => UiSystem.CurrentOrNull?.Layouts.RemoveController(this);

    public virtual void SetLayoutHorizontal() => Fit(0, _horizontalFit);

    public virtual void SetLayoutVertical() => Fit(1, _verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        // Returning before the rectangle is touched leaves this axis at its present size.
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }
}
