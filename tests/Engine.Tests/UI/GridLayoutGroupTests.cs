/*
 * Checks where GridLayoutGroup puts five cells and what size it prefers. The constructor builds a
 * 400 x 300 grid with three fixed columns; tests change a setting, run one step to let the layout
 * happen, then read the cells' positions. With 100 x 50 cells and a spacing of 10 and 5, columns
 * start 110 apart from x = 5 and rows 55 apart from y = 7.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class GridLayoutGroupTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly GridLayoutGroup _grid;
    private readonly RectTransform[] _cells;

    public GridLayoutGroupTests()
    {
        var canvas = UiTestKit.Canvas();
        var rect = UiTestKit.Node(canvas, "grid", 400, 300);
        _grid = rect.With<GridLayoutGroup>();
        _grid.CellSize = new Vector2(100, 50);
        _grid.Spacing = new Vector2(10, 5);
        _grid.Padding = new RectOffset(Left: 5, Right: 0, Top: 7, Bottom: 0);
        _grid.Constraint = GridConstraint.FixedColumnCount;
        _grid.ConstraintCount = 3;
        // The cells start at 1 x 1, so a size of 100 x 50 afterwards must come from the grid.
        _cells = Enumerable.Range(0, 5).Select(i => UiTestKit.Node(rect, "cell" + i, 1, 1)).ToArray();
    }

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(0, 5f, 7f)]
    [InlineData(2, 225f, 7f)]
    [InlineData(3, 5f, 62f)]
    [InlineData(4, 115f, 62f)]
    public void Cells_fill_rows_of_the_fixed_column_count(int index, float left, float top)
    {
        _t.Step();

        var cell = _cells[index];
        Assert.Equal(new Vector2(100, 50), cell.SizeDelta);
        // Turns a left and top edge into the cell's centre, with y negative downwards. Index 4 is
        // column 1 of row 1: left 5 + 110 = 115, top 7 + 55 = 62.
        Assert.Equal(new Vector2(left + 50, -(top + 25)), cell.AnchoredPosition);
    }

    [Fact]
    public void Starting_in_the_lower_right_corner_mirrors_the_grid()
    {
        _grid.StartCorner = GridCorner.LowerRight;

        _t.Step();

        // Two rows of three: cell 0 goes to the right end of the bottom row.
        Assert.Equal(new Vector2(225 + 50, -(62 + 25)), _cells[0].AnchoredPosition);
        // Cell 4 would be in the middle of the second row; mirrored, it stays in the middle but
        // moves to the top row.
        Assert.Equal(new Vector2(115 + 50, -(7 + 25)), _cells[4].AnchoredPosition);
    }

    [Fact]
    public void The_grid_prefers_the_size_of_its_rows_and_columns()
    {
        var fitter = _grid.RectTransform.With<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;

        _t.Step();

        // Spacing lies between cells, not after the last, so one gap is taken off: 325 wide, and
        // 112 high for two rows.
        Assert.Equal(5 + 3 * 110 - 10, _grid.RectTransform.Size.X);
        Assert.Equal(7 + 2 * 55 - 5, _grid.RectTransform.Size.Y);
    }

    [Fact]
    public void A_flexible_grid_fits_as_many_columns_as_the_width_allows()
    {
        _grid.Constraint = GridConstraint.Flexible;
        _grid.RectTransform.SizeDelta = new Vector2(240, 300);

        _t.Step();

        // (240 - 5 + 10) / 110 = 2 columns.
        Assert.Equal(new Vector2(115 + 50, -(7 + 25)), _cells[1].AnchoredPosition);
        Assert.Equal(new Vector2(5 + 50, -(62 + 25)), _cells[2].AnchoredPosition);
    }
}
