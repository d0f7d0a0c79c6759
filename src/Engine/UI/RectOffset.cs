/*
 * Stores four edge insets that LayoutGroup uses to offset and align its children; setters only
 * store, so editing one in place needs the group's SetDirty.
 */
namespace Engine;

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
    /// GetStartOffset adds this sum to the content width before sharing out the surplus: left 10
    /// and right 5 add 15.
    /// </summary>
    public int horizontal => _left + _right;

    public int vertical => _top + _bottom;
}
