/*
 * Holds layout sizes as plain stored values, so nothing is measured here. Each property setter
 * goes through one helper that stores a changed value and then requests a rebuild of this
 * element's rectangle. Requests are dropped while the element is inactive or disabled, and
 * enabling it makes one that covers edits stored meanwhile.
 */
namespace Engine;

/// <summary>Sizes that override what an element's other components would report to a layout group.</summary>
public class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    [SerializeField] private bool _ignoreLayout;
    [SerializeField] private float _minWidth = -1f;
    [SerializeField] private float _minHeight = -1f;
    [SerializeField] private float _preferredWidth = -1f;
    [SerializeField] private float _preferredHeight = -1f;
    [SerializeField] private float _flexibleWidth = -1f;
    [SerializeField] private float _flexibleHeight = -1f;
    /// <summary>
    /// One above the 0 that LayoutGroup reports by default.
    /// </summary>
    [SerializeField] private int _layoutPriority = 1;

    public virtual bool ignoreLayout
    {
        get => _ignoreLayout;
        set => Set(ref _ignoreLayout, value);
    }

    public virtual float minWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    public virtual float minHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    public virtual float preferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    public virtual float preferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    public virtual float flexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    public virtual float flexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    public virtual int layoutPriority
    {
        get => _layoutPriority;
        set => Set(ref _layoutPriority, value);
    }

    private void Set<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        // Equal values stop here, so assigning 50 over 50 requests no rebuild; Equals also treats
        // NaN as equal to NaN, unlike ==.
        if (field.Equals(value)) return;
        field = value;
        SetDirty();
    }

    protected void SetDirty()
    {
        if (isActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(transform as RectTransform);
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        // Marks directly because SetDirty's isActiveAndEnabled test could swallow the request
        // during disabling, leaving the layout with this element's old sizes.
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>
    /// Empty because the getters return stored fields, with nothing to compute beforehand.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }
}
