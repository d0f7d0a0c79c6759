/*
 * Lays children out in one line, with the deriving class saying through isVertical which way the
 * line runs. CalcAlongAxis adds up the children's sizes and stores the totals for an axis, and
 * SetChildrenAlongAxis reads those totals back to share out the actual room, so it must run after
 * the calculation for the same axis. Both get their figures from GetChildSizes and ScaleOf, which
 * keeps measuring and placing in agreement.
 */
namespace Engine;

public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] private float _spacing;
    [SerializeField] private bool _childForceExpandWidth = true;
    [SerializeField] private bool _childForceExpandHeight = true;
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
    /// Scale changes only the room a child takes up in the line, not the size it is given. With the
    /// option off it counts as 1, whatever the transform's scale is.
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
            // A child the group does not size counts with its present sizeDelta as both minimum
            // and preferred, so it neither shrinks nor grows.
            min = child.sizeDelta[axis];
            preferred = min;
            flexible = 0f;
        }
        // Forced expansion gives even an inflexible child a weight of 1, so it takes part in the
        // surplus. If the group does not control its size, only its slot grows.
        if (Expand(axis)) flexible = MathF.Max(flexible, 1f);
    }

    /// <summary>Totals along one axis: summed along the group's direction, the largest across it.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var pad = axis == 0 ? padding.horizontal : padding.vertical;
        float totalMin = pad, totalPreferred = pad, totalFlexible = 0f;
        // True when the axis runs across the line: a vertical group gives true for axis 0 (true ^
        // false) and false for axis 1 (true ^ true).
        var across = isVertical ^ (axis == 1);
        var children = rectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var scale = ScaleOf(child, axis);
            if (across)
            {
                // Padding is added per child here because the largest value is kept rather than a
                // sum.
                totalMin = MathF.Max(min * scale + pad, totalMin);
                totalPreferred = MathF.Max(preferred * scale + pad, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min * scale + _spacing;
                totalPreferred += preferred * scale + _spacing;
                totalFlexible += flexible;
            }
        }
        if (!across && children.Count > 0)
        {
            // The loop added a spacing after every child, but the last has no gap behind it. Three
            // children of 50 with spacing 10 and padding 20 total 20 + 180 - 10 = 190.
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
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
                // With an inner room of 200, a minimum of 50 and a preferred size of 120, an
                // inflexible child gets 120 and a flexible one 200.
                var required = Math.Clamp(inner, min, flexible > 0f ? size : preferred);
                var start = GetStartOffset(axis, required * scale);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - child.sizeDelta[axis]) * alignment);
            }
            return;
        }
        var pos = (float)(axis == 0 ? padding.left : padding.top);
        var flexibleMultiplier = 0f;
        // Both values include padding, so the difference is purely room beyond the preferred
        // sizes.
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            // Nobody can absorb the surplus, so the whole block is aligned. Padding is taken off
            // because GetStartOffset is given the content size alone, as in the branch above.
            if (GetTotalFlexibleSize(axis) == 0f) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        var lerp = 0f;
        var totalMin = GetTotalMinSize(axis);
        var totalPreferred = GetTotalPreferredSize(axis);
        // How far each child moves from minimum to preferred: a size of 150 between totals of 100
        // and 200 gives 0.5. Below the minimum it stays 0 and the children run past the rectangle.
        // Equal totals are skipped to avoid dividing by zero.
        if (totalMin != totalPreferred) lerp = Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin));
        for (var k = 0; k < count; k++)
        {
            // Reversing changes only the order in which children are taken; positions still
            // advance from the same start.
            var child = children[_reverseArrangement ? count - 1 - k : k];
            GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var scale = ScaleOf(child, axis);
            var childSize = Mathf.Lerp(min, preferred, lerp) + flexible * flexibleMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - child.sizeDelta[axis]) * alignment);
            // The step uses the scaled size, though the child itself was given the unscaled one,
            // so a scaled child does not overlap the next.
            pos += childSize * scale + _spacing;
        }
    }
}
