namespace Engine.UI;

/// <summary>How a scroll area treats content moved past its edges.</summary>
public enum ScrollMovementType
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted = 0,

    /// <summary>The content may be pulled past an edge with growing resistance and springs back when let go.</summary>
    Elastic = 1,

    /// <summary>The content stops at the edges.</summary>
    Clamped = 2,
}
