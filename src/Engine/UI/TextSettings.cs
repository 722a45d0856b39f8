using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Everything a text layout depends on besides the string; equal settings give equal layouts.</summary>
public sealed record TextSettings
{
    /// <summary>The font; a null or destroyed font lays out nothing.</summary>
    public Font? Font { get; set; }

    /// <summary>The font size in canvas units (one em); glyphs are rasterised at FontSize × ScaleFactor whole pixels.</summary>
    public int FontSize { get; set; } = 14;

    /// <summary>Multiplies the baseline-to-baseline distance.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Where the lines sit in the rect.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Wrap at the rect's width, or overflow it.</summary>
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    /// <summary>Drop the lines below the rect's bottom, or keep them.</summary>
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>The rect's width and height in canvas units. A width of 0 or less never wraps.</summary>
    public Vector2 Size { get; set; }

    /// <summary>The rect's pivot (0..1); glyph positions come out relative to it.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The tint of every glyph quad.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// Screen pixels per canvas unit (the canvas scale). Glyphs are rasterised at that resolution so they are crisp on
    /// screen; positions still come out in canvas units. Values of 0 or less count as 1.
    /// </summary>
    public float ScaleFactor { get; set; } = 1f;
}
