/*
 * Holds the colours as plain values and picks one per selection state; the multiplier and fade
 * time are only stored here, so code that uses a block has to apply them itself.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>The tints of a selectable's states, a multiplier on them and the fade time (seconds, unscaled).</summary>
public readonly record struct ColorBlock
{
    /// <summary>
    /// Makes new() run the initialisers below; default(ColorBlock) skips them, leaving the
    /// multiplier and fade time at 0.
    /// </summary>
    public ColorBlock()
    {
    }

    public Color NormalColor { get; init; } = Color.White;

    public Color HighlightedColor { get; init; } = new(245f / 255f, 245f / 255f, 245f / 255f, 1f);

    public Color PressedColor { get; init; } = new(200f / 255f, 200f / 255f, 200f / 255f, 1f);

    public Color SelectedColor { get; init; } = new(245f / 255f, 245f / 255f, 245f / 255f, 1f);

    public Color DisabledColor { get; init; } = new(200f / 255f, 200f / 255f, 200f / 255f, 128f / 255f);

    public float ColorMultiplier { get; init; } = 1f;

    public float FadeDuration { get; init; } = 0.1f;

    public static ColorBlock Default => new();

    /// <summary>
    /// Normal and any unlisted state fall through to NormalColor.
    /// </summary>
    public Color ColorOf(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}
