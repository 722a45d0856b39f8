namespace Engine.UI;

/// <summary>
/// Vertical metrics of a font at one pixel size, in pixels: <see cref="Ascent"/> above the baseline (positive),
/// <see cref="Descent"/> below it (negative, as fonts store it), <see cref="LineGap"/> the extra space between lines.
/// </summary>
public readonly record struct FontMetrics(float Ascent, float Descent, float LineGap)
{
    /// <summary>The baseline-to-baseline distance: ascent − descent + line gap.</summary>
    public float LineHeight => Ascent - Descent + LineGap;
}
