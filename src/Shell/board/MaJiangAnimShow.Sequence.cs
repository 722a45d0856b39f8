using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tasks;
using Engine.Tweening;

public sealed partial class MaJiangAnimShow
{
    // Fixed pauses of the sequence, not scaled by MultiFactor.
    private const float DropSettle = 0.05f;
    private const float ClearSettle = 0.01f;
    private const float CascadePause = 0.03f;

    private async Task PlayAnimSequence(List<AnimData> steps, CancellationToken token)
    {
        var i = 0;
        EngineConsole.Log("PlayAnimSequence: 开始动画流程");
        try
        {
            await PlayInitialDropDown(steps, token);
            while (steps[i].HasClearGroups)
            {
                await PlayClearElementLoop(steps, token, i);
                i++;
            }
        }
        catch (OperationCanceledException e) when (token.IsCancellationRequested)
        {
            EngineConsole.LogError(e.GetType().Name + ": " + e.Message);
            // A newer spin has already cleared the board's tweens and now owns them.
            if (_animCancellationTokenSource is null || _animCancellationTokenSource.IsCancellationRequested)
            {
                KillBoardTweens();
            }
        }
        finally
        {
            if (_animCancellationTokenSource is { Token: var held } && held == token)
            {
                _animCancellationTokenSource = null;
            }
            Report(MaJiangAnimState.Step3, 0, null);
        }
    }

    private async Task PlayInitialDropDown(List<AnimData> steps, CancellationToken token)
    {
        var board = RequireBoard();
        var root = elementRootTrans!;
        FillColumnDelays();
        for (var p = 1; p <= Total; p++)
        {
            if (board.GetElement(p) is not { } cell)
            {
                continue;
            }
            // A tile still shrinking from a cancelled spin would otherwise end the drop at the clip's last size.
            (cell as MaJiangElement)?.Animator?.Stop();
            cell.trans.LocalScale = Vector3.One;
            cell.trans.LocalMoveYTo(cell.trans.LocalPosition.Y - gridHeight, ColumnDropDownTime)
                .SetDelay(ColumnDelay(cell))
                .SetTarget(root);
        }
        await FrameTask.Delay(ColumnDropDownTime + _columnDelay[5] + DropSettle, cancellationToken: token);
        await DropDownNewElementsFromTop(steps, token);
    }

    private async Task DropDownNewElementsFromTop(List<AnimData> steps, CancellationToken token)
    {
        var board = RequireBoard();
        var root = elementRootTrans!;
        board.UpdateMajiangEle(steps[0].infoList!, steps[0].yuanBaoList, true, _getSprite);
        for (var p = 1; p <= Total; p++)
        {
            if (board.GetElement(p) is not { } cell)
            {
                continue;
            }
            var home = cell.GetOriginalPos();
            cell.trans.LocalPosition = new Vector3(home.X, home.Y + gridHeight, 0f);
            cell.trans.LocalMoveYTo(home.Y, ColumnDropDownTime)
                .SetDelay(ColumnDelay(cell))
                .SetTarget(root);
        }
        await FrameTask.Delay(ColumnDropDownTime + _columnDelay[5] + DropSettle, cancellationToken: token);
    }

    private async Task PlayClearElementLoop(List<AnimData> steps, CancellationToken token, int index)
    {
        var board = RequireBoard();
        var root = elementRootTrans!;
        var next = steps[index + 1];
        var cur = steps[index];
        var cleared = new List<int>();
        var scaled = new List<MaJiangElement>();
        var ingots = cur.yuanBaoList;
        foreach (var group in cur.clearDict!.Values)
        {
            foreach (var q in group)
            {
                var tile = Tile(board, q);
                if (ElementRoot.IsIngot(ingots, q))
                {
                    tile.PlaySpecialSwitch(tile.type, _getSprite, ElementScaleTime, ElementSpecialSwitchTime);
                    continue;
                }
                cleared.Add(tile.pos);
                tile.PlayMaJiangAnim(ElementScaleTime);
                scaled.Add(tile);
            }
            if (group.Count > 0)
            {
                Report(MaJiangAnimState.Step2_Damage, index, FormatPosition(Tile(board, group[0]).GetIconTrans().Position));
            }
        }
        Report(MaJiangAnimState.Step2, index, null);
        await FrameTask.Delay(ElementScaleTime + ElementAnimWaitTime + ClearSettle, cancellationToken: token);
        foreach (var tile in scaled)
        {
            tile.AfterAnimSetToNormal();
        }
        board.UpdateMajiangEle(next.infoList!, next.yuanBaoList, true, _getSprite);
        if (cleared.Count > 0)
        {
            NewMoveFunc(board, cleared, elementOffsetY);
        }
        await FrameTask.Delay(CascadePause);
        for (var p = 1; p <= Total; p++)
        {
            if (board.GetElement(p) is { } cell)
            {
                cell.trans.LocalMoveTo(cell.GetOriginalPos(), ElementMoveNormalTime).SetTarget(root);
            }
        }
        await FrameTask.Delay(ElementMoveNormalTime, cancellationToken: token);
    }

    /// <summary>
    /// Puts every cell of the new board where its tile falls from: in each column with cleared cells the survivors keep
    /// their order and fill the column from the bottom, each starting at the row it stood in; the rows left at the top
    /// take the new tiles, which start above the board (rows 0, −1, ...). Columns without cleared cells do not move.
    /// </summary>
    public static void NewMoveFunc(ElementRoot elementRoot, List<int> list, float offset)
    {
        ArgumentNullException.ThrowIfNull(elementRoot);
        ArgumentNullException.ThrowIfNull(list);
        const int Rows = 7;
        const int Columns = 6;
        Span<bool> clearedRows = stackalloc bool[Rows + 1];
        for (var c = 1; c <= Columns; c++)
        {
            clearedRows.Clear();
            var any = false;
            foreach (var p in list)
            {
                if ((p - 1) / Rows + 1 == c)
                {
                    clearedRows[p - Rows * (c - 1)] = true;
                    any = true;
                }
            }
            if (!any)
            {
                continue;
            }
            // k is the row a tile starts from: it walks up from the bottom past the cleared rows and the rows already
            // taken; below row 1 the new tiles start above the board.
            var k = Rows;
            for (var n = Rows; n >= 1; n--)
            {
                k = Math.Min(k, n);
                while (k >= 1 && clearedRows[k])
                {
                    k--;
                }
                if (elementRoot.GetElement((c - 1) * Rows + n) is not { } cell)
                {
                    continue;
                }
                var home = cell.GetOriginalPos();
                cell.GetRowColumn(out var row, out _);
                cell.trans.LocalPosition = new Vector3(home.X, home.Y + (row - k) * offset, 0f);
                k--;
            }
        }
    }

    /// <summary>Row + rowCount × (column − 1), or −1 for a row of 0 or less.</summary>
    public static int GetPosByRowColumnStatic(int row, int column, int rowCount) =>
        row <= 0 ? -1 : row + rowCount * (column - 1);

    /// <summary>A world position as the progress text: "(x, y, z)" with two decimals; a negative zero reads "0.00".</summary>
    internal static string FormatPosition(Vector3 position) =>
        "(" + Coordinate(position.X) + ", " + Coordinate(position.Y) + ", " + Coordinate(position.Z) + ")";

    private static string Coordinate(float value)
    {
        var text = value.ToString("F2", CultureInfo.InvariantCulture);
        return text == "-0.00" ? "0.00" : text;
    }

    private void Report(MaJiangAnimState state, int index, string? text) => onAnimStateUpdate?.Invoke(state, index, text);

    private void FillColumnDelays()
    {
        for (var c = 0; c < _columnDelay.Length; c++)
        {
            _columnDelay[c] = c * delay;
        }
    }

    private float ColumnDelay(ElementClass cell)
    {
        cell.GetRowColumn(out _, out var column);
        return _columnDelay[column - 1];
    }

    private static MaJiangElement Tile(ElementRoot board, int q) =>
        board.GetElement(q + 1) as MaJiangElement
        ?? throw new InvalidOperationException($"clear position {q} has no tile on board {board.trans.Name}");
}
