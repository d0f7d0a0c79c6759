/*
 * Queues layout roots that need rebuilding and rebuilds them in bulk. Mark climbs from a changed
 * rectangle through the groups above it and queues the topmost one; RebuildDirty adds roots whose
 * controllers changed size, then drains the queue in passes. Rebuild handles one root, gathering
 * sizes from the children up and applying them from the parents down, first for width and then for
 * height. Marks are ignored while no controller is registered through AddController.
 */
namespace Engine;

/// <summary>The dirty layouts of one UI and the work of rebuilding them.</summary>
internal sealed class LayoutScheduler
{
    /// <summary>
    /// Holds each root once, since Mark checks before adding.
    /// </summary>
    private readonly List<RectTransform> _dirty = new(32);
    /// <summary>
    /// The batch being worked on, kept apart from _dirty because a rebuild can mark more roots
    /// while the batch is walked.
    /// </summary>
    private readonly List<RectTransform> _rebuilding = new(32);
    private readonly List<ILayoutController> _controllers = new(32);
    /// <summary>
    /// Parallel to _controllers: entry i is the size last recorded for controller i, so both lists
    /// must grow and shrink together.
    /// </summary>
    private readonly List<Vector2> _sizes = new(32);

    /// <summary>How many layouts were rebuilt so far (for tests and benchmarks).</summary>
    public int RebuildCount { get; private set; }

    public bool HasControllers => _controllers.Count > 0;

    public void AddController(ILayoutController c, RectTransform rt)
    {
        if (_controllers.Contains(c)) return;
        _controllers.Add(c);
        // NaN differs from any real size, so RebuildDirty sees a change until RecordSizes stores a
        // measured one.
        _sizes.Add(new Vector2(float.NaN, float.NaN));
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
        if (_controllers.Count == 0 || parent is not RectTransform rt || !rt._gameObject._activeInHierarchy) return;
        // Without an enabled group on the parent, a change among its children moves nothing here.
        if (HasGroup(rt)) Mark(rt);
    }

    public void Mark(RectTransform rect)
    {
        if (_controllers.Count == 0) return;
        var root = rect;
        // The climb stops at the first parent without an enabled group. With group A over group B
        // over a text, marking the text queues A, because a new text size can change B and then A.
        for (var p = rect._parent as RectTransform; p is not null && HasGroup(p); p = p._parent as RectTransform) root = p;
        if (!HasGroup(root) && !HasSelfController(root)) return;
        if (!_dirty.Contains(root)) _dirty.Add(root);
    }

    private static bool HasGroup(RectTransform rt)
    {
        var comps = rt._gameObject._components;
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
            // Marks left from controllers that are now gone would otherwise keep their rectangles
            // referenced.
            _dirty.Clear();
            return;
        }
        for (var i = 0; i < _controllers.Count; i++)
        {
            if (_controllers[i] is not Component { _destroyed: false } c || c.transform is not RectTransform rt) continue;
            // Catches size changes that nobody reported through Mark, such as a stretched
            // rectangle whose parent was resized.
            if (!rt.rect.size.Equals(_sizes[i])) Mark(rt);
        }
        // A rebuild may mark more (a text resized by its group): those wait for the next pass.
        for (var pass = 0; pass < 4 && _dirty.Count > 0; pass++)
        {
            // Roots marked during this pass go to the emptied _dirty list. After four passes any
            // that remain wait for the next call, which bounds layouts that keep marking each
            // other.
            _rebuilding.Clear();
            _rebuilding.AddRange(_dirty);
            _dirty.Clear();
            for (var i = 0; i < _rebuilding.Count; i++)
            {
                var rt = _rebuilding[i];
                // Destroyed or inactive roots are dropped, not queued again.
                if (!rt._destroyed && rt._gameObject._activeInHierarchy) Rebuild(rt);
            }
        }
        _rebuilding.Clear();
    }

    /// <summary>
    /// Widths are applied before the vertical inputs are read, because a height may depend on the
    /// final width, as with wrapped text. Sizes are recorded last, so that changes made by the
    /// rebuild itself do not count as new ones.
    /// </summary>
    public void Rebuild(RectTransform root)
    {
        RebuildCount++;
        Inputs(root, 0);
        Apply(root, 0);
        Inputs(root, 1);
        Apply(root, 1);
        RecordSizes(root);
    }

    /// <summary>Children first: a group's sizes come from its children's.</summary>
    private static void Inputs(RectTransform rt, int axis)
    {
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
            // Errors are caught for each element, so one that throws does not stop the rest of the
            // layout.
            try
            {
                if (axis == 0) e.CalculateLayoutInputHorizontal();
                else e.CalculateLayoutInputVertical();
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
    }

    /// <summary>Parents first: an object sizes itself, then places its children, which then place theirs.</summary>
    private static void Apply(RectTransform rt, int axis)
    {
        var comps = rt._gameObject._components;
        var group = false;
        // Pass 0 runs the self controllers and pass 1 the others, so a group places its children
        // inside the object's final size for this axis.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController c || comps[i] is Behaviour { isActiveAndEnabled: false }) continue;
                var self = c is ILayoutSelfController;
                if (self != (pass == 0)) continue;
                // Set before the call, so the children are still laid out when the group throws.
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
            // Disabled controllers are recorded too, unlike in Apply.
            if (comps[i] is not ILayoutController c) continue;
            var k = _controllers.IndexOf(c);
            if (k >= 0) _sizes[k] = rt.rect.size;
        }
        if (!HasGroup(rt)) return;
        var children = rt._children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child && child._gameObject._activeInHierarchy) RecordSizes(child);
    }
}
