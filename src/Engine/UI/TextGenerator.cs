/*
 * Turns a string and its settings into placed glyph quads plus the sizes the text would like.
 * Generate drives it: BuildItems measures the text into items, BreakLines cuts them into lines,
 * first unbounded and then at the rect's width if needed, and EmitLine places the glyphs of the
 * visible lines. Lines are only index ranges into the item list, so they hold just until the next
 * BuildItems. Work is done in screen pixels; results are divided by the scale at the end.
 */
using System.Buffers;
using System.Text;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Lays text out in a rect: lines break at "\n", wrap at spaces and between CJK characters, and a word longer than the
/// line breaks by character; kerning comes from the font. Glyphs are rasterised into the font's atlas as they first
/// appear. An instance reuses its scratch buffers between calls; main thread only.
/// </summary>
public sealed class TextGenerator
{
    /// <summary>The largest pixel size glyphs are rasterised at; larger requests are clamped.</summary>
    public const int MaxPixelSize = 1024;

    // Widths equal to the rect's within this much do not wrap (a rect sized to the preferred width must fit).
    private const float FitTolerance = 0.01f;

    /// <summary>
    /// A tab is four spaces wide wherever it stands; it does not jump to a tab stop.
    /// </summary>
    private const int TabSpaces = 4;

    private readonly List<Item> _items = new();
    private readonly List<Line> _lines = new();
    private readonly List<Line> _unwrapped = new();
    private readonly List<GlyphQuad> _quads = new();

    /// <summary>Lays out <paramref name="text"/>; empty text, a missing font or a size of 0 or less give <see cref="TextLayoutResult.Empty"/>.</summary>
    public TextLayoutResult Generate(string? text, TextSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var font = settings.Font;
        if (string.IsNullOrEmpty(text) || !font.IsAlive() || settings.FontSize <= 0)
        {
            return TextLayoutResult.Empty;
        }
        var scale = settings.ScaleFactor > 0 && float.IsFinite(settings.ScaleFactor) ? settings.ScaleFactor : 1f;
        var pixelSize = (int)Math.Clamp(MathF.Round(settings.FontSize * scale), 1, MaxPixelSize);
        var atlas = font.Atlas;
        BuildItems(text, font, atlas, pixelSize);

        var metrics = font.GetMetrics(pixelSize);
        var firstLineHeight = metrics.Ascent - metrics.Descent;
        var lineHeight = metrics.LineHeight * settings.LineSpacing;
        // The first line takes its own height, each later one a line step: with 20 and 24 pixels,
        // three lines take 20 + 2 × 24 = 68.
        float BlockHeight(int lines) => lines == 0 ? 0f : firstLineHeight + (lines - 1) * lineHeight;

        var boxWidth = settings.Size.X * scale;
        var boxHeight = settings.Size.Y * scale;
        // Runs even when wrapping is on, because the preferred width is that of the longest
        // unwrapped line. These lines are also the final ones when nothing has to wrap.
        BreakLines(float.PositiveInfinity, _unwrapped);
        var preferredWidth = 0f;
        foreach (var line in _unwrapped)
        {
            preferredWidth = Math.Max(preferredWidth, line.Width);
        }
        var wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap && boxWidth > 0 && preferredWidth > boxWidth + FitTolerance;
        var lines = _unwrapped;
        if (wrap)
        {
            BreakLines(boxWidth, _lines);
            lines = _lines;
        }
        var visible = lines.Count;
        if (settings.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            // Drops lines from the bottom until the block fits: with steps of 20 and 24 pixels in
            // a box of 50, 68 goes down to 44 and two of three lines stay. If even the first is
            // too tall, none is drawn.
            while (visible > 0 && BlockHeight(visible) > boxHeight + FitTolerance)
            {
                visible--;
            }
        }

        // Relies on TextAnchor being numbered row by row, three columns each: value 5 gives column
        // 2 (right) and row 1 (middle).
        var column = (int)settings.Alignment % 3;
        var row = (int)settings.Alignment / 3;
        var xMin = -settings.Pivot.X * boxWidth;
        var yMax = (1f - settings.Pivot.Y) * boxHeight;
        var block = BlockHeight(visible);
        // Only the visible lines are aligned. A block taller than the box gets a negative offset:
        // 60 pixels centred in 40 start 10 above the top edge.
        var topOffset = row switch
        {
            1 => MathF.Round((boxHeight - block) / 2f),
            2 => MathF.Round(boxHeight - block),
            _ => 0f,
        };
        _quads.Clear();
        for (var i = 0; i < visible; i++)
        {
            var line = lines[i];
            var lineX = column switch
            {
                1 => MathF.Round((boxWidth - line.Width) / 2f),
                2 => boxWidth - line.Width,
                _ => 0f,
            };
            var baseline = yMax - MathF.Round(topOffset + metrics.Ascent + i * lineHeight);
            EmitLine(line, atlas, xMin + MathF.Round(lineX), baseline, scale, settings.Color);
        }
        // The quads are copied because the next call clears the list. Height and line count
        // include truncated lines, so a container can grow to show them.
        return new TextLayoutResult(_quads.ToArray(), preferredWidth / scale, BlockHeight(lines.Count) / scale, lines.Count, visible);
    }

    private void BuildItems(string text, Font font, GlyphAtlas atlas, int pixelSize)
    {
        _items.Clear();
        var spaceAdvance = -1f;
        var previousGlyph = 0;
        for (var i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var consumed) != OperationStatus.Done)
            {
                // A lone surrogate: skip it, it can never render.
                i += Math.Max(consumed, 1);
                continue;
            }
            i += consumed;
            var c = rune.Value;
            if (c == '\r')
            {
                continue;
            }
            if (c == '\n')
            {
                _items.Add(new Item(c, default, 0f, 0f, ItemKind.Newline));
                // Stops kerning between the last glyph of one line and the first of the next.
                previousGlyph = 0;
                continue;
            }
            var glyph = atlas.GetGlyph(c, pixelSize);
            var advance = glyph.Advance;
            if (c == '\t')
            {
                if (spaceAdvance < 0)
                {
                    spaceAdvance = atlas.GetGlyph(' ', pixelSize).Advance;
                }
                advance = spaceAdvance * TabSpaces;
            }
            // The kern is stored on the right-hand glyph of a pair, so a line that starts there
            // can leave it out. Index 0 on either side gives none.
            var kern = previousGlyph != 0 && glyph.GlyphIndex != 0 ? font.KerningUnits(previousGlyph, glyph.GlyphIndex) * font.ScaleFor(pixelSize) : 0f;
            var kind = LineBreakRules.IsSpace(c) ? ItemKind.Space : LineBreakRules.IsCjk(c) ? ItemKind.Cjk : ItemKind.Other;
            _items.Add(new Item(c, glyph, advance, kern, kind));
            previousGlyph = glyph.GlyphIndex;
        }
    }

    /// <summary>Greedy line breaking; an infinite <paramref name="maxWidth"/> breaks at "\n" only.</summary>
    private void BreakLines(float maxWidth, List<Line> lines)
    {
        lines.Clear();
        var start = 0;
        while (true)
        {
            // With 10 pixel glyphs and a width of 45, "ab cd" notes a break before c at 30, c
            // reaches 40 and d would reach 50, so end goes back to c. The line is "ab" and the
            // next starts at c.
            var width = 0f;
            var lastBreak = -1;
            var end = start;
            var wrapped = false;
            for (; end < _items.Count; end++)
            {
                var item = _items[end];
                if (item.Kind == ItemKind.Newline)
                {
                    break;
                }
                var step = item.Advance + (end > start ? item.Kern : 0f);
                if (end > start && CanBreakBefore(end))
                {
                    lastBreak = end;
                }
                // Spaces may hang past the edge; they are trimmed from the line.
                if (end > start && item.Kind != ItemKind.Space && width + step > maxWidth + FitTolerance)
                {
                    // Without an earlier break the word is cut before the item that does not fit.
                    // The end > start test leaves at least one item on a wrapped line, so a glyph
                    // wider than the box cannot stall the loop.
                    end = lastBreak > start ? lastBreak : end;
                    wrapped = true;
                    break;
                }
                width += step;
            }
            lines.Add(Trimmed(start, end));
            if (wrapped)
            {
                start = end;
                while (start < _items.Count && _items[start].Kind == ItemKind.Space)
                {
                    start++;
                }
                continue;
            }
            if (end >= _items.Count)
            {
                return;
            }
            // Past the "\n"; text ending in "\n" gets an empty last line.
            start = end + 1;
        }
    }

    /// <summary>
    /// The index must lie past the line's start, as the item before it is read. A run of spaces
    /// stays with the line before it, so the break falls after its last space.
    /// </summary>
    private bool CanBreakBefore(int index)
    {
        var before = _items[index - 1];
        var after = _items[index];
        if (after.Kind == ItemKind.Space)
        {
            return false;
        }
        if (before.Kind == ItemKind.Space)
        {
            return true;
        }
        return (before.Kind == ItemKind.Cjk || after.Kind == ItemKind.Cjk)
               && !LineBreakRules.ForbidsBreakBefore(after.Codepoint) && !LineBreakRules.ForbidsBreakAfter(before.Codepoint);
    }

    /// <summary>
    /// Measures again without the trailing spaces, which would otherwise shift centred and
    /// right-aligned text to the left. Leading spaces still count.
    /// </summary>
    private Line Trimmed(int start, int end)
    {
        while (end > start && _items[end - 1].Kind == ItemKind.Space)
        {
            end--;
        }
        var width = 0f;
        for (var i = start; i < end; i++)
        {
            width += _items[i].Advance + (i > start ? _items[i].Kern : 0f);
        }
        return new Line(start, end, width);
    }

    private void EmitLine(Line line, GlyphAtlas atlas, float left, float baseline, float scale, Color color)
    {
        // The pen keeps its fraction and only the drawn x is rounded: with advances of 7.4 glyphs
        // sit at 0, 7 and 15, where rounding each advance would give 14.
        var pen = 0f;
        for (var i = line.Start; i < line.End; i++)
        {
            var item = _items[i];
            if (i > line.Start)
            {
                pen += item.Kern;
            }
            var glyph = item.Glyph;
            if (glyph.HasBitmap)
            {
                var x = left + MathF.Round(pen) + glyph.OffsetX;
                var top = baseline - glyph.OffsetY;
                // Rect takes the bottom edge, hence top minus height. Only the position returns to
                // canvas units; the glyph's atlas rectangle stays in pixels.
                var position = new Rect(x / scale, (top - glyph.Height) / scale, glyph.Width / scale, glyph.Height / scale);
                _quads.Add(new GlyphQuad(position, atlas.PageTexture(glyph.Page), glyph.X, glyph.Y, glyph.Width, glyph.Height, color));
            }
            pen += item.Advance;
        }
    }

    private enum ItemKind
    {
        Other,
        Space,
        Cjk,
        Newline,
    }

    private readonly record struct Item(int Codepoint, AtlasGlyph Glyph, float Advance, float Kern, ItemKind Kind);

    private readonly record struct Line(int Start, int End, float Width);
}
