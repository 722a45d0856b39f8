namespace Engine.UI;

/// <summary>How a root canvas maps its reference resolution onto the screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// The reference resolution, whole and centred, at the largest scale that fits inside the screen: the game area
    /// keeps the aspect it was laid out for, and the rest of the screen is bars that nothing is drawn on or pressed.
    /// </summary>
    FitInside = 0,

    /// <summary>The canvas covers the whole screen, scaled by the width or height ratio (<see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight = 1,
}
