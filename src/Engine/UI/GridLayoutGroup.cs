/*
 * Measures a grid and then places its children, as two separate steps. The CalculateLayoutInput
 * methods turn the child count into columns or rows and report the space these need; SetCells
 * later maps each child's index to a cell and writes position and size for one axis per call. A
 * flexible grid takes its column count from the rectangle's current width, so that width must be
 * settled before the vertical input is calculated.
 */
namespace Engine;

/// <summary>
/// Places its children in cells of <see cref="cellSize"/> (children take the cell's size), filling rows (or
/// columns, by <see cref="startAxis"/>) from <see cref="startCorner"/>. The number of columns or rows is fixed by
/// <see cref="constraint"/>, or, when flexible, as many as fit in the rectangle.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// SetCells decodes these values by arithmetic: the remainder by 2 selects the right side and
    /// the quotient by 2 the lower side, so LowerLeft (2) gives 0 and 1. Renumbering them would
    /// move the starting corner.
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
        // Kept at 1 or more because CeilDiv divides by this count.
        set => SetProperty(ref _constraintCount, Math.Max(1, value));
    }

    /// <summary>
    /// Division rounded up, for a positive b: 7 children in 3 columns give (7 + 3 - 1) / 3 = 3
    /// rows.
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
                minColumns = 1;
                // A flexible grid accepts a single column but prefers a roughly square shape: 10
                // children ask for 4 columns, the square root 3.16 rounded up.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        var pad = padding.horizontal;
        // Every column is counted with its spacing and one spacing is taken off again, since n
        // columns have n - 1 gaps: three cells of 100 spaced by 10 need 330 - 10 = 320, plus
        // padding.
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
                rows = CeilDiv(count, ColumnsThatFit());
                break;
        }
        var space = padding.vertical + (_cellSize.y + _spacing.y) * rows - _spacing.y;
        // Minimum and preferred height are equal, because the row count is already settled and
        // cells do not shrink.
        SetLayoutInputForAxis(space, space, -1f, 1);
    }

    private int ColumnsThatFit()
    {
        var width = rectTransform.rect.width;
        // One spacing is added to the room because the last column has no gap after it: a width of
        // 320 without padding, cells of 100 and spacing 10 give 330 / 110 = 3. The extra 0.001
        // stops float rounding from losing a column that fits exactly.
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

    private void SetCells(int axis)
    {
        var children = rectChildren;
        var count = children.Count;
        // Without children the clamps below would get an upper bound of 0 under a lower bound of
        // 1, and Math.Clamp throws on that.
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
        var cornerX = (int)_startCorner % 2;
        var cornerY = (int)_startCorner / 2;
        int perMainAxis, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            // The number of children placed before the next line starts. The actual counts are
            // limited to what the children occupy, so 2 children in a 3-column grid are aligned as
            // a block 2 cells wide.
            perMainAxis = cellsX;
            actualX = Math.Clamp(cellsX, 1, count);
            actualY = Math.Clamp(cellsY, 1, CeilDiv(count, perMainAxis));
        }
        else
        {
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, count);
            actualX = Math.Clamp(cellsX, 1, CeilDiv(count, perMainAxis));
        }
        // Size of the occupied block without padding, which GetStartOffset uses to align it.
        var requiredX = actualX * _cellSize.x + (actualX - 1) * _spacing.x;
        var requiredY = actualY * _cellSize.y + (actualY - 1) * _spacing.y;
        var start = axis == 0 ? GetStartOffset(0, requiredX) : GetStartOffset(1, requiredY);
        for (var i = 0; i < count; i++)
        {
            int x, y;
            if (_startAxis == Axis.Horizontal)
            {
                // With 3 columns, child 5 lands in column 5 % 3 = 2 and row 5 / 3 = 1.
                x = i % perMainAxis;
                y = i / perMainAxis;
            }
            else
            {
                x = i / perMainAxis;
                y = i % perMainAxis;
            }
            // Starting from the right or the bottom mirrors the index inside the occupied block:
            // with 3 columns, column 0 becomes 2.
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            if (axis == 0) SetChildAlongAxis(children[i], 0, start + (_cellSize.x + _spacing.x) * x, _cellSize.x);
            else SetChildAlongAxis(children[i], 1, start + (_cellSize.y + _spacing.y) * y, _cellSize.y);
        }
    }
}
