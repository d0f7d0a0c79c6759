/*
 * Derives a transform's size and position from anchors, pivot, size delta and anchored position.
 * Nothing computed is cached: each read of the rectangle asks the parent's rectangle first, up the
 * chain until a parent is not a RectTransform. The offset properties are another view of the size
 * delta and anchored position, and setting one rewrites both. Overriding the local position getter
 * and setter feeds this layout into the base transform. Without a rect parent, the size delta is
 * the size itself.
 */
namespace Engine;

/// <summary>
/// A transform laid out in its parent's rectangle: anchors as fractions of the parent rect, the pivot as a
/// fraction of its own, and the anchored position as the pivot's offset from the anchor reference point.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Edge
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    /// <summary>
    /// The values double as Vector2 component indexes: 0 is x and 1 is y.
    /// </summary>
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchoredPosition;
    /// <summary>
    /// Added to the span between the anchors. With equal anchors, as by default, it is the full
    /// size; with anchors 0 to 1 in a parent 400 wide, -20 gives 380.
    /// </summary>
    [SerializeField] private Vector2 _sizeDelta = new(100f, 100f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = value;
    }

    public Vector3 anchoredPosition3D
    {
        // Depth has no anchored counterpart, so z is read from and written to the stored local
        // position.
        get => new(_anchoredPosition.x, _anchoredPosition.y, _localPosition.z);
        set
        {
            _anchoredPosition = new Vector2(value.x, value.y);
            _localPosition.z = value.z;
        }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    public Vector2 pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    public Vector2 offsetMin
    {
        get => _anchoredPosition - Vector2.Scale(_sizeDelta, _pivot);
        set
        {
            // Moves the lower-left corner and keeps the upper-right one. With size 100, pivot 0.5
            // and position 0, setting -30 over -50 gives offset 20, size 80 and position 10, so
            // offsetMax stays 50.
            var offset = value - offsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += Vector2.Scale(offset, Vector2.one - _pivot);
        }
    }

    public Vector2 offsetMax
    {
        get => _anchoredPosition + Vector2.Scale(_sizeDelta, Vector2.one - _pivot);
        set
        {
            // The mirror case: the same start with 70 set over 50 gives size 120 and position 10,
            // so offsetMin stays -50.
            var offset = value - offsetMax;
            _sizeDelta += offset;
            _anchoredPosition += Vector2.Scale(offset, _pivot);
        }
    }

    /// <summary>
    /// Null both for a root and under a plain Transform; the layout code treats the two alike.
    /// </summary>
    private RectTransform? ParentRect => _parent as RectTransform;

    /// <summary>The rectangle in this transform's own space (the pivot at the origin).</summary>
    public Rect rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
        }
    }

    private Vector2 ComputeSize()
    {
        var p = ParentRect;
        if (p == null) return _sizeDelta;
        // Reading the parent's rect runs this method on the parent, so the cost grows with nesting
        // depth.
        var ps = p.rect.size;
        return Vector2.Scale(_anchorMax - _anchorMin, ps) + _sizeDelta;
    }

    /// <summary>The point in the parent's space that the anchored position is measured from.</summary>
    private Vector2 AnchorReference()
    {
        var p = ParentRect;
        if (p == null) return Vector2.zero;
        var pr = p.rect;
        // With a parent spanning -200 to 200 and anchors 0.25 and 0.75, min is -100 and max is
        // 100; a pivot of 0.25 then puts the reference at -50.
        var min = pr.min + Vector2.Scale(_anchorMin, pr.size);
        var max = pr.min + Vector2.Scale(_anchorMax, pr.size);
        return min + Vector2.Scale(max - min, _pivot);
    }

    private protected override Vector3 GetLocalPosition()
    {
        if (ParentRect == null) return new Vector3(_localPosition.x + _anchoredPosition.x, _localPosition.y + _anchoredPosition.y, _localPosition.z);
        var r = AnchorReference() + _anchoredPosition;
        return new Vector3(r.x, r.y, _localPosition.z);
    }

    private protected override void SetLocalPosition(Vector3 value)
    {
        if (ParentRect == null)
        {
            // The getter adds both stored positions when there is no rect parent, so the anchored
            // part is zeroed to make it return exactly this value.
            _anchoredPosition = Vector2.zero;
            _localPosition = value;
            return;
        }
        // Inverts the getter, which adds the anchor reference back. The stored x and y are left
        // alone, as they are not read under a rect parent.
        _anchoredPosition = new Vector2(value.x, value.y) - AnchorReference();
        _localPosition.z = value.z;
    }

    internal override void CopyPoseFrom(Transform src)
    {
        base.CopyPoseFrom(src);
        // A plain Transform source has no layout to give, so the current anchors, size and pivot
        // stay.
        if (src is RectTransform r)
        {
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _anchoredPosition = r._anchoredPosition;
            _sizeDelta = r._sizeDelta;
            _pivot = r._pivot;
        }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var p = ParentRect;
        var parentSize = p == null ? 0f : p.rect.size[i];
        var sd = _sizeDelta;
        // Solves ComputeSize for the size delta: to be 300 wide in a 400-wide parent with anchors
        // 0 to 1, it becomes -100.
        sd[i] = size - parentSize * (_anchorMax[i] - _anchorMin[i]);
        _sizeDelta = sd;
    }

    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        var amin = _anchorMin;
        var amax = _anchorMax;
        // Both anchors collapse onto the chosen edge, so the size delta on this axis equals the
        // size. The other axis is untouched.
        amin[axis] = anchor;
        amax[axis] = anchor;
        _anchorMin = amin;
        _anchorMax = amax;
        var sd = _sizeDelta;
        sd[axis] = size;
        _sizeDelta = sd;
        var ap = _anchoredPosition;
        // Places the pivot so that the near side sits at the inset. With inset 10, size 50 and
        // pivot 0.5, Left gives 35 and Right gives -35.
        ap[axis] = end ? -inset - size * (1f - _pivot[axis]) : inset + size * _pivot[axis];
        _anchoredPosition = ap;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("Needs an array of four corners.", nameof(corners));
        GetLocalCorners(corners);
        // The array first receives the local corners and is then converted in place; elements past
        // the fourth are untouched.
        for (var i = 0; i < 4; i++) corners[i] = TransformPoint(corners[i]);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("Needs an array of four corners.", nameof(corners));
        // Read once, because each access recomputes the rectangle through the parents.
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }
}
