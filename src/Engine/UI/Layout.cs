/*
 * Works out UI sizes and positions, one axis at a time. Components report sizes, LayoutUtility
 * picks one value from them, and layout groups and ContentSizeFitter set rectangles with it.
 * Changed settings reach LayoutScheduler through LayoutRebuilder; it queues the topmost affected
 * rectangle and RebuildDirty works the queue off. A rebuild finishes the horizontal axis before it
 * starts the vertical, so heights may depend on final widths. A group's horizontal input step
 * collects the children that its three other layout steps use, so it must run first.
 */
namespace Engine;

/// <summary>Sizes a layout element offers to a layout group (-1: no opinion).</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>
    /// The highest priority wins separately for each size: an element can decide the min width and,
    /// with a negative preferred width, leave that one to a lower priority.
    /// </summary>
    int layoutPriority { get; }

    /// <summary>
    /// In a rebuild this runs on the children of a group before the group itself, so a group can
    /// add up sizes that are already current.
    /// </summary>
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();
}

public interface ILayoutIgnorer
{
    /// <summary>
    /// One enabled component answering true is enough to leave the object out of the group's child
    /// list.
    /// </summary>
    bool ignoreLayout { get; }
}

/// <summary>A component that places or sizes rectangles when a layout is rebuilt.</summary>
public interface ILayoutController
{
    /// <summary>
    /// Runs from parent to child, so the object's own width is settled before it places its
    /// children.
    /// </summary>
    void SetLayoutHorizontal();

    /// <summary>
    /// By this point the widths of the whole subtree are set and the vertical inputs were
    /// calculated from them.
    /// </summary>
    void SetLayoutVertical();
}

/// <summary>A controller that places its object's children.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>A controller that sizes its own object.</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>Sizes that override what an element's other components would report to a layout group.</summary>
public class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    [SerializeField] private bool _ignoreLayout;
    /// <summary>
    /// LayoutUtility skips negative values, so each size left at -1 falls back to the object's
    /// other layout elements.
    /// </summary>
    [SerializeField] private float _minWidth = -1f;
    [SerializeField] private float _minHeight = -1f;
    [SerializeField] private float _preferredWidth = -1f;
    [SerializeField] private float _preferredHeight = -1f;
    [SerializeField] private float _flexibleWidth = -1f;
    [SerializeField] private float _flexibleHeight = -1f;
    /// <summary>
    /// Beats the 0 of Image and the layout groups, so a size set here wins over theirs even when it
    /// is smaller.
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
        // IEquatable gives a comparison without boxing, and float.Equals holds NaN equal to NaN,
        // so assigning the same value again does not mark the layout.
        if (field.Equals(value)) return;
        field = value;
        SetDirty();
    }

    protected void SetDirty()
    {
        // Nothing is marked while disabled; OnEnable marks once when the component comes back. A
        // plain Transform turns into null here, which MarkLayoutForRebuild ignores.
        if (isActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(transform as RectTransform);
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        // Skips the isActiveAndEnabled test of SetDirty, which a component being disabled may no
        // longer pass; the layout still has to be redone without these sizes.
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }
}

/// <summary>Padding of a layout group.</summary>
[Serializable]
public class RectOffset
{
    [SerializeField] private int _left;
    [SerializeField] private int _right;
    [SerializeField] private int _top;
    [SerializeField] private int _bottom;

    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        _left = left;
        _right = right;
        _top = top;
        _bottom = bottom;
    }

    public int left
    {
        get => _left;
        set => _left = value;
    }

    public int right
    {
        get => _right;
        set => _right = value;
    }

    public int top
    {
        get => _top;
        set => _top = value;
    }

    public int bottom
    {
        get => _bottom;
        set => _bottom = value;
    }

    /// <summary>
    /// Left 10 and right 20 give 30, the width that a group takes off its rectangle before placing
    /// children.
    /// </summary>
    public int horizontal => _left + _right;

    public int vertical => _top + _bottom;
}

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

    /// <summary>
    /// Axis 0 is horizontal; any other number is read as vertical.
    /// </summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, 0, Property.Min);

    /// <summary>
    /// Min 50 with preferred 30 gives 50. The two may come from different components, so the order
    /// isn't given by either of them.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Get(rect, 0, Property.Min), Get(rect, 0, Property.Preferred));

    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, 0, Property.Flexible);

    public static float GetMinHeight(RectTransform rect) => Get(rect, 1, Property.Min);

    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Get(rect, 1, Property.Min), Get(rect, 1, Property.Preferred));

    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, 1, Property.Flexible);

    /// <summary>
    /// One walk over the object's components for one property. If an Image of priority 0 prefers
    /// 120 and a LayoutElement of priority 1 prefers 80, the result is 80; if the LayoutElement
    /// holds -1 it is passed over and the result is 120.
    /// </summary>
    private static float Get(RectTransform rect, int axis, Property property)
    {
        if (rect is null) return 0f;
        var best = 0f;
        var bestPriority = int.MinValue;
        var comps = rect._gameObject._components;
        for (var i = 0; i < comps.Count; i++)
        {
            // A disabled Behaviour has no say, while an element that is not a Behaviour has no
            // enabled state and counts.
            if (comps[i] is not ILayoutElement e || comps[i] is Behaviour { isActiveAndEnabled: false }) continue;
            var v = property switch
            {
                Property.Min => axis == 0 ? e.minWidth : e.minHeight,
                Property.Preferred => axis == 0 ? e.preferredWidth : e.preferredHeight,
                _ => axis == 0 ? e.flexibleWidth : e.flexibleHeight,
            };
            // Written as a negated comparison so that NaN is skipped together with the negative
            // values; v < 0 would let it through.
            if (!(v >= 0f)) continue;
            var p = e.layoutPriority;
            // A higher priority replaces the value even with a smaller one; the larger value
            // counts only between equal priorities.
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
        // Null is allowed, so callers can pass the result of an "as RectTransform" cast directly.
        if (rect is null || rect._destroyed) return;
        UiSystem.CurrentOrNull?.Layouts.Mark(rect);
    }

    /// <summary>Lays out <paramref name="layoutRoot"/> and its subtree now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform? layoutRoot)
    {
        if (layoutRoot is null || layoutRoot._destroyed) return;
        // Starts at exactly this rectangle and, unlike Mark, does not climb to an enclosing group.
        // A mark already queued stays queued.
        UiSystem.Current.Layouts.Rebuild(layoutRoot);
    }
}

/// <summary>The dirty layouts of one UI and the work of rebuilding them.</summary>
internal sealed class LayoutScheduler
{
    /// <summary>
    /// Roots for the next pass, each listed once; Mark adds the topmost group and not the rectangle
    /// that changed.
    /// </summary>
    private readonly List<RectTransform> _dirty = new(32);
    /// <summary>
    /// The batch being worked on, kept apart so that marks made during a rebuild don't alter the
    /// list being walked.
    /// </summary>
    private readonly List<RectTransform> _rebuilding = new(32);
    /// <summary>
    /// Paired with _sizes by index: entry i of one belongs to entry i of the other, so both must be
    /// added to and removed from together.
    /// </summary>
    private readonly List<ILayoutController> _controllers = new(32);
    /// <summary>
    /// The size of each controller's rectangle after its last rebuild, against which RebuildDirty
    /// detects changes made outside the layout.
    /// </summary>
    private readonly List<Vector2> _sizes = new(32);

    /// <summary>How many layouts were rebuilt so far (for tests and benchmarks).</summary>
    public int RebuildCount { get; private set; }

    public bool HasControllers => _controllers.Count > 0;

    public void AddController(ILayoutController c, RectTransform rt)
    {
        if (_controllers.Contains(c)) return;
        _controllers.Add(c);
        // NaN is no real size, so the first comparison in RebuildDirty finds a difference for a
        // controller that was not laid out yet.
        _sizes.Add(new Vector2(float.NaN, float.NaN));
        // Must follow the adding, because Mark does nothing while no controller is registered.
        Mark(rt);
    }

    public void RemoveController(ILayoutController c)
    {
        var i = _controllers.IndexOf(c);
        if (i < 0) return;
        _controllers.RemoveAt(i);
        _sizes.RemoveAt(i);
    }

    /// <summary>A child of <paramref name="parent"/> came, went, moved or changed its active state.</summary>
    public void ChildrenChanged(Transform parent)
    {
        // With no controllers or an inactive parent there is nothing to lay out, so the component
        // scan in HasGroup is spared.
        if (_controllers.Count == 0 || parent is not RectTransform rt || !rt._gameObject._activeInHierarchy) return;
        if (HasGroup(rt)) Mark(rt);
    }

    public void Mark(RectTransform rect)
    {
        if (_controllers.Count == 0) return;
        var root = rect;
        // Climbs as long as the parent has an enabled group, because a child's size can change
        // every group above it. For a text in a row inside a list on a plain panel, the list
        // becomes the root; the panel has no group and ends the climb.
        for (var p = rect._parent as RectTransform; p is not null && HasGroup(p); p = p._parent as RectTransform) root = p;
        // A rectangle with neither an enabled group nor an enabled self controller has nothing
        // that would act on it, so it is not queued.
        if (!HasGroup(root) && !HasSelfController(root)) return;
        if (!_dirty.Contains(root)) _dirty.Add(root);
    }

    private static bool HasGroup(RectTransform rt)
    {
        var comps = rt._gameObject._components;
        // Only enabled groups count, so a disabled one breaks the chain that Mark climbs and that
        // Inputs and RecordSizes descend.
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutGroup && comps[i] is Behaviour { isActiveAndEnabled: true }) return true;
        return false;
    }

    private static bool HasSelfController(RectTransform rt)
    {
        var comps = rt._gameObject._components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutSelfController && comps[i] is Behaviour { isActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>Rebuilds every dirty layout, and those whose controller's rectangle changed size.</summary>
    public void RebuildDirty()
    {
        if (_controllers.Count == 0)
        {
            // Old marks have no controller left to serve them, and clearing lets go of their
            // rectangles.
            _dirty.Clear();
            return;
        }
        for (var i = 0; i < _controllers.Count; i++)
        {
            if (_controllers[i] is not Component { _destroyed: false } c || c.transform is not RectTransform rt) continue;
            // Catches sizes changed without a mark, such as a rectangle that stretches with its
            // parent.
            if (!rt.rect.size.Equals(_sizes[i])) Mark(rt);
        }
        // A rebuild may mark more (a text resized by its group): those wait for the next pass.
        for (var pass = 0; pass < 4 && _dirty.Count > 0; pass++)
        {
            // Moving the batch over leaves _dirty empty for marks that come up during this pass.
            // Four passes bound layouts that keep changing each other; whatever is still marked
            // then waits for the next call.
            _rebuilding.Clear();
            _rebuilding.AddRange(_dirty);
            _dirty.Clear();
            for (var i = 0; i < _rebuilding.Count; i++)
            {
                var rt = _rebuilding[i];
                // A root destroyed or deactivated since it was marked is dropped without being
                // queued again.
                if (!rt._destroyed && rt._gameObject._activeInHierarchy) Rebuild(rt);
            }
        }
        // Keeps the list from holding on to rectangles between calls.
        _rebuilding.Clear();
    }

    public void Rebuild(RectTransform root)
    {
        RebuildCount++;
        // The order of these steps matters. A text's wrapped height, for example, depends on the
        // width that the first Apply gives it, so vertical inputs can't be read earlier. Sizes are
        // recorded last, so that changes made by this rebuild do not count as changes from
        // outside.
        Inputs(root, 0);
        Apply(root, 0);
        Inputs(root, 1);
        Apply(root, 1);
        RecordSizes(root);
    }

    /// <summary>Children first: a group's sizes come from its children's.</summary>
    private static void Inputs(RectTransform rt, int axis)
    {
        // Without a group the children's sizes have no effect on this object, so the descent ends
        // here. Children that ignore layout are still visited, as only inactive ones are left out.
        if (HasGroup(rt))
        {
            var children = rt._children;
            for (var i = 0; i < children.Count; i++)
                if (children[i] is RectTransform c && c._gameObject._activeInHierarchy) Inputs(c, axis);
        }
        var comps = rt._gameObject._components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i] is Behaviour { isActiveAndEnabled: false }) continue;
            try
            {
                if (axis == 0) e.CalculateLayoutInputHorizontal();
                else e.CalculateLayoutInputVertical();
            }
            catch (Exception ex)
            {
                // One failing component is logged and the others still get their turn.
                Debug.LogException(ex);
            }
        }
    }

    /// <summary>Parents first: an object sizes itself, then places its children, which then place theirs.</summary>
    private static void Apply(RectTransform rt, int axis)
    {
        var comps = rt._gameObject._components;
        var group = false;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController c || comps[i] is Behaviour { isActiveAndEnabled: false }) continue;
                var self = c is ILayoutSelfController;
                // Pass 0 runs the self controllers and pass 1 the rest. A ContentSizeFitter has
                // thus resized the rectangle before a group on the same object reads that size to
                // place its children.
                if (self != (pass == 0)) continue;
                if (c is ILayoutGroup) group = true;
                try
                {
                    if (axis == 0) c.SetLayoutHorizontal();
                    else c.SetLayoutVertical();
                }
                catch (Exception ex)
                {
                    Debug.LogException(ex);
                }
            }
        }
        // Only a group that ran hands the work on to its children; below a plain object or a lone
        // fitter nothing more is placed.
        if (!group) return;
        var children = rt._children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child && child._gameObject._activeInHierarchy) Apply(child, axis);
    }

    private void RecordSizes(RectTransform rt)
    {
        var comps = rt._gameObject._components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutController c) continue;
            var k = _controllers.IndexOf(c);
            // Controllers that are not registered have no entry and are skipped.
            if (k >= 0) _sizes[k] = rt.rect.size;
        }
        if (!HasGroup(rt)) return;
        var children = rt._children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child && child._gameObject._activeInHierarchy) RecordSizes(child);
    }
}

/// <summary>
/// Base of the layout groups: they place their active children (those not ignoring layout) inside their own
/// rectangle less the padding, aligned by <see cref="childAlignment"/>, and report the room they need to their
/// own parent group or size fitter.
/// </summary>
[DisallowMultipleComponent]
[RequireComponent(typeof(RectTransform))]
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    [SerializeField] private RectOffset _padding = new();
    [SerializeField] private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    /// <summary>
    /// Filled by CalculateLayoutInputHorizontal and only read by the later steps; between rebuilds
    /// it may list children that have since left.
    /// </summary>
    private protected readonly List<RectTransform> _rectChildren = new();
    /// <summary>
    /// The x parts hold the horizontal totals and the y parts the vertical ones, as
    /// SetLayoutInputForAxis stored them.
    /// </summary>
    private Vector2 _totalMin = Vector2.zero, _totalPreferred = Vector2.zero, _totalFlexible = Vector2.zero;

    public RectOffset padding
    {
        get => _padding;
        set
        {
            // Null becomes zero padding, so the size calculations need no check. There is no test
            // for equality, so assigning the same edited object still marks the layout.
            _padding = value ?? new RectOffset();
            SetDirty();
        }
    }

    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set => SetProperty(ref _childAlignment, value);
    }

    protected RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The children this group places, as of the last rebuild.</summary>
    protected List<RectTransform> rectChildren => _rectChildren;

    public virtual float minWidth => _totalMin.x;
    public virtual float preferredWidth => _totalPreferred.x;
    public virtual float flexibleWidth => _totalFlexible.x;
    public virtual float minHeight => _totalMin.y;
    public virtual float preferredHeight => _totalPreferred.y;
    public virtual float flexibleHeight => _totalFlexible.y;
    public virtual int layoutPriority => 0;

    protected void SetProperty<T>(ref T field, T value)
    {
        // The default comparer also serves enum types such as TextAnchor, which do not implement
        // IEquatable.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    /// <summary>Marks this group's layout for the next rebuild (padding edited in place needs it).</summary>
    public void SetDirty()
    {
        if (isActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnEnable()
    {
        // Registering also marks, so an enabled group is laid out without a further call.
        if (transform is RectTransform rt) UiSystem.Current.Layouts.AddController(this, rt);
    }

    protected override void OnDisable()
    {
        var ui = UiSystem.CurrentOrNull;
        if (ui is null) return;
        // An enclosing group has to be laid out again without this one's sizes, and Mark climbs to
        // it.
        if (transform is RectTransform rt) ui.Layouts.Mark(rt);
        ui.Layouts.RemoveController(this);
    }

    public virtual void CalculateLayoutInputHorizontal()
    {
        // Overrides call this first, since their totals are computed from the list built here. The
        // children's order in the hierarchy becomes their order in the layout.
        _rectChildren.Clear();
        var children = transform._children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c && c._gameObject._activeInHierarchy && !LayoutUtility.Ignores(c)) _rectChildren.Add(c);
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => _totalMin[axis];

    protected float GetTotalPreferredSize(int axis) => _totalPreferred[axis];

    protected float GetTotalFlexibleSize(int axis) => _totalFlexible[axis];

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMin[axis] = totalMin;
        _totalPreferred[axis] = totalPreferred;
        _totalFlexible[axis] = totalFlexible;
    }

    /// <summary>0 for left or top, 0.5 for centre, 1 for right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        // The nine anchors are numbered in rows of three. For 5, 5 % 3 is 2, which gives 1 for
        // right, and 5 / 3 is 1 in whole numbers, which gives 0.5 for the middle.
        var a = (int)_childAlignment;
        return axis == 0 ? a % 3 * 0.5f : a / 3 * 0.5f;
    }

    /// <summary>Where content needing <paramref name="requiredSpaceWithoutPadding"/> starts, from the left or top edge.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        var available = rectTransform.rect.size[axis];
        var surplus = available - required;
        // Width 300, padding 10 and 20 and content 150 leave a surplus of 120; centred, the
        // content starts at 10 + 60 = 70. If the content is too big the surplus is negative, so
        // centred content sticks out equally on both sides of the padded area.
        return (axis == 0 ? _padding.left : _padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at <paramref name="pos"/> from the left (axis 0) or top (axis 1) edge, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        if (rect is null) return;
        // sizeDelta is the size itself only while the child's two anchors on this axis coincide.
        SetChildAlongAxis(rect, axis, pos, rect.sizeDelta[axis]);
    }

    /// <summary>Places and sizes a child from the left (axis 0) or top (axis 1) edge.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        if (rect is null) return;
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);
    }
}

/// <summary>
/// Arithmetic shared by the row and column groups. A subclass only passes isVertical, and each axis
/// is then handled as running either along that direction or across it.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] private float _spacing;
    [SerializeField] private bool _childForceExpandWidth = true;
    [SerializeField] private bool _childForceExpandHeight = true;
    /// <summary>
    /// While control is off for an axis the child keeps its own size there and only its position is
    /// set.
    /// </summary>
    [SerializeField] private bool _childControlWidth = true;
    [SerializeField] private bool _childControlHeight = true;
    [SerializeField] private bool _childScaleWidth;
    [SerializeField] private bool _childScaleHeight;
    [SerializeField] private bool _reverseArrangement;

    public float spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    public bool childForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => SetProperty(ref _childForceExpandWidth, value);
    }

    public bool childForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => SetProperty(ref _childForceExpandHeight, value);
    }

    public bool childControlWidth
    {
        get => _childControlWidth;
        set => SetProperty(ref _childControlWidth, value);
    }

    public bool childControlHeight
    {
        get => _childControlHeight;
        set => SetProperty(ref _childControlHeight, value);
    }

    public bool childScaleWidth
    {
        get => _childScaleWidth;
        set => SetProperty(ref _childScaleWidth, value);
    }

    public bool childScaleHeight
    {
        get => _childScaleHeight;
        set => SetProperty(ref _childScaleHeight, value);
    }

    public bool reverseArrangement
    {
        get => _reverseArrangement;
        set => SetProperty(ref _reverseArrangement, value);
    }

    private bool Control(int axis) => axis == 0 ? _childControlWidth : _childControlHeight;

    private bool Expand(int axis) => axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;

    /// <summary>
    /// The scale counts only for the room a child takes up; the size written to the child stays
    /// unscaled.
    /// </summary>
    private float ScaleOf(RectTransform child, int axis)
        => (axis == 0 ? _childScaleWidth : _childScaleHeight) ? child._localScale[axis] : 1f;

    private void GetChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (Control(axis))
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // Equal min and preferred sizes keep an uncontrolled child's slot from shrinking when
            // room is short.
            min = child.sizeDelta[axis];
            preferred = min;
            flexible = 0f;
        }
        // Gives children without a flexible size an equal share of the surplus; a larger weight,
        // such as 3, is kept.
        if (Expand(axis)) flexible = MathF.Max(flexible, 1f);
    }

    /// <summary>Totals along one axis: summed along the group's direction, the largest across it.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var pad = axis == 0 ? padding.horizontal : padding.vertical;
        float totalMin = pad, totalPreferred = pad, totalFlexible = 0f;
        // Exactly one of the two being true means across: a row works along axis 0 and across axis
        // 1, a column the other way round.
        var across = isVertical ^ (axis == 1);
        var children = rectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var scale = ScaleOf(child, axis);
            if (across)
            {
                // Across the direction the children overlap in extent, so the largest one decides,
                // with padding added once.
                totalMin = MathF.Max(min * scale + pad, totalMin);
                totalPreferred = MathF.Max(preferred * scale + pad, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                // Each child brings one spacing. Widths 100 and 50 with spacing 10 and padding 10
                // in total add up to 10 + 110 + 60 = 180.
                totalMin += min * scale + _spacing;
                totalPreferred += preferred * scale + _spacing;
                totalFlexible += flexible;
            }
        }
        if (!across && children.Count > 0)
        {
            // There is one gap fewer than there are children, so the last spacing comes off again:
            // 180 becomes 170.
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        // Keeps the range from min to preferred from being negative when SetChildrenAlongAxis
        // interpolates over it.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Along the group's direction children share the room: between their min and preferred sizes while it is
    /// short, then the surplus split by flexible size (or the block aligned when none is flexible). Across it each
    /// child fills the inner room within its min and (unless flexible) preferred size.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = rectTransform.rect.size[axis];
        var control = Control(axis);
        var alignment = GetAlignmentOnAxis(axis);
        var across = isVertical ^ (axis == 1);
        var children = rectChildren;
        var count = children.Count;
        if (across)
        {
            var inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (var i = 0; i < count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
                var scale = ScaleOf(child, axis);
                // With inner room 80, min 20 and preferred 50, a child gets 50, or all 80 if it is
                // flexible.
                var required = Math.Clamp(inner, min, flexible > 0f ? size : preferred);
                var start = GetStartOffset(axis, required * scale);
                // An uncontrolled child is moved within its slot instead of being resized: in a
                // slot of 80, a centred child of 50 starts 15 further in.
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - child.sizeDelta[axis]) * alignment);
            }
            return;
        }
        var pos = (float)(axis == 0 ? padding.left : padding.top);
        var flexibleMultiplier = 0f;
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            // GetStartOffset adds the padding itself and the preferred total already contains it,
            // so it is taken off here. With flexible children the block is not aligned, because
            // they use up the surplus: 150 left over weights 1 and 2 makes the multiplier 50, and
            // they grow by 50 and 100.
            if (GetTotalFlexibleSize(axis) == 0f) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        var lerp = 0f;
        var totalMin = GetTotalMinSize(axis);
        var totalPreferred = GetTotalPreferredSize(axis);
        // Size 150 between min 100 and preferred 200 gives 0.5, so each child ends halfway between
        // its own two sizes. Below the min total the factor stays 0 and the children run past the
        // edge. Equal totals are left out to avoid dividing by zero.
        if (totalMin != totalPreferred) lerp = Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin));
        for (var k = 0; k < count; k++)
        {
            // Only the order of the children is reversed; positions still run from the left or
            // top. Of three children, child 2 is placed first.
            var child = children[_reverseArrangement ? count - 1 - k : k];
            GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var scale = ScaleOf(child, axis);
            var childSize = Mathf.Lerp(min, preferred, lerp) + flexible * flexibleMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - child.sizeDelta[axis]) * alignment);
            // Moves on by the scaled size, since that is what the child covers, plus one gap.
            pos += childSize * scale + _spacing;
        }
    }
}

/// <summary>Places its children side by side, left to right.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Collects the children first; CalcAlongAxis would otherwise add up the list of the
        // previous rebuild.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Places its children one under another, top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // The child list must be current before the widths are compared.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>
/// Places its children in cells of <see cref="cellSize"/> (children take the cell's size), filling rows (or
/// columns, by <see cref="startAxis"/>) from <see cref="startCorner"/>. The number of columns or rows is fixed by
/// <see cref="constraint"/>, or, when flexible, as many as fit in the rectangle.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// SetCells depends on these numbers: an odd value means right, and 2 or more means lower.
    /// </summary>
    public enum Corner
    {
        UpperLeft = 0,
        UpperRight = 1,
        LowerLeft = 2,
        LowerRight = 3,
    }

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Constraint
    {
        Flexible = 0,
        FixedColumnCount = 1,
        FixedRowCount = 2,
    }

    [SerializeField] private Corner _startCorner;
    [SerializeField] private Axis _startAxis;
    [SerializeField] private Vector2 _cellSize = new(100f, 100f);
    [SerializeField] private Vector2 _spacing;
    [SerializeField] private Constraint _constraint;
    [SerializeField] private int _constraintCount = 2;

    public Corner startCorner
    {
        get => _startCorner;
        set => SetProperty(ref _startCorner, value);
    }

    public Axis startAxis
    {
        get => _startAxis;
        set => SetProperty(ref _startAxis, value);
    }

    public Vector2 cellSize
    {
        get => _cellSize;
        set => SetProperty(ref _cellSize, value);
    }

    public Vector2 spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    public Constraint constraint
    {
        get => _constraint;
        set => SetProperty(ref _constraint, value);
    }

    public int constraintCount
    {
        get => _constraintCount;
        // At least 1, because CeilDiv divides by it.
        set => SetProperty(ref _constraintCount, Math.Max(1, value));
    }

    /// <summary>
    /// Whole-number division rounded up, so a part-filled row counts: 7 children in rows of 3 need
    /// (7 + 2) / 3 = 3 rows.
    /// </summary>
    private static int CeilDiv(int a, int b) => (a + b - 1) / b;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var count = rectChildren.Count;
        int minColumns, preferredColumns;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case Constraint.FixedRowCount:
                minColumns = preferredColumns = CeilDiv(count, _constraintCount);
                break;
            default:
                // The smallest flexible grid is a single column, and the preferred one is nearly
                // square: 10 children ask for 4 columns.
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        var pad = padding.horizontal;
        // Three columns of 100 with spacing 10 need 3 * 110 - 10 = 320 plus padding. The flexible
        // size of -1 gives no opinion, so a parent group has no weight to go by.
        SetLayoutInputForAxis(
            pad + (_cellSize.x + _spacing.x) * minColumns - _spacing.x,
            pad + (_cellSize.x + _spacing.x) * preferredColumns - _spacing.x,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var count = rectChildren.Count;
        int rows;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                rows = CeilDiv(count, _constraintCount);
                break;
            case Constraint.FixedRowCount:
                rows = _constraintCount;
                break;
            default:
                // Reads the width that the horizontal pass has just set, which is why the rows
                // can't be counted any earlier.
                rows = CeilDiv(count, ColumnsThatFit());
                break;
        }
        var space = padding.vertical + (_cellSize.y + _spacing.y) * rows - _spacing.y;
        // The number of rows is settled here, so min and preferred are the same.
        SetLayoutInputForAxis(space, space, -1f, 1);
    }

    private int ColumnsThatFit()
    {
        var width = rectTransform.rect.width;
        // One spacing is added because n cells have only n - 1 gaps: width 320 with cells of 100
        // and spacing 10 gives 330 / 110 = 3 columns. The extra 0.001 keeps a rounding error from
        // losing a column that fits exactly, and there is at least one column however narrow the
        // rectangle.
        return _cellSize.x + _spacing.x <= 0f ? int.MaxValue
            : Math.Max(1, (int)MathF.Floor((width - padding.horizontal + _spacing.x + 0.001f) / (_cellSize.x + _spacing.x)));
    }

    private int RowsThatFit()
    {
        var height = rectTransform.rect.height;
        return _cellSize.y + _spacing.y <= 0f ? int.MaxValue
            : Math.Max(1, (int)MathF.Floor((height - padding.vertical + _spacing.y + 0.001f) / (_cellSize.y + _spacing.y)));
    }

    public override void SetLayoutHorizontal() => SetCells(0);

    public override void SetLayoutVertical() => SetCells(1);

    /// <summary>
    /// Works out the same grid for either axis and then writes only the positions and sizes of the
    /// axis asked for.
    /// </summary>
    private void SetCells(int axis)
    {
        var children = rectChildren;
        var count = children.Count;
        if (count == 0) return;
        int cellsX, cellsY;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                cellsX = _constraintCount;
                cellsY = count > cellsX ? CeilDiv(count, cellsX) : 1;
                break;
            case Constraint.FixedRowCount:
                cellsY = _constraintCount;
                cellsX = count > cellsY ? CeilDiv(count, cellsY) : 1;
                break;
            default:
                cellsX = ColumnsThatFit();
                cellsY = RowsThatFit();
                break;
        }
        // Splits the corner number into its side and its height: LowerLeft, 2, gives cornerX 0 and
        // cornerY 1.
        var cornerX = (int)_startCorner % 2;
        var cornerY = (int)_startCorner / 2;
        int perMainAxis, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            // How many cells are filled before the next row starts. The actual counts cover only
            // cells in use, so two children in a five-column grid are aligned as a block of two.
            perMainAxis = cellsX;
            actualX = Math.Clamp(cellsX, 1, count);
            actualY = Math.Clamp(cellsY, 1, CeilDiv(count, perMainAxis));
        }
        else
        {
            // Columns are filled from end to end here: 7 children with 3 fixed columns have 3
            // rows, so the columns hold 3, 3 and 1.
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, count);
            actualX = Math.Clamp(cellsX, 1, CeilDiv(count, perMainAxis));
        }
        var requiredX = actualX * _cellSize.x + (actualX - 1) * _spacing.x;
        var requiredY = actualY * _cellSize.y + (actualY - 1) * _spacing.y;
        var start = axis == 0 ? GetStartOffset(0, requiredX) : GetStartOffset(1, requiredY);
        for (var i = 0; i < count; i++)
        {
            int x, y;
            if (_startAxis == Axis.Horizontal)
            {
                // With 3 cells per row, child 4 lands in column 1 of row 1, both counted from 0.
                x = i % perMainAxis;
                y = i / perMainAxis;
            }
            else
            {
                x = i / perMainAxis;
                y = i % perMainAxis;
            }
            // Mirrors within the cells in use: of 3 columns, column 0 becomes 2. A part-filled
            // last row therefore stays on the side of the start corner.
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            if (axis == 0) SetChildAlongAxis(children[i], 0, start + (_cellSize.x + _spacing.x) * x, _cellSize.x);
            else SetChildAlongAxis(children[i], 1, start + (_cellSize.y + _spacing.y) * y, _cellSize.y);
        }
    }
}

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
            // Choosing the mode already set leaves the layout unmarked.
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
        if (isActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnEnable()
    {
        // Registration lets RebuildDirty notice when this rectangle is resized from outside, and
        // fit it again.
        if (transform is RectTransform rt) UiSystem.Current.Layouts.AddController(this, rt);
    }

    /// <summary>
    /// The rectangle keeps the last size it was given; nothing is put back.
    /// </summary>
    protected override void OnDisable() => UiSystem.CurrentOrNull?.Layouts.RemoveController(this);

    public virtual void SetLayoutHorizontal() => Fit(0, _horizontalFit);

    public virtual void SetLayoutVertical() => Fit(1, _verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        // This axis stays as the anchors or other code left it.
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        // The sizes come from the layout elements on this same object, often a layout group whose
        // inputs were calculated just before. Three rows of 30 with spacing 5 and no padding make
        // a preferred height of 100, and the group then places its rows in a rectangle of that
        // height.
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }
}
