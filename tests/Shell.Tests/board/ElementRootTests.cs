/*
 * Checks the grid behind the board, six columns of seven cells, without playing a sequence. Tests
 * refresh it through UpdateMajiangEle, mark clears or run the cascade helper, then read types,
 * labels, frames, colours and positions back from the cells. Two numberings meet here: cells are
 * counted from 1, down each column in turn, while type lists, ingot values and clear groups count
 * from 0. Each test gets its own host and board from the constructor.
 */
using Engine.Core;
using Engine.Testing;

namespace Shell.Tests.board;

/// <summary>The board model: positions, refreshes, frames, red marks and the cascade.</summary>
public sealed class ElementRootTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly BoardScene _board;

    public ElementRootTests()
    {
        _board = new BoardScene(_t);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The position is (column − 1) × 7 + row, so 10 is 7 + 3: column 2, row 3.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(10, 2, 3)]
    [InlineData(14, 2, 7)]
    [InlineData(42, 6, 7)]
    public void Positions_are_column_major_from_the_top_of_the_first_column(int pos, int column, int row)
    {
        var cell = _board.Cells.GetElement(pos)!;
        cell.GetRowColumn(out var r, out var c);

        Assert.Equal((row, column), (r, c));
        Assert.Equal($"tile{column}_{row}", cell.trans.Name);
        // GetElementServer counts from 0 and GetElement from 1, so both reach the same cell one
        // apart.
        Assert.Same(cell, _board.Cells.GetElementServer(pos - 1));
        Assert.Equal(pos, MaJiangAnimShow.GetPosByRowColumnStatic(row, column, 7));
    }

    [Fact]
    public void The_build_measures_one_row_step_and_the_grid_height_and_takes_the_tiles_out_of_their_columns()
    {
        // Seven rows of 100 give the grid height of 700; the cascade and the drops move tiles in
        // these units.
        Assert.Equal(700f, _board.Show.gridHeight);
        Assert.Equal(100f, _board.Show.elementOffsetY);
        Assert.Equal(42, _board.Root.ChildCount);
        // −1 is the type of a cell that no refresh has filled yet.
        Assert.Equal(-1, _board.Cell(42).type);
        Assert.Null(_board.Cells.GetElement(43));
        // Row 0 is outside the board and yields −1, not the 0 that the plain formula would give.
        Assert.Equal(0, MaJiangAnimShow.GetPosByRowColumnStatic(0, 1, 7) + 1);
    }

    /// <summary>
    /// Types 0 and 1 show neither frame, even when the cell is listed as an ingot. The other types
    /// show the ordinary frame, and the gold one on top only when listed.
    /// </summary>
    [Theory]
    [InlineData(5, false, true, false)]
    [InlineData(5, true, true, true)]
    [InlineData(-1, false, true, false)]
    [InlineData(-1, true, true, true)]
    [InlineData(0, true, false, false)]
    [InlineData(1, true, false, false)]
    public void A_refresh_shows_the_frame_for_ordinary_types_and_the_ingot_frame_only_for_ordinary_ingots(int type, bool ingot, bool bg, bool goldBg)
    {
        var types = BoardScene.Types();
        // Entry 9 belongs to cell 10, in row 3 of column 2, which is why the label reads "3,2=".
        types[9] = type;

        _board.Cells.UpdateMajiangEle([.. types], ingot ? new() { ["x"] = 9 } : null, true, _board.Show.GetElementSprite);

        var cell = _board.Cell(10);
        Assert.Equal((bg, goldBg), (cell.BgShown, cell.GoldBgShown));
        Assert.Equal($"3,2={type}", cell.Label);
    }

    [Fact]
    public void A_refresh_without_pictures_changes_only_types_and_labels()
    {
        _board.Cells.UpdateMajiangEle([.. BoardScene.Types()], null, true, _board.Show.GetElementSprite);
        var sprite = _board.Cell(1).IconSprite;

        // The third argument is false here: type and label change, while the sprite and the frames
        // stay, even though the dictionary names cell 1 as an ingot.
        _board.Cells.UpdateMajiangEle([.. BoardScene.Types(3)], new() { ["a"] = 0 }, false, _board.Show.GetElementSprite);

        Assert.Equal(BoardScene.Types(3)[0], _board.Cell(1).type);
        Assert.Equal("1,1=" + BoardScene.Types(3)[0], _board.Cell(1).Label);
        Assert.Same(sprite, _board.Cell(1).IconSprite);
        Assert.False(_board.Cell(1).GoldBgShown);
    }

    [Fact]
    public void A_short_list_leaves_the_last_cells_and_a_list_longer_than_the_board_changes_nothing()
    {
        _board.Cells.UpdateMajiangEle([.. BoardScene.Types()], null, true, _board.Show.GetElementSprite);

        // 41 entries reach cells 1 to 41, so cell 42 keeps its type from the refresh before.
        _board.Cells.UpdateMajiangEle([.. BoardScene.Types(1).Take(41)], null, true, _board.Show.GetElementSprite);
        Assert.Equal(BoardScene.Types(1)[40], _board.Cell(41).type);
        Assert.Equal(BoardScene.Types()[41], _board.Cell(42).type);

        var error = Assert.Throws<InvalidOperationException>(() =>
            _board.Cells.UpdateMajiangEle([.. BoardScene.Types(2), 7], null, true, _board.Show.GetElementSprite));
        Assert.Contains("entry 42 of the step names board position 43, which has no cell", error.Message);
        // Cell 1 still has its earlier type, so the length is checked before the first cell is
        // written.
        Assert.Equal(BoardScene.Types(1)[0], _board.Cell(1).type);
    }

    [Fact]
    public void Repeated_or_out_of_range_ingot_values_change_nothing_else()
    {
        // The value 3 occurs twice and marks cell 4 once. 30 is a place on the board but lies
        // beyond the ten entries of this list, and it is passed over without an error.
        _board.Cells.UpdateMajiangEle([.. BoardScene.Types().Take(10)], new() { ["a"] = 3, ["b"] = 3, ["c"] = 30 }, true, _board.Show.GetElementSprite);

        Assert.Equal([4], Enumerable.Range(1, 10).Where(p => _board.Cell(p).GoldBgShown));
    }

    [Fact]
    public void The_type_lists_follow_the_last_refresh_and_an_unseen_type_gives_a_new_empty_list()
    {
        _board.Cells.UpdateMajiangEle([.. BoardScene.Types()], null, false, _board.Show.GetElementSprite);
        Assert.Equal(6, _board.Cells.GetElementListByType(2).Count);

        _board.Cells.UpdateMajiangEle([.. Enumerable.Repeat(3, 42)], null, false, _board.Show.GetElementSprite);

        Assert.Equal(42, _board.Cells.GetElementListByType(3).Count);
        var first = _board.Cells.GetElementListByType(2);
        Assert.Empty(first);
        // An unseen type gets a new list on each call, so adding to one can't leak into a later
        // lookup.
        Assert.NotSame(first, _board.Cells.GetElementListByType(2));
    }

    [Fact]
    public void A_red_mark_stays_until_the_next_refresh_that_shows_pictures()
    {
        var red = new Color(1, 0, 0, 1);
        _board.Cells.UpdateMajiangEle([.. BoardScene.Types()], null, true, _board.Show.GetElementSprite);
        // The groups hold zero-based values, so 5, 0 and 41 turn cells 6, 1 and 42 red. The null
        // in the next call is accepted and leaves the marks alone.
        _board.Cells.MarkClearElementReward(new() { ["b"] = [5], ["a"] = [0, 41] });
        _board.Cells.MarkClearElementReward(null);

        Assert.Equal([1, 6, 42], Enumerable.Range(1, 42).Where(p => IconColor(p) == red));
        _board.Cells.UpdateMajiangEle([.. BoardScene.Types()], null, false, _board.Show.GetElementSprite);
        Assert.Equal(red, IconColor(6));
        _board.Cells.UpdateMajiangEle([.. BoardScene.Types()], null, true, _board.Show.GetElementSprite);
        Assert.DoesNotContain(Enumerable.Range(1, 42), p => IconColor(p) == red);
    }

    [Theory]
    // Rows cleared in one column → the row each tile of the new column starts from, rows 1 to 7.
    [InlineData(new[] { 3, 5 }, new[] { -1, 0, 1, 2, 4, 6, 7 })]
    [InlineData(new[] { 6, 7 }, new[] { -1, 0, 1, 2, 3, 4, 5 })]
    [InlineData(new[] { 1 }, new[] { 0, 2, 3, 4, 5, 6, 7 })]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7 }, new[] { -6, -5, -4, -3, -2, -1, 0 })]
    [InlineData(new[] { 4, 4 }, new[] { 0, 1, 2, 3, 5, 6, 7 })]
    public void The_cascade_starts_survivors_where_they_stood_and_new_tiles_above_the_board(int[] clearedRows, int[] startRows)
    {
        // The cascade takes positions counted from 1, unlike the clear groups: row r of column 2
        // is 7 + r.
        var cleared = clearedRows.Select(r => 7 + r).ToList();

        MaJiangAnimShow.NewMoveFunc(_board.Cells, cleared, 100f);

        for (var row = 1; row <= 7; row++)
        {
            var cell = _board.At(2, row);
            // A tile starts (row − start row) × 100 above its home. With rows 3 and 5 cleared,
            // rows 6 and 7 don't move, row 5 starts from 4, row 4 from 2, row 3 from 1, and the
            // two new tiles start from 0 and −1, each 200 up. A row listed twice counts once.
            Assert.Equal(cell.GetOriginalPos().Y + (row - startRows[row - 1]) * 100f, cell.trans.LocalPosition.Y);
        }
        // A clear in column 2 must not shift the other five columns.
        Assert.All(new[] { 1, 3, 4, 5, 6 }, c => Assert.All(Enumerable.Range(1, 7), r =>
            Assert.Equal(_board.At(c, r).GetOriginalPos(), _board.At(c, r).trans.LocalPosition)));
    }

    [Fact]
    public void A_template_part_that_is_missing_is_named_when_the_cell_is_made()
    {
        // Built without the "sfx" child. The parts are looked up in the constructor, so the error
        // appears there and not later, when the effect would be played.
        var tile = BoardScene.TileObject(_board.Root, "odd", withSfx: false);

        var error = Assert.Throws<InvalidOperationException>(() => new MaJiangElement(tile, 43, 1, 7));

        Assert.Equal("board tile odd at position 43 has no child \"sfx\"", error.Message);
    }

    private Color IconColor(int pos) => _board.Cell(pos).GetIconTrans().SceneObject.GetComponent<Engine.UI.Image>()!.Color;
}
