namespace Engine.UI;

/// <summary>What text does at the bottom edge of its rect.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the rect's height whole are not drawn.</summary>
    Truncate = 0,

    /// <summary>Every line is drawn, past the rect if need be.</summary>
    Overflow = 1,
}
