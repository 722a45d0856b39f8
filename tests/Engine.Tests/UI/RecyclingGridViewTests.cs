/*
 * Checks how RecyclingGridView places cells, which indexes it keeps alive and how it reuses items
 * while scrolling. ScrollViewKit supplies a view 400 wide and 600 high with templates. Each test
 * configures a grid, steps one frame and then calls InitGridView with a provider, which the grid
 * asks for the items it needs. Where Cell is the provider, it logs each request in _asked as
 * index@row,column, so the order of requests can be compared as well.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RecyclingGridViewTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly List<string> _asked = new();

    public void Dispose() => _t.Dispose();

    private ScrollViewItem? Cell(RecyclingGridView view, int index, int row, int column)
    {
        _asked.Add($"{index}@{row},{column}");
        return view.NewListViewItem("Cell");
    }

    [Fact]
    public void Three_fixed_columns_fill_rows_downwards_and_the_provider_gets_each_row_and_column()
    {
        var kit = new ScrollViewKit();
        var grid = kit.Grid(GridFixedType.ColumnCountFixed, 3);
        grid.ItemSpacing = new Vector2(10, 20);
        grid.Padding = new RectOffset(5, 5, 8, 8);
        _t.Step();

        grid.InitGridView(7, Cell);

        // Seven items in threes need three rows, the last with a single cell.
        Assert.Equal(["0@0,0", "1@0,1", "2@0,2", "3@1,0", "4@1,1", "5@1,2", "6@2,0"], _asked);
        Assert.Equal((3, 3), (grid.ColumnCount, grid.RowCount));
        // 5 + 3×100 + 2×10 + 5 wide, centred; 8 + 3×100 + 2×20 + 8 high, from the top.
        Assert.Equal(new Vector2(330, 356), kit.Content.SizeDelta);
        // Positions count from the centre of the view. The 330 wide content starts at -165, and
        // the padding of 5 makes -160; the top is 300 - 8 = 292. A column adds 100 + 10 and a row
        // takes off 100 + 20.
        Assert.Equal(new Vector2(-160, 292), kit.TopLeftInView(grid.GetShownItemByItemIndex(0)!));
        Assert.Equal(new Vector2(-50, 292), kit.TopLeftInView(grid.GetShownItemByItemIndex(1)!));
        Assert.Equal(new Vector2(-160, 172), kit.TopLeftInView(grid.GetShownItemByItemIndex(3)!));
        Assert.Equal(new Vector2(-160, 52), kit.TopLeftInView(grid.GetShownItemByItemIndex(6)!));
        Assert.True(kit.ScrollRect.Vertical);
        Assert.False(kit.ScrollRect.Horizontal);
    }

    [Fact]
    public void Scrolling_a_long_grid_keeps_whole_rows_alive_and_moving_to_an_index_shows_its_row_first()
    {
        var kit = new ScrollViewKit();
        var grid = kit.Grid(GridFixedType.ColumnCountFixed, 4);
        _t.Step();
        grid.InitGridView(1000, Cell);

        // Six rows of 100 fill the 600 of view.
        Assert.Equal(24, grid.ShownItems.Count);
        Assert.Equal(250, grid.RowCount);

        grid.MovePanelToItemByIndex(402, 0, 0);

        // Item 402 is in row 100.
        Assert.Equal(10_000f, kit.Content.AnchoredPosition.Y);
        // 402 / 4 is row 100 with remainder 2. The row is shown whole, so the first index is 400
        // and not 402.
        Assert.Equal(Enumerable.Range(400, 24), ScrollViewKit.Indexes(grid));
        // Still only the first 24 items were made, so the jump reused them.
        Assert.Equal(24, kit.Made);
        Assert.Equal((100, 2), (grid.GetShownItemByItemIndex(402)!.Row, grid.GetShownItemByItemIndex(402)!.Column));

        grid.MovePanelToItemByIndex(5000, 0, 0);
        // Item 999 is in row 249, at 24,900, but the content is 250 × 100 = 25,000 high and can
        // scroll no further than 25,000 - 600.
        Assert.Equal(24_400f, kit.Content.AnchoredPosition.Y);
        Assert.Contains(_t.Console.Entries, e => e.Type == LogType.Warning && e.Message.Contains("MovePanelToItemByIndex(5000) is outside 0..999; moved to 999", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_fixed_rows_fill_columns_to_the_right_and_scroll_sideways()
    {
        // Starts with the kit's horizontal flag off, so the sideways scrolling below must come
        // from the grid's fixed row count.
        var kit = new ScrollViewKit(horizontal: false);
        var grid = kit.Grid(GridFixedType.RowCountFixed, 2);
        _t.Step();

        grid.InitGridView(9, Cell);

        Assert.True(kit.ScrollRect.Horizontal);
        Assert.False(kit.ScrollRect.Vertical);
        Assert.Equal((5, 2), (grid.ColumnCount, grid.RowCount));
        // Indexes run down a column before going right, so 1 is in row 1, column 0. The ninth item
        // would be in a fifth column, out of view, and is not asked for.
        Assert.Equal(["0@0,0", "1@1,0", "2@0,1", "3@1,1", "4@0,2", "5@1,2", "6@0,3", "7@1,3"], _asked);
        // The view is 400 wide: four columns. The content sits at the left edge, centred up and down.
        Assert.Equal(new Vector2(-200, 100), kit.TopLeftInView(grid.GetShownItemByItemIndex(0)!));
        Assert.Equal(new Vector2(-200, 0), kit.TopLeftInView(grid.GetShownItemByItemIndex(1)!));
        Assert.Equal(new Vector2(100, 0), kit.TopLeftInView(grid.GetShownItemByItemIndex(7)!));

        kit.ScrollRect.SetContentAnchoredPosition(new Vector2(-100, 0));
        // Moving by 100 pushes the first column, items 0 and 1, out on the left and brings in item
        // 8, the only one in the last column.
        Assert.Equal(Enumerable.Range(2, 7), ScrollViewKit.Indexes(grid));
    }

    [Fact]
    public void The_cell_size_comes_from_the_first_item_when_none_is_set()
    {
        var kit = new ScrollViewKit();
        // Added directly instead of through kit.Grid, and with no ItemSize assigned, so the grid
        // has to take it from the template's 200×300.
        var grid = kit.Root.SceneObject.AddComponent<RecyclingGridView>();
        grid.ItemTemplates.Add(kit.Template("Big", 200, 300));
        grid.FixedRowOrColumnCount = 2;
        _t.Step();

        grid.InitGridView(10, (view, index, row, column) => view.NewListViewItem("Big"));

        Assert.Equal(new Vector2(200, 300), grid.ItemSize);
        // Two columns of 200, and ten items in pairs give five rows of 300.
        Assert.Equal(new Vector2(400, 1500), kit.Content.SizeDelta);
        // Two rows of 300 fill the 600 of view.
        Assert.Equal([0, 1, 2, 3], ScrollViewKit.Indexes(grid));
    }
}
