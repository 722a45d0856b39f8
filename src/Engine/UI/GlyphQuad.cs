using Engine.Core;

namespace Engine.UI;

/// <summary>
/// One glyph to draw: where (a rect in the text rect's local space, pivot at the origin, y up), which atlas page and
/// which part of it, and the tint. The UVs are worked out from the page's current size on each read, so quads made
/// before the page grew stay valid.
/// </summary>
public readonly struct GlyphQuad
{
    private readonly int _atlasX;
    private readonly int _atlasYFromTop;
    private readonly int _atlasWidth;
    private readonly int _atlasHeight;

    internal GlyphQuad(Rect position, Texture2D texture, int atlasX, int atlasYFromTop, int atlasWidth, int atlasHeight, Color color)
    {
        Position = position;
        Texture = texture;
        _atlasX = atlasX;
        _atlasYFromTop = atlasYFromTop;
        _atlasWidth = atlasWidth;
        _atlasHeight = atlasHeight;
        Color = color;
    }

    /// <summary>The quad in the text rect's local space (the pivot is the origin, y up), in canvas units.</summary>
    public Rect Position { get; }

    /// <summary>The atlas page holding the glyph (white RGB, coverage in alpha); draw it tinted by <see cref="Color"/>.</summary>
    public Texture2D Texture { get; }

    /// <summary>The tint, the text's colour.</summary>
    public Color Color { get; }

    /// <summary>The glyph's part of <see cref="Texture"/> in 0..1 texture coordinates, origin bottom-left like <see cref="Sprite.UvRect"/>.</summary>
    public Rect UvRect
    {
        get
        {
            var w = (float)Texture.Width;
            var h = (float)Texture.Height;
            return new Rect(_atlasX / w, (h - _atlasYFromTop - _atlasHeight) / h, _atlasWidth / w, _atlasHeight / h);
        }
    }

    /// <summary>The glyph's part of <see cref="Texture"/> in pixels, origin bottom-left.</summary>
    public Rect PixelRect => new(_atlasX, Texture.Height - _atlasYFromTop - _atlasHeight, _atlasWidth, _atlasHeight);
}
