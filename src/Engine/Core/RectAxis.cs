/*
 * Picks the side SetSizeWithCurrentAnchors resizes: 0 is width, 1 height.
 */
namespace Engine.Core;

public enum RectAxis
{
    Horizontal = 0,
    Vertical = 1,
}
