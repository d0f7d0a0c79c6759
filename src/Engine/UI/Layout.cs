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
    int layoutPriority { get; }

    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();
}

public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}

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
    [SerializeField] private int _layoutPriority = 1;

    public virtual bool ignoreLayout
    {
        get => _ignoreLayout;
        set => _ignoreLayout = value;
    }

    public virtual float minWidth
    {
        get => _minWidth;
        set => _minWidth = value;
    }

    public virtual float minHeight
    {
        get => _minHeight;
        set => _minHeight = value;
    }

    public virtual float preferredWidth
    {
        get => _preferredWidth;
        set => _preferredWidth = value;
    }

    public virtual float preferredHeight
    {
        get => _preferredHeight;
        set => _preferredHeight = value;
    }

    public virtual float flexibleWidth
    {
        get => _flexibleWidth;
        set => _flexibleWidth = value;
    }

    public virtual float flexibleHeight
    {
        get => _flexibleHeight;
        set => _flexibleHeight = value;
    }

    public virtual int layoutPriority
    {
        get => _layoutPriority;
        set => _layoutPriority = value;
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

    public int horizontal => _left + _right;

    public int vertical => _top + _bottom;
}

/// <summary>
/// The settings of a layout group. Layout groups are inert here: they keep their settings but do not move
/// their children.
/// </summary>
[DisallowMultipleComponent]
public abstract class LayoutGroup : UIBehaviour
{
    [SerializeField] private RectOffset _padding = new();
    [SerializeField] private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    public RectOffset padding
    {
        get => _padding;
        set => _padding = value ?? new RectOffset();
    }

    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set => _childAlignment = value;
    }
}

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
        set => _spacing = value;
    }

    public bool childForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => _childForceExpandWidth = value;
    }

    public bool childForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => _childForceExpandHeight = value;
    }

    public bool childControlWidth
    {
        get => _childControlWidth;
        set => _childControlWidth = value;
    }

    public bool childControlHeight
    {
        get => _childControlHeight;
        set => _childControlHeight = value;
    }

    public bool childScaleWidth
    {
        get => _childScaleWidth;
        set => _childScaleWidth = value;
    }

    public bool childScaleHeight
    {
        get => _childScaleHeight;
        set => _childScaleHeight = value;
    }

    public bool reverseArrangement
    {
        get => _reverseArrangement;
        set => _reverseArrangement = value;
    }
}

public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
}

public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
}

public class GridLayoutGroup : LayoutGroup
{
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
        set => _startCorner = value;
    }

    public Axis startAxis
    {
        get => _startAxis;
        set => _startAxis = value;
    }

    public Vector2 cellSize
    {
        get => _cellSize;
        set => _cellSize = value;
    }

    public Vector2 spacing
    {
        get => _spacing;
        set => _spacing = value;
    }

    public Constraint constraint
    {
        get => _constraint;
        set => _constraint = value;
    }

    public int constraintCount
    {
        get => _constraintCount;
        set => _constraintCount = Math.Max(1, value);
    }
}
