namespace Engine.UI;

/// <summary>
/// A glyph placed in a <see cref="GlyphAtlas"/> page: its advance, its bitmap's place in the page (pixels, y from the
/// page's TOP row, so growth of the page never moves it) and the bitmap's offset from the pen on the baseline
/// (<see cref="OffsetY"/> y-down, negative above the baseline). A missing or blank glyph has an empty bitmap.
/// </summary>
internal readonly record struct AtlasGlyph(
    int GlyphIndex, float Advance, int Page, int X, int Y, int Width, int Height, int OffsetX, int OffsetY)
{
    public bool HasBitmap => Width > 0 && Height > 0;
}
