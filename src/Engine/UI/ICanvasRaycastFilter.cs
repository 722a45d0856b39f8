using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A component that can refuse pointer hits. During the Input-phase raycast every enabled filter on a hit graphic's
/// object and on its parents (up to its canvas) is asked; one refusal lets the pointer through to what lies below.
/// </summary>
public interface ICanvasRaycastFilter
{
    /// <summary>True when a hit at this screen point (pixels, y up) counts.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
