namespace Engine.UI;

/// <summary>The outcome of <see cref="TextGenerator.Generate"/>: glyph quads and the sizes the text would like.</summary>
public sealed class TextLayoutResult
{
    /// <summary>The result for empty text or a missing font.</summary>
    public static readonly TextLayoutResult Empty = new(Array.Empty<GlyphQuad>(), 0f, 0f, 0, 0);

    /// <summary>Wraps a finished layout; sizes in canvas units.</summary>
    public TextLayoutResult(IReadOnlyList<GlyphQuad> quads, float preferredWidth, float preferredHeight, int lineCount, int visibleLineCount)
    {
        Quads = quads;
        PreferredWidth = preferredWidth;
        PreferredHeight = preferredHeight;
        LineCount = lineCount;
        VisibleLineCount = visibleLineCount;
    }

    /// <summary>The glyphs to draw, in reading order; blank and missing glyphs have none.</summary>
    public IReadOnlyList<GlyphQuad> Quads { get; }

    /// <summary>The width of the longest line without wrapping, in canvas units.</summary>
    public float PreferredWidth { get; }

    /// <summary>The height of every line laid out at the rect's width (unwrapped under horizontal overflow), in canvas units.</summary>
    public float PreferredHeight { get; }

    /// <summary>The number of lines laid out, those truncated included.</summary>
    public int LineCount { get; }

    /// <summary>The number of lines drawn (fewer than <see cref="LineCount"/> when the bottom ones are truncated).</summary>
    public int VisibleLineCount { get; }
}
