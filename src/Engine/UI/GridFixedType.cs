namespace Engine.UI;

/// <summary>Which count of a recycling grid is fixed; the other grows with the items.</summary>
public enum GridFixedType
{
    /// <summary>A fixed number of columns; rows grow downwards and the grid scrolls vertically.</summary>
    ColumnCountFixed = 0,

    /// <summary>A fixed number of rows; columns grow to the right and the grid scrolls horizontally.</summary>
    RowCountFixed = 1,
}
