using Engine.Core;
using Engine.UI;

/// <summary>
/// The registry of one board: board position (1-based) → cell, and tile type → the cells of that type as of the
/// last refresh. Refreshes the cells from one step of a spin result. Main thread only.
/// </summary>
public sealed class ElementRoot
{
    public RectTransform trans;
    private readonly Dictionary<int, ElementClass> _posDict = new();
    private readonly Dictionary<int, List<ElementClass>> _typeList = new();

    public ElementRoot(RectTransform trans)
    {
        ArgumentNullException.ThrowIfNull(trans);
        this.trans = trans;
    }

    /// <summary>Builds a tile cell at <paramref name="pos"/>, replacing any cell there.</summary>
    public void AddMaJiangElement(RectTransform trans, int pos, int row, int column) =>
        _posDict[pos] = new MaJiangElement(trans, pos, row, column);

    /// <summary>Builds a plain cell at <paramref name="pos"/>, replacing any cell there.</summary>
    public void AddElement(RectTransform trans, int pos, int row, int column) =>
        _posDict[pos] = new ElementClass(trans, pos, row, column);

    /// <summary>The cell at board position <paramref name="pos"/> (1-based), or none.</summary>
    public ElementClass? GetElement(int pos) => _posDict.GetValueOrDefault(pos);

    /// <summary>The cell at result position <paramref name="pos"/> (0-based), or none.</summary>
    public ElementClass? GetElementServer(int pos) => GetElement(pos + 1);

    /// <summary>The cells of the type as of the last refresh, or a new empty list.</summary>
    public List<ElementClass> GetElementListByType(int type) =>
        _typeList.TryGetValue(type, out var list) ? list : new List<ElementClass>();

    public Dictionary<int, ElementClass> GetPosDict() => _posDict;

    /// <summary>
    /// Gives cell q + 1 the type showEleList[q] for every entry, in order, and rebuilds the type lists; with
    /// <paramref name="refresh"/> each also shows its picture and frames (an ingot when a value of
    /// <paramref name="yuanBaoList"/> is q). Cells beyond the list keep their type and look. An entry without a cell
    /// is an error, raised before any cell changes.
    /// </summary>
    public void UpdateMajiangEle(List<int> showEleList, Dictionary<string, int>? yuanBaoList, bool refresh, Func<int, Sprite?> getSpriteFunc)
    {
        ArgumentNullException.ThrowIfNull(showEleList);
        ArgumentNullException.ThrowIfNull(getSpriteFunc);
        for (var q = 0; q < showEleList.Count; q++)
        {
            if (!_posDict.ContainsKey(q + 1))
            {
                throw new InvalidOperationException($"board {trans.Name}: entry {q} of the step names board position {q + 1}, which has no cell");
            }
        }
        foreach (var list in _typeList.Values)
        {
            list.Clear();
        }
        for (var q = 0; q < showEleList.Count; q++)
        {
            var cell = _posDict[q + 1];
            var type = showEleList[q];
            cell.UpdateData(type);
            if (!_typeList.TryGetValue(type, out var cells))
            {
                _typeList[type] = cells = new List<ElementClass>();
            }
            cells.Add(cell);
            if (refresh && cell is MaJiangElement tile)
            {
                tile.UpdateShowInfo(getSpriteFunc(type), IsIngot(yuanBaoList, q));
            }
        }
        // Types no longer shown give a new empty list, as after a fresh start.
        foreach (var (type, list) in _typeList)
        {
            if (list.Count == 0)
            {
                _typeList.Remove(type);
            }
        }
    }

    /// <summary>Marks the cells of every clear group red, group by group; nothing when there are no groups.</summary>
    public void MarkClearElementReward(Dictionary<string, List<int>>? clearDict)
    {
        if (clearDict is null)
        {
            return;
        }
        foreach (var group in clearDict.Values)
        {
            foreach (var q in group ?? throw new InvalidOperationException($"board {trans.Name}: a clear group is null"))
            {
                if (GetElement(q + 1) is not MaJiangElement tile)
                {
                    throw new InvalidOperationException($"board {trans.Name}: clear position {q} has no tile");
                }
                tile.MarkClearElementReward();
            }
        }
    }

    internal static bool IsIngot(Dictionary<string, int>? yuanBaoList, int q)
    {
        if (yuanBaoList is null)
        {
            return false;
        }
        foreach (var value in yuanBaoList.Values)
        {
            if (value == q)
            {
                return true;
            }
        }
        return false;
    }
}
