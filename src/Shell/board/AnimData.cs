/// <summary>
/// One board state of a spin result (a step): the tile type of every cell by 0-based position, the ingot positions,
/// and the clear groups that vanish from this board, in the order they stand in the JSON object.
/// </summary>
public sealed class AnimData
{
    /// <summary>Entry q is the type at board position q + 1; none when the step carries no board.</summary>
    public List<int>? infoList;

    /// <summary>The values are the 0-based positions of this step's ingot tiles; the keys are not read.</summary>
    public Dictionary<string, int>? yuanBaoList;

    /// <summary>Carried, not read.</summary>
    public List<int>? rewardTypeList;

    /// <summary>The clear groups, each a list of 0-based positions that vanish together; the keys are not read.</summary>
    public Dictionary<string, List<int>>? clearDict;

    /// <summary>Carried, not read.</summary>
    public int totalReward;

    /// <summary>True when the step has at least one clear group, so the board plays it and the step after it.</summary>
    internal bool HasClearGroups => clearDict is { Count: > 0 };
}
