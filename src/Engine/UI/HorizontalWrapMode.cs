namespace Engine.UI;

/// <summary>What text does at the right edge of its rect.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Lines wrap at the rect's width.</summary>
    Wrap = 0,

    /// <summary>Lines break only at "\n" and may run past the rect.</summary>
    Overflow = 1,
}
