namespace Engine.UI;

/// <summary>What fixes the shape of a grid.</summary>
public enum GridConstraint
{
    /// <summary>As many cells per row as fit the width.</summary>
    Flexible = 0,

    FixedColumnCount = 1,

    FixedRowCount = 2,
}
