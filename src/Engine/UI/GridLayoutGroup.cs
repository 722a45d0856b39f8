/*
 * Reports how much room a grid of equal cells needs, then puts each child in its cell. The two
 * CalculateLayoutInput methods turn the child count and the constraint into columns and rows and
 * record the sizes through SetLayoutInputForAxis. SetLayoutHorizontal and SetLayoutVertical share
 * SetCellsAlongAxis, whose horizontal pass only sets anchors and sizes, while its vertical pass
 * sets positions on both axes. The vertical steps read the rect's current width, so the width must
 * be settled before they run.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places its children in a grid of equal cells, in the Layout phase: each child takes the cell size; cells run from
/// <see cref="StartCorner"/> along <see cref="StartAxis"/>; the block of used cells is placed by the child alignment.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private GridCorner _startCorner = GridCorner.UpperLeft;
    private GridAxis _startAxis = GridAxis.Horizontal;
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private GridConstraint _constraint = GridConstraint.Flexible;
    private int _constraintCount = 2;

    /// <summary>
    /// The cell of the first child; the fill runs away from this corner on both axes.
    /// </summary>
    public GridCorner StartCorner
    {
        get => _startCorner;
        set => SetProperty(ref _startCorner, value);
    }

    public GridAxis StartAxis
    {
        get => _startAxis;
        set => SetProperty(ref _startAxis, value);
    }

    /// <summary>
    /// Given to each child as it is; the children's own min, preferred and flexible sizes are not
    /// consulted.
    /// </summary>
    public Vector2 CellSize
    {
        get => _cellSize;
        set => SetProperty(ref _cellSize, value);
    }

    /// <summary>
    /// The gap between neighbouring cells, X between columns and Y between rows; none is added
    /// outside the outer cells.
    /// </summary>
    public Vector2 Spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    /// <summary>
    /// Flexible ignores ConstraintCount and works from the cells that fit the rect.
    /// </summary>
    public GridConstraint Constraint
    {
        get => _constraint;
        set => SetProperty(ref _constraint, value);
    }

    /// <summary>The fixed number of columns or rows (at least 1).</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        // The floor of 1 matters because the layout methods divide by this count.
        set => SetProperty(ref _constraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var count = RectChildren.Count;
        int minColumns;
        int preferredColumns;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up so a part-filled column counts: 7 children in 3 rows give 3 columns.
                // The 0.001 keeps float error in an exact division from adding a column.
                minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Prefers a roughly square block, so 10 children ask for 4 columns, while the
                // minimum stays at one.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        // n cells have n - 1 gaps, hence the one spacing taken off: 3 columns of 100 with spacing
        // 10 need 320 plus padding.
        SetLayoutInputForAxis(
            Padding.Horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            Padding.Horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var count = RectChildren.Count;
        int minRows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                minRows = _constraintCount;
                break;
            default:
                var width = RectTransform.Rect.Width;
                // One spacing is added because the last cell has no gap after it: without padding,
                // width 320 holds (320 + 10) / 110 = 3 cells of 100 with spacing 10. The 0.001
                // keeps an exact fit from rounding down.
                var columns = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                minRows = (int)MathF.Ceiling(count / (float)columns);
                break;
        }
        // Minimum and preferred height are the same, as the row count is already decided here.
        var space = Padding.Vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetLayoutInputForAxis(space, space, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        var children = RectChildren;
        var count = children.Count;
        if (axis == 0)
        {
            // Widths first; the positions need both axes and come with the vertical pass.
            foreach (var child in children)
            {
                // Both anchors sit on the upper-left point, so the child does not stretch with the
                // group and SizeDelta alone gives its size.
                child.AnchorMin = new Vector2(0f, 1f);
                child.AnchorMax = new Vector2(0f, 1f);
                child.SizeDelta = _cellSize;
            }
            return;
        }
        var size = RectTransform.Rect.Size;
        int columns;
        int rows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = _constraintCount;
                // Whole-number division rounded up: 7 children in 3 columns give 2 + 1 = 3 rows.
                rows = count > columns ? count / columns + (count % columns > 0 ? 1 : 0) : 1;
                break;
            case GridConstraint.FixedRowCount:
                rows = _constraintCount;
                columns = count > rows ? count / rows + (count % rows > 0 ? 1 : 0) : 1;
                break;
            default:
                // Cells that take no room would divide by zero or less, so the count becomes
                // unlimited here and is cut to the child count below.
                columns = _cellSize.X + _spacing.X <= 0f ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                rows = _cellSize.Y + _spacing.Y <= 0f ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
                break;
        }
        // Splits the enum's number into a right-hand flag (remainder) and a bottom flag
        // (quotient), so the GridCorner values must keep that layout.
        var cornerX = (int)_startCorner % 2;
        var cornerY = (int)_startCorner / 2;
        int perMainAxis;
        int usedColumns;
        int usedRows;
        if (_startAxis == GridAxis.Horizontal)
        {
            perMainAxis = columns;
            // Counts only occupied columns, so 3 children in a 5-column grid are aligned as a
            // block of 3. The inner Max keeps Clamp's upper bound from falling below 1 when there
            // are no children.
            usedColumns = Math.Clamp(columns, 1, Math.Max(1, count));
            usedRows = Math.Clamp(rows, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)perMainAxis)));
        }
        else
        {
            perMainAxis = rows;
            usedRows = Math.Clamp(rows, 1, Math.Max(1, count));
            usedColumns = Math.Clamp(columns, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)perMainAxis)));
        }
        var required = new Vector2(
            usedColumns * _cellSize.X + (usedColumns - 1) * _spacing.X,
            usedRows * _cellSize.Y + (usedRows - 1) * _spacing.Y);
        // The block is passed without padding, as GetStartOffset expects.
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < count; i++)
        {
            int x;
            int y;
            if (_startAxis == GridAxis.Horizontal)
            {
                // With 3 cells per line, child 5 lands at column 2, row 1 here, and at column 1,
                // row 2 when filling down columns.
                x = i % perMainAxis;
                y = i / perMainAxis;
            }
            else
            {
                x = i / perMainAxis;
                y = i % perMainAxis;
            }
            if (cornerX == 1)
            {
                // Mirrors within the used columns: with 3 of them, column 0 becomes 2.
                x = usedColumns - 1 - x;
            }
            if (cornerY == 1)
            {
                y = usedRows - 1 - y;
            }
            SetChildAlongAxis(children[i], 0, start.X + (_cellSize.X + _spacing.X) * x, _cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * y, _cellSize.Y);
        }
    }
}
