/*
 * Turns laid-out tile objects into board registries two frames after waking, debug boards first
 * and the main board last. Each InitializeElements pass over a board with tiles overwrites the
 * shared gridHeight and elementOffsetY, so the main board must come last for the animations to use
 * its measurements. Tiles are reparented before cells are made, because a cell records its home
 * position on construction.
 */
using Engine.Core;
using Engine.Tasks;
using Engine.UI;

public sealed partial class MaJiangAnimShow
{
    private async Task BuildBoardsLater(CancellationToken token)
    {
        await FrameTask.DelayFrames(2, token);
        if (Test1.IsAlive())
        {
            _test1 = new ElementRoot(Test1);
            _test2 = Test2.IsAlive() ? new ElementRoot(Test2) : null;
            InitializeElements(Test1, _test1);
            if (_test2 is not null)
            {
                InitializeElements(Test2!, _test2);
            }
        }
        if (elementRootTrans.IsAlive())
        {
            var main = new ElementRoot(elementRootTrans);
            InitializeElements(elementRootTrans, main);
            // Assigned only once the build has returned, so RequireBoard keeps throwing if
            // InitializeElements fails.
            _elementRoot = main;
        }
    }

    /// <summary>
    /// Builds one board: the column groups under the root give their tiles to the root (keeping world positions, in
    /// column order) and leave it for the scene's top level; then root child p − 1 becomes the cell at position p.
    /// </summary>
    public void InitializeElements(RectTransform elementRootTrans, ElementRoot elementRoot)
    {
        ArgumentNullException.ThrowIfNull(elementRootTrans);
        ArgumentNullException.ThrowIfNull(elementRoot);
        foreach (var group in elementRootTrans.SceneObject.GetComponentsInChildren<VerticalLayoutGroup>(includeInactive: true))
        {
            group.Enabled = false;
            var column = group.Transform;
            if (ReferenceEquals(column, elementRootTrans))
            {
                continue;
            }
            foreach (var tile in column.Children)
            {
                tile.SetParent(elementRootTrans, worldPositionStays: true);
            }
            // Child indexes become board positions below, so an emptied column left under the root
            // would take a tile's place.
            column.SetParent(null, worldPositionStays: true);
        }
        for (var p = 1; p <= Total; p++)
        {
            if (p - 1 >= elementRootTrans.ChildCount || elementRootTrans.GetChild(p - 1) is not RectTransform tile)
            {
                continue;
            }
            // With rowCount 7, p = 9 gives column 8 / 7 + 1 = 2 and row 9 − 7 = 2.
            var column = (p - 1) / rowCount + 1;
            var row = p - rowCount * (column - 1);
            elementRoot.AddMaJiangElement(tile, p, row, column);
        }
        if (elementRootTrans.ChildCount == 0)
        {
            return;
        }
        if (elementRoot.GetElement(1) is not { } first || elementRoot.GetElement(2) is not { } second)
        {
            throw new InvalidOperationException($"board {elementRootTrans.Name} has tiles but no cell at position 1 or 2");
        }
        gridHeight = ((RectTransform)elementRootTrans.GetChild(0)).Rect.Height * rowCount;
        // One row's step, positive when position 1 is higher than 2; NewMoveFunc multiplies it by
        // the rows a tile falls.
        elementOffsetY = first.GetOriginalPos().Y - second.GetOriginalPos().Y;
    }
}
